using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Delivers the pointer to interface elements in its own frame slot, before updates. The topmost
/// element under the pointer takes the press; the press goes to the nearest handler at or above
/// it. Moving past the drag threshold hands the press to the nearest drag handler (a scroll view
/// under a button) and no click follows. Touches are never consumed: the game asks
/// <see cref="ElementsAt"/> or <see cref="IsPointerOverElement"/> and applies its own rules.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    private readonly UIPointerEvent m_event = new();
    private readonly List<CanvasWalk.Node> m_nodes = new();
    private Component? m_downTarget;
    private Component? m_clickTarget;
    private IUIDrag? m_dragCandidate;
    private IUIDrag? m_dragging;
    private bool m_pressed;
    private Vector2 m_last;

    public FrameSlot Slot => FrameSlot.PointerEvents;

    /// <summary>Pointer travel in pixels before a press becomes a drag (scaled with the screen's dpi).</summary>
    public float DragThresholdInches { get; set; } = 0.05f;

    public float DragThresholdPixels => Math.Max(4f, DragThresholdInches * Math.Max(72f, Screen.Dpi));

    public static UIEventSystem Current => EngineContext.Current.GetSystem<UIEventSystem>();

    /// <summary>The handler that has the press now, if any.</summary>
    public Component? PressTarget => m_pressed ? m_downTarget ?? m_clickTarget : null;

    public bool IsDragging => m_dragging != null;

    public void Step()
    {
        var touches = EngineContext.Current.Input.Current;
        // two fingers at once are the wheel's pinch, which is not a press on the interface
        if (touches.Count != 1) return;
        var t = touches[0];
        switch (t.Phase)
        {
            case TouchPhase.Began: Begin(t.Position); break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: Move(t.Position); break;
            case TouchPhase.Ended: End(t.Position, canceled: false); break;
            case TouchPhase.Canceled: End(t.Position, canceled: true); break;
        }
    }

    private void Begin(Vector2 pos)
    {
        if (m_pressed) End(m_last, canceled: true);
        m_pressed = true;
        m_last = pos;
        m_event.Position = pos;
        m_event.PressPosition = pos;
        m_event.Delta = Vector2.Zero;
        m_event.IsDragging = false;
        var hits = ElementsAt(pos);
        var top = hits.Count > 0 ? hits[0] : null;
        m_event.PressHit = top;
        m_downTarget = top == null ? null : FindUp<IUIPointerDown>(top.Owner) as Component;
        m_clickTarget = top == null ? null : FindUp<IUIClick>(top.Owner) as Component;
        m_dragCandidate = top == null ? null : FindUp<IUIDrag>(top.Owner);
        m_dragging = null;
        (m_downTarget as IUIPointerDown)?.OnPointerDown(m_event);
    }

    private void Move(Vector2 pos)
    {
        if (!m_pressed) return;
        m_event.Delta = pos - m_last;
        m_event.Position = pos;
        m_last = pos;
        if (m_dragging == null && m_dragCandidate != null && Vector2.Distance(pos, m_event.PressPosition) >= DragThresholdPixels)
        {
            if (m_dragCandidate is Component c && !c.IsAlive()) { m_dragCandidate = null; return; }
            // the press becomes a drag: whatever was pressed lets go without a click
            (m_downTarget as IUIPointerUp)?.OnPointerUp(m_event);
            m_downTarget = null;
            m_clickTarget = null;
            m_dragging = m_dragCandidate;
            m_event.IsDragging = true;
            // the drag starts from the press point, so nothing of the threshold travel is lost
            m_event.Delta = pos - m_event.PressPosition;
            m_dragging.OnBeginDrag(m_event);
            return;
        }
        if (m_dragging != null)
        {
            if (m_dragging is Component dc && !dc.IsAlive()) { m_dragging = null; return; }
            if (m_event.Delta != Vector2.Zero) m_dragging.OnDrag(m_event);
        }
    }

    private void End(Vector2 pos, bool canceled)
    {
        if (!m_pressed) return;
        Move(pos);
        m_pressed = false;
        if (m_dragging != null)
        {
            if (m_dragging is not Component dc || dc.IsAlive()) m_dragging.OnEndDrag(m_event);
            m_dragging = null;
            m_event.IsDragging = false;
        }
        if (m_downTarget is IUIPointerUp up && m_downTarget.IsAlive()) up.OnPointerUp(m_event);
        if (!canceled && m_clickTarget is IUIClick click && m_clickTarget.IsAlive())
        {
            var hits = ElementsAt(pos);
            if (hits.Count > 0 && ReferenceEquals(FindUp<IUIClick>(hits[0].Owner), m_clickTarget)) click.OnPointerClick(m_event);
        }
        m_downTarget = null;
        m_clickTarget = null;
        m_dragCandidate = null;
    }

    private static T? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Owner.Components)
            {
                if (c is T h && c.IsAlive && c.Enabled) return h;
            }
            if (t.Owner.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Every element that catches the pointer at a screen point, topmost first: higher sort
    /// orders first, and within a canvas later-drawn elements first. Masks and groups that do not
    /// block the pointer are respected.
    /// </summary>
    public List<UIGraphic> ElementsAt(Vector2 screenPoint)
    {
        var result = new List<UIGraphic>();
        var canvases = CanvasWalk.ScreenCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var p = canvas.ScreenToCanvas(screenPoint);
            m_nodes.Clear();
            CanvasWalk.Walk(canvas, m_nodes);
            for (int i = m_nodes.Count - 1; i >= 0; i--)
            {
                var n = m_nodes[i];
                if (!n.Graphic.RaycastTarget || !n.BlocksRaycasts) continue;
                if (!n.Rect.Contains(p) || !n.Clip.Contains(p)) continue;
                result.Add(n.Graphic);
            }
        }
        return result;
    }

    /// <summary>Whether any interface element catches the pointer where it is now.</summary>
    public bool IsPointerOverElement() => ElementsAt(EngineContext.Current.Input.PointerPosition).Count > 0;
}
