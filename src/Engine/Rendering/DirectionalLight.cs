using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>A directional light: its object's forward is the light's travel direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public static DirectionalLight? Main => Objects.FindFirst<DirectionalLight>();
}
