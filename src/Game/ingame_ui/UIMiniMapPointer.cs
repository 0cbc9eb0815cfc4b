using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>A blinking map marker: its mesh goes off and on every quarter second for as long as it lives.</summary>
public sealed class UIMiniMapPointer : Component
{
    public static float PointerBlinkInterval = 0.25f;

    public MeshRenderer? m_meshRenderer;
    private float m_timer;

    protected override void OnCreate() => m_meshRenderer ??= GetComponentInChildren<MeshRenderer>(true);

    protected override void OnUpdate()
    {
        m_timer += Clock.DeltaTime;
        if (m_timer < PointerBlinkInterval) return;
        m_timer -= PointerBlinkInterval;
        if (m_meshRenderer != null) m_meshRenderer.Enabled = !m_meshRenderer.Enabled;
    }
}
