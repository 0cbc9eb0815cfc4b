/*
 * Scrolls a content rectangle behind a view by changing the content's anchored position. During a
 * drag the handlers place the content from the pointer's total travel, while OnLateUpdate measures
 * the velocity. After release, OnLateUpdate uses that velocity to glide, or springs the content
 * back when CalculateOffset reports it out of bounds. Optional scrollbars are linked both ways:
 * their changes set NormalizedPosition, and UpdateBars writes the view's state back to them under
 * a guard flag. Drag calls must come as begin, drag, end, since the later ones do nothing unless a
 * begin was accepted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.UI;

public enum EScrollMovement
{
    Unrestricted,
    /// <summary>Can be pulled past the edges and springs back.</summary>
    Elastic,
    Clamped,
}

/// <summary>
/// A draggable view onto a larger content rectangle, with inertia and elastic edges. The
/// normalised position is 0..1 per axis: x 0 at the left, y 1 at the top. Velocity is canvas
/// units per second. Subclasses may override the drag handlers and call the base.
/// </summary>
public class UIScrollView : Component, IUIDrag
{
    private Vector2 m_pointerStart;
    private Vector2 m_contentStart;
    private Vector2 m_prevPosition;
    private bool m_dragging;
    private bool m_settingBar;

    public UIRect? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public UIRect? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public EScrollMovement MovementType { get; set; } = EScrollMovement.Elastic;
    /// <summary>Seconds an over-pulled content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public Vector2 Velocity { get; set; }
    public bool IsDragging => m_dragging;

    private UIScrollbar? m_verticalBar;
    private UIScrollbar? m_horizontalBar;

    public UIScrollbar? VerticalScrollbar
    {
        get => m_verticalBar;
        set { m_verticalBar = value; HookBar(value, vertical: true); }
    }

    public UIScrollbar? HorizontalScrollbar
    {
        get => m_horizontalBar;
        set { m_horizontalBar = value; HookBar(value, vertical: false); }
    }

    public event Action<Vector2>? ValueChanged;
    public event Action<UIPointerEvent>? BeginDrag;
    public event Action<UIPointerEvent>? EndDrag;

    private UIRect? View => Viewport.IsAlive() ? Viewport : GetComponent<UIRect>();

    private Rect ViewRect => View?.CanvasRect ?? default;
    private Rect ContentRect => Content.IsAlive() ? Content!.CanvasRect : default;

    private void HookBar(UIScrollbar? bar, bool vertical)
    {
        if (bar == null) return;
        bar.ValueChanged += v =>
        {
            // only while this view still owns the bar and is not the one moving it
            if (m_settingBar || !ReferenceEquals(vertical ? m_verticalBar : m_horizontalBar, bar)) return;
            var n = NormalizedPosition;
            NormalizedPosition = vertical ? n with { Y = v } : n with { X = v };
        };
    }

    /// <summary>
    /// Measured from the left and bottom edges of both rectangles. With a view 400 high at Y 0 and
    /// content 1000 high, content Y -600 lines up the tops and gives 600 / 600 = 1, while content Y
    /// 0 gives 0. An axis whose content fits reads as 0 for x or 1 for y, and the setter leaves it
    /// alone. Over-pulled content reads outside 0..1.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var v = ViewRect;
            var c = ContentRect;
            float x = c.Width <= v.Width ? 0f : (v.X - c.X) / (c.Width - v.Width);
            float y = c.Height <= v.Height ? 1f : (v.Y - c.Y) / (c.Height - v.Height);
            return new Vector2(x, y);
        }
        set
        {
            if (!Content.IsAlive()) return;
            var v = ViewRect;
            var c = ContentRect;
            var pos = Content!.AnchoredPosition;
            // Adds the difference between the wanted and the current edge, so the result holds for
            // any anchors and pivot. In the 400 and 1000 example, y 0.5 wants content Y -300; from
            // -600 that adds 300 to the position.
            if (c.Width > v.Width) pos.X += (v.X - value.X * (c.Width - v.Width)) - c.X;
            if (c.Height > v.Height) pos.Y += (v.Y - value.Y * (c.Height - v.Height)) - c.Y;
            SetContentPosition(pos);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    private float Scale => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    public virtual void OnBeginDrag(UIPointerEvent e)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive()) return;
        m_dragging = true;
        Velocity = Vector2.Zero;
        m_pointerStart = e.PressPosition;
        m_contentStart = Content!.AnchoredPosition;
        m_prevPosition = m_contentStart;
        BeginDrag?.Invoke(e);
        OnDrag(e);
    }

    public virtual void OnDrag(UIPointerEvent e)
    {
        if (!m_dragging || !Content.IsAlive()) return;
        // Pointer positions are screen pixels and content positions canvas units, hence the
        // division. Travel is taken from the press point, not added up per event, so rubber
        // resistance from one event does not build up in the next.
        var delta = (e.Position - m_pointerStart) / Scale;
        var pos = m_contentStart;
        if (Horizontal) pos.X += delta.X;
        if (Vertical) pos.Y += delta.Y;
        // place it, then pull the over-stretched part back with rubber resistance
        SetContentPosition(pos, notify: false);
        // CalculateOffset reads the content's current rectangle, so the unrestrained position has
        // to be applied before this call.
        var offset = CalculateOffset();
        if (offset != Vector2.Zero)
        {
            var v = ViewRect;
            if (MovementType == EScrollMovement.Elastic)
            {
                // Adding the offset puts the content back on the edge; subtracting the rubber part
                // lets it out again by less than the finger moved. Pulled 100 past the edge of a
                // 400 wide view, the content shows about 48 past it.
                if (offset.X != 0f) pos.X = pos.X + offset.X - RubberDelta(offset.X, v.Width);
                if (offset.Y != 0f) pos.Y = pos.Y + offset.Y - RubberDelta(offset.Y, v.Height);
            }
            else if (MovementType == EScrollMovement.Clamped)
            {
                pos += offset;
            }
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(UIPointerEvent e)
    {
        // A drag refused by OnBeginDrag, for lack of live content or an active component, raises
        // no EndDrag either.
        if (!m_dragging) return;
        m_dragging = false;
        EndDrag?.Invoke(e);
    }

    /// <summary>How far the content must move to be back within its bounds (zero when it is).</summary>
    public Vector2 CalculateOffset()
    {
        if (MovementType == EScrollMovement.Unrestricted || !Content.IsAlive()) return Vector2.Zero;
        var v = ViewRect;
        var c = ContentRect;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) off.X = v.X - c.X; // too small to scroll: keep it at the left
            else if (c.X > v.X) off.X = v.X - c.X;
            else if (c.XMax < v.XMax) off.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) off.Y = v.YMax - c.YMax; // too small to scroll: keep it at the top
            else if (c.YMax < v.YMax) off.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) off.Y = v.Y - c.Y;
        }
        return off;
    }

    /// <summary>
    /// The result keeps the sign of the stretch and approaches viewSize without reaching it, so
    /// content cannot be pulled further out than one view length.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return overStretch;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    protected override void OnLateUpdate()
    {
        if (!Content.IsAlive()) return;
        float dt = Clock.UnscaledDeltaTime;
        // The velocity below divides by dt, so a frame without elapsed time is skipped.
        if (dt <= 0f) return;
        var pos = Content!.AnchoredPosition;
        if (m_dragging)
        {
            // velocity follows the finger, smoothed over a few frames
            var now = (pos - m_prevPosition) / dt;
            // At 60 frames per second this closes a sixth of the gap each frame; a frame of 0.1 s
            // or longer takes the new value whole.
            Velocity = Vector2.Lerp(Velocity, now, Math.Min(1f, dt * 10f));
            m_prevPosition = pos;
            UpdateBars();
            return;
        }
        var offset = CalculateOffset();
        var vel = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            bool enabled = axis == 0 ? Horizontal : Vertical;
            if (!enabled) { SetAxis(ref vel, axis, 0f); continue; }
            float o = Axis(offset, axis), v = Axis(vel, axis), p = Axis(pos, axis);
            if (MovementType == EScrollMovement.Elastic && o != 0f)
            {
                // The target is the position where the offset becomes zero. The spring starts from
                // the release velocity and updates it; the 0.01 floor keeps SmoothDamp from
                // dividing by zero.
                p = SmoothDamp(p, p + o, ref v, Math.Max(0.01f, Elasticity), dt);
                if (MathF.Abs(v) < 1f) v = 0f;
            }
            else if (Inertia)
            {
                // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, a
                // speed of 1000 is 135 after one second. Speeds below 1 are cut to 0, as the decay
                // alone would never quite get there.
                v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else
            {
                v = 0f;
            }
            SetAxis(ref pos, axis, p);
            SetAxis(ref vel, axis, v);
        }
        Velocity = vel;
        if (pos != Content.AnchoredPosition)
        {
            SetContentPosition(pos, notify: false);
            if (MovementType == EScrollMovement.Clamped) pos += CalculateOffset();
            SetContentPosition(pos);
        }
        m_prevPosition = pos;
        UpdateBars();
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>
    /// Steps a critically damped spring towards target, with exp approximating e^-x by a polynomial
    /// that stays stable for long frames. From rest, 100 units away with smoothTime 0.1 and dt
    /// 0.016, omega is 20 and exp about 0.726, which leaves about 95.9 units to go.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step has passed the target from either side; it then lands exactly there
        // with zero velocity, so the spring does not oscillate.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = dt > 0f ? (result - target) / dt : 0f;
        }
        return result;
    }

    private void SetContentPosition(Vector2 pos, bool notify = true)
    {
        if (!Content.IsAlive()) return;
        // An equal position returns before the event, so notify matters only when the content
        // really moves.
        if (Content!.AnchoredPosition == pos) return;
        Content.AnchoredPosition = pos;
        if (notify) ValueChanged?.Invoke(NormalizedPosition);
    }

    private void UpdateBars()
    {
        var v = ViewRect;
        var c = ContentRect;
        var n = NormalizedPosition;
        // While this is set, the handler from HookBar ignores changes of the bars. Without it, the
        // clamped values written here could come back through NormalizedPosition and cancel an
        // elastic over-pull. The finally block clears it even if a bar's listener throws.
        m_settingBar = true;
        try
        {
            if (VerticalScrollbar.IsAlive())
            {
                // The handle covers the visible share: a 400 high view on 1000 high content gives
                // 0.4, and content without height gives a full bar.
                VerticalScrollbar!.Size = c.Height <= 0f ? 1f : Math.Clamp(v.Height / c.Height, 0f, 1f);
                VerticalScrollbar.Value = Math.Clamp(n.Y, 0f, 1f);
            }
            if (HorizontalScrollbar.IsAlive())
            {
                HorizontalScrollbar!.Size = c.Width <= 0f ? 1f : Math.Clamp(v.Width / c.Width, 0f, 1f);
                HorizontalScrollbar.Value = Math.Clamp(n.X, 0f, 1f);
            }
        }
        finally
        {
            m_settingBar = false;
        }
    }
}
