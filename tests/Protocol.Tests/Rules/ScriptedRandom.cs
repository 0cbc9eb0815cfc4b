using Protocol.Rules;

namespace Protocol.Tests.Rules;

/// <summary>Returns the scripted draws in order and records the ranges asked for.</summary>
internal sealed class ScriptedRandom : IRuleRandom
{
    private readonly Queue<int> m_values;

    public ScriptedRandom(params int[] values) => m_values = new Queue<int>(values);

    public List<(int Min, int Max)> Calls { get; } = new();

    public int Range(int min, int maxExclusive)
    {
        Calls.Add((min, maxExclusive));
        int v = m_values.Dequeue();
        Assert.InRange(v, min, Math.Max(min, maxExclusive - 1));
        return v;
    }
}
