using Engine.Device;

namespace Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline. A sequence waits until
/// <see cref="Tween.Play"/> unless auto-play is set to all tweens. Tweens placed in it are owned
/// by it and no longer step on their own. The sequence's own ease shapes its time (linear unless set).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> m_items = new();
    private float m_lastStart;
    private float m_previous = -1f;
    private int m_loop;

    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Touched;
        public float End => Start + (Tween == null ? 0f : Math.Max(0f, FiniteSpan(Tween)));
    }

    internal Sequence() => SetEase(EEase.Linear);

    /// <summary>Places the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places the tween at the same start as the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(m_lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(atSeconds, tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        m_items.Add(new Item { Start = Math.Max(0f, atSeconds), Callback = callback });
        Duration = Math.Max(Duration, atSeconds);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.m_parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (float.IsInfinity(tween.Span))
        {
            Diagnostics.Warning("Tween", "A tween looping for ever was put in a sequence; it plays one loop there.");
        }
        tween.m_system?.Detach(tween);
        tween.m_parent = this;
        tween.Pause();
        at = Math.Max(0f, at);
        var item = new Item { Start = at, Tween = tween };
        m_items.Add(item);
        m_lastStart = at;
        Duration = Math.Max(Duration, item.End);
        return this;
    }

    private static float FiniteSpan(Tween t) => float.IsInfinity(t.Span) ? t.Delay + t.Duration : t.Span;

    internal override void Goto(float position, bool forward)
    {
        float e = position - Delay;
        if (e < 0f && m_previous < 0f && m_loop == 0) return;
        e = Math.Max(0f, e);
        int loop = 0;
        float within = e;
        if (Duration > 0f)
        {
            loop = (int)MathF.Floor(e / Duration);
            within = e - loop * Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; within = Duration; }
        }
        // finish every loop boundary crossed since the last step, so end-of-loop callbacks run
        int guard = 0;
        while (m_loop < loop && guard++ < 1000)
        {
            RunTo(MapTime(m_loop, Duration));
            m_loop++;
            if (LoopType == ELoopType.Restart)
            {
                Unwind(0f);
                m_previous = -1f;
            }
        }
        m_loop = loop;
        RunTo(MapTime(loop, within));
    }

    private float MapTime(int loop, float within)
    {
        if (Duration <= 0f) return 0f;
        float t = within / Duration;
        if (LoopType == ELoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return Easing.Evaluate(Ease, t) * Duration;
    }

    private void Unwind(float local)
    {
        for (int i = m_items.Count - 1; i >= 0; i--)
        {
            var it = m_items[i];
            if (it.Tween == null || !it.Touched) continue;
            if (it.End > local) it.Tween.GotoFromParent(local - it.Start, forward: false);
        }
    }

    private void RunTo(float local)
    {
        float prev = m_previous;
        if (local < prev)
        {
            // running back (a yoyo): latest tweens first; callbacks only run forwards
            Unwind(local);
            m_previous = local;
            return;
        }
        for (int i = 0; i < m_items.Count && !IsKilled; i++)
        {
            var it = m_items[i];
            if (it.Callback != null)
            {
                if (prev < it.Start && it.Start <= local) it.Callback();
                continue;
            }
            var tw = it.Tween!;
            if (local < it.Start && !it.Touched) continue;
            if (it.Touched && prev >= it.End && local >= it.End) continue;
            it.Touched = true;
            // at or past its end the tween gets its exact span, so rounding never skips its completion
            tw.GotoFromParent(local >= it.End ? FiniteSpan(tw) : local - it.Start, forward: true);
        }
        m_previous = local;
    }

    protected override void OnKilled()
    {
        foreach (var it in m_items) it.Tween?.Kill();
    }
}
