using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Keeps an interface element over a world point: after all updates its rectangle's pivot sits at
/// the camera's screen point of the target (or <see cref="WorldPoint"/>) plus <see cref="Offset"/>.
/// The element's anchors are set to its canvas's bottom-left corner. Behind the camera the element
/// is scaled to nothing, so it neither shows nor catches touches.
/// </summary>
public sealed class WorldAnchor : Component
{
    private Vector3 m_shownScale = Vector3.One;
    private bool m_hidden;

    public Transform? Target { get; set; }
    public Vector3 WorldPoint { get; set; }
    /// <summary>World offset added to the target's position (the height of a bar over a monster).</summary>
    public Vector3 Offset { get; set; }
    public Camera? Camera { get; set; }

    /// <summary>Whether the point was in front of the camera at the last placement.</summary>
    public bool IsInFront => !m_hidden;

    protected override void OnCreate() => m_shownScale = Transform.LocalScale;

    protected override void OnLateUpdate() => Place();

    /// <summary>Places the element now (callers that move the target late in a frame).</summary>
    public void Place()
    {
        var rect = GetComponent<UIRect>();
        var cam = Camera.IsAlive() ? Camera : Engine.Rendering.Camera.Main;
        if (rect == null || cam == null) return;
        var world = (Target.IsAlive() ? Target!.Position : WorldPoint) + Offset;
        var screen = cam.WorldToScreenPoint(world);
        bool behind = screen.Z <= cam.NearClip * 0.5f;
        if (behind != m_hidden)
        {
            if (behind) m_shownScale = Transform.LocalScale;
            Transform.LocalScale = behind ? Vector3.Zero : m_shownScale;
            m_hidden = behind;
        }
        if (behind) return;
        var canvas = rect.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var origin = Vector2.Zero;
        var parentRect = rect.ParentRect;
        origin = new Vector2(parentRect.X, parentRect.Y);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screen.X / scale, screen.Y / scale) - origin;
    }
}
