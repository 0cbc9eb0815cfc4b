/*
 * Drives AdMobManager inside a booted headless game, against the simulated ad service. Boot brings
 * the game to its title and waits until the four reward slots hold an ad; Listen then records the
 * callbacks of one slot as text in m_events, so a test can compare their exact order. Loads and
 * shows complete over frames, hence the RunUntil and Step calls between a request and its check.
 * AdService.Settings, the server configuration and the language are static state: a test changes
 * them while it runs, and they are put back afterwards.
 */
using System.Numerics;
using Protocol;
using static Game.App.AdMobManager;
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Tests.App;

public sealed class AdMobManagerTests : IDisposable
{
    /// <summary>
    /// Event names in the order they arrived, from the slots passed to Listen.
    /// </summary>
    private readonly List<string> m_events = new();
    /// <summary>
    /// Kept in a field so that Dispose can shut the game down even when a test stops at a failed
    /// assertion.
    /// </summary>
    private Booted? m_boot;

    public AdMobManagerTests()
    {
        // Set before the boot, since the first loads begin during it. A load takes 0.1 s and the
        // reward falls due after 1 s, which keeps the frame budgets below small.
        AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 1f };
    }

    public void Dispose()
    {
        // Null when a test failed before it had booted anything.
        m_boot?.Dispose();
        AdService.Reset();
        ConfigData.ServerConfigs = null;
    }

    private AdMobManager Boot()
    {
        m_boot = new Booted().ToTitle();
        var ads = AdMobManager.Instance!;
        // Ids 0 to 3 are the four rewards. Waiting here means the first loads are over before a
        // test listens, so their OnAdLoaded events stay out of m_events.
        Assert.True(m_boot.Host.RunUntil(() => Enumerable.Range(0, 4).All(i => ads.IsRewardedAdLoaded((ERewardAdID)i)), 60));
        return ads;
    }

    private HeadlessHost Host => m_boot!.Host;

    private void Listen(AdMobManager ads, ERewardAdID id) =>
        ads.SetEventCallbackRewardedAd(id, e => m_events.Add(e.ToString()));

    private void TapClose()
    {
        // Throws when the overlay is not on screen, so a missing panel fails the test here.
        var close = Objects.Find("RewardedAdOverlay/Close")!.GetComponent<UIImage>()!;
        var r = close.ScreenRect;
        // A tap at the centre of the button goes through the host's input, so the button must
        // really be reachable on screen.
        Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void Start_up_makes_one_loaded_slot_per_reward_named_after_it()
    {
        var ads = Boot();
        Assert.True(ads.IsInitializeCompleted);
        // Max is the end marker and is left out of the loop.
        for (var id = ERewardAdID.Ticket; id < ERewardAdID.Max; id++)
        {
            var slot = ads.GetSlot(id)!;
            // The object name ends in the enum name, for example RewardedAdGold, and the object
            // sits below the manager's own.
            Assert.Equal("RewardedAd" + id, slot.Owner.Name);
            Assert.Equal(ads.GetRewardUnitID(id), slot.AdUnitID);
            Assert.Equal(ads.Owner, slot.Owner.Transform.Parent!.Owner);
        }
        Assert.Equal("zor-rewarded-gold-android", ads.GetRewardUnitID(ERewardAdID.Gold));
        // An id without a slot answers false and does not throw.
        Assert.False(ads.IsRewardedAdLoaded(ERewardAdID.Invalid));
    }

    [Fact]
    public void Before_the_network_is_ready_rewarded_operations_do_nothing_and_nothing_is_loaded()
    {
        // Boot() would wait past the moment under test, so this stops as soon as the manager
        // exists and is not yet initialised.
        m_boot = new Booted();
        m_boot.StartBoot();
        Assert.True(m_boot.Host.RunUntil(() => AdMobManager.Instance != null, 50));
        var ads = AdMobManager.Instance!;
        Assert.False(ads.IsInitializeCompleted);
        Listen(ads, ERewardAdID.Ticket);
        ads.LoadRewardedAd(ERewardAdID.Ticket);
        ads.ShowRewardedAd(ERewardAdID.Ticket);
        ads.RequestBanner();
        Assert.False(ads.IsRewardedAdLoaded(ERewardAdID.Ticket));
        Assert.Null(ads.Banner);
        // the receiver set before start-up still hears the slot's first load
        Assert.True(m_boot.Host.RunUntil(() => m_events.Count > 0, 60));
        // A single event shows that the early load request was dropped and not queued behind the
        // slot's own first load.
        Assert.Equal(new[] { "OnAdLoaded" }, m_events);
    }

    [Fact]
    public void A_watched_ad_reports_opening_reward_and_close_in_order_and_the_slot_reloads_so_it_shows_again()
    {
        var ads = Boot();
        Listen(ads, ERewardAdID.Continue);
        // The second round can succeed only if the slot loaded a new ad by itself after the first
        // was closed.
        for (int view = 0; view < 2; view++)
        {
            m_events.Clear();
            ads.ShowRewardedAd(ERewardAdID.Continue);
            Host.Step();
            // An ad is used up by being shown, so the slot counts as empty one frame later.
            Assert.False(ads.IsRewardedAdLoaded(ERewardAdID.Continue));
            Assert.True(Host.RunUntil(() => m_events.Contains("OnUserEarnedReward"), 60));
            // Closed after the reward was earned, which fixes the order of the events compared
            // below.
            TapClose();
            Assert.True(Host.RunUntil(() => ads.IsRewardedAdLoaded(ERewardAdID.Continue), 30));
            Assert.Equal(new[] { "OnAdOpening", "OnUserEarnedReward", "OnAdClosed", "OnAdLoaded" }, m_events);
        }
    }

    [Fact]
    public void A_failed_show_is_reported_and_the_slot_waits_for_a_new_load()
    {
        var ads = Boot();
        Listen(ads, ERewardAdID.Ticket);
        // Switched on after the boot, so the ad is loaded and the show alone fails.
        AdService.Settings.FailShows = true;
        ads.ShowRewardedAd(ERewardAdID.Ticket);
        Host.Step(3);
        Assert.Equal(new[] { "OnAdFailedToShow" }, m_events);
        // The failed show costs the slot its ad, and no reload starts until LoadRewardedAd is
        // called.
        Assert.False(ads.IsRewardedAdLoaded(ERewardAdID.Ticket));
        AdService.Settings.FailShows = false;
        ads.LoadRewardedAd(ERewardAdID.Ticket);
        Assert.True(Host.RunUntil(() => ads.IsRewardedAdLoaded(ERewardAdID.Ticket), 30));
        Assert.Equal(new[] { "OnAdFailedToShow", "OnAdLoaded" }, m_events);
    }

    [Fact]
    public void A_failed_load_is_not_retried_until_asked_and_a_load_under_way_is_not_started_twice()
    {
        var ads = Boot();
        Listen(ads, ERewardAdID.Gold);
        AdService.Settings.FailLoads = true;
        // The slot already holds an ad from the boot; asking again starts a new load in its place.
        ads.LoadRewardedAd(ERewardAdID.Gold);
        var loadingAd = ads.GetSlot(ERewardAdID.Gold)!.Ad;
        ads.LoadRewardedAd(ERewardAdID.Gold);
        ads.RetryAllLoadRewardedAd();
        // The same ad object after two more requests means both were ignored while the load was
        // running.
        Assert.Same(loadingAd, ads.GetSlot(ERewardAdID.Gold)!.Ad);
        // Far longer than the load latency, so a retry of the slot's own would have added a second
        // failure to the list.
        Host.Step(30);
        Assert.Equal(new[] { "OnAdFailedToLoad" }, m_events);
        Assert.False(ads.GetSlot(ERewardAdID.Gold)!.IsLoading);

        AdService.Settings.FailLoads = false;
        ads.RetryAllLoadRewardedAd();
        Assert.True(Host.RunUntil(() => ads.IsRewardedAdLoaded(ERewardAdID.Gold), 30));
        Assert.Equal(new[] { "OnAdFailedToLoad", "OnAdLoaded" }, m_events);
        // the other slots were loaded all along and were not reloaded
        Assert.True(ads.IsRewardedAdLoaded(ERewardAdID.Ticket));
    }

    [Fact]
    public void Showing_a_slot_that_is_not_loaded_does_nothing()
    {
        var ads = Boot();
        Listen(ads, ERewardAdID.ClearGoldx2);
        AdService.Settings.FailLoads = true;
        // A load that fails is the way to empty a slot that the boot has filled.
        ads.LoadRewardedAd(ERewardAdID.ClearGoldx2);
        Host.Step(10);
        // Drops the load failure, so that whatever is recorded next comes from the show.
        m_events.Clear();
        ads.ShowRewardedAd(ERewardAdID.ClearGoldx2);
        Host.Step(3);
        Assert.Empty(m_events);
        Assert.Null(Objects.Find("RewardedAdOverlay"));
    }

    /// <summary>
    /// The lists are fixed so that rewards can be worked out by hand: the sixth login bonus is
    /// 1000, the first continue price is 30, and the gold rate is 1.5 from stage 10 and 2.25 from
    /// stage 40.
    /// </summary>
    private static ResponseConfigsData Configs(params ConfigsVideoadsReward[] rows) => new()
    {
        VIDEOADS_REWARD = rows.ToList(),
        DIAMOND_NEED_CONTINUE_LIST = new List<int> { 30, 60 },
        LOGIN_BONUS_GOLD = new List<int> { 100, 200, 300, 400, 500, 1000, 2000 },
        STAGE_GOLD_RATE = new List<ConfigsStageGoldRate> { new() { stage_id = 10, rate = 1.5f }, new() { stage_id = 40, rate = 2.25f } },
    };

    [Fact]
    public void Views_left_come_from_the_configuration_and_the_views_used()
    {
        var ads = Boot();
        ConfigData.ServerConfigs = Configs(
            new ConfigsVideoadsReward { reward_id = (int)EVideoAdsReward.Ticket, max_views = 5, count = 2 },
            new ConfigsVideoadsReward { reward_id = (int)EVideoAdsReward.Gold, max_views = -1, count = 1 });
        var used = DataManager.Instance!.UserVideoAdsRewardData.m_rewardedAdDic;
        used[EVideoAdsReward.Ticket] = 3;
        // Five views allowed less three used leaves two. With nine used the result stops at 0, and
        // a maximum of -1 is passed on as -1.
        Assert.Equal(2, ads.GetRewardedAdCount(ERewardAdID.Ticket));
        used[EVideoAdsReward.Ticket] = 9;
        Assert.Equal(0, ads.GetRewardedAdCount(ERewardAdID.Ticket));
        Assert.Equal(-1, ads.GetRewardedAdCount(ERewardAdID.Gold));
        // This reward has no row either, yet it answers -1, unlike the continue below.
        Assert.Equal(-1, ads.GetRewardedAdCount(ERewardAdID.ClearGoldx2));
        // no row for the continue's kind: nothing left
        Assert.Equal(0, ads.GetRewardedAdCount(ERewardAdID.Continue));
        // Without a server configuration no views are left.
        ConfigData.ServerConfigs = null;
        Assert.Equal(0, ads.GetRewardedAdCount(ERewardAdID.Ticket));
    }

    /// <summary>
    /// The row with the highest stage not above the one reached sets the rate. Stage 39 still uses
    /// the row for 10, so 1000 × 1.5 = 1500; 262 uses the row for 40, giving 2250; stage 0 is below
    /// the first row and pays the plain 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(10, 1500)]
    [InlineData(39, 1500)]
    [InlineData(262, 2250)]
    public void The_gold_reward_is_the_sixth_login_gold_times_the_rate_of_the_furthest_stage(int arrive, int gold)
    {
        var ads = Boot();
        ConfigData.ServerConfigs = Configs(new ConfigsVideoadsReward { reward_id = (int)EVideoAdsReward.Ticket, max_views = 5, count = 2 });
        DataManager.Instance!.UserData.ArriveStageID = arrive;
        Assert.Equal(gold, ads.GetRewardedAdReward(ERewardAdID.Gold));
        // The ticket reward is the count of its configuration row, and the continue reward is the
        // first entry of the price list.
        Assert.Equal(2, ads.GetRewardedAdReward(ERewardAdID.Ticket));
        Assert.Equal(30, ads.GetRewardedAdReward(ERewardAdID.Continue));
        Assert.Equal(0, ads.GetRewardedAdReward(ERewardAdID.ClearGoldx2));
    }

    [Fact]
    public void A_configuration_list_shorter_than_the_entry_asked_for_pays_nothing()
    {
        var ads = Boot();
        var c = Configs();
        // Two entries where the sixth is needed: the reward becomes 0 with a warning instead of an
        // index error.
        c.LOGIN_BONUS_GOLD = new List<int> { 100, 200 };
        c.DIAMOND_NEED_CONTINUE_LIST = new List<int>();
        ConfigData.ServerConfigs = c;
        Assert.Equal(0, ads.GetRewardedAdReward(ERewardAdID.Gold));
        Assert.Equal(0, ads.GetRewardedAdReward(ERewardAdID.Continue));
        Assert.Equal(0, ads.GetRewardedAdReward(ERewardAdID.Ticket));
        Assert.Contains(Diagnostics.Snapshot(), d => d.Source == "Ads" && d.Level == DiagnosticLevel.Warning);
    }

    [Fact]
    public void The_banner_sits_centred_below_the_status_bar_and_is_replaced_or_removed_on_request()
    {
        var ads = Boot();
        ads.RequestBanner();
        var first = ads.Banner!;
        float ppp = ads.m_deviceScale;
        // Positions are in points, so pixels are divided by the scale first. A screen 1080 pixels
        // wide at scale 3 is 360 points, and a banner of 320 then starts at 20.
        Assert.Equal(new Vector2((int)((Host.Context.Screen.Width / ppp - 320f) * 0.5f), 25f), first.PositionPoints);
        Assert.Equal(new Vector2(320, 50) * ppp, ads.BannerSize);
        // The loaded size is compared once the banner has arrived.
        Assert.True(Host.RunUntil(() => first.IsLoaded, 30));
        Assert.Equal(first.SizeInPixels, ads.BannerLoadedPixels);

        ads.RequestBanner();
        // A new request destroys the old banner before the new one stands in its place, so two
        // never overlap.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ads.Banner);
        ads.DestroyBanner();
        Assert.Null(ads.Banner);
        // Removing a banner that is already gone must be harmless.
        ads.DestroyBanner();
    }

    [Theory]
    [InlineData("JP", "広告")]
    [InlineData("EN", "ADVERTISEMENT")]
    [InlineData("VN", "QUẢNG CÁO")]
    public void The_ad_panel_speaks_the_players_language_from_the_text_table(string language, string title)
    {
        // Set before the boot, which loads the texts for the language it finds.
        Platform.SetLanguageOverride(language);
        try
        {
            var ads = Boot();
            Listen(ads, ERewardAdID.Gold);
            ads.ShowRewardedAd(ERewardAdID.Gold);
            Host.Step();
            string Text(string part) => Objects.Find("RewardedAdOverlay/" + part)!.GetComponent<UIText>()!.Text;
            string FontOf(string part) => Objects.Find("RewardedAdOverlay/" + part)!.GetComponent<UIText>()!.FontKey;
            Assert.Equal(title, Text("Title"));
            Assert.Equal(TextData.GetText("UI_REWARDEDAD_NOTE"), Text("Note"));
            // The font key equals the language code, so the panel's letters come from that
            // language's font.
            Assert.Equal(language, FontOf("Countdown"));
            // the seconds left stand where the table puts them
            Assert.Contains("1", Text("Countdown"), StringComparison.Ordinal);
            // The placeholder must be gone: with RewardSeconds at 1 the countdown shows a 1 in its
            // place.
            Assert.DoesNotContain("<N>", Text("Countdown"), StringComparison.Ordinal);
            Assert.True(Host.RunUntil(() => m_events.Contains("OnUserEarnedReward"), 60));
            // One more frame lets the panel replace the countdown with the earned text.
            Host.Step();
            Assert.Equal(TextData.GetText("UI_REWARDEDAD_EARNED"), Text("Countdown"));
        }
        finally
        {
            Platform.SetLanguageOverride(null);
        }
    }
}
