namespace Engine.Device;

/// <summary>
/// The engine's seeded generator (xoshiro128**). Game rules draw through it so a seed replays a run.
/// </summary>
public sealed class EngineRandom
{
    private uint m_s0, m_s1, m_s2, m_s3;

    public EngineRandom(int seed) => InitState(seed);

    /// <summary>The process-wide shared generator.</summary>
    public static EngineRandom Shared { get; } = new(0);

    public void InitState(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        uint x = unchecked((uint)seed);
        m_s0 = SplitMix(ref x);
        m_s1 = SplitMix(ref x);
        m_s2 = SplitMix(ref x);
        m_s3 = SplitMix(ref x);
        if ((m_s0 | m_s1 | m_s2 | m_s3) == 0) m_s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            x += 0x9E3779B9u;
            uint z = x;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(m_s1 * 5, 7) * 9;
            uint t = m_s1 << 9;
            m_s2 ^= m_s0;
            m_s3 ^= m_s1;
            m_s1 ^= m_s2;
            m_s0 ^= m_s3;
            m_s2 ^= t;
            m_s3 = RotL(m_s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>min ≤ r &lt; max; returns min when max ≤ min (never throws).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Lemire's multiply-shift keeps the draw unbiased enough for game use and branch-free.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>Uniform in [0, 1] with both ends reachable.</summary>
    public float Value => (NextUInt() >> 8) * (1.0f / 16777215.0f);

    /// <summary>min ≤ r ≤ max, both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
