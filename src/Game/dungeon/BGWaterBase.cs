/*
 * Gives the water mesh its own material at start, then on each late update sets the texture offset
 * from the clock and moves the water onto its target object, if one is alive. The offset is
 * computed from absolute time, not added up per frame, so the frame rate does not change the
 * speed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Dungeon;

/// <summary>A water surface whose texture slides once across every 100 seconds.</summary>
public sealed class BGWaterBase : Component
{
    public const float ScrollSpeed = 0.01f;

    public MeshRenderer? m_meshRenderer;
    private Material? m_waterMat;
    private Vector2 m_waterOffset;
    private SceneObject? m_targetObject;

    public Vector2 WaterOffset => m_waterOffset;
    public Material? WaterMaterial => m_waterMat;

    public void SetTargetObject(SceneObject? target) => m_targetObject = target;

    protected override void OnStart()
    {
        // A renderer assigned beforehand is kept. With none found, the material stays null and
        // only the position and offset are updated.
        m_meshRenderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (m_meshRenderer == null) return;
        // A private copy: scrolling must not move every pond that shares the template's material.
        m_waterMat = m_meshRenderer.Material.Clone();
        m_meshRenderer.Material = m_waterMat;
        m_waterOffset = Vector2.Zero;
        m_waterMat.TextureOffset = m_waterOffset;
    }

    protected override void OnLateUpdate()
    {
        if (m_targetObject.IsAlive()) Transform.Position = m_targetObject!.Transform.Position;
        double t = Clock.Time * ScrollSpeed;
        // Only the fraction is kept, so the offset stays small however long the clock runs: at 250
        // seconds t is 2.5 and the offset 0.5.
        m_waterOffset = new Vector2((float)(t - Math.Floor(t)), 0f);
        if (m_waterMat != null) m_waterMat.TextureOffset = m_waterOffset;
    }
}
