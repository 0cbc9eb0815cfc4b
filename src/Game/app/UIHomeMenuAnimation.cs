/*
 * Moves a panel by interpolating its anchored position from a start to an end point, driven by one
 * timer that runs from 0 to 1. OnCreate records the display position and puts the panel at the
 * hidden offset; Open and Hide then only set the end points, the state and a zero timer. OnUpdate
 * does the moving until the timer reaches 1. State changes at the moment of the call, so a caller
 * that needs the slide finished must also ask IsAnimation.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>
/// Slides one panel between its display position and a hidden position a fixed offset away in
/// half a second, with an in-out back ease; a main panel also fades with it.
/// </summary>
public sealed class UIHomeMenuAnimation : Component
{
    public enum EType { Header = 0, Footer = 1, Main = 2 }

    public enum EState { Hide = 0, Open = 1 }

    public const float AnimationTimeSec = 0.5f;

    public SceneObject? m_rootObject;
    public EType m_type = EType.Main;
    /// <summary>
    /// Offset from the display position to the hidden one: display (0, 50) with distance (0, 200)
    /// opens from y 250 to y 50. Only X and Y reach the rect.
    /// </summary>
    public Vector3 m_movingDistance;

    private EState m_state;
    private UIRect? m_rootObjectRectTransform;
    private UICanvasGroup? m_canvasGroup;
    private Vector3 m_dispPosition;
    private Vector3 m_startPosition;
    private Vector3 m_endPosition;
    private float m_startAlpha;
    private float m_endAlpha;
    /// <summary>
    /// Progress as a fraction, not seconds; 1 means idle, so nothing moves until Open or Hide sets
    /// it to 0.
    /// </summary>
    private float m_animTimer = 1f;

    public EState State => m_state;
    public Vector3 DispPosition => m_dispPosition;

    protected override void OnCreate()
    {
        var root = m_rootObject ?? Owner;
        m_state = EState.Hide;
        m_rootObjectRectTransform = root.GetComponent<UIRect>();
        m_canvasGroup = root.GetComponent<UICanvasGroup>();
        m_dispPosition = Anchored();
        m_animTimer = 1f;
        m_startPosition = m_dispPosition + m_movingDistance;
        m_endPosition = m_dispPosition;
        if (m_rootObjectRectTransform != null)
        {
            switch (m_type)
            {
                case EType.Header:
                    ZorSystem.SetSafeAreaHeaderUI(m_rootObjectRectTransform, true);
                    // Read again because the safe-area call works on the same rect; Open and Hide
                    // must aim at the adjusted position.
                    m_dispPosition = Anchored();
                    break;
                case EType.Footer:
                    ZorSystem.SetSafeAreaFooterUI(m_rootObjectRectTransform);
                    m_dispPosition = Anchored();
                    break;
            }
            m_rootObjectRectTransform.AnchoredPosition = new Vector2(m_startPosition.X, m_startPosition.Y);
        }
        if (m_canvasGroup != null) m_canvasGroup.Alpha = 0f;
    }

    private Vector3 Anchored()
    {
        var p = m_rootObjectRectTransform?.AnchoredPosition ?? Vector2.Zero;
        return new Vector3(p, 0f);
    }

    public void Open()
    {
        // The end points are fixed rather than taken from where the panel is now, so a call in
        // mid-slide starts again from the hidden position.
        m_startPosition = m_dispPosition + m_movingDistance;
        m_endPosition = m_dispPosition;
        m_startAlpha = 0f;
        m_endAlpha = 1f;
        m_animTimer = 0f;
        m_state = EState.Open;
    }

    public void Hide()
    {
        m_startPosition = m_dispPosition;
        m_endPosition = m_dispPosition + m_movingDistance;
        m_startAlpha = 1f;
        m_endAlpha = 0f;
        m_animTimer = 0f;
        m_state = EState.Hide;
    }

    public bool IsAnimation() => m_animTimer < 1f;

    protected override void OnUpdate()
    {
        if (m_animTimer >= 1f) return;
        // A frame of 0.1 s adds 0.2, so five such frames finish the slide; the cap makes the last
        // step land on exactly 1.
        m_animTimer = Math.Min(1f, m_animTimer + Clock.DeltaTime / AnimationTimeSec);
        if (m_rootObjectRectTransform != null)
        {
            var p = MathEx.EaseInOutBack(m_startPosition, m_endPosition, m_animTimer);
            m_rootObjectRectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        if (m_type == EType.Main && m_canvasGroup != null)
        {
            // the back ease overshoots; a group's opacity stays within 0..1
            m_canvasGroup.Alpha = Math.Clamp(MathEx.EaseInOutBack(m_startAlpha, m_endAlpha, m_animTimer), 0f, 1f);
        }
    }
}
