using System.Numerics;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>The item window panel's entry: from a little above its place it bounces down and fades in, each time it is shown.</summary>
public sealed class UIItemWindowAnimation : Component
{
    public const float MoveDist = -100f;
    public const float AnimationTimeSec = 0.5f;
    public const float FadeTimeSec = 0.2f;

    private UIRect? m_rect;
    private UICanvasGroup? m_group;
    private Vector2 m_restPosition;
    private bool m_hasRest;

    protected override void OnEnable()
    {
        m_rect ??= GetComponent<UIRect>();
        m_group ??= GetComponent<UICanvasGroup>();
        if (m_rect == null) return;
        if (!m_hasRest)
        {
            m_restPosition = m_rect.AnchoredPosition;
            m_hasRest = true;
        }
        m_rect.AnchoredPosition = m_restPosition with { Y = m_restPosition.Y - MoveDist };
        m_rect.MoveAnchoredTo(m_restPosition, AnimationTimeSec).SetEase(EEase.OutBounce);
        if (m_group != null)
        {
            m_group.Alpha = 0f;
            m_group.FadeTo(1f, FadeTimeSec);
        }
    }
}
