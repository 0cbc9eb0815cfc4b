/*
 * Moves an account to a fresh client through the title's transfer window, with a local server
 * behind it. One test plays the old device first, logging in to obtain a user number and a code,
 * then types both and checks that the next log-in reaches the same person. The other types numbers
 * that must be refused and checks that the window stays usable.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using EMessageType = Game.App.UIMessageDialog.EMessageType;

namespace Game.Tests.Outgame;

/// <summary>The title's transfer window against the local server.</summary>
public sealed class DataInheritTests
{
    /// <summary>
    /// Fills the window in the order a player would. OK must stay disabled until both edits have
    /// ended, so the end-edit handlers are called by hand after each text is set.
    /// </summary>
    private static UIDataInheritInput OpenWindow(OutgameServerHost game, string number, string code)
    {
        game.Title!.OnClickInheritButton();
        game.Wait("inherit");
        var window = Objects.FindFirst<UIDataInheritInput>()!;
        Assert.False(window.IsOKEnabled);
        window.m_userNumberInputField!.Text = number;
        window.OnUserNumberEndEdit();
        Assert.False(window.IsOKEnabled);
        window.m_inheritCodeInputField!.Text = code;
        window.OnInheritCodeEndEdit();
        Assert.True(window.IsOKEnabled);
        return window;
    }

    [Fact]
    public async Task A_transferred_account_is_the_one_the_next_log_in_reaches()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        // the old device issues a code
        var net = NetManager.Instance!;
        // Sends one request, steps until loading ends and fails with the server's code, so each
        // later step can rely on the data of the one before.
        void Request(Func<bool> send)
        {
            send();
            game.RunUntil(() => !net.IsLoading, "request");
            Assert.True(net.IsSuccess, $"code {(int)net.GameErrorCode}");
        }
        Request(() => net.Login(Guid.NewGuid().ToString("D")));
        long oldPerson = net.LoginData.person_id;
        Request(() => net.GetConfigs());
        Request(() => net.GetUserData());
        long userNumber = game.Data.UserData.m_userNumber;
        Request(() => net.GetDataInheritCode());
        string code = net.InheritCodeData.inherit_code;

        // typed with leading zeros, as step 2 shows it
        var window = OpenWindow(game, userNumber.ToString("D10", System.Globalization.CultureInfo.InvariantCulture), code);
        // Kept to recognise the reload: the title counts as back only when the scene is a
        // different object from this one.
        var title = game.Title!;
        window.OnClickOKButton();
        game.Wait("dialog");
        Assert.Equal(EMessageType.InheritSuccess, game.Dialog.MessageType);
        Assert.Equal(ConfigData.AgreementVer, game.Data.LocalUserData.m_agreement);
        game.Dialog.OnClickCloseButton();
        game.RunUntil(() => game.Title != null && !ReferenceEquals(title, game.Title), "the title again");
        game.Wait("title");
        Assert.False(game.Title!.m_inheritButton!.Owner.ActiveSelf);

        // The uuid stored by the transfer must now lead to the old device's person.
        Request(() => net.Login(game.Data.LocalUserData.m_uuid));
        Assert.Equal(oldPerson, net.LoginData.person_id);
    }

    /// <summary>
    /// The first three never leave the client: letters, twenty digits where a long holds at most
    /// nineteen, and a negative number. The last is well formed, so only the server can refuse it.
    /// </summary>
    [Theory]
    [InlineData("12ab", false)]
    [InlineData("99999999999999999999", false)]
    [InlineData("-5", false)]
    [InlineData("4242424242", true)]
    public async Task A_refused_transfer_keeps_the_window_for_another_try(string number, bool sent)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var window = OpenWindow(game, number, "nosuchcode");
        int requests = 0;
        window.OnClickOKButton();
        game.RunUntil(() =>
        {
            // Counts the polls during which a request was loading, not the requests themselves, so
            // only zero or more than zero has a meaning.
            if (NetManager.Instance!.IsLoading) requests++;
            return game.Dialog.IsOpen;
        }, "the dialog");
        Assert.Equal(EMessageType.InheritFailed, game.Dialog.MessageType);
        Assert.Equal(sent, requests > 0);
        game.Dialog.OnClickCloseButton();
        Assert.True(window.IsAlive);
        Assert.Equal(UIDataInheritInput.EState.Show, window.State);
        Assert.Equal(0, game.Data.LocalUserData.m_agreement);
    }
}
