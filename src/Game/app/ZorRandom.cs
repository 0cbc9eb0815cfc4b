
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

    public static void SetRandomSeed(int seed) => EngineRandom.Shared.InitState(seed);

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
