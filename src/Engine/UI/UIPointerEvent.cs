using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer handler is told. Positions are screen pixels, bottom-left origin.</summary>
public sealed class UIPointerEvent
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>The element first hit when the press began.</summary>
    public UIGraphic? PressHit { get; internal set; }
}
