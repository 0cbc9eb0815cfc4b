using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Animation;

/// <summary>What a procedural model needs to pose itself for a frame.</summary>
public readonly record struct AnimatorPose(
    string State, float Seconds, float NormalizedTime,
    string? PreviousState, float PreviousSeconds, float Blend);

/// <summary>
/// Plays the named states of a model kind on the fixed clock. Normalised time grows without
/// wrapping (1 = one length played); a one-shot with an exit target hands over at 1, carrying the
/// time left over, so a long frame lands in the same place as many short ones; every event crossed
/// fires, in order. Steps in the animation slot, only while its object is active.
/// </summary>
public sealed class Animator : Component
{
    private AnimationStateData? m_current;
    private double m_time;
    private AnimationStateData? m_previous;
    private double m_previousTime;
    private float m_fadeDuration;
    private float m_fadeElapsed;
    private readonly Dictionary<string, List<Action>> m_enterListeners = new(StringComparer.Ordinal);
    internal int m_registryIndex = -1;

    /// <summary>Model kind looked up in <see cref="AnimatorLibrary"/> when <see cref="Data"/> is not set.</summary>
    public string? Kind { get; set; }
    public AnimatorData? Data { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Interface animators that keep moving while the game is paused by time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with a state's name each time it becomes the current one.</summary>
    public event Action<string>? StateEntered;
    /// <summary>Raised with an event's name when playback crosses it.</summary>
    public event Action<string>? EventFired;
    /// <summary>Called after each step with the pose to show (procedural models move their parts here).</summary>
    public Action<Animator, AnimatorPose>? PoseHook { get; set; }

    public AnimationStateData? CurrentState => m_current;
    public string? CurrentStateName => m_current?.Name;
    /// <summary>Lengths played of the current state (not wrapped for looping states).</summary>
    public float NormalizedTime => m_current == null ? 0f : (float)(m_time / m_current.Length);
    public float CurrentSeconds => (float)m_time;
    public bool IsInTransition => m_previous != null && m_fadeElapsed < m_fadeDuration;

    protected override void OnCreate()
    {
        Data ??= Kind == null ? null : AnimatorLibrary.Get(Kind);
        if (Data == null)
        {
            Diagnostics.Warning("Animator", $"'{Owner.Name}' has no animator data{(Kind == null ? "" : $" for '{Kind}'")}.");
            return;
        }
        if (m_current == null && Data.DefaultState != null) Play(Data.DefaultState);
    }

    protected override void OnEnable() => AnimatorSystem.Current.Add(this);
    protected override void OnDisable() => AnimatorSystem.Current.Remove(this);

    public bool HasState(string name) => Data?.Get(name) != null;

    /// <summary>Whether a state is the current one and still playing (a looping state always is).</summary>
    public bool IsPlaying(string name) =>
        m_current != null && m_current.Name == name && (m_current.Loop || m_time < m_current.Length);

    /// <summary>Starts a state at a normalised time at once, without blending.</summary>
    public bool Play(string name, float normalizedTime = 0f) => Enter(name, normalizedTime, 0f);

    /// <summary>
    /// Makes a state the current one at once, from normalised time 0; the previous pose blends out
    /// over <paramref name="seconds"/> (only the look: timing, events and queries follow the new state).
    /// </summary>
    public bool CrossFade(string name, float seconds) => Enter(name, 0f, Math.Max(0f, seconds));

    /// <summary>Calls <paramref name="callback"/> each time the named state is entered.</summary>
    public void AddStateEnterListener(string state, Action callback)
    {
        if (!m_enterListeners.TryGetValue(state, out var list)) m_enterListeners[state] = list = new List<Action>();
        list.Add(callback);
    }

    public void RemoveStateEnterListener(string state, Action callback)
    {
        if (m_enterListeners.TryGetValue(state, out var list)) list.Remove(callback);
    }

    private bool Enter(string name, float normalizedTime, float fade)
    {
        var data = Data;
        var state = data?.Get(name);
        if (state == null)
        {
            Diagnostics.Warning("Animator", $"'{SafeOwnerName()}' has no state '{name}'.");
            return false;
        }
        m_previous = fade > 0f ? m_current : null;
        m_previousTime = m_time;
        m_fadeDuration = fade;
        m_fadeElapsed = 0f;
        m_current = state;
        m_time = Math.Max(0f, normalizedTime) * state.Length;
        m_eventCursor = m_time;
        m_eventsFromStart = true;
        RaiseEnter(state);
        return true;
    }

    private string SafeOwnerName()
    {
        try { return Owner.Name; } catch (InvalidOperationException) { return "?"; }
    }

    private double m_eventCursor;
    private bool m_eventsFromStart;

    private void RaiseEnter(AnimationStateData state)
    {
        StateEntered?.Invoke(state.Name);
        if (m_enterListeners.TryGetValue(state.Name, out var list))
        {
            foreach (var cb in list.ToArray()) cb();
        }
    }

    /// <summary>Advances by seconds of the animator's clock (the system passes the frame time).</summary>
    public void Advance(float seconds)
    {
        if (m_current == null) return;
        double dt = Math.Max(0f, seconds) * Math.Max(0f, Speed);
        if (m_previous != null)
        {
            m_previousTime += dt;
            m_fadeElapsed += (float)dt;
            if (m_fadeElapsed >= m_fadeDuration) m_previous = null;
        }
        // a chain of one-shots hands over within one step; the bound guards against data that cycles through very short states
        for (int guard = 0; guard < 256 && m_current != null; guard++)
        {
            var state = m_current;
            double end = m_time + dt;
            bool handsOver = !state.Loop && state.ExitTarget != null && end >= state.Length;
            double stopAt = handsOver ? state.Length : end;
            FireEvents(state, m_eventCursor, stopAt);
            if (m_current != state) return; // an event handler changed the state
            m_time = stopAt;
            m_eventCursor = stopAt;
            if (!handsOver) return;
            dt = end - state.Length;
            var next = Data?.Get(state.ExitTarget!);
            if (next == null)
            {
                Diagnostics.Warning("Animator", $"'{SafeOwnerName()}': state '{state.Name}' exits to unknown '{state.ExitTarget}'.");
                m_time = end;
                m_eventCursor = end;
                return;
            }
            m_previous = null;
            m_current = next;
            m_time = 0;
            m_eventCursor = 0;
            m_eventsFromStart = true;
            RaiseEnter(next);
            if (m_current != next) return;
        }
    }

    /// <summary>Fires events whose time lies in (from, to] of this state's unwrapped time; time 0 counts on entry.</summary>
    private void FireEvents(AnimationStateData state, double from, double to)
    {
        var events = state.Events;
        if (events.Count == 0 || to < from) { m_eventsFromStart = false; return; }
        double len = state.Length;
        long firstCycle = state.Loop ? (long)Math.Floor(from / len) : 0;
        long lastCycle = state.Loop ? (long)Math.Floor(to / len) : 0;
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = (cycle + events[i].NormalizedTime) * len;
                bool crossed = at > from || (m_eventsFromStart && at >= from);
                if (!crossed || at > to) continue;
                EventFired?.Invoke(events[i].Name);
                if (m_current != state) return;
            }
        }
        m_eventsFromStart = false;
    }

    internal void StepFrame()
    {
        float dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Advance(dt);
        if (PoseHook != null && m_current != null) PoseHook(this, CurrentPose);
    }

    /// <summary>The pose for this moment: looping states wrap, one-shots hold their last frame.</summary>
    public AnimatorPose CurrentPose
    {
        get
        {
            if (m_current == null) return new AnimatorPose("", 0, 0, null, 0, 1);
            var (sec, norm) = Wrap(m_current, m_time);
            string? prev = null;
            float prevSec = 0f, blend = 1f;
            if (m_previous != null && m_fadeDuration > 0f)
            {
                prev = m_previous.Name;
                prevSec = Wrap(m_previous, m_previousTime).Seconds;
                blend = EngineMath.Clamp01(m_fadeElapsed / m_fadeDuration);
            }
            return new AnimatorPose(m_current.Name, sec, norm, prev, prevSec, blend);
        }
    }

    private static (float Seconds, float Normalized) Wrap(AnimationStateData s, double time)
    {
        double t = s.Loop ? time % s.Length : Math.Min(time, s.Length);
        return ((float)t, (float)(t / s.Length));
    }
}
