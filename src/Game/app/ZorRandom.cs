
using Engine.Device;

namespace Game.App;

/// <summary>
/// The one place game rules draw random numbers from. Chances are integers in units of 1/10000.
/// </summary>
public static class ZorRandom
{
    private static IRandomSource? s_override;

    /// <summary>A scripted source for tests; null returns to the shared generator.</summary>
    public interface IRandomSource
    {
        int Range(int min, int maxExclusive);
        float Range(float min, float max);
    }

    public static void SetSourceForTests(IRandomSource? source) => s_override = source;

    private static IRandomSource? s_systemOverride;

    /// <summary>A scripted source for the cosmetic draws in tests; null returns to fresh generators.</summary>
    public static void SetSystemSourceForTests(IRandomSource? source) => s_systemOverride = source;

    /// <summary>min ≤ r &lt; max; min when max equals min.</summary>
    public static int Random(int min, int max)
    {
        if (max <= min) return min;
        return s_override?.Range(min, max) ?? EngineRandom.Shared.Range(min, max);
    }

    /// <summary>min ≤ r ≤ max, both ends possible.</summary>
    public static float Random(float min, float max)
    {
        return s_override?.Range(min, max) ?? EngineRandom.Shared.Range(min, max);
    }

    /// <summary>0..9999: a chance c succeeds when this is below c.</summary>
    public static int RandomRate() => Random(0, 10000);

    /// <summary>Re-seeds the shared generator, and the order generator with a value drawn from the same seed.</summary>
    public static void SetRandomSeed(int seed)
    {
        EngineRandom.Shared.InitState(seed);
        s_order.InitState(OrderSeed(seed));
    }

    // orderings the rules leave to chance without taking part in their sequence (the shuffle of a burst's
    // directions) draw from a generator of their own; seeded together with the shared one, a seeded run
    // still plays the same way
    private static readonly EngineRandom s_order = new(OrderSeed(0));

    private static int OrderSeed(int seed) => unchecked(seed ^ (int)0x9E3779B9);

    /// <summary>min ≤ r &lt; max from the order generator; the shared sequence is left as it is.</summary>
    public static int OrderRandom(int min, int max) => max <= min ? min : s_order.Range(min, max);

    /// <summary>Cosmetic only: a fresh clock-seeded generator per call, leaving the shared sequence untouched.</summary>
    public static int SystemRandom(int min, int max)
    {
        if (max <= min) return min;
        if (s_systemOverride != null) return s_systemOverride.Range(min, max);
        return new System.Random(unchecked((int)Environment.TickCount64)).Next(min, max);
    }

    /// <summary>Cosmetic only: min ≤ r &lt; max.</summary>
    public static float SystemRandom(float min, float max)
    {
        if (s_systemOverride != null) return s_systemOverride.Range(min, max);
        var g = new System.Random(unchecked((int)Environment.TickCount64));
        return min + (max - min) * (float)g.NextDouble();
    }
}
