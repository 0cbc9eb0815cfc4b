using Engine.Core;

namespace Engine.Animation;

/// <summary>A named moment in a state, as a fraction 0..1 of its length.</summary>
public readonly record struct AnimationEventData(float NormalizedTime, string Name);

/// <summary>
/// One authored state: its length in seconds (never zero), whether it loops, the state it hands
/// over to when a one-shot ends (null: it holds its last pose) and its events.
/// </summary>
public sealed class AnimationStateData
{
    /// <summary>The shortest clip: a zero-length state would make time run backwards or loop forever.</summary>
    public const float MinimumLength = 1f / 120f;

    public AnimationStateData(string name, float length, bool loop = false, string? exitTarget = null, IEnumerable<AnimationEventData>? events = null)
    {
        Name = name;
        Length = float.IsNaN(length) || length < MinimumLength ? MinimumLength : length;
        Loop = loop;
        ExitTarget = string.IsNullOrEmpty(exitTarget) ? null : exitTarget;
        var list = events?.ToList() ?? new List<AnimationEventData>();
        for (int i = 0; i < list.Count; i++) list[i] = list[i] with { NormalizedTime = EngineMath.Clamp01(list[i].NormalizedTime) };
        // equal times keep their authored order
        Events = list.Select((e, i) => (e, i)).OrderBy(x => x.e.NormalizedTime).ThenBy(x => x.i).Select(x => x.e).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public string? ExitTarget { get; }
    public IReadOnlyList<AnimationEventData> Events { get; }
    /// <summary>Free labels the game may attach (for example "TO_IDLE" on states that return to idle).</summary>
    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);
}

/// <summary>The authored states of one model kind, and the state an animator starts in.</summary>
public sealed class AnimatorData
{
    private readonly Dictionary<string, AnimationStateData> m_states = new(StringComparer.Ordinal);
    private readonly List<AnimationStateData> m_order = new();

    public AnimatorData(string kind) => Kind = kind;

    public string Kind { get; }
    public string? DefaultState { get; set; }
    public IReadOnlyList<AnimationStateData> States => m_order;

    public AnimatorData Add(AnimationStateData state)
    {
        if (m_states.ContainsKey(state.Name)) throw new ArgumentException($"State '{state.Name}' is already in '{Kind}'.", nameof(state));
        m_states[state.Name] = state;
        m_order.Add(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorData Add(string name, float length, bool loop = false, string? exitTarget = null, params AnimationEventData[] events) =>
        Add(new AnimationStateData(name, length, loop, exitTarget, events));

    public AnimationStateData? Get(string name) => m_states.TryGetValue(name, out var s) ? s : null;
}
