/*
 * Maps a 0..1 value and a 0..1 size onto the anchors of a handle rectangle, and maps presses and
 * drags back to a value. Pointer events go through SetFromPointer into the Value setter, which
 * clamps, moves the handle and then tells the listeners. SetValueWithoutNotify moves the handle
 * without telling them.
 */
using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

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
            // Math.Clamp lets NaN through, so NaN is turned into 0 first.
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            bool changed = MathF.Abs(v - m_value) > 1e-6f;
            m_value = v;
            PlaceHandle();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public float Size
    {
        get => m_size;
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
        float v = IsReversed ? 1f - m_value : m_value;
        // The handle travels over the part of the bar it does not cover. With size 0.2 and value
        // 0.5 it starts at 0.4 and ends at 0.6.
        float start = v * (1f - m_size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (IsVertical) { min.Y = start; max.Y = start + m_size; }
        else { min.X = start; max.X = start + m_size; }
        Handle!.AnchorMin = min;
        Handle.AnchorMax = max;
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
        var r = rect.ScreenRect;
        float along = IsVertical ? (screen.Y - r.Y) / Math.Max(1f, r.Height) : (screen.X - r.X) / Math.Max(1f, r.Width);
        float free = 1f - m_size;
        // The pointer marks the middle of the handle, so half its size comes off: size 0.2 and a
        // press at 0.5 give 0.4 / 0.8 = 0.5. A handle that fills the bar has no travel, and the
        // test avoids dividing by zero.
        float v = free <= 0f ? 0f : (along - m_size / 2f) / free;
        Value = IsReversed ? 1f - v : v;
    }
}
