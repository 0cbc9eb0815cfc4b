namespace Protocol.Rules;

/// <summary>
/// The generator a rule draws from. The client passes its seeded game generator so that runs replay
/// the same; the server passes its own.
/// </summary>
public interface IRuleRandom
{
    /// <summary>min ≤ r &lt; maxExclusive; min when maxExclusive ≤ min.</summary>
    int Range(int min, int maxExclusive);
}

public static class RuleRandomExtensions
{
    /// <summary>0..9999: a chance c (in 1/10000) succeeds when the draw is below c.</summary>
    public static int RandomRate(this IRuleRandom random) => random.Range(0, 10000);
}

/// <summary>Adapts a plain function (min, maxExclusive) → value.</summary>
public sealed class FuncRuleRandom : IRuleRandom
{
    private readonly Func<int, int, int> m_range;

    public FuncRuleRandom(Func<int, int, int> range) => m_range = range;

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_range(min, maxExclusive);
}

/// <summary>A System.Random behind the rule interface (the server's draws, tests).</summary>
public sealed class SystemRuleRandom : IRuleRandom
{
    private readonly Random m_random;

    public SystemRuleRandom(Random random) => m_random = random;

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_random.Next(min, maxExclusive);
}
