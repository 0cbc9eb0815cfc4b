using Engine.Core;
using Engine.Device;

namespace Engine.UI;

/// <summary>
/// An immediate-mode panel for debug overlays: call <see cref="DebugGui.Begin"/> in an update and
/// lay out labels, buttons and toggles top-down inside its rectangle. A button reports true on the
/// frame a press that began on it is released over it. Its drawing goes into
/// <see cref="DebugGuiSystem.UIDrawList"/>, painted over everything.
/// </summary>
public static class DebugGui
{
    /// <param name="area">Screen pixels, bottom-left origin.</param>
    /// <param name="scale">Multiplies the row height and text size (readable on dense screens).</param>
    public static DebugGuiArea Begin(Rect area, float scale = 1f) =>
        new(EngineContext.Current.GetSystem<DebugGuiSystem>(), area, Math.Max(0.25f, scale));
}
