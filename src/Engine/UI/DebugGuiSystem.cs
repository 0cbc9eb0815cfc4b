/*
 * Step empties the panels' draw list and refreshes the pointer state, so commands passed to Add
 * last only until the next Step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>Reads the pointer for the debug panels at the start of each frame and holds their drawing.</summary>
public sealed class DebugGuiSystem : IFrameSystem
{
    public FrameSlot Slot => FrameSlot.Input;
    public int Order => 100;

    public UIDrawList UIDrawList { get; } = new();
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PressStart { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    internal void Add(in DrawCommand c) => UIDrawList.Add(c);

    public void Step()
    {
        UIDrawList.Clear();
        ReleasedThisFrame = false;
        var input = EngineContext.Current.Input;
        PointerPosition = input.PointerPosition;
        // With no touch or several, PressStart and PointerHeld carry over and only the position
        // from the input is taken. ReleasedThisFrame was cleared above, so a release shows for one
        // step.
        if (input.Current.Count != 1) return;
        var t = input.Current[0];
        PointerPosition = t.Position;
        switch (t.Phase)
        {
            case TouchPhase.Began: PressStart = t.Position; PointerHeld = true; break;
            case TouchPhase.Ended: PointerHeld = false; ReleasedThisFrame = true; break;
            case TouchPhase.Canceled: PointerHeld = false; break;
        }
    }
}
