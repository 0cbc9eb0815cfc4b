/*
 * Implements pressing, toggling, scrolling, child layout and one-line text entry. Pointer handlers
 * record state, and the per-frame methods carry it on: buttons refresh their tint, scroll views
 * glide or spring back and then write their bars, and a focused input field reads the keyboard. A
 * moved bar drives its scroll view through ValueChanged, and m_settingBar stops the view's own
 * writes from coming back. Layout groups are applied from UILayoutSystem, inner groups before
 * outer ones, because an outer group reads the sizes that inner ones set.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A pressable element. Press feedback darkens the target graphic and shrinks the element a
/// little; a press released over it clicks it. Not interactable (itself or through a group):
/// dimmed and silent. Subclasses override <see cref="OnClicked"/>.
/// </summary>
public class UIButton : Component, IUIPointerDown, IUIPointerUp, IUIClick
{
    private bool m_interactable = true;
    private bool m_pressed;

    public bool Interactable
    {
        get => m_interactable;
        set { m_interactable = value; ApplyState(); }
    }

    /// <summary>The graphic the press colours; the first graphic on the object when unset.</summary>
    public UIGraphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>Scale while pressed; 1 turns the shrink off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public event Action? Clicked;

    public bool IsPressed => m_pressed;

    /// <summary>Interactable itself and through every group above it.</summary>
    public bool IsInteractable => m_interactable && IsActiveAndEnabled && UICanvasGroup.InteractableOf(Owner);

    /// <summary>
    /// A destroyed target counts as unset, so the lookup falls back to a graphic on this object.
    /// </summary>
    private UIGraphic? Graphic => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<UIGraphic>();

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        // A press cut off by disabling is dropped here, so the button does not come back shrunken
        // and dark.
        m_pressed = false;
        ApplyState();
    }

    public void OnPointerDown(UIPointerEvent e)
    {
        if (!IsInteractable) return;
        m_pressed = true;
        ApplyState();
    }

    public void OnPointerUp(UIPointerEvent e)
    {
        // No interactable test here: a button switched off during the press must still let go of
        // it.
        m_pressed = false;
        ApplyState();
    }

    public void OnPointerClick(UIPointerEvent e)
    {
        // Tested again at the click, since the button or a group above may have been switched off
        // after the press began.
        if (!IsInteractable) return;
        OnClicked();
    }

    /// <summary>Runs the click: the <see cref="Clicked"/> handlers.</summary>
    protected virtual void OnClicked() => Clicked?.Invoke();

    /// <summary>Clicks from code (keyboard shortcuts, tests), if interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClicked();
    }

    protected void ApplyState()
    {
        // Interactable can be set before the component sits on an object, when there is nothing to
        // look up; OnEnable applies the look later.
        if (!IsAttached) return;
        var g = Graphic;
        // Leaves out IsActiveAndEnabled, unlike IsInteractable, so disabling only this component
        // does not give the disabled tint.
        bool interactable = m_interactable && UICanvasGroup.InteractableOf(Owner);
        // The disabled tint wins over the pressed one, and the scale below follows the same order.
        var tint = !interactable ? DisabledTint : m_pressed ? PressedTint : NormalTint;
        if (g != null) g.StateTint = tint;
        var rect = GetComponent<UIRect>();
        if (rect != null) rect.FeedbackScale = m_pressed && interactable ? PressedScale : 1f;
    }

    protected override void OnUpdate()
    {
        // groups can change interactability at any time; keep the look in step
        if (!m_pressed) ApplyState();
    }
}

/// <summary>An on/off button; its check graphic shows while it is on.</summary>
public class UIToggle : UIButton
{
    private bool m_isOn;

    public UIGraphic? Checkmark { get; set; }
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        // Compared before the store, because the event depends on the old state; the check graphic
        // is updated either way.
        bool changed = m_isOn != on;
        m_isOn = on;
        if (Checkmark.IsAlive()) Checkmark!.Enabled = on;
        if (changed && notify) ValueChanged?.Invoke(on);
    }

    protected override void OnCreate()
    {
        // Shows a state that was set before the check graphic was assigned.
        if (Checkmark.IsAlive()) Checkmark!.Enabled = m_isOn;
    }

    protected override void OnClicked()
    {
        // Listeners hear ValueChanged first and Clicked second, and both see the new state.
        IsOn = !IsOn;
        base.OnClicked();
    }
}

public enum EScrollMovement
{
    /// <summary>
    /// CalculateOffset returns zero in this mode, so nothing holds or pulls the content back.
    /// </summary>
    Unrestricted,
    /// <summary>Can be pulled past the edges and springs back.</summary>
    Elastic,
    /// <summary>
    /// The whole offset is added back at once, so the content stops at its edges.
    /// </summary>
    Clamped,
}

/// <summary>
/// A draggable view onto a larger content rectangle, with inertia and elastic edges. The
/// normalised position is 0..1 per axis: x 0 at the left, y 1 at the top. Velocity is canvas
/// units per second. Subclasses may override the drag handlers and call the base.
/// </summary>
public class UIScrollView : Component, IUIDrag
{
    /// <summary>
    /// Pointer position where the press began, in screen units. Each drag step is worked out from
    /// this and m_contentStart, not from the step before, so the rubber resistance does not build
    /// up on itself.
    /// </summary>
    private Vector2 m_pointerStart;
    private Vector2 m_contentStart;
    /// <summary>
    /// Content position at the last late update; the difference to the current one gives the drag
    /// velocity.
    /// </summary>
    private Vector2 m_prevPosition;
    private bool m_dragging;
    /// <summary>
    /// True while UpdateBars writes to the bars, so that their ValueChanged handlers do not move
    /// the content again.
    /// </summary>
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
            // Reads both axes so that the one this bar does not control is written back unchanged.
            var n = NormalizedPosition;
            NormalizedPosition = vertical ? n with { Y = v } : n with { X = v };
        };
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var v = ViewRect;
            var c = ContentRect;
            // The share of the hidden width that lies left of the view. With a view 100 wide at 0
            // and content 300 wide at -50, it is 50 / 200 = 0.25. Content that fits reads 0, which
            // also avoids dividing by zero.
            float x = c.Width <= v.Width ? 0f : (v.X - c.X) / (c.Width - v.Width);
            // Y grows upward, so aligned bottom edges give 0 and aligned top edges give 1. Content
            // that fits counts as being at the top.
            float y = c.Height <= v.Height ? 1f : (v.Y - c.Y) / (c.Height - v.Height);
            return new Vector2(x, y);
        }
        set
        {
            if (!Content.IsAlive()) return;
            var v = ViewRect;
            var c = ContentRect;
            var pos = Content!.AnchoredPosition;
            // Solves the getter's formula for the wanted content edge and adds the difference to
            // the anchored position. The value is not clamped, so 1.2 goes past the edge. An axis
            // on which the content fits is left alone.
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

    /// <summary>
    /// Divides screen distances into canvas units; 1 when no canvas is found above.
    /// </summary>
    private float Scale => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    public virtual void OnBeginDrag(UIPointerEvent e)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive()) return;
        m_dragging = true;
        Velocity = Vector2.Zero;
        // Taken from the press and not from the current position, so movement made before the drag
        // was recognised counts too.
        m_pointerStart = e.PressPosition;
        m_contentStart = Content!.AnchoredPosition;
        m_prevPosition = m_contentStart;
        BeginDrag?.Invoke(e);
        // Applies the movement so far at once; a subclass override of OnDrag is therefore called
        // from here as well.
        OnDrag(e);
    }

    public virtual void OnDrag(UIPointerEvent e)
    {
        if (!m_dragging || !Content.IsAlive()) return;
        // With a scale of 2, a pointer move of 100 gives 50 canvas units.
        var delta = (e.Position - m_pointerStart) / Scale;
        var pos = m_contentStart;
        if (Horizontal) pos.X += delta.X;
        if (Vertical) pos.Y += delta.Y;
        // place it, then pull the over-stretched part back with rubber resistance
        SetContentPosition(pos, notify: false);
        // Measures the content's live rectangle, which is why the unbounded position had to be
        // written first.
        var offset = CalculateOffset();
        if (offset != Vector2.Zero)
        {
            var v = ViewRect;
            if (MovementType == EScrollMovement.Elastic)
            {
                // Adding the offset gives the edge position, and subtracting the rubber part
                // leaves the content some way past it. In a view 100 wide, a pull of 100 beyond
                // the edge shows as about 35.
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
        // Ignores the end of a drag that OnBeginDrag refused. Velocity is kept, so OnLateUpdate
        // can carry on the glide.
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
        // Wider content must cover the view from edge to edge. With a view from 0 to 100 and
        // content from 20 to 320, the left edge is 20 too far right and the offset is -20.
        if (Horizontal)
        {
            if (c.Width <= v.Width) off.X = v.X - c.X; // too small to scroll: keep it at the left
            else if (c.X > v.X) off.X = v.X - c.X;
            else if (c.XMax < v.XMax) off.X = v.XMax - c.XMax;
        }
        // Here the top edge is checked first. With a view from 0 to 100 and content from -250 to
        // 50, the top is 50 too low and the offset is 50.
        if (Vertical)
        {
            if (c.Height <= v.Height) off.Y = v.YMax - c.YMax; // too small to scroll: keep it at the top
            else if (c.YMax < v.YMax) off.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) off.Y = v.Y - c.Y;
        }
        return off;
    }

    private static float RubberDelta(float overStretch, float viewSize)
    {
        // Avoids dividing by zero; returning the full stretch makes OnDrag apply no resistance.
        if (viewSize <= 0f) return overStretch;
        // Grows with the pull but stays below the view size, and keeps the pull's sign.
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    protected override void OnLateUpdate()
    {
        if (!Content.IsAlive()) return;
        // Unscaled time keeps scrolling independent of the game's time scale.
        float dt = Clock.UnscaledDeltaTime;
        // The drag velocity below divides by this step.
        if (dt <= 0f) return;
        var pos = Content!.AnchoredPosition;
        if (m_dragging)
        {
            // velocity follows the finger, smoothed over a few frames
            var now = (pos - m_prevPosition) / dt;
            // At a step of 1/60 second the blend factor is about 0.17; the cap at 1 keeps a long
            // frame from overshooting the measured velocity.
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
            // Clears the velocity of a locked axis, so that a value set from outside does not
            // linger there.
            if (!enabled) { SetAxis(ref vel, axis, 0f); continue; }
            float o = Axis(offset, axis), v = Axis(vel, axis), p = Axis(pos, axis);
            if (MovementType == EScrollMovement.Elastic && o != 0f)
            {
                // Position plus offset is the nearest allowed place. The velocity left from the
                // drag feeds the spring, and the floor of 0.01 keeps SmoothDamp from dividing by
                // zero.
                p = SmoothDamp(p, p + o, ref v, Math.Max(0.01f, Elasticity), dt);
                if (MathF.Abs(v) < 1f) v = 0f;
            }
            else if (Inertia)
            {
                // Raising the rate to the power of the step makes the slowdown independent of
                // frame rate: at 0.135, a velocity of 1000 is 135 after one second, however many
                // frames that took.
                v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                // Exponential decay never reaches zero by itself, so anything under one unit per
                // second is stopped.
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
            // Measured after the content has been placed at its new position, since the offset
            // comes from the live rectangle.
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
    /// One step of a critically damped spring towards the target. The velocity carries the motion
    /// between calls, so the caller must hand back the value it received. The smooth time must be
    /// above zero.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial approximation of e to the power of -x, which stays between 0 and 1 for
        // positive steps.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step has crossed or reached the target from its starting side; the result
        // then snaps to the target and the velocity becomes 0.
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
        if (Content!.AnchoredPosition == pos) return;
        Content.AnchoredPosition = pos;
        if (notify) ValueChanged?.Invoke(NormalizedPosition);
    }

    private void UpdateBars()
    {
        var v = ViewRect;
        var c = ContentRect;
        var n = NormalizedPosition;
        // Cleared in the finally block, so a bar listener that throws cannot leave the bars cut
        // off from the content.
        m_settingBar = true;
        try
        {
            if (VerticalScrollbar.IsAlive())
            {
                // The handle shows the visible share: a view 100 high over content 400 high gives
                // 0.25. Empty content gives a full handle.
                VerticalScrollbar!.Size = c.Height <= 0f ? 1f : Math.Clamp(v.Height / c.Height, 0f, 1f);
                // An elastic pull takes the position outside 0..1, which the bar cannot show.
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

public enum EScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar whose handle shows and sets a 0..1 value; its size is the handle's share of the bar.</summary>
public class UIScrollbar : Component, IUIDrag, IUIPointerDown
{
    private float m_value;
    private float m_size = 0.2f;

    public UIRect? Handle { get; set; }
    public EScrollbarDirection Direction { get; set; } = EScrollbarDirection.BottomToTop;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => m_value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            // Tiny differences are stored but not announced, so two controls that write to each
            // other come to rest.
            bool changed = MathF.Abs(v - m_value) > 1e-6f;
            m_value = v;
            // The handle is moved before the event, so listeners find the bar already up to date.
            PlaceHandle();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public float Size
    {
        get => m_size;
        // A NaN size becomes 1, a handle that fills the bar.
        set { m_size = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); PlaceHandle(); }
    }

    public void SetValueWithoutNotify(float value)
    {
        m_value = Math.Clamp(value, 0f, 1f);
        PlaceHandle();
    }

    private bool IsVertical => Direction is EScrollbarDirection.BottomToTop or EScrollbarDirection.TopToBottom;
    private bool IsReversed => Direction is EScrollbarDirection.RightToLeft or EScrollbarDirection.TopToBottom;

    protected override void OnCreate() => PlaceHandle();

    private void PlaceHandle()
    {
        if (!Handle.IsAlive()) return;
        // A reversed bar mirrors the value for display only. Value 0.25 with size 0.2 becomes
        // 0.75, so the handle starts at 0.6 and ends at 0.8.
        float v = IsReversed ? 1f - m_value : m_value;
        float start = v * (1f - m_size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (IsVertical) { min.Y = start; max.Y = start + m_size; }
        else { min.X = start; max.X = start + m_size; }
        Handle!.AnchorMin = min;
        Handle.AnchorMax = max;
        // With no extra size or shift, the anchors alone decide the handle's rectangle, so it
        // follows when the bar is resized.
        Handle.SizeDelta = Vector2.Zero;
        Handle.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(UIPointerEvent e) => SetFromPointer(e.Position);
    public void OnBeginDrag(UIPointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(UIPointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(UIPointerEvent e) { }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        // Pointer positions are in screen units, so the bar is measured on screen and not in
        // canvas units.
        var r = rect.ScreenRect;
        float along = IsVertical ? (screen.Y - r.Y) / Math.Max(1f, r.Height) : (screen.X - r.X) / Math.Max(1f, r.Width);
        float free = 1f - m_size;
        float v = free <= 0f ? 0f : (along - m_size / 2f) / free;
        // Undoes the mirroring in PlaceHandle. A press near an end can give a value outside 0..1,
        // which the setter clamps.
        Value = IsReversed ? 1f - v : v;
    }
}

public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    public static UIPadding All(float p) => new(p, p, p, p);
}

/// <summary>Lays out an element's children; runs every frame after updates (or on demand).</summary>
public abstract class UILayoutGroup : Component
{
    public UIPadding Padding { get; set; }
    /// <summary>Grows or shrinks this element's height to fit the children (lists inside scroll views).</summary>
    public bool FitHeight { get; set; }

    /// <summary>
    /// Collects direct children in their hierarchy order, which becomes the layout order. Inactive
    /// or destroyed children, and those without a rectangle or marked to be ignored, take up no
    /// space.
    /// </summary>
    protected List<UIRect> LayoutChildren()
    {
        var list = new List<UIRect>();
        foreach (var t in Transform.Children)
        {
            var o = t.Owner;
            if (!o.ActiveSelf || !o.IsAlive) continue;
            var r = o.GetComponent<UIRect>();
            if (r != null && !r.IgnoreLayout) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Runs again every frame, so an implementation must arrive at the same placement when it
    /// starts from its own earlier result.
    /// </summary>
    public abstract void Apply();

    /// <summary>Places a child's top-left corner at (x, -y) from this element's top-left, keeping its pivot.</summary>
    protected static void PlaceTopLeft(UIRect child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        // The anchors sit at the parent's top left and y grows upward, so moving down is negative.
        // A child of 100 by 40 with a centred pivot, placed at (10, 20), gets the position (60,
        // -40).
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1f - child.Pivot.Y) * size.Y));
    }

    protected void FitTo(float contentHeight)
    {
        if (!FitHeight) return;
        var self = GetComponent<UIRect>();
        if (self == null) return;
        // keep the span the anchors give and make up the rest with the size delta
        var parent = self.ParentRect;
        // In a parent 800 high, anchors from 0.25 to 0.75 span 400, so content of 600 needs a size
        // delta of 200. Equal anchors span 0, and the delta is then the full height.
        float span = parent.Height * (self.AnchorMax.Y - self.AnchorMin.Y);
        self.SizeDelta = self.SizeDelta with { Y = contentHeight - span };
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class UIVerticalLayout : UILayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Horizontal placement of narrower children: 0 left, 0.5 centre, 1 right.</summary>
    public float ChildAlignX { get; set; }
    /// <summary>Stretches children to the width inside the padding.</summary>
    public bool ControlChildWidth { get; set; } = true;

    public override void Apply()
    {
        var self = GetComponent<UIRect>();
        if (self == null) return;
        float width = self.CanvasRect.Width - Padding.Left - Padding.Right;
        float y = Padding.Top;
        var children = LayoutChildren();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var size = c.SizeDelta;
            // For stretched children SizeDelta only adds to the anchor span, so the real size is
            // read. PlaceTopLeft then joins the anchors, and later passes use SizeDelta.
            if (c.AnchorMin != c.AnchorMax) size = new Vector2(c.CanvasRect.Width, c.CanvasRect.Height);
            if (ControlChildWidth) size.X = width;
            // Has an effect only when the child keeps its own width; a child stretched to the full
            // width leaves nothing to share out.
            float x = Padding.Left + (width - size.X) * ChildAlignX;
            PlaceTopLeft(c, x, y, size);
            y += size.Y + (i < children.Count - 1 ? Spacing : 0f);
        }
        // Children of 40 and 60 with a spacing of 10 and padding of 5 above and below give 120.
        FitTo(y + Padding.Bottom);
    }
}

public enum EGridConstraint { Flexible, FixedColumnCount }

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class UIGridLayout : UILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public EGridConstraint Constraint { get; set; } = EGridConstraint.Flexible;
    public int ColumnCount { get; set; } = 1;
    /// <summary>Centres the block of columns in the width.</summary>
    public bool CenterColumns { get; set; } = true;

    public int Columns
    {
        get
        {
            if (Constraint == EGridConstraint.FixedColumnCount) return Math.Max(1, ColumnCount);
            var self = GetComponent<UIRect>();
            float width = (self?.CanvasRect.Width ?? 0f) - Padding.Left - Padding.Right;
            // One spacing is added to the width because the last column has no gap after it: width
            // 320, cells of 100 and gaps of 10 give 330 / 110 = 3. The result is at least 1, so
            // Apply can divide by it.
            return Math.Max(1, (int)MathF.Floor((width + Spacing.X) / Math.Max(1f, CellSize.X + Spacing.X)));
        }
    }

    public override void Apply()
    {
        var self = GetComponent<UIRect>();
        if (self == null) return;
        var children = LayoutChildren();
        int cols = Columns;
        float width = self.CanvasRect.Width - Padding.Left - Padding.Right;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        // A block wider than the space starts at the left padding instead of moving out to the
        // left.
        float left = Padding.Left + (CenterColumns ? Math.Max(0f, (width - blockW) / 2f) : 0f);
        for (int i = 0; i < children.Count; i++)
        {
            // Fills row by row: with three columns, index 4 lands in column 1 of row 1, both
            // counted from 0.
            int col = i % cols, row = i / cols;
            PlaceTopLeft(children[i], left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        // Rounds up, so 7 children in 3 columns take 3 rows. Without children there are 0 rows,
        // and the height is the padding alone.
        int rows = (children.Count + cols - 1) / cols;
        FitTo(Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }
}

/// <summary>Runs the layout groups after updates, inner groups first so fitted sizes are known above.</summary>
public sealed class UILayoutSystem : IFrameSystem
{
    public FrameSlot Slot => FrameSlot.Updates;
    public int Order => 100;

    public void Step()
    {
        foreach (var canvas in Objects.FindAll<Canvas>()) UILayout.Rebuild(canvas.Owner);
    }
}

public static class UILayout
{
    /// <summary>Applies every active layout group under the object, deepest first.</summary>
    public static void Rebuild(SceneObject root)
    {
        var groups = root.GetComponentsInChildren<UILayoutGroup>();
        // Walking backwards reaches inner groups first if the list has parents before their
        // children. FitTo in an inner group changes the height that the outer group then stacks.
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].Enabled) groups[i].Apply();
        }
    }
}

/// <summary>
/// A one-line text entry: typed characters and pastes go in while it has focus, up to the
/// character limit (0 = none); backspace takes the last character; enter or a press elsewhere
/// ends the edit. What was typed is shown literally, never read for tags.
/// </summary>
public class UIInputField : Component, IUIClick
{
    private string m_text = "";
    private bool m_focused;

    public UIText? TextComponent { get; set; }
    public UIText? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public bool IsFocused => m_focused;

    public string Text
    {
        get => m_text;
        set
        {
            // Control characters go before the limit is applied, so they do not use up any of it.
            // Null counts as empty text.
            string v = Limit(Clean(value ?? ""));
            // Compares the cleaned text, so input that adds nothing, such as typing at the limit,
            // raises no event.
            if (v == m_text) return;
            m_text = v;
            Refresh();
            ValueChanged?.Invoke(m_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        m_text = Limit(Clean(value ?? ""));
        Refresh();
    }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        m_focused = true;
        Refresh();
    }

    public void OnPointerClick(UIPointerEvent e) => Focus();

    protected override void OnCreate() => Refresh();

    protected override void OnDisable()
    {
        // Hiding or disabling the field ends the edit, so EndEdit listeners still receive the
        // text.
        if (m_focused) Finish();
    }

    protected override void OnUpdate()
    {
        if (!m_focused) return;
        var input = EngineContext.Current.Input;
        // a press that lands anywhere but this field ends the edit
        foreach (var t in input.Current)
        {
            if (t.Phase != TouchPhase.Began) continue;
            var hits = UIEventSystem.Current.ElementsAt(t.Position);
            // The first hit decides, and it may be a child of the field, such as its text. An
            // empty hit list means the press landed on no element.
            if (hits.Count == 0 || !IsInside(hits[0].Owner)) { Finish(); return; }
        }
        string typed = input.TypedText;
        bool end = false;
        if (typed.Length > 0)
        {
            // Text after a line break is dropped and the edit ends: typing or pasting "ab", a line
            // break and "cd" adds only "ab".
            int cut = typed.IndexOfAny(new[] { '\n', '\r' });
            if (cut >= 0) { typed = typed[..cut]; end = true; }
            Text = m_text + typed;
        }
        if (input.BackspacePressed && m_text.Length > 0)
        {
            // Counts text elements and not chars, so a letter with a combining accent, or a symbol
            // made of two chars, is removed whole.
            var info = new StringInfo(m_text);
            Text = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        }
        // Refreshing on each focused frame is what makes the caret blink.
        if (end || input.EnterPressed) Finish();
        else Refresh();
    }

    private bool IsInside(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.Owner == Owner) return true;
        }
        return false;
    }

    private void Finish()
    {
        // Cleared before the event, so a listener that disables the field does not end the edit
        // twice, and one that calls Focus keeps its new focus.
        m_focused = false;
        Refresh();
        EndEdit?.Invoke(m_text);
    }

    private static string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            // Dropping line breaks and tabs keeps the entry on one line.
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var info = new StringInfo(s);
        // The limit counts text elements, so the cut does not split a character made of several
        // chars.
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            // Set on every refresh, so tags a player types are displayed as plain characters.
            TextComponent!.RichText = false;
            // Shown in even half seconds: from 0 to 0.5 it is on, from 0.5 to 1 it is off. The
            // caret is added only to the displayed text, not to m_text.
            bool caret = m_focused && ((int)(Clock.UnscaledTime * 2.0) & 1) == 0;
            TextComponent.Text = m_text + (caret ? "|" : "");
        }
        if (Placeholder.IsAlive()) Placeholder!.Enabled = m_text.Length == 0 && !m_focused;
    }
}
