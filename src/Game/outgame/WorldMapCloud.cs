using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.Outgame;

/// <summary>
/// A cloud over a world not yet opened on the map. It breathes slowly; clouds made one after
/// another start a little later each, in a cycle that carries over to the next visit.
/// </summary>
public sealed class WorldMapCloud : Component
{
    public const int WaitTimeRandomNum = 4;
    public static readonly float[] WaitTimes = { 0f, 0.25f, 0.5f, 0.75f };

    /// <summary>The index of the next delay, shared by all clouds for the app's lifetime.</summary>
    public static int s_waitTimeCount;

    public UIRect? m_rectTransform;
    private Sequence? m_sequence;
    private Tween? m_delay;

    /// <summary>The delay this cloud waited (or waits) before breathing.</summary>
    public float StartDelay { get; private set; }
    public bool IsBreathing => m_sequence is { IsPlaying: true };
    /// <summary>The image colour the unlock fades (the cloud's puffs share it).</summary>
    public UICanvasGroup? Group => GetComponent<UICanvasGroup>();

    protected override void OnCreate()
    {
        var target = (m_rectTransform ?? GetComponent<UIRect>())?.Transform ?? Transform;
        m_sequence = Tweens.Sequence();
        m_sequence.Append(target.ScaleTo(1.05f, 1f).SetEase(EEase.InOutSine));
        m_sequence.Append(target.ScaleTo(1f, 1f).SetEase(EEase.InOutSine));
        m_sequence.SetLoops(-1);
        m_sequence.SetTarget(this);
        m_sequence.Pause();
        StartDelay = WaitTimes[s_waitTimeCount];
        s_waitTimeCount = (s_waitTimeCount + 1) % WaitTimeRandomNum;
        var sequence = m_sequence;
        m_delay = Tweens.Delay(StartDelay, () =>
        {
            if (sequence.IsActive) sequence.Play();
        });
        m_delay.SetTarget(this);
    }

    /// <summary>Stops the breathing for good, leaving the cloud at the scale it has now.</summary>
    public void KillScaleEffect()
    {
        m_delay?.Kill();
        m_sequence?.Kill();
    }

    protected override void OnDestroy() => KillScaleEffect();
}
