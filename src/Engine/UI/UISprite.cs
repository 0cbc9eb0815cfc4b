using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The shapes the painter can draw without a picture file.</summary>
public enum EUIShape { Rect, RoundedRect, Circle, TriangleUp, TriangleDown, TriangleRight, TriangleLeft, Diamond }

/// <summary>A repeating pattern inside a sprite (backgrounds that scroll with the texture offset).</summary>
public enum EUIPattern { None, Stripes, Checker, Dots }

/// <summary>
/// A procedural sprite: a shape with corners, an optional outline and pattern, and a native size,
/// or a picture taken into a texture. Sliced images keep its corner radius and outline at their
/// native size however far they stretch.
/// </summary>
public sealed class UISprite
{
    public UISprite(string path) => Path = path;

    public string Path { get; }
    public EUIShape Shape { get; init; } = EUIShape.Rect;
    /// <summary>Native size in canvas units.</summary>
    public Vector2 Size { get; init; } = new(100, 100);
    /// <summary>Corner radius at native size (rounded rectangles).</summary>
    public float CornerRadius { get; init; }
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; } = Color.Black;
    /// <summary>The sprite's own colour, multiplied by the image colour.</summary>
    public Color Color { get; init; } = Color.White;
    public EUIPattern Pattern { get; init; }
    public Color PatternColor { get; init; } = new(1, 1, 1, 0.15f);
    /// <summary>Pattern period in canvas units.</summary>
    public float PatternSize { get; init; } = 40f;
    /// <summary>A picture the sprite shows instead of its shape (a camera's view of a model, kept once taken).</summary>
    public RenderTexture? Texture { get; init; }
}
