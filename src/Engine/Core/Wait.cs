namespace Engine.Core;

/// <summary>The waits a routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scaled time (never ends while the time scale is 0).</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);
    public static IWait SecondsUnscaled(float seconds) => new SecondsWait(seconds, scaled: false);
    public static IWait Until(Func<bool> condition) => new ConditionWait(condition, until: true);
    public static IWait While(Func<bool> condition) => new ConditionWait(condition, until: false);
    /// <summary>Waits a number of frames (1 = same as yielding null).</summary>
    public static IWait Frames(int frames) => new FramesWait(frames);

    private sealed class SecondsWait : IWait
    {
        private readonly bool m_scaled;
        private readonly double m_end;
        public SecondsWait(float seconds, bool scaled)
        {
            m_scaled = scaled;
            m_end = (scaled ? Clock.Time : Clock.UnscaledTime) + seconds;
        }
        public bool KeepWaiting => (m_scaled ? Clock.Time : Clock.UnscaledTime) < m_end - 1e-6;
    }

    private sealed class ConditionWait : IWait
    {
        private readonly Func<bool> m_condition;
        private readonly bool m_until;
        public ConditionWait(Func<bool> condition, bool until) { m_condition = condition; m_until = until; }
        public bool KeepWaiting => m_until ? !m_condition() : m_condition();
    }

    private sealed class FramesWait : IWait
    {
        private readonly int m_endFrame;
        public FramesWait(int frames) => m_endFrame = Clock.FrameCount + Math.Max(1, frames);
        public bool KeepWaiting => Clock.FrameCount < m_endFrame;
    }
}
