using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.Ads;

/// <summary>How the stand-in ad network behaves; tests set fill rate, latency and forced failures.</summary>
public sealed class AdSettings
{
    /// <summary>Share of loads that get an ad (0..1).</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Real seconds a load takes.</summary>
    public float LoadLatency { get; set; } = 0.5f;
    public bool FailLoads { get; set; }
    public bool FailShows { get; set; }
    /// <summary>Real seconds of the rewarded video before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;
    /// <summary>Seed of the fill draws, so a test run is repeatable.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Pixels per point; NaN follows the screen's density (dpi / 160).</summary>
    public float PixelsPerPoint { get; set; } = float.NaN;
    public AdReward Reward { get; set; } = new("Reward", 1);
}

public readonly record struct AdReward(string Type, int Amount);

/// <summary>
/// The desktop's ad network: no network at all. Loads succeed or fail by the settings after a
/// delay, a rewarded show is a full-screen overlay with a countdown and a close button, and a
/// banner is a strip. Every event arrives on the main thread.
/// </summary>
public static class AdService
{
    private static AdSettings s_settings = new();
    private static Random s_fill = new(1);

    public static AdSettings Settings
    {
        get => s_settings;
        set
        {
            s_settings = value ?? new AdSettings();
            s_fill = new Random(s_settings.Seed);
        }
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>Asked each time a rewarded ad shows, so the panel speaks the language of that moment.</summary>
    public static Func<AdTexts> Texts { get; set; } = () => new AdTexts();

    public static float PixelsPerPoint
    {
        get
        {
            float p = s_settings.PixelsPerPoint;
            if (!float.IsNaN(p) && p > 0) return p;
            float dpi = EngineContext.HasCurrent ? EngineContext.Current.Screen.Dpi : 160f;
            return dpi > 0 ? dpi / 160f : 1f;
        }
    }

    /// <summary>Starts the network; the callback runs on the next frame.</summary>
    public static void Initialize(Action? onCompleted)
    {
        var sys = EngineContext.Current.GetSystem<AdSystem>();
        sys.After(0, () =>
        {
            IsInitialized = true;
            Diagnostics.Info("Ads", "Ad service ready (desktop stand-in).");
            onCompleted?.Invoke();
        });
    }

    /// <summary>Back to the first state with default settings (tests).</summary>
    public static void Reset()
    {
        IsInitialized = false;
        Settings = new AdSettings();
        Texts = () => new AdTexts();
        if (EngineContext.HasCurrent && EngineContext.Current.TryGetSystem<AdSystem>(out var sys)) sys!.Clear();
    }

    /// <summary>Decides one load: null when an ad is filled, else the failure text.</summary>
    internal static string? DrawLoadFailure()
    {
        if (!IsInitialized) return "the ad service is not initialised";
        if (s_settings.FailLoads) return "load failure forced by the settings";
        if (s_fill.NextDouble() >= s_settings.FillRate) return "no fill";
        return null;
    }

    internal static Vector2 PointsToPixels(Vector2 points) => points * PixelsPerPoint;
}

/// <summary>Timers of ad events and the rewarded overlay's input, stepped before anything reads touches.</summary>
internal sealed class AdSystem : IFrameSystem
{
    private readonly List<(double Due, long Order, Action Action)> m_timers = new();
    private long m_order;

    public FrameSlot Slot => FrameSlot.Input;
    public int Order => -1000;

    internal RewardedAdOverlay? Overlay { get; set; }

    /// <summary>Runs an action on the main thread after a number of real seconds (0 = next frame).</summary>
    public void After(float seconds, Action action)
    {
        double now = EngineContext.Current.Clock.UnscaledTime;
        m_timers.Add((now + Math.Max(0, seconds), m_order++, action));
    }

    public void Clear()
    {
        m_timers.Clear();
        Overlay?.Dismiss();
        Overlay = null;
    }

    public void Step()
    {
        var ctx = EngineContext.Current;
        double now = ctx.Clock.UnscaledTime;
        var due = m_timers.Where(t => t.Due <= now + 1e-9).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        foreach (var t in due) m_timers.Remove(t);
        foreach (var t in due) t.Action();
        if (Overlay != null)
        {
            Overlay.Step(ctx);
            // nothing under a full-screen ad may see the finger
            ctx.Input.ClaimTouches();
        }
    }
}
