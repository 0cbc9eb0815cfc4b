/*
 * Plays the home as a user would, from the map through stage lists, the start window, ticket and
 * gold purchases, the login bonus and the options, with a server host answering the requests. The
 * private helpers carry a test to a known point: TakeLoginBonus clears the map, OpenList opens a
 * world's list, PressPlay opens the start window, and RefusedForTickets chains them up to a
 * refused start. Windows animate over frames, so RunUntil waits for their states between clicks.
 * Ad settings and the manager instances are static, and the ad settings are reset after a test.
 */
using System.Numerics;
using Engine.Ads;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Checks;
using Game.Debug;
using Game.Outgame;
using EMessageType = Game.App.UIMessageDialog.EMessageType;

namespace Game.Tests.Outgame;

/// <summary>The home against the local server: lists, stage start, tickets, the login bonus, options and the gold shop.</summary>
public sealed class HomeTests : IDisposable
{
    /// <summary>
    /// Runs before each test, since xUnit makes a new instance per test; the short times let an ad
    /// load and pay out within a few frames of game clock.
    /// </summary>
    public HomeTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 0.5f };

    public void Dispose() => AdService.Reset();

    /// <summary>
    /// Needs the map to be free, so the login bonus has to be taken first. The manager changes
    /// state within the click itself, whereas the list needs frames before it takes presses, hence
    /// the wait on both its own state and its base window state.
    /// </summary>
    private static UIHomeStageSelect OpenList(OutgameServerHost game, EWorldID world)
    {
        var home = HomeMenuManager.Instance!;
        home.OnlClickWorldButton(world);
        Assert.Equal(HomeMenuManager.EState.StageSelect, home.State);
        var list = home.UIHomeStageSelectClass!;
        game.RunUntil(() => list.State == UIHomeStageSelect.EState.ShowMenu && list.BaseState == UIHomeMenuBase.EBaseState.Show, "the list");
        return list;
    }

    /// <summary>
    /// Cells are ordered by position in the list, not by stage ID, so the list itself translates
    /// the ID into an index.
    /// </summary>
    private static UIStageMenuCell Cell(UIHomeStageSelect list, int stageID) => list.Cells[list.GetStageMenuArrayIndex(stageID)]!;

    // the login bonus of the first visit of the day is rolled and closed
    private static void TakeLoginBonus(OutgameServerHost game)
    {
        var home = HomeMenuManager.Instance!;
        // With no bonus due there is nothing to close, so the helper can be called whether or not
        // this visit earned one.
        if (home.State != HomeMenuManager.EState.LoginBonus) return;
        var bonus = home.UILoginBonusClass!;
        // The touch starts the gold roll, and the close button is pressed only after the roll has
        // reached CloseWait.
        bonus.OnClickTouchArea();
        game.RunUntil(() => bonus.State == UILoginBonus.EState.CloseWait, "the bonus gold");
        bonus.OnClickCloseButton();
        game.RunUntil(() => home.State == HomeMenuManager.EState.ShowMenu, "the map again");
    }

    /// <summary>
    /// Returns the start window ready for its button. The window is active and knows its stage
    /// straight after the press, but the button counts only once IsEnablePlayButton turns true; a
    /// caller that skipped that wait would have its start ignored.
    /// </summary>
    private static UIHomeStageSelect2 PressPlay(OutgameServerHost game, UIHomeStageSelect list, int stageID)
    {
        Cell(list, stageID).OnClickPlayButton();
        var confirm = HomeMenuManager.Instance!.UIHomeStageSelect2Class!;
        Assert.True(confirm.Owner.ActiveSelf);
        Assert.Equal(stageID, confirm.StageID);
        // a press while the screen darkens is not taken
        confirm.OnClickStartButton();
        Assert.Equal(UIHomeStageSelect2.EState.Show, confirm.State);
        game.RunUntil(() => confirm.IsEnablePlayButton, "the start button");
        return confirm;
    }

    /// <summary>
    /// With stage 1 cleared, stage 2 is the next one and stage 3 is still locked, which gives the
    /// test one cell that must start and one that must not.
    /// </summary>
    [Fact]
    public async Task A_world_s_list_starts_the_next_stage_spending_a_ticket_and_ignores_locked_stages()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.ToHome(clearedStages: 1);
        // the home holds the player character, hidden, for the item box's character view
        var player = Game.Battle.PlayerManager.Instance!.PlayerClass!;
        Assert.True(player.IsAlive);
        Assert.False(player.IsVisible);
        TakeLoginBonus(game);
        var list = OpenList(game, EWorldID.World_002_AK);
        Assert.Equal(28, list.Cells.Count);
        // a second world button under the open list makes no second list
        HomeMenuManager.Instance!.OnlClickWorldButton(EWorldID.World_001_JJ);
        Assert.Same(list, HomeMenuManager.Instance!.UIHomeStageSelectClass);

        // Stage 3 is locked, so its press must leave the start window inactive.
        Cell(list, 3).OnClickPlayButton();
        Assert.False(HomeMenuManager.Instance!.UIHomeStageSelect2Class!.Owner.ActiveSelf);

        // Read before the start, because the check after the scene change expects exactly one
        // ticket less.
        int tickets = game.Data.UserData.m_ticket;
        Assert.NotNull(AdMobManager.Instance!.Banner);
        var confirm = PressPlay(game, list, 2);
        confirm.OnClickStartButton();
        game.RunUntil(() => game.ActiveScene == nameof(SequenceManager.ESceneType.DungeonScene), "the stage");
        // the stage runs at 60 frames a second, without the map's banner, with every spawn root in place
        Assert.Null(AdMobManager.Instance!.Banner);
        Assert.Equal(60, Engine.Core.Clock.TargetFrameRate);
        foreach (string kind in Game.Dungeon.DungeonSceneLayout.RootKinds)
        {
            Assert.NotNull(Objects.Find(Game.Dungeon.DungeonSceneLayout.LayoutRootPath + "/" + kind));
        }
        // The scene's own stage field reads -1 here; the stage being played is held in
        // IngamePlayData, which is checked for 2 below.
        Assert.Equal(-1, Objects.FindFirst<Game.Battle.DungeonScene>()!.m_stageID);
        Assert.Equal(tickets - 1, game.Data.UserData.m_ticket);
        var run = game.Data.IngamePlayData;
        Assert.Equal(2, run.m_stageID);
        // Remembers which stage the home's list should come back to after the run.
        Assert.Equal(2, run.ReturnStageMenuCurrentID);
        Assert.True(IngamePlayData.IsReportableStageCode(run.m_stageCode));
    }

    /// <summary>
    /// Both codes must take the same path: an error dialog that leads to the title, and not the
    /// no-ticket window.
    /// </summary>
    [Theory]
    [InlineData(9000)]
    [InlineData(2001)]
    public async Task A_stage_start_refused_for_another_reason_than_tickets_leads_to_the_title(int code)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.ToHome();
        TakeLoginBonus(game);
        var confirm = PressPlay(game, OpenList(game, EWorldID.World_001_JJ), 2);
        // Set only after the start window is ready, so the set-up is not disturbed. The pattern
        // covers the start route for any player and stage, such as /persons/12/stages/2/start/.
        game.Fail("PUT", @"^/persons/\d+/stages/\d+/start/$", code);
        confirm.OnClickStartButton();
        game.Wait("dialog");
        Assert.Equal(EMessageType.NetworkErrorTitle, game.Dialog.MessageType);
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Dialog.m_messageText!.Text, StringComparison.Ordinal);
        // The refusal leaves the start window in Show instead of stuck in its checking state.
        Assert.Equal(UIHomeStageSelect2.EState.Show, confirm.State);
        Assert.False(HomeMenuManager.Instance!.UINoTicketClass!.Owner.ActiveSelf);
        game.Heal();
        game.Dialog.OnClickCloseButton();
        game.Wait("title", 60);
    }

    /// <summary>
    /// Brings a player with no tickets to a refused start of stage 2 and returns the no-ticket
    /// window, with the start window still open beneath it. Stage 1 is cleared before the tickets
    /// are spent, because clearing needs a ticket and opens stage 2.
    /// </summary>
    private static UINoTicket RefusedForTickets(OutgameServerHost game, out UIHomeStageSelect2 confirm)
    {
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        game.ClearStage(1);
        game.SpendAllTickets();
        game.Title!.OnClickPlay();
        game.WaitHome();
        TakeLoginBonus(game);
        confirm = PressPlay(game, OpenList(game, EWorldID.World_001_JJ), 2);
        confirm.OnClickStartButton();
        var noTicket = HomeMenuManager.Instance!.UINoTicketClass!;
        // Waits for idle as well as for the window, so that the caller's next click is not made
        // while something is still in progress.
        game.RunUntil(() => noTicket.BaseState == UIHomeMenuBase.EBaseState.Show && TouchScriptConditions.Holds("idle"), "the no-ticket window");
        Assert.Equal(UINoTicket.EState.Show, noTicket.State);
        Assert.Equal(UIHomeStageSelect2.EState.Show, confirm.State);
        Assert.False(game.Dialog.IsOpen);
        return noTicket;
    }

    /// <summary>
    /// Tries the purchase twice, first without enough diamonds and then with exactly enough, and
    /// finally repeats the start that was refused.
    /// </summary>
    [Fact]
    public async Task Without_tickets_diamonds_buy_them_and_the_window_closes_itself()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var noTicket = RefusedForTickets(game, out var confirm);
        int rate = ConfigData.ServerConfigs!.TICKET_EXCHANGE_RATE;

        // too few diamonds: the diamond shop instead, and nothing is sent
        noTicket.OnClickAddTicketButton();
        var shop = Objects.FindFirst<UIDiamondShop>();
        Assert.NotNull(shop);
        // The no-ticket window stays open behind the diamond shop, so the purchase can be tried
        // again once the shop is gone.
        Assert.Equal(UINoTicket.EState.Show, noTicket.State);
        game.RunUntil(() => shop!.BaseState == UIHomeMenuBase.EBaseState.Show, "the diamond shop");
        shop!.OnClickCloseButton();
        game.RunUntil(() => !shop.IsAlive, "the shop gone");

        // Grants exactly the price, so the balance must end at 0. The user data is fetched
        // afterwards because the client checks its own copy of the balance before it sends
        // anything.
        game.GrantDiamonds(rate);
        game.Request(() => NetManager.Instance!.GetUserData());
        noTicket.OnClickAddTicketButton();
        game.RunUntil(() => !noTicket.Owner.ActiveSelf, "the window closed");
        // The exchange fills the counter to the recovery maximum rather than adding a single
        // ticket.
        Assert.Equal(ConfigData.ServerConfigs.RECOVERY_TICKET_MAX, game.Data.UserData.m_ticket);
        Assert.Equal(0, game.Data.UserData.Diamond);
        // start again, now with a ticket
        game.RunUntil(() => UIUserStatusManager.Instance!.UserTicketClass!.State == UIUserTicket.EState.Show, "the counter");
        // a second on since the refused start, as a player takes to tap again
        game.AdvanceClocks(TimeSpan.FromSeconds(1));
        confirm.OnClickStartButton();
        Assert.Equal(UIHomeStageSelect2.EState.StageStartCheck, confirm.State);
        // Also stops on a dialog, so a refused start fails at once with the dialog's text instead
        // of running into the timeout.
        game.RunUntil(() => game.ActiveScene == nameof(SequenceManager.ESceneType.DungeonScene) || game.Dialog.IsOpen, "the stage");
        Assert.False(game.Dialog.IsOpen, game.Dialog.m_messageText!.Text);
    }

    /// <summary>
    /// Compares the remaining ad views and the tickets before and after one ad, and checks that the
    /// loading cover is gone at the end.
    /// </summary>
    [Fact]
    public async Task Without_tickets_a_watched_ad_gives_one_after_the_views_are_fetched_again()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var noTicket = RefusedForTickets(game, out _);
        // Taken before the ad: the badge must show this number, and afterwards one view fewer must
        // remain.
        int views = AdMobManager.Instance!.GetRewardedAdCount(AdMobManager.ERewardAdID.Ticket);
        Assert.True(noTicket.m_ticketAddAdButton!.Owner.ActiveSelf);
        Assert.Equal(views.ToString(System.Globalization.CultureInfo.InvariantCulture), noTicket.m_uiBatchIconClass!.m_batchNumText!.Text);

        noTicket.OnClickAddTicketAdButton();
        // The property pattern is also false while the overlay does not exist yet, so no separate
        // null check is needed.
        game.RunUntil(() => noTicket.State == UINoTicket.EState.ShowVideoAds && Objects.Find("RewardedAdOverlay/Close") is { ActiveInHierarchy: true }, "the ad");
        // the stand-in ad earns its reward after its seconds of game clock
        game.Host.Step(60);
        // TapAdClose returns false whatever it does, so only the window's state can end this wait.
        // Until then the right-hand side runs on each check and taps the close button as soon as
        // it is there.
        game.RunUntil(() => noTicket.State != UINoTicket.EState.ShowVideoAds || TapAdClose(game), "the ad closed", 20);
        game.RunUntil(() => !noTicket.Owner.ActiveSelf || game.Dialog.IsOpen, "the window closed", detail: () => noTicket.State + " " + noTicket.BaseState + " tickets " + game.Data.UserData.m_ticket);
        Assert.False(game.Dialog.IsOpen, game.Dialog.m_messageText!.Text);
        // The counter started at 0, so the tickets now equal the ad's reward.
        Assert.Equal(AdMobManager.Instance.GetRewardedAdReward(AdMobManager.ERewardAdID.Ticket), game.Data.UserData.m_ticket);
        Assert.Equal(views - 1, AdMobManager.Instance.GetRewardedAdCount(AdMobManager.ERewardAdID.Ticket));
        Assert.False(ZorSystem.Instance!.m_uiLoadingObject!.ActiveSelf);
    }

    // the stand-in ad's close button shows once the reward is earned
    private static bool TapAdClose(OutgameServerHost game)
    {
        // A missing or hidden button is no error; the caller simply tries again on its next check.
        var close = Objects.Find("RewardedAdOverlay/Close")?.GetComponent<UIImage>();
        if (close == null || !close.Owner.ActiveInHierarchy) return false;
        var r = close.ScreenRect;
        // Taps the middle of the button through the host's input: with X 100 and width 40, the tap
        // lands at 120.
        game.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        return false;
    }

    /// <summary>
    /// Covers a first visit, a second one on the same day and one a day later, returning to the
    /// title in between because the bonus is decided on the way into the home.
    /// </summary>
    [Fact]
    public async Task The_login_bonus_rolls_once_a_day()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var home = game.ToHome();
        Assert.Equal(HomeMenuManager.EState.LoginBonus, home.State);
        var bonus = home.UILoginBonusClass!;
        // The user data already includes the bonus when the window opens. The window therefore
        // starts at the total less the bonus and rolls up to it: with a total of 1000 and a bonus
        // of 100 it shows 900, then 1000.
        int total = game.Data.UserData.m_gold;
        Assert.Equal(1, bonus.Day);
        Assert.Equal(Protocol.Rules.ConfigRules.LoginBonusGold(ConfigData.ServerConfigs, 1, 1), bonus.GetGold);
        Assert.True(bonus.GetGold > 0);
        Assert.Equal(total - bonus.GetGold, bonus.m_userGoldClass!.ShownNum);
        // The status bar stays hidden during the roll, and returns once the bonus is closed.
        Assert.False(UIUserStatusManager.Instance!.IsVisible);
        TakeLoginBonus(game);
        Assert.Equal(total, bonus.m_userGoldClass.ShownNum);
        Assert.True(UIUserStatusManager.Instance.IsVisible);

        // the same day again: no bonus
        OutgameRequest.ReturnToTitle();
        game.Wait("title", 60);
        game.Title!.OnClickPlay();
        Assert.Equal(HomeMenuManager.EState.ShowMenu, game.WaitHome().State);

        // Only the server's clock is moved, by one day, and that alone brings the bonus back with
        // its day count at 2.
        game.ServerClock.Offset = TimeSpan.FromDays(1);
        OutgameRequest.ReturnToTitle();
        game.Wait("title", 60);
        game.Title!.OnClickPlay();
        home = game.WaitHome();
        Assert.Equal(HomeMenuManager.EState.LoginBonus, home.State);
        Assert.Equal(2, home.UILoginBonusClass!.Day);
    }

    /// <summary>
    /// Pairs the stage whose unlock opens a menu with the dialog that announces it.
    /// </summary>
    public static TheoryData<int, EMessageType> MenuUnlocks => new()
    {
        { 5, EMessageType.UnlockBook },
        { 9, EMessageType.UnlockShop },
        { 2, EMessageType.UnlockItem },
    };

    /// <summary>
    /// Writes the unlock and return stages straight into the client's data, so only stage 1 has to
    /// be cleared. For stage 5 the return stage is 4, which would normally reopen a list; the
    /// dialog must win and set it back to -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuUnlocks))]
    public async Task A_first_clear_that_opens_a_menu_shows_its_dialog_and_reopens_no_list(int unlockStage, EMessageType dialog)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.Data.UnlockEffectStageID = unlockStage;
        game.Data.IngamePlayData.ReturnStageMenuCurrentID = unlockStage - 1;
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        game.ClearStage(1);
        game.Title!.OnClickPlay();
        // The pattern is false while there is no home yet, so the wait can begin on the title.
        game.RunUntil(() => HomeMenuManager.Instance is { State: HomeMenuManager.EState.MenuUnlock } && game.Dialog.IsOpen, "the dialog", 60);
        Assert.Equal(dialog, game.Dialog.MessageType);
        Assert.Equal(-1, game.Data.IngamePlayData.ReturnStageMenuCurrentID);
        game.Dialog.OnClickCloseButton();
        var home = game.WaitHome();
        Assert.NotEqual(HomeMenuManager.EState.StageSelect, home.State);
        Assert.Null(home.UIHomeStageSelectClass);
    }

    /// <summary>
    /// Checks the list twice, while its effects play and after they have finished, from the values
    /// a first clear leaves behind.
    /// </summary>
    [Fact]
    public async Task After_a_first_clear_the_list_reopens_drops_the_stamp_and_unlocks_the_next_stage()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        game.ClearStage(1);
        // Refreshes the client's user data between the two clears, before stage 2 is started.
        game.Request(() => NetManager.Instance!.GetUserData());
        game.ClearStage(2, touha: true);
        // today's bonus would take over from the list once it is idle
        game.Data.UserData.m_loginBonusDays = 0;
        // what the clear screen leaves for the home
        game.Data.UnlockEffectStageID = 3;
        game.Data.TouhaEffectStageID = 2;
        game.Data.IngamePlayData.ReturnStageMenuCurrentID = 2;
        game.Title!.OnClickPlay();
        var home = game.WaitHome();
        Assert.Equal(HomeMenuManager.EState.StageSelect, home.State);
        var list = home.UIHomeStageSelectClass!;
        Assert.Equal(UIHomeStageSelect.EState.ShowMenuEffect, list.State);
        // While the effects play, the new stage's cell is at 1 and the stamp on stage 2 is still
        // hidden; afterwards the cell is at 2 and the stamp shows.
        Assert.Equal(1, Cell(list, 3).Unlock);
        Assert.False(Cell(list, 2).m_clearImage!.Owner.ActiveSelf);
        game.RunUntil(() => list.State == UIHomeStageSelect.EState.ShowMenu, "the effects", 20);
        Assert.True(Cell(list, 2).m_clearImage!.Owner.ActiveSelf);
        Assert.True(Cell(list, 2).m_touhaImage!.Owner.ActiveSelf);
        Assert.Equal(2, Cell(list, 3).Unlock);
        // Both effect stages are set back to 0 once played, so another visit to the home does not
        // repeat them.
        Assert.Equal(0, game.Data.UnlockEffectStageID);
        Assert.Equal(0, game.Data.TouhaEffectStageID);
        // the list is in view of the unlocked stage
        Assert.Equal(list.ScrollTarget(3), list.ContentRect!.AnchoredPosition.Y, 1f);
    }

    /// <summary>
    /// Looks at the switches in three places: the window's buttons, the reloaded save file, and the
    /// music volume back at the title.
    /// </summary>
    [Fact]
    public async Task The_option_switches_reach_the_save_file_when_the_window_closes_and_hold_after_a_restart()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var home = game.ToHome();
        TakeLoginBonus(game);
        var local = game.Data.LocalUserData;
        Assert.True(local.m_isOptionBGM);
        home.UIHomeMenuTopClass!.OnClickOptionButton();
        var option = home.UIHomeOptionClass!;
        game.RunUntil(() => option.BaseState == UIHomeMenuBase.EBaseState.Show, "the options");
        Assert.False(option.m_tokuteiButton!.Owner.ActiveSelf);
        Assert.Contains(UIHomeOption.UserNumberText(game.Data.UserData.m_userNumber), option.m_userNumberText!.Text, StringComparison.Ordinal);
        // Both options start on, and passing true turns them off: the off button is the one
        // showing afterwards.
        option.OnClickBGMButton(true);
        option.OnClickSEButton(true);
        Assert.True(option.m_bgmOffButton!.Owner.ActiveSelf);
        Assert.False(option.m_bgmOnButton!.Owner.ActiveSelf);
        option.OnClickCloseButton();
        game.RunUntil(() => !option.Owner.ActiveSelf, "the options closed");

        // a restart reads the save file again
        local.m_isOptionBGM = local.m_isOptionSE = true;
        // The fields in memory were just set to true, so the false values read after this load can
        // only come from the file written when the window closed.
        Assert.True(game.Data.LoadLocalUserData());
        Assert.False(game.Data.LocalUserData.m_isOptionBGM);
        Assert.False(game.Data.LocalUserData.m_isOptionSE);
        OutgameRequest.ReturnToTitle();
        game.Wait("title", 60);
        Assert.Equal(0f, SoundManager.Instance!.BgmMasterVolume);
    }

    /// <summary>
    /// Uses a balance that pays for the first row and no more, which makes one row affordable and
    /// the next too dear.
    /// </summary>
    [Fact]
    public async Task The_gold_shop_exchanges_diamonds_for_gold_after_asking()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.ToHome();
        TakeLoginBonus(game);
        var rows = ConfigData.ServerConfigs!.EXCHANGE_GOLDS;
        // Exactly the first row's price, so the second row sends the player to the diamond shop
        // and a purchase of the first leaves 0.
        game.GrantDiamonds(rows[0].diamond);
        game.Request(() => NetManager.Instance!.GetUserData());
        int gold = game.Data.UserData.m_gold;
        UIUserStatusManager.Instance!.m_uiUserGoldClass!.OnClickGoldButton();
        var shop = Objects.FindFirst<UIGoldShop>()!;
        game.RunUntil(() => shop.BaseState == UIHomeMenuBase.EBaseState.Show, "the gold shop");
        var cells = shop.GetComponentsInChildren<UIGoldShopCell>();
        Assert.Equal(rows.Count, cells.Count);
        // The open shop switches the status bar to Menu; closing it must bring back Top.
        Assert.Equal(UIUserStatusManager.EDispMode.Menu, UIUserStatusManager.Instance.CurrentDispStatusInfo.dispMode);

        // a row dearer than the wallet opens the diamond shop instead
        cells[1].OnClickExchangeButton();
        // The balance is checked before the question is asked, so a row that is too dear opens no
        // dialog.
        Assert.False(game.Dialog.IsOpen);
        Assert.NotNull(Objects.FindFirst<UIDiamondShop>());

        cells[0].OnClickExchangeButton();
        game.Wait("dialog");
        Assert.Equal(EMessageType.GoldShopExchange, game.Dialog.MessageType);
        game.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // Waits for the gold to reach the client's data and for the screen to be idle before the
        // shop is closed.
        game.RunUntil(() => game.Data.UserData.m_gold == gold + rows[0].gold && TouchScriptConditions.Holds("idle"), "the gold");
        Assert.Equal(0, game.Data.UserData.Diamond);

        shop.OnClickCloseButton();
        game.RunUntil(() => !shop.IsAlive, "the shop gone");
        Assert.Equal(UIUserStatusManager.EDispMode.Top, UIUserStatusManager.Instance.CurrentDispStatusInfo.dispMode);
    }
}
