using System.Numerics;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Outgame;

/// <summary>
/// Scrolls a scroll view by the mouse wheel while the pointer is over it. The wheel never zooms
/// anything in the home; here it moves the content a fixed step per notch, within its bounds.
/// </summary>
public sealed class UIWheelScroll : Component
{
    public const float StepPerNotch = 240f;

    private UIScrollView? m_scrollView;

    protected override void OnCreate() => m_scrollView = GetComponent<UIScrollView>();

    protected override void OnUpdate()
    {
        float wheel = Touches.Wheel;
        var view = m_scrollView;
        if (wheel == 0f || view?.Content == null || !view.IsActiveAndEnabled) return;
        var rect = GetComponent<UIRect>();
        if (rect == null || !rect.ScreenRect.Contains(Touches.PointerPosition)) return;
        var content = view.Content;
        var pos = content.AnchoredPosition;
        // a notch away from the user shows what is above: the content moves down
        if (view.Vertical) pos.Y -= wheel * StepPerNotch;
        else if (view.Horizontal) pos.X += wheel * StepPerNotch;
        content.AnchoredPosition = pos;
        view.StopMovement();
        content.AnchoredPosition = pos + view.CalculateOffset();
    }
}
