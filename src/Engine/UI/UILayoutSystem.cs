using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Runs the layout groups after updates, inner groups first so fitted sizes are known above.</summary>
public sealed class UILayoutSystem : IFrameSystem
{
    public FrameSlot Slot => FrameSlot.Updates;
    public int Order => 100;

    public void Step()
    {
        foreach (var canvas in Objects.FindAll<Canvas>()) UILayout.Rebuild(canvas.Owner);
    }
}
