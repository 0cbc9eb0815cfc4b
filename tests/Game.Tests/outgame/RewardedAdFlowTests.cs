using System.Numerics;
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Outgame;
using Game.Tests.App;
using static Game.App.AdMobManager;

namespace Game.Tests.Outgame;

/// <summary>The show step every ad offer takes: it ends on the ad's close, or as a failed show when nothing was shown.</summary>
public sealed class RewardedAdFlowTests : IDisposable
{
    private Booted? m_boot;

    public RewardedAdFlowTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 1f };

    public void Dispose()
    {
        m_boot?.Dispose();
        AdService.Reset();
    }

    private HeadlessHost Host => m_boot!.Host;

    private sealed class FlowHost : Component
    {
    }

    /// <summary>Starts the show step of a screen listening on the slot; the list gets the step's outcome.</summary>
    private static (RewardedAdFlow Flow, List<string> Outcomes) StartShow(ERewardAdID slot)
    {
        var flow = new RewardedAdFlow(slot, "TestOffer");
        flow.Listen(flow.OnEvent);
        var outcomes = new List<string>();
        var host = Objects.Create("FlowHost").AddComponent<FlowHost>();
        host.StartRoutine(flow.Show(() => outcomes.Add("earned"), () => outcomes.Add("closed early"), () => outcomes.Add("failed")));
        return (flow, outcomes);
    }

    private AdMobManager BootAllLoaded()
    {
        m_boot = new Booted().ToTitle();
        var ads = AdMobManager.Instance!;
        Assert.True(Host.RunUntil(() => Enumerable.Range(0, 4).All(i => ads.IsRewardedAdLoaded((ERewardAdID)i)), 60));
        return ads;
    }

    public enum ENoEvent
    {
        /// <summary>The ad network has not finished starting.</summary>
        NetworkNotReady,
        /// <summary>The slot asked for does not exist.</summary>
        NoSlot,
        /// <summary>The slot's last load failed, so it holds no loaded ad.</summary>
        NotLoaded,
    }

    [Theory]
    [InlineData(ENoEvent.NetworkNotReady)]
    [InlineData(ENoEvent.NoSlot)]
    [InlineData(ENoEvent.NotLoaded)]
    public void A_show_that_raises_no_event_ends_as_a_failed_show(ENoEvent path)
    {
        var slot = ERewardAdID.Continue;
        switch (path)
        {
            case ENoEvent.NetworkNotReady:
                m_boot = new Booted();
                m_boot.StartBoot();
                Assert.True(Host.RunUntil(() => AdMobManager.Instance != null, 50));
                Assert.False(AdMobManager.Instance!.IsInitializeCompleted);
                break;
            case ENoEvent.NoSlot:
                BootAllLoaded();
                slot = ERewardAdID.Invalid;
                break;
            case ENoEvent.NotLoaded:
                var ads = BootAllLoaded();
                AdService.Settings.FailLoads = true;
                ads.LoadRewardedAd(slot);
                Assert.True(Host.RunUntil(() => !ads.GetSlot(slot)!.IsLoading, 30));
                Assert.False(ads.IsRewardedAdLoaded(slot));
                break;
        }
        var (flow, outcomes) = StartShow(slot);
        Host.Step(3);
        Assert.Equal(new[] { "failed" }, outcomes);
        Assert.True(flow.IsRewardedAdShowFailed);
        Assert.Contains(Diagnostics.Snapshot(), d => d.Source == "Ads" && d.Level == DiagnosticLevel.Warning && d.Message.Contains("TestOffer", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ad_on_screen_is_waited_for_until_it_closes_however_late()
    {
        BootAllLoaded();
        var (flow, outcomes) = StartShow(ERewardAdID.Gold);
        // far longer than any bound a wait of the game has
        Host.Step((int)Math.Ceiling(120 / Host.Context.Clock.FixedStep));
        Assert.Empty(outcomes);
        Assert.True(flow.IsRewardedAdEarned);
        var close = Objects.Find("RewardedAdOverlay/Close")!.GetComponent<UIImage>()!.ScreenRect;
        Host.Tap(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Assert.True(Host.RunUntil(() => outcomes.Count > 0, 10));
        Assert.Equal(new[] { "earned" }, outcomes);
    }
}
