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
    public bool Transparent { get; set; }
    /// <summary>Ignore lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    // A floor carries thousands of plain-coloured materials; the texture's placement, the camera
    // picture and the tint are set on few (water, monitors, flashes), so they are kept apart, made
    // with the first value that is not the default.
    private Extras? m_extras;

    private sealed class Extras
    {
        public RenderTexture? RenderTexture;
        public Vector2 TextureOffset;
        public Vector2 TextureScale = Vector2.One;
        public Color AdditiveTint = Color.Clear;

        public Extras Copy() => (Extras)MemberwiseClone();
    }

    private Extras Own() => m_extras ??= new Extras();

    /// <summary>A camera's render texture shown on the surface (monitors, insets); drawn instead of <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture
    {
        get => m_extras?.RenderTexture;
        set
        {
            if (value != null || m_extras != null) Own().RenderTexture = value;
        }
    }

    /// <summary>Shifts the texture (scrolling water); whole units wrap around.</summary>
    public Vector2 TextureOffset
    {
        get => m_extras?.TextureOffset ?? Vector2.Zero;
        set
        {
            if (value != Vector2.Zero || m_extras != null) Own().TextureOffset = value;
        }
    }

    public Vector2 TextureScale
    {
        get => m_extras?.TextureScale ?? Vector2.One;
        set
        {
            if (value != Vector2.One || m_extras != null) Own().TextureScale = value;
        }
    }

    /// <summary>Added to the lit colour (flashes, highlights).</summary>
    public Color AdditiveTint
    {
        get => m_extras?.AdditiveTint ?? Color.Clear;
        set
        {
            if (!value.Equals(Color.Clear) || m_extras != null) Own().AdditiveTint = value;
        }
    }

    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.m_extras = m_extras?.Copy();
        return copy;
    }
}
