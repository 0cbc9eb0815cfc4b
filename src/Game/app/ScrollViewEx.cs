/*
 * Works as a countdown: each scroll change refills m_timer, and OnUpdate drains it and fades the
 * handle out at zero.
 */
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>Shows a scroll bar's handle while the view scrolls and fades it out a moment after.</summary>
public sealed class ScrollViewEx : Component
{
    public const float FadeSeconds = 0.25f;
    public const float ShownAlpha = 0.5f;

    public UIImage? m_scrollBarHandle;
    public bool m_isVisible = true;
    /// <summary>
    /// Starts at zero with m_isVisible true, so the first update hides the handle unless a scroll
    /// comes first.
    /// </summary>
    public float m_timer;

    public bool IsVisible => m_isVisible;

    public void OnChangedScrollbar()
    {
        if (m_scrollBarHandle == null) return;
        // Fades in only from hidden, so continuous scrolling extends the timer without restarting
        // the tween.
        if (!m_isVisible) Fade(ShownAlpha);
        m_isVisible = true;
        m_timer = FadeSeconds;
    }

    protected override void OnUpdate()
    {
        if (!m_isVisible) return;
        m_timer -= Clock.DeltaTime;
        if (m_timer > 0f) return;
        Fade(0f);
        m_isVisible = false;
        m_timer = 0f;
    }

    private void Fade(float alpha)
    {
        if (m_scrollBarHandle == null) return;
        Engine.Tweening.TweenExtensions.FadeTo(m_scrollBarHandle, alpha, FadeSeconds).SetUnscaled();
    }
}
