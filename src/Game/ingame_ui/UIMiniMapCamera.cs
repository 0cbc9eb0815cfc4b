using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>One map camera pair: the map layer's camera and the markers' camera over it.</summary>
public sealed class UIMiniMapCamera : Component
{
    public Camera? m_minimapCamera;
    public Camera? m_pointerCamera;

    private static int Bit(string layer) => 1 << Layers.NameToLayer(layer);

    /// <summary>Eye closed: only love and the player; eye open: the map and every marker.</summary>
    public void SetEyeCloseMode(bool isEyeClose)
    {
        if (m_minimapCamera != null) m_minimapCamera.CullingMask = 0;
        if (isEyeClose)
        {
            if (m_pointerCamera != null) m_pointerCamera.CullingMask = Bit("MiniMapPointerLove") | Bit("MiniMapPointerPlayer");
            return;
        }
        if (m_minimapCamera != null) m_minimapCamera.CullingMask = Bit("MiniMap");
        if (m_pointerCamera != null) m_pointerCamera.CullingMask = Bit("MiniMapPointer") | Bit("MiniMapPointerLove") | Bit("MiniMapPointerPlayer");
    }

    /// <summary>Both cameras draw into this picture, the map first.</summary>
    public void SetTarget(RenderTexture texture)
    {
        if (m_minimapCamera != null) m_minimapCamera.TargetTexture = texture;
        if (m_pointerCamera != null) m_pointerCamera.TargetTexture = texture;
    }
}
