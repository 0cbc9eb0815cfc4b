using System.Numerics;

namespace Engine.Rendering;

/// <summary>Surface look of a renderer: colour, optional texture key, scrolling offset, transparency, additive tint.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;
    public Material() : this(Color.White) { }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; }
    /// <summary>Resource path of a procedural texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }
    /// <summary>A camera's render texture shown on the surface (monitors, insets); drawn instead of <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture { get; set; }
    /// <summary>Shifts the texture (scrolling water); whole units wrap around.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public bool Transparent { get; set; }
    /// <summary>Added to the lit colour (flashes, highlights).</summary>
    public Color AdditiveTint { get; set; } = Color.Clear;
    /// <summary>Ignore lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
