namespace Engine.Core;

/// <summary>The one simulation clock. Scaled time stops at time scale 0; unscaled time never does.</summary>
public sealed class ClockState
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }

    private float m_timeScale = 1f;
    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private int m_targetFrameRate = 30;
    /// <summary>Frames per second the host aims for; the headless host steps by 1 / this.</summary>
    public int TargetFrameRate
    {
        get => m_targetFrameRate;
        set => m_targetFrameRate = value <= 0 ? 30 : value;
    }

    /// <summary>A long frame never advances scaled time by more than this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedStep => 1f / TargetFrameRate;

    internal void Advance(float rawDelta)
    {
        if (rawDelta < 0f || float.IsNaN(rawDelta)) rawDelta = 0f;
        UnscaledDeltaTime = rawDelta;
        DeltaTime = Math.Min(rawDelta, MaximumDeltaTime) * m_timeScale;
        Time += DeltaTime;
        UnscaledTime += rawDelta;
        FrameCount++;
    }
}
