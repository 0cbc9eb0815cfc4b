namespace Engine.Tweening;

/// <summary>
/// Tweens one value. The start value is read from the getter when the tween first leaves its
/// delay (so tweens appended in a sequence start from wherever the previous one left off),
/// unless <see cref="From"/> set it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Func<T, float, float, T> m_evaluate;
    private T m_start = default!;
    private bool m_started;
    private bool m_hasFrom;

    /// <param name="evaluate">The value from the start value, the raw progress and the eased progress.</param>
    internal Tweener(Func<T> getter, Action<T> setter, float duration, Func<T, float, float, T> evaluate)
    {
        m_getter = getter;
        m_setter = setter;
        m_evaluate = evaluate;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => m_start;

    /// <summary>Starts from this value instead of the current one (applied at once).</summary>
    public Tweener<T> From(T value)
    {
        m_start = value;
        m_hasFrom = true;
        m_started = true;
        m_setter(value);
        return this;
    }

    internal override void Goto(float position, bool forward)
    {
        if (position < Delay && !m_started) return;
        if (!m_started)
        {
            m_started = true;
            if (!m_hasFrom) m_start = m_getter();
        }
        float raw = LoopProgress(position);
        m_setter(m_evaluate(m_start, raw, Easing.Evaluate(Ease, raw)));
    }
}
