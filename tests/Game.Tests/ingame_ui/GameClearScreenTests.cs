/*
 * Plays the stage clear screen against a local server host: a test prepares the run and the user
 * data, opens the screen, lets it count its rows and then presses its buttons. OpenAndCount takes
 * the screen through the counting, and RunUntil waits for later states, as ads, dialogs and server
 * replies need time to arrive. Results are checked in what the screen shows, what the data holds
 * and how many stage ends the server handled. The ad settings are static, so they are shortened
 * before a test and reset after it.
 */
using System.Numerics;
using Engine.Ads;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;
using EState = Game.IngameUI.UIGameClear.EState;

namespace Game.Tests.IngameUI;

/// <summary>The stage clear screen against the local server: the counted rows, the first clear, the review prompt, the gold x2 ad and the stage end.</summary>
public sealed class GameClearScreenTests : IDisposable
{
    public GameClearScreenTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 0.5f };

    public void Dispose() => AdService.Reset();

    /// <summary>
    /// Skipping does not leave the counting state at once, so a wait follows. The state reached
    /// depends on the run: the next button or the review prompt.
    /// </summary>
    private static UIGameClear OpenAndCount(ResultScreenServerHost host)
    {
        var screen = ResultScreenServerHost.Make<UIGameClear>(UIGameClear.PrefabPath);
        screen.Open();
        screen.OnClickSkipButton();
        // the buttons do nothing while the rows count
        screen.OnClickNextButton();
        Assert.Equal(EState.ShowProduction, screen.State);
        host.RunUntil(() => screen.State != EState.ShowProduction, "the counting show", 30);
        return screen;
    }

    /// <summary>
    /// Taps the middle of the ad's close button once it is visible. Both paths return false, so
    /// inside a wait condition it can tap on each check without ending the wait.
    /// </summary>
    private static bool TapAdClose(ResultScreenServerHost host)
    {
        var close = Objects.Find("RewardedAdOverlay/Close")?.GetComponent<UIImage>();
        if (close == null || !close.Owner.ActiveInHierarchy) return false;
        var r = close.ScreenRect;
        host.Game.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        return false;
    }

    [Fact]
    public async Task A_first_clear_counts_its_rows_and_a_doubled_total_retried_after_a_lost_reply_is_paid_once()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        var run = host.Run;
        run.m_stageGetGold = 120;
        run.m_isTouha = true;
        run.m_isClear = true;
        // Thirty of one kind and then five of another: the screen counts 30 of the 35, pays the
        // bonus for the first 30 and shows the maximum text as the count.
        for (int i = 0; i < 35; i++) run.AddKillMonster(i < 30 ? EMonster.MO_002_KAT_001 : EMonster.MO_005_SIK_001);
        int killBonus = 30 * MonsterData.GetMonsterInfo(EMonster.MO_002_KAT_001)!.m_killBonus;
        int placeGold = run.m_stageInfo!.m_placeGold;
        // Three sources add up: the gold picked up, the kill bonus and the stage's place gold for
        // full exploration.
        int total = 120 + killBonus + placeGold;
        int gold = host.Data.UserData.Gold;

        var screen = OpenAndCount(host);
        Assert.Equal(EState.ShowNextButton, screen.State);
        Assert.Equal(30, screen.MonsterKillNum);
        Assert.Equal(TextData.GetText("UI_USER_TICKET_TIME_MAX"), screen.m_monsterKillNumText!.Text);
        Assert.Equal(killBonus, screen.KillBonusFix);
        Assert.Equal(placeGold, screen.TouhaGetGoldFix);
        Assert.True(screen.IsTouhaRowShown);
        Assert.Equal(1, host.Data.TouhaEffectStageID);
        Assert.Equal(total, screen.TotalGetGoldFix);
        Assert.Equal(ResultRows.Amount(total), screen.m_totalGetGoldText!.Text);
        Assert.Equal(total, run.m_totalGetGold);
        // stage 1 pays no first-clear diamonds: the line shows without its diamond part
        Assert.True(screen.IsFirstClearShown);
        Assert.False(screen.IsFirstClearDiamondShown);
        Assert.True(screen.IsGoldx2Shown);

        screen.OnClickGoldx2AdButton();
        host.RunUntil(() => screen.State == EState.ShowVideoAds && Objects.Find("RewardedAdOverlay/Close") is { ActiveInHierarchy: true }, "the ad");
        // The server handles the first stage end but its reply is lost, so the retry sends a
        // second one. Two requests must still pay the doubled total once: gold + 2 * total, not
        // gold + 4 * total.
        host.LoseReplies("/end/", 1);
        host.Game.Host.Step(60);
        host.RunUntil(() => host.Dialog.IsOpen || TapAdClose(host), "the retry dialog", 20, () => screen.State.ToString());
        Assert.Equal(EState.ServerStageEnd, screen.State);
        host.Answer(UIMessageDialog.EButtonType.Yes);
        host.RunUntil(() => screen.State == EState.ToWorldMapScene, "the way home", 30, () => screen.State.ToString());
        Assert.Equal(2, host.Handled("/end/"));
        Assert.Equal(gold + 2 * total, host.Data.UserData.Gold);
        // the screen keeps showing the single total
        Assert.Equal(total, screen.ShownTotal);
        Assert.Equal(1, host.Data.UserData.m_arriveStageID);
        Assert.Equal(2, host.Data.UnlockEffectStageID);
        Assert.Equal(2, run.m_returnStageMenuCurrentID);
        Assert.Equal("", run.m_stageCode);
    }

    [Fact]
    public async Task A_replay_that_earned_nothing_hides_the_ad_and_the_first_clear_and_unlocks_nothing()
    {
        await using var host = await ResultScreenServerHost.StartAsync(1, clearedStages: 1);
        host.Run.m_isClear = true;
        // explored fully before: a full exploration again pays nothing
        host.Run.m_isTouha = true;
        host.Game.Request(() => Game.Data.Net.NetManager.Instance!.GetUserData());
        // The record is taken after the request, so the mark goes on the user data now in use.
        var record = host.Data.UserData.GetStageInfo(1);
        record.m_isTouha = true;
        // Set to 0 so that another value at the end would have to come from this replay.
        host.Data.UnlockEffectStageID = 0;
        // Earlier stage ends may already be counted, so the last check looks for one more than
        // this.
        int ends = host.Handled("/end/");
        var screen = OpenAndCount(host);
        Assert.Equal(0, screen.TotalGetGoldFix);
        Assert.False(screen.IsGoldx2Shown);
        Assert.False(screen.IsTouhaRowShown);
        Assert.False(screen.IsFirstClearShown);
        Assert.Equal(new Vector2(screen.m_stageGetGoldRootNoTouhaPos.X, screen.m_stageGetGoldRootNoTouhaPos.Y),
            screen.m_stageGetGoldRoot!.GetComponent<UIRect>()!.AnchoredPosition);
        screen.OnClickNextButton();
        host.RunUntil(() => screen.State == EState.ToWorldMapScene, "the way home");
        Assert.Equal(0, host.Data.UnlockEffectStageID);
        Assert.Equal(ends + 1, host.Handled("/end/"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_first_clear_of_a_review_stage_asks_once_and_no_means_never_again(bool optedOut)
    {
        await using var host = await ResultScreenServerHost.StartAsync(1);
        // the screen reads the first clear of stage 29 off the user's progress; no stage end is sent here
        host.Run.m_stageID = 29;
        host.Run.SetPlayStage(29);
        // Progress up to stage 28 makes stage 29 a first clear.
        host.Data.UserData.m_arriveStageID = 28;
        host.Data.LocalUserData.m_isStoreReviewNotOpen = optedOut;
        host.Run.m_isClear = true;
        host.Run.m_stageGetGold = 10;
        var screen = OpenAndCount(host);
        var review = Objects.FindFirst<UIMessageDialogReview>();
        if (optedOut)
        {
            Assert.Null(review);
            Assert.Equal(EState.ShowNextButton, screen.State);
            return;
        }
        Assert.Equal(EState.StoreReview, screen.State);
        host.RunUntil(() => review!.State == UISlideDialog.EState.Show, "the review dialog");
        host.Game.Host.Step(30);
        review!.OnClickNegativeButton();
        Assert.Equal(EState.ShowNextButton, screen.State);
        Assert.True(host.Data.LocalUserData.m_isStoreReviewNotOpen);
        // The answer must also reach the save file, not just the data in memory.
        Assert.Contains("\"m_isStoreReviewNotOpen\":true", ReadSave(host), StringComparison.Ordinal);
    }

    private static string ReadSave(ResultScreenServerHost host)
    {
        byte[] bytes = File.ReadAllBytes(host.Data.SaveFilePath);
        // XOR with the same key undoes itself, so running it over the saved bytes restores the
        // text, in place in the array.
        DataManager.Xor(bytes, System.Text.Encoding.UTF8.GetBytes(DataManager.XorKeyString));
        return System.Text.Encoding.UTF8.GetString(bytes);
    }
}
