using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tweening;

public enum ELoopType { Restart, Yoyo }

/// <summary>Which new tweens start playing by themselves.</summary>
public enum EAutoPlay { None, SinglesOnly, All }

/// <summary>
/// Something that changes over time: a single value tween or a sequence. Times are seconds. A
/// tween's span is its delay plus its duration times its loops; it steps in the tween slot of the
/// frame, on scaled time unless told otherwise. A tween whose target has been destroyed ends
/// quietly, without callbacks.
/// </summary>
public abstract class Tween
{
    private float m_position;
    private bool m_completeFired;
    internal Sequence? m_parent;
    internal TweenSystem? m_system;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    /// <summary>Loop count; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public ELoopType LoopType { get; private set; } = ELoopType.Restart;
    public EEase Ease { get; private set; } = Easing.Default;
    public bool Unscaled { get; private set; }
    public float TimeScale { get; private set; } = 1f;
    /// <summary>The object the tween animates; once it is destroyed the tween ends quietly.</summary>
    public object? Target { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Not killed and not finished.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => m_position;

    private Action? m_onComplete;
    private Action? m_onUpdate;

    /// <summary>Delay plus all loops; infinity when looping for ever.</summary>
    public float Span => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(EEase ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, ELoopType type = ELoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }
    /// <summary>Unscaled tweens keep running while the game's time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetTimeScale(float scale) { TimeScale = float.IsNaN(scale) || scale < 0f ? 0f : scale; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action callback) { m_onComplete += callback; return this; }
    public Tween OnUpdate(Action callback) { m_onUpdate += callback; return this; }

    public Tween Play()
    {
        if (IsActive && m_parent == null) IsPlaying = true;
        return this;
    }

    public Tween Pause()
    {
        IsPlaying = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && !float.IsInfinity(Span) && TargetAlive())
        {
            m_position = Span;
            Goto(m_position, forward: true);
            m_onUpdate?.Invoke();
            FireComplete();
        }
        IsKilled = true;
        IsPlaying = false;
        OnKilled();
    }

    /// <summary>
    /// Jumps to a time of the span (delay included) and applies it, without callbacks; a paused
    /// tween stays paused. Plots and scrubbers sample curves with it.
    /// </summary>
    public void GotoTime(float position)
    {
        if (IsKilled) return;
        m_position = Math.Clamp(position, 0f, float.IsInfinity(Span) ? Math.Max(0f, position) : Span);
        Goto(m_position, forward: true);
    }

    /// <summary>A wait for routines: keeps waiting while the tween is active.</summary>
    public IWait WaitForCompletion() => new TweenWait(this);

    private sealed class TweenWait(Tween tween) : IWait
    {
        public bool KeepWaiting => tween.IsActive;
    }

    internal bool TargetAlive() => Target switch
    {
        null => true,
        Component c => c.IsAlive(),
        SceneObject o => o.IsAlive(),
        Transform t => t.IsAlive(),
        _ => true,
    };

    /// <summary>Advances a top-level tween; false once it has ended (completed or killed).</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (IsKilled || IsComplete) return false;
        if (!IsPlaying) return true;
        if (!TargetAlive())
        {
            IsKilled = true;
            IsPlaying = false;
            OnKilled();
            return false;
        }
        float dt = (Unscaled ? unscaledDelta : scaledDelta) * TimeScale;
        m_position = Math.Min(m_position + dt, Span);
        // float steps that add up to the span within rounding finish on that frame, not the next
        if (Span - m_position < 1e-4f) m_position = Span;
        Goto(m_position, forward: true);
        if (IsKilled) return false;
        if (m_position >= Delay) m_onUpdate?.Invoke();
        if (m_position >= Span)
        {
            IsPlaying = false;
            FireComplete();
            return false;
        }
        return true;
    }

    /// <summary>Moves a tween owned by a sequence to a time of its own span.</summary>
    internal void GotoFromParent(float position, bool forward)
    {
        if (IsKilled) return;
        if (!TargetAlive())
        {
            IsKilled = true;
            OnKilled();
            return;
        }
        float p = Math.Clamp(position, 0f, float.IsInfinity(Span) ? position : Span);
        m_position = p;
        Goto(p, forward);
        if (p >= Delay) m_onUpdate?.Invoke();
        if (p >= Span && forward) FireComplete();
        else if (p < Span) { m_completeFired = false; IsComplete = false; }
    }

    private void FireComplete()
    {
        IsComplete = true;
        if (m_completeFired) return;
        m_completeFired = true;
        m_onComplete?.Invoke();
    }

    /// <summary>Progress 0..1 within the current loop (yoyo running back on odd loops), before easing.</summary>
    protected float LoopProgress(float position)
    {
        float e = position - Delay;
        if (e <= 0f) return 0f;
        if (Duration <= 0f) return LoopType == ELoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        int loop = (int)MathF.Floor(e / Duration);
        float local = e - loop * Duration;
        if (Loops > 0 && loop >= Loops) { loop = Loops - 1; local = Duration; }
        float t = Math.Clamp(local / Duration, 0f, 1f);
        if (LoopType == ELoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return t;
    }

    /// <summary>Applies the state at a position of the span (delay included).</summary>
    internal abstract void Goto(float position, bool forward);

    protected virtual void OnKilled() { }

    internal void StartPlayingOnCreate(bool play) => IsPlaying = play;
}
