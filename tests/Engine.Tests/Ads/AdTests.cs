/*
 * Plays rewarded ads and a banner through a stepped test host and checks the events, flags and
 * overlay objects they produce. A test first sets AdService.Settings, which fixes latency, reward
 * time and forced failures, then creates an ad through NewAd, which initialises the service and
 * writes each event as text into m_events. Loading and showing progress only as frames are
 * stepped, so tests step until a condition holds or for a set time, then compare the log in order.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Device;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Ads;

public sealed class AdTests : MediaTestHost
{
    private readonly List<string> m_events = new();

    /// <summary>
    /// Subscribes before returning, so the log holds everything from the first Load on. Passing
    /// false leaves the service untouched, which the "not initialised" failure case needs.
    /// </summary>
    private RewardedAd NewAd(bool initialise = true)
    {
        if (initialise)
        {
            AdService.Initialize(null);
            StepUntil(() => AdService.IsInitialized, what: "initialisation");
        }
        var ad = new RewardedAd("test-unit");
        ad.Loaded += _ => m_events.Add("loaded");
        ad.LoadFailed += (_, e) => m_events.Add("load failed: " + e);
        ad.Opening += _ => m_events.Add("opening");
        ad.ShowFailed += (_, e) => m_events.Add("show failed: " + e);
        ad.RewardEarned += (_, r) => m_events.Add("reward " + r.Amount);
        ad.Closed += _ => m_events.Add("closed");
        return ad;
    }

    /// <summary>
    /// Taps the centre of the overlay's close button. The overlay must already be on screen, so a
    /// test has to step at least once after Show; the step at the end lets the tap take effect.
    /// </summary>
    private void TapClose()
    {
        var overlay = Objects.Find("RewardedAdOverlay/Close")!.GetComponent<UIImage>()!;
        var r = overlay.ScreenRect;
        Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Host.Step();
    }

    [Fact]
    public void WatchedToTheEndRewardsThenCloses()
    {
        // A latency above zero leaves a moment in which IsLoading can be seen before the load
        // ends.
        AdService.Settings = new AdSettings { LoadLatency = 0.2f, RewardSeconds = 1f };
        var ad = NewAd();
        ad.Load();
        Assert.True(ad.IsLoading);
        StepUntil(() => ad.IsLoaded, what: "load");
        ad.Show();
        Host.Step();
        Assert.True(ad.IsShowing);
        Assert.NotNull(Objects.Find("RewardedAdOverlay"));
        // 1.2 seconds passes the one-second reward time, so the reward is logged before the tap
        // closes the ad.
        StepSeconds(1.2);
        TapClose();
        Assert.Equal(new[] { "loaded", "opening", "reward 1", "closed" }, m_events);
        Assert.False(ad.IsShowing);
        // A shown ad is used up and has to be loaded again before another show.
        Assert.False(ad.IsLoaded);
        Host.Step();
        Assert.False(Objects.Exists("RewardedAdOverlay"));
    }

    [Fact]
    public void ClosingEarlyForfeitsTheReward()
    {
        AdService.Settings = new AdSettings { LoadLatency = 0f, RewardSeconds = 5f };
        var ad = NewAd();
        ad.Load();
        StepUntil(() => ad.IsLoaded);
        ad.Show();
        StepSeconds(1.0);
        TapClose();
        // Together with the second before the tap this exceeds the five-second reward time, so a
        // reward timer left running after the close would show up in the log.
        StepSeconds(5.0);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, m_events);
    }

    [Fact]
    public void TheOverlayTakesEveryTouchBeneathIt()
    {
        AdService.Settings = new AdSettings { LoadLatency = 0f, RewardSeconds = 5f };
        var probe = Objects.Create("Probe").AddComponent<TouchProbe>();
        var ad = NewAd();
        ad.Load();
        StepUntil(() => ad.IsLoaded);
        Host.Tap(new Vector2(100, 100));
        // Proves that the probe sees a tap at this point while no ad is up; without it, the zero
        // below would prove nothing.
        Assert.True(probe.Seen > 0);
        ad.Show();
        Host.Step();
        probe.Seen = 0;
        Host.Tap(new Vector2(100, 100));
        Assert.Equal(0, probe.Seen);
        // The tap was away from the close button, so it must be swallowed without ending the ad.
        Assert.True(ad.IsShowing);
    }

    /// <summary>
    /// Each row holds the settings, whether to initialise the service, and the one event expected.
    /// </summary>
    public static TheoryData<AdSettings, bool, string> Failures => new()
    {
        { new AdSettings { LoadLatency = 0f, FailLoads = true }, true, "load failed: load failure forced by the settings" },
        { new AdSettings { LoadLatency = 0f, FillRate = 0 }, true, "load failed: no fill" },
        { new AdSettings { LoadLatency = 0f }, false, "load failed: the ad service is not initialised" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ForcedLoadFailuresAreReported(AdSettings settings, bool initialise, string expected)
    {
        AdService.Settings = settings;
        var ad = NewAd(initialise);
        ad.Load();
        StepUntil(() => m_events.Count > 0);
        Assert.Equal(new[] { expected }, m_events);
        Assert.False(ad.IsLoaded);
        Assert.False(ad.IsLoading);
    }

    [Fact]
    public void ForcedShowFailureAndShowingUnloadedAdsAreReported()
    {
        AdService.Settings = new AdSettings { LoadLatency = 0f };
        var ad = NewAd();
        ad.Show();
        StepUntil(() => m_events.Count > 0);
        Assert.Equal("show failed: the ad is not loaded", m_events[0]);

        ad.Load();
        StepUntil(() => ad.IsLoaded);
        // Set only after the load has finished, so the ad really is loaded and the failure can
        // come only from the show.
        AdService.Settings.FailShows = true;
        ad.Show();
        // Two events are already logged, the first show failure and the load, so this waits for
        // the third.
        StepUntil(() => m_events.Count > 2);
        Assert.Equal(new[] { "show failed: the ad is not loaded", "loaded", "show failed: show failure forced by the settings" }, m_events);
        Assert.False(Objects.Exists("RewardedAdOverlay"));
    }

    public enum EShowCase { NotLoaded, Destroyed, AlreadyShowing }

    /// <summary>
    /// Show returns true when an event will follow, even a failure as for an unloaded ad, and false
    /// when the call is dropped silently. A caller waiting for an event must therefore check the
    /// answer first.
    /// </summary>
    [Theory]
    [InlineData(EShowCase.NotLoaded, true, "show failed: the ad is not loaded")]
    [InlineData(EShowCase.Destroyed, false, null)]
    [InlineData(EShowCase.AlreadyShowing, false, null)]
    public void A_show_answers_whether_an_event_follows(EShowCase state, bool answer, string? expected)
    {
        AdService.Settings = new AdSettings { LoadLatency = 0f, RewardSeconds = 5f };
        var ad = NewAd();
        if (state != EShowCase.NotLoaded)
        {
            ad.Load();
            StepUntil(() => ad.IsLoaded);
        }
        if (state == EShowCase.Destroyed) ad.Destroy();
        if (state == EShowCase.AlreadyShowing)
        {
            Assert.True(ad.Show());
            Host.Step();
        }
        // Removes the events of the setup, so what remains comes from the Show under test.
        m_events.Clear();
        Assert.Equal(answer, ad.Show());
        // One second is well short of the five-second reward time, so an ad already showing adds
        // no reward event of its own.
        StepSeconds(1.0);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, m_events);
    }

    [Fact]
    public void ASecondLoadWhileLoadingIsIgnored()
    {
        AdService.Settings = new AdSettings { LoadLatency = 0.3f };
        var ad = NewAd();
        ad.Load();
        ad.Load();
        // Long enough for two loads of 0.3 seconds one after the other, so a second load that was
        // queued would be seen.
        StepSeconds(1.0);
        Assert.Equal(new[] { "loaded" }, m_events);
    }

    [Fact]
    public void BannerSizeAndPlacementFollowPixelsPerPoint()
    {
        AdService.Settings = new AdSettings { LoadLatency = 0f, PixelsPerPoint = 1.25f };
        AdService.Initialize(null);
        StepUntil(() => AdService.IsInitialized);
        var banner = new BannerAd("banner", BannerAd.StandardSize, new Vector2(20, 25));
        bool loaded = false;
        banner.Loaded += _ => loaded = true;
        Assert.Equal(Vector2.Zero, banner.SizeInPixels);
        banner.Load();
        StepUntil(() => loaded);
        Host.Step();
        // 320 x 50 points at 1.25 pixels per point is 400 x 62.5 pixels. Before the load the size
        // is zero.
        Assert.Equal(new Vector2(400, 62.5f), banner.SizeInPixels);

        var strip = Objects.Find("BannerAd/Strip")!.GetComponent<UIImage>()!.ScreenRect;
        // The position is also in points: 20 * 1.25 = 25 pixels from the left, and below, 25 *
        // 1.25 = 31.25 pixels up from the bottom edge.
        Assert.Equal(25f, strip.X, 1);
        Assert.Equal(Host.Context.Screen.Height - 25 * 1.25f, strip.YMax, 1);
        Assert.Equal(400f, strip.Width, 1);

        banner.Destroy();
        Host.Step();
        Assert.False(Objects.Exists("BannerAd"));
        Assert.Equal(Vector2.Zero, banner.SizeInPixels);
    }

    /// <summary>
    /// Adds up the touches visible in each update. One tap may be counted in several frames, so
    /// tests compare the total only with zero.
    /// </summary>
    private sealed class TouchProbe : Component
    {
        public int Seen { get; set; }
        protected override void OnUpdate() => Seen += Touches.Count;
    }
}
