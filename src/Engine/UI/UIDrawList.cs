using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.UI;

public enum EUIDrawKind
{
    /// <summary>A shape of <see cref="DrawCommand.Shape"/> filling the rectangle.</summary>
    Shape,
    /// <summary>A filled polygon (radial fills); <see cref="DrawCommand.Points"/> as a fan around the first point.</summary>
    Polygon,
    /// <summary>One run of text; the rectangle's top-left is the run's top-left.</summary>
    Text,
    /// <summary>A render texture.</summary>
    RawImage,
    /// <summary>A slanted light band at <see cref="DrawCommand.ShineProgress"/> across the rectangle.</summary>
    Shine,
}

/// <summary>
/// One drawing step in screen pixels with a bottom-left origin. Colours are final: tint, state
/// and group alpha already multiplied in. Every command carries the clip rectangle it is drawn in.
/// </summary>
public struct DrawCommand
{
    public EUIDrawKind Kind;
    public Rect Rect;
    public Rect Clip;
    public Color Color;
    public Color AddColor;
    public EUIShape Shape;
    /// <summary>Corner radius in pixels (rounded rectangles).</summary>
    public float Radius;
    public float OutlineWidth;
    public Color OutlineColor;
    public EUIPattern Pattern;
    public Color PatternColor;
    public float PatternSize;
    public Vector2 TextureOffset;
    public Vector2[]? Points;
    public string? Text;
    public string? FontKey;
    /// <summary>Text size in pixels.</summary>
    public float FontSize;
    public RenderTexture? Texture;
    public Rect Uv;
    public float ShineProgress;
    public float ShineWidth;
    public float ShineAngle;
    /// <summary>The element that made the command (for tests and debugging).</summary>
    public UIGraphic? Source;
}

/// <summary>The ordered drawing of the interface for one frame, free of any renderer.</summary>
public sealed class UIDrawList
{
    public List<DrawCommand> Commands { get; } = new();
    public int Count => Commands.Count;
    public void Clear() => Commands.Clear();
    public void Add(in DrawCommand c) => Commands.Add(c);
}
