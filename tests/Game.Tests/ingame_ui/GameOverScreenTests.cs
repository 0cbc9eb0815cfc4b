/*
 * Runs the game-over screen against a local game server and steps it through its choices:
 * continuing for diamonds, continuing for a watched ad, letting the countdown end, and giving up.
 * A test starts a ResultScreenServerHost, scripts the random source, and calls OpenScreen, which
 * returns once the screen offers the continue choice. It then calls the click handlers directly
 * and lets host.RunUntil step frames until the wanted state. Results are checked on three sides:
 * the screen's state, the wallet and run record, and the number of requests. The ad settings and
 * the random source are static, so they must be put back after each test.
 */
using System.Numerics;
using Engine.Ads;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;
using EState = Game.IngameUI.UIGameOver.EState;

namespace Game.Tests.IngameUI;

/// <summary>The game-over screen against the local server: continues for diamonds or an ad, the countdown, and giving up.</summary>
public sealed class GameOverScreenTests : IDisposable
{
    /// <summary>
    /// The settings are static and must be in place before a test asks for an ad. The short load
    /// and reward times keep an ad within a few dozen frames.
    /// </summary>
    public GameOverScreenTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 0.5f };

    public void Dispose()
    {
        ZorRandom.SetSourceForTests(null);
        AdService.Reset();
    }

    /// <summary>
    /// The random source must be installed before this call, because the ad offer is already
    /// decided when it returns. In these tests 0 brings the ad button on the first game over and
    /// 9999 leaves it out.
    /// </summary>
    private static UIGameOver OpenScreen(ResultScreenServerHost host)
    {
        var screen = ResultScreenServerHost.Make<UIGameOver>(UIGameOver.PrefabPath);
        screen.Open();
        host.RunUntil(() => screen.State == EState.ShowContinue, "the continue choice");
        return screen;
    }

    // the stand-in ad's close button shows once the reward is earned
    private static bool TapAdClose(ResultScreenServerHost host)
    {
        var close = Objects.Find("RewardedAdOverlay/Close")?.GetComponent<UIImage>();
        // The overlay may not exist yet, or its button may still be hidden, so a poll that comes
        // too early does nothing.
        if (close == null || !close.Owner.ActiveInHierarchy) return false;
        var r = close.ScreenRect;
        host.Game.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        return false;
    }

    [Fact]
    public async Task A_refused_continue_holds_the_countdown_and_its_retry_after_a_lost_reply_pays_once()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        host.Game.GrantDiamonds(500);
        // The grant is made on the server's side, so the client's wallet is fetched again before
        // the screen reads it.
        host.Game.Request(() => Game.Data.Net.NetManager.Instance!.GetUserData());
        using var _ = ScriptedRandom.Install(9999);
        var screen = OpenScreen(host);
        Assert.False(screen.IsContinueAdShown);
        int diamonds = host.Data.UserData.Diamond;
        int price = UIGameOver.ContinuePrice(1);

        // Only the reply is dropped: the server has already handled this first request. The retry
        // is therefore a second request for a continue that was already paid.
        host.LoseReplies("/continue/", 1);
        screen.OnClickContinueButton();
        host.RunUntil(() => host.Dialog.IsOpen, "the retry dialog");
        Assert.Equal(EState.ShowContinue, screen.State);
        Assert.True(screen.IsCountdownHeld);
        float left = screen.CountdownTimer;
        // 300 frames are ten seconds at 30 a second. The timer must come out exactly equal, so the
        // countdown stands still behind the dialog and doesn't merely run slower.
        host.Game.Host.Step(300);
        // ten seconds on, the run is still there to continue
        Assert.Equal(left, screen.CountdownTimer);
        Assert.Equal(EState.ShowContinue, screen.State);

        host.Answer(UIMessageDialog.EButtonType.Yes);
        host.RunUntil(() => screen.State == EState.ToContinue, "the continue");
        // Two handled requests with one price taken show that the server recognises the repeat.
        // Charging per request would leave the wallet at diamonds - 2 * price.
        Assert.Equal(2, host.Handled("/continue/"));
        Assert.Equal(diamonds - price, host.Data.UserData.Diamond);
        Assert.Equal(2, host.Run.m_continueCount);

        // the next game over of the run asks the second price and offers no ad
        using var again = ScriptedRandom.Install(0);
        screen.Open();
        Assert.False(screen.IsContinueAdShown);
        Assert.Equal(UIGameOver.ContinuePrice(2).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.m_continueDiamondText!.Text);
    }

    [Fact]
    public async Task Too_few_diamonds_open_the_shop_which_holds_the_countdown_then_time_out_shows_the_result()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        using var _ = ScriptedRandom.Install(9999);
        // Precondition: without a grant the new account can't pay the first price, which is what
        // sends the click to the shop instead of the server.
        Assert.True(host.Data.UserData.Diamond < UIGameOver.ContinuePrice(1));
        var screen = OpenScreen(host);
        screen.OnClickContinueButton();
        Assert.True(screen.IsDiamondShopOpen);
        Assert.Equal(EState.ShowContinue, screen.State);
        float left = screen.CountdownTimer;
        host.Game.Host.Step(400);
        Assert.Equal(left, screen.CountdownTimer);
        Assert.Equal(0, host.Handled("/continue/"));

        var shop = Objects.FindFirst<UIDiamondShop>()!;
        // The shop has to finish opening before its close button is used.
        host.RunUntil(() => shop.BaseState == UIHomeMenuBase.EBaseState.Show, "the shop");
        shop.OnClickCloseButton();
        // Nothing is clicked from here on. The state can only change because the countdown runs
        // again once the shop is gone.
        host.RunUntil(() => screen.State != EState.ShowContinue, "the countdown to run out", 30);
        Assert.Equal(EState.ShowResult, screen.State);
        Assert.False(screen.m_continueFrameRoot!.ActiveSelf);
        Assert.True(screen.m_resultFrameRoot!.ActiveSelf);
    }

    [Fact]
    public async Task An_ad_continue_is_paid_by_the_watched_ad_and_costs_the_wallet_nothing()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        using var _ = ScriptedRandom.Install(0);
        var screen = OpenScreen(host);
        Assert.True(screen.IsContinueAdShown);
        int diamonds = host.Data.UserData.Diamond;

        screen.OnClickContinueAdButton();
        host.RunUntil(() => screen.State is EState.ShowVideoAds && Objects.Find("RewardedAdOverlay/Close") is { ActiveInHierarchy: true }, "the ad");
        // 60 frames are two seconds, well past the 0.5 of RewardSeconds, so the reward is earned
        // before the first tap on the close button.
        host.Game.Host.Step(60);
        host.RunUntil(() => screen.State == EState.ToContinue || TapAdClose(host), "the continue", 20, () => screen.State.ToString());
        // Both requests are needed: one reports the watched ad, the other continues the run on the
        // strength of it.
        Assert.Equal(1, host.Handled("/videoads/reward/"));
        Assert.Equal(1, host.Handled("/continue/"));
        Assert.Equal(diamonds, host.Data.UserData.Diamond);
        Assert.Equal(2, host.Run.m_continueCount);
    }

    /// <summary>
    /// Both ways to continue are tried with a stage code the server doesn't know. The continue has
    /// to be settled on the client, so no request may go out and no diamonds may be taken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_debug_run_continues_without_asking_the_server_and_its_wallet_stays_as_it_was(bool byAd)
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        host.Game.GrantDiamonds(500);
        host.Game.Request(() => Game.Data.Net.NetManager.Instance!.GetUserData());
        // the debug tools' run: a code the server never issued, which it would refuse to continue
        host.Run.InitStageStart(1, IngamePlayData.DebugStageCode);
        using var _ = ScriptedRandom.Install(byAd ? 0 : 9999);
        var screen = OpenScreen(host);
        int diamonds = host.Data.UserData.Diamond;

        if (byAd)
        {
            Assert.True(screen.IsContinueAdShown);
            screen.OnClickContinueAdButton();
            host.RunUntil(() => screen.State is EState.ShowVideoAds && Objects.Find("RewardedAdOverlay/Close") is { ActiveInHierarchy: true }, "the ad");
            host.Game.Host.Step(60);
            // An open dialog also ends the wait. A refused continue then fails on the message
            // below instead of running into the time limit.
            host.RunUntil(() => screen.State == EState.ToContinue || host.Dialog.IsOpen || TapAdClose(host), "the continue", 20, () => screen.State.ToString());
        }
        else
        {
            screen.OnClickContinueButton();
            host.RunUntil(() => screen.State == EState.ToContinue || host.Dialog.IsOpen, "the continue");
        }
        Assert.False(host.Dialog.IsOpen, "a debug run's continue ended on the error dialog");
        Assert.Equal(EState.ToContinue, screen.State);
        Assert.Equal(0, host.Sent("/continue/"));
        Assert.Equal(0, host.Sent("/videoads/reward/"));
        Assert.Equal(diamonds, host.Data.UserData.Diamond);
        Assert.Equal(2, host.Run.m_continueCount);
        // The wallet checked above is the client's copy. Fetching it again shows that the server's
        // balance didn't move either.
        host.Game.Request(() => Game.Data.Net.NetManager.Instance!.GetUserData());
        Assert.Equal(diamonds, host.Data.UserData.Diamond);
    }

    [Fact]
    public async Task An_ad_that_never_answers_its_load_ends_in_the_error_dialog_and_back_at_the_choice()
    {
        // Replaces the constructor's settings with a load that can't finish within the test, so
        // only the screen's own time limit can end LoadVideoAds.
        AdService.Settings = new AdSettings { LoadLatency = 100000f };
        await using var host = await ResultScreenServerHost.StartAsync(1);
        using var _ = ScriptedRandom.Install(0);
        var screen = OpenScreen(host);
        screen.OnClickContinueAdButton();
        Assert.Equal(EState.LoadVideoAds, screen.State);
        host.RunUntil(() => host.Dialog.IsOpen, "the ad error", 30);
        Assert.Equal(UIMessageDialog.EMessageType.RewardedAdShowError, host.Dialog.MessageType);
        // The loading cover must be gone when the dialog opens, and closing the dialog leads back
        // to the choice, where the player can still continue.
        Assert.False(ZorSystem.Instance!.m_uiLoadingObject!.ActiveSelf);
        host.Answer(UIMessageDialog.EButtonType.Close);
        Assert.Equal(EState.ShowContinue, screen.State);
    }

    [Fact]
    public async Task Giving_up_pays_half_loses_the_found_items_and_a_stage_end_retried_after_a_lost_reply_pays_once()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        using var _ = ScriptedRandom.Install(9999);
        var run = host.Run;
        run.m_stageGetGold = 125;
        foreach (var m in new[] { EMonster.MO_002_KAT_001, EMonster.MO_005_SIK_001 }) run.AddKillMonster(m);
        var box = host.Data.UserData.ItemBoxInfo;
        // Taken before the found item is added, so this is the list the box must return to after
        // giving up.
        var kept = box.ItemList.Select(i => i.m_serialNo).ToList();
        var found = ItemData.GetItemInfoNew(ItemData.GetMasterItemData(Protocol.Rules.EItemCategory.SWORD)[0].m_id)!;
        Assert.True(box.AddItem(found));
        int gold = host.Data.UserData.Gold;
        // Half of the stage gold plus the kill bonus, cut down to a whole number. With a bonus of
        // 20, 0.5 * 145 = 72.5 gives 72.
        int total = (int)(0.5f * (125 + run.GetKillMonsterBonus()));

        var screen = OpenScreen(host);
        screen.OnClickGiveupButton();
        Assert.Equal(EState.ShowResult, screen.State);
        Assert.Equal(ResultRows.Amount(total), screen.m_resultTotalGetGoldNum!.Text);
        Assert.Equal("x 0.5", screen.m_resultGameOverRate!.Text);
        Assert.Equal(total, run.m_totalGetGold);

        // As with the continue, the server books the stage end and only its answer is lost. The
        // retry must not add the gold a second time.
        host.LoseReplies("/end/", 1);
        screen.OnClickResultNextButton();
        host.RunUntil(() => host.Dialog.IsOpen, "the retry dialog");
        Assert.Equal(EState.ShowResult, screen.State);
        host.Answer(UIMessageDialog.EButtonType.Yes);
        host.RunUntil(() => screen.State == EState.ToWorldMapScene, "the stage end");
        Assert.Equal(2, host.Handled("/end/"));
        Assert.Equal(gold + total, host.Data.UserData.Gold);
        // Compares serial numbers in order, so the found sword must be gone and the older items
        // must keep their places.
        Assert.Equal(kept, host.Data.UserData.ItemBoxInfo.ItemList.Select(i => i.m_serialNo));
        Assert.Equal("", run.m_stageCode);
        host.RunUntil(() => host.Game.ActiveScene == nameof(SequenceManager.ESceneType.WorldMapScene), "the world map");
    }
}
