using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A light band sweeping once across the image on the same object. A sweep runs to its end;
/// asking again while one runs changes nothing, so a caller may ask every frame of a window.
/// </summary>
public sealed class UIShine : Component
{
    private float m_time = -1f;
    private float m_duration;

    /// <summary>Band width as a share of the image's width.</summary>
    public float Width { get; set; } = 0.25f;
    /// <summary>Band slant in degrees from vertical.</summary>
    public float Angle { get; set; } = 20f;
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.55f);
    public bool IsPlaying => m_time >= 0f;
    /// <summary>0..1 while sweeping, -1 when idle.</summary>
    public float Progress => m_time < 0f ? -1f : Math.Min(1f, m_time / Math.Max(1e-4f, m_duration));

    public void Play(float duration)
    {
        if (IsPlaying) return;
        m_duration = Math.Max(0.01f, duration);
        m_time = 0f;
    }

    public void Stop() => m_time = -1f;

    protected override void OnUpdate()
    {
        if (m_time < 0f) return;
        m_time += Clock.DeltaTime;
        if (m_time >= m_duration) m_time = -1f;
    }
}
