/*
 * Sets user data or calls the status bar directly, steps the headless host a fixed number of
 * frames and reads back state, texts and transforms. xUnit builds a new instance for each test
 * case, so the field initializer boots the system to the title before the test body and Dispose
 * takes it down afterwards. Bar and User reach into singletons, so they can only be used once that
 * boot has run. Network calls find no server here, which the tests use to tell a countdown that
 * asks from one that does not.
 */
using System.Numerics;
using Game.App;
using Game.Data;
using Game.Outgame;
using Game.Tests.App;
using static Game.Outgame.UIUserStatusManager;

namespace Game.Tests.Outgame;

/// <summary>The status bar over the booted system, with no server behind it.</summary>
public sealed class StatusBarTests : IDisposable
{
    private readonly Booted m_boot = new Booted().ToTitle();

    public void Dispose() => m_boot.Dispose();

    private static UIUserStatusManager Bar => UIUserStatusManager.Instance!;
    private static UserData User => DataManager.Instance!.UserData;

    [Fact]
    public void Full_tickets_show_the_full_text_and_never_ask_the_server()
    {
        User.m_ticket = 5;
        // DateTime.MinValue marks that no recovery is running, so the bar has no countdown that
        // could reach zero and start a request.
        User.m_ticketRecoveryTimeUTC = DateTime.MinValue;
        Bar.SetVisible(true);
        m_boot.Host.Step(40);
        var ticket = Bar.UserTicketClass!;
        Assert.Equal(UIUserTicket.EState.Show, ticket.State);
        Assert.Equal("5", ticket.m_ticketNumText!.Text);
        Assert.Equal(TextData.GetText(UIUserTicket.TicketMaxTextKey), OutgameLayoutText(ticket));
        Assert.False(Game.Data.Net.NetManager.Instance!.IsLoading);
    }

    private static string OutgameLayoutText(UIUserTicket ticket) => ticket.m_ticketTimeTexts[(int)ZorSystem.GetLanguage()]!.Text;

    [Fact]
    public void A_countdown_at_zero_during_a_scene_change_waits_and_asks_again()
    {
        // A recovery time already past puts the countdown at zero from the first frame, so the two
        // steps below are enough to reach the check.
        User.m_ticketRecoveryTimeUTC = DateTime.UtcNow.AddHours(-1);
        Bar.SetVisible(true);
        // The scene change has to be under way when the countdown is checked. Without it the bar
        // would send its request, as the failed refetch test shows, instead of holding in
        // TicketRecoveryCheckWait.
        m_boot.Sequencer.ChangeScene(SequenceManager.ESceneType.TitleScene);
        m_boot.Host.Step(2);
        var ticket = Bar.UserTicketClass!;
        Assert.Equal(UIUserTicket.EState.TicketRecoveryCheckWait, ticket.State);
        Assert.Equal("0:00:00", UIUserTicket.s_ticketTimeText);
        Assert.False(DialogManager.Instance!.UIMessageDialogClass!.IsOpen);
    }

    [Fact]
    public void A_failed_refetch_shows_the_title_dialog_and_asks_no_more()
    {
        User.m_ticketRecoveryTimeUTC = DateTime.UtcNow.AddMinutes(-1);
        Bar.SetVisible(true);
        var dialog = DialogManager.Instance!.UIMessageDialogClass!;
        Assert.True(m_boot.Host.RunUntil(() =>
        {
            // The failing connection takes real time while the host's frames do not, so a short
            // sleep per poll keeps the limit from running out before the request has failed.
            Thread.Sleep(1);
            return dialog.IsOpen;
        }, 3000));
        Assert.Equal(UIMessageDialog.EMessageType.NetworkErrorTitle, dialog.MessageType);
        // The state stays at ServerConnecting once the dialog is open, and this is what keeps the
        // expired countdown from sending another request. Init is what brings it back to Show.
        Assert.Equal(UIUserTicket.EState.ServerConnecting, Bar.UserTicketClass!.State);
        Bar.Init();
        Assert.Equal(UIUserTicket.EState.Show, Bar.UserTicketClass.State);
    }

    /// <summary>
    /// Rows give the shown gold, the target, whether the icon shakes and the final number. A target
    /// of -30 ends at 0 and 200,000,000 ends at 99,999,999, while 120 to 120 is no change and
    /// leaves the scale alone.
    /// </summary>
    [Theory]
    [InlineData(120, 120, false, 120)]
    [InlineData(120, -30, true, 0)]
    [InlineData(0, 200_000_000, true, 99_999_999)]
    public void Gold_counts_to_its_clamped_value_and_shakes_only_on_a_change(int shown, int target, bool shakes, int end)
    {
        var gold = Bar.m_uiUserGoldClass!;
        Bar.SetVisible(true);
        gold.SetGoldNum(shown);
        gold.SetGoldNumLerp(target);
        m_boot.Host.Step(3);
        // Three frames in, the shake is still running, so a scale other than one shows it. The
        // number is read only after 30 more frames, when the count has finished.
        Assert.Equal(shakes, gold.Transform.LocalScale != Vector3.One);
        m_boot.Host.Step(30);
        Assert.Equal(end, gold.GoldNum);
        Assert.Equal(Engine.UI.UIFormat.Number(end), gold.m_numTexts[(int)ZorSystem.GetLanguage()]!.Text);
    }

    /// <summary>
    /// An after value of -1 means no preview, and then the multiplier picks the text: above 1 the
    /// buff, below 1 the debuff, exactly 1 the bare number. Otherwise the preview is compared with
    /// the attack: 12 against 12 is the plain text, 20 the plus text and 3 the minus text.
    /// </summary>
    [Theory]
    [InlineData(12, -1, 1.5f, "UI_PLAYER_PARAM_POWER_BUFF", "12", "1")]
    [InlineData(12, -1, 0.5f, "UI_PLAYER_PARAM_POWER_DEBUFF", "12", "2")]
    [InlineData(12, -1, 1f, null, "12", null)]
    [InlineData(12, 12, 1f, "UI_PLAYER_PARAM_POWER_AFTER", "12", "12")]
    [InlineData(12, 20, 1f, "UI_PLAYER_PARAM_POWER_AFTER_PLUS", "12", "20")]
    [InlineData(12, 3, 1f, "UI_PLAYER_PARAM_POWER_AFTER_MINUS", "12", "3")]
    public void Attack_shows_its_multiplier_or_its_preview(int atk, int after, float multiplier, string? key, string n, string? n2)
    {
        // The order of the two replacements does not matter, since "<N>" with its closing bracket
        // does not match inside "<N2>". The row without a key expects the number alone and never
        // reaches the replacements.
        string expected = key == null ? n : TextData.GetText(key).Replace("<N>", n, StringComparison.Ordinal).Replace("<N2>", n2, StringComparison.Ordinal);
        Assert.Equal(expected, Bar.m_uiUserStatusAtkClass!.Compose(atk, after, multiplier));
    }

    [Fact]
    public void A_request_without_a_mode_sets_the_parts_but_neither_moves_nor_shows_the_bar()
    {
        Bar.SetVisible(false);
        var root = Bar.m_rootObjectRectTransform!;
        // The position is taken before Open and compared 20 frames later, so a move that starts
        // late or runs over several frames would be caught too.
        var before = root.AnchoredPosition;
        Bar.Open(new DispStatusInfo(EDispMode.Invalid, 5, true, false, true, false, false, false, false));
        m_boot.Host.Step(20);
        Assert.False(Bar.IsVisible);
        Assert.Equal(before, root.AnchoredPosition);
        Assert.True(Bar.m_uiUserTicketClass!.Owner.ActiveSelf);
        Assert.False(Bar.m_uiUserDiamondClass!.Owner.ActiveSelf);

        // The same bar then gets a real mode, which shows that the earlier request left it able to
        // open. After 30 frames the move must have ended exactly on the menu position, and the 7
        // must have arrived as the canvas sort order.
        Bar.Open(new DispStatusInfo(EDispMode.Menu, 7, false, true, true, true, true, false, false));
        m_boot.Host.Step(30);
        Assert.True(Bar.IsVisible);
        Assert.Equal(new Vector2(Bar.m_rootObjectMenuPosition.X, Bar.m_rootObjectMenuPosition.Y), root.AnchoredPosition);
        Assert.Equal(7, Bar.m_canvas!.SortOrder);
        Assert.Equal(EDispMode.Menu, Bar.CurrentDispStatusInfo.dispMode);
    }
}
