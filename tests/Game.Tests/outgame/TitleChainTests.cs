/*
 * Drives the title's start chain against a local server that every test starts for itself and
 * disposes at its end. Tests prepare the local user data or make the server fail a chosen request,
 * press Play, and wait for a named screen or a condition. What they then check is the scene
 * reached, the dialog shown and the data kept. The agreement version in the local data decides the
 * route: when it is current, Play goes on to the log-in without the new game question or the
 * terms.
 */
using System.Net;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Outgame;
using Protocol;
using EMessageType = Game.App.UIMessageDialog.EMessageType;

namespace Game.Tests.Outgame;

/// <summary>The title's chain against the local server: a new player to the first stage, a returning one to the map, and every step failing.</summary>
public sealed class TitleChainTests
{
    /// <summary>
    /// The script plays the whole route, and the last value says whether a policy screen is
    /// expected on the way: the EN run has to capture a "policy" shot and the JP run must not.
    /// </summary>
    [Theory]
    [InlineData("EN", "NewPlayerEN", true)]
    [InlineData("JP", "NewPlayerJP", false)]
    public async Task A_new_player_goes_from_the_title_through_terms_movie_and_name_to_the_first_stage(string language, string script, bool policyAsked)
    {
        await using var game = await OutgameServerHost.StartAsync(language);
        var logins = 0;
        // the camera rig as each scene last had it
        var rigs = new Dictionary<string, CameraManager.ECameraType>();
        // StateEntered is static and outlives this test, so the handler is taken off in the
        // finally block even when the script fails. Left on, it would go on counting for later
        // tests.
        TitleScene.StateEntered += Count;
        try
        {
            // The callback overwrites the entry of the active scene on every call, so what remains
            // is the last camera type seen in that scene. A scene in which the callback never ran
            // would make the lookups below throw.
            var shots = game.Play(OutgameServerHost.Script(script), () => rigs[game.ActiveScene] = CameraManager.Instance!.CameraType);
            Assert.Equal(policyAsked, shots.Contains("policy"));
        }
        finally
        {
            TitleScene.StateEntered -= Count;
        }
        Assert.Equal(CameraManager.ECameraType.Other, rigs[nameof(SequenceManager.ESceneType.TitleScene)]);
        Assert.Equal(CameraManager.ECameraType.NoUse, rigs[nameof(SequenceManager.ESceneType.MovieScene)]);
        Assert.Equal(CameraManager.ECameraType.Other, rigs[nameof(SequenceManager.ESceneType.NameInputScene)]);
        Assert.Equal(nameof(SequenceManager.ESceneType.DungeonScene), game.ActiveScene);
        Assert.Equal(ConfigData.AgreementVer, game.Data.LocalUserData.m_agreement);
        Assert.Equal("Mira", game.Data.UserData.m_name);
        var run = game.Data.IngamePlayData;
        Assert.Equal(StageData.FirstPlayStageID, run.m_stageID);
        Assert.True(IngamePlayData.IsReportableStageCode(run.m_stageCode));
        // One log-in for the whole route shows that coming back from the terms or the name input
        // did not run the chain's log-in a second time.
        Assert.Equal(1, logins);

        void Count(TitleScene.EState s)
        {
            if (s == TitleScene.EState.Login) logins++;
        }
    }

    [Fact]
    public async Task A_returning_player_goes_from_the_title_to_the_world_map()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        // With the agreement already current, neither question nor terms come up, so a single
        // press of Play is enough to reach the map.
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        // Clearing the first stage on the server is what makes this a returning player. The
        // fetched arrive stage is then 1, and the chain picks the world map instead of the first
        // movie.
        ClearFirstStage(game);
        game.Title!.OnClickPlay();
        game.Wait("map", 60);
        Assert.Equal(1, game.Data.UserData.m_arriveStageID);
        Assert.Equal(SequenceManager.ESceneType.WorldMapScene, LoadingScene.s_nextScene);
        var bar = UIUserStatusManager.Instance!;
        Assert.True(bar.IsVisible);
        Assert.Equal(UIUserStatusManager.EDispMode.Top, bar.CurrentDispStatusInfo.dispMode);
    }

    private static void ClearFirstStage(OutgameServerHost game)
    {
        game.LogIn();
        game.ClearStage(StageData.FirstPlayStageID);
    }

    /// <summary>
    /// The paths are anchored patterns, so the user state row matches "/persons/7/" but not
    /// "/persons/7/videoads/". The dialog depends on the step as well as on the code: 9000 gives
    /// NetworkError for the configs but NetworkErrorTitle for the user state. Only the rows with
    /// NetworkErrorTitle load the title again when the dialog closes.
    /// </summary>
    public static TheoryData<string, string, string, int?, EMessageType, bool> Failures => new()
    {
        // step, method, path, injected code (null: no readable body), dialog, back to the title on close
        { "log-in, app too old", "POST", "^/authentications/uuid/$", 9004, EMessageType.AppUpdate, false },
        { "log-in, maintenance", "POST", "^/authentications/uuid/$", 9002, EMessageType.NetworkMaintenance, false },
        { "log-in, no readable reply", "POST", "^/authentications/uuid/$", null, EMessageType.NetworkNotConnect, false },
        { "log-in, refused", "POST", "^/authentications/uuid/$", 1000, EMessageType.NetworkError, false },
        { "configs", "GET", "^/configs/$", 9000, EMessageType.NetworkError, false },
        { "items", "GET", "^/items/$", 9003, EMessageType.NetworkError, false },
        { "stages", "GET", "^/stages/$", 9001, EMessageType.NetworkError, false },
        { "user state", "GET", @"^/persons/\d+/$", 9000, EMessageType.NetworkErrorTitle, true },
        { "ad counts", "GET", @"^/persons/\d+/videoads/$", 9000, EMessageType.NetworkErrorTitle, true },
        { "language", "PUT", @"^/persons/\d+/status/lang/$", 9000, EMessageType.NetworkErrorTitle, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_step_shows_its_dialog_and_the_next_press_goes_on(string step, string method, string path, int? code,
        EMessageType dialog, bool toTitle)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        // Without a current agreement the first dialog would be the new game question, and the
        // wait below would stop at that one instead of the failure.
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.Fail(method, path, code);
        // This instance is kept so that the end of the test can tell a title that was loaded again
        // from one that merely stayed.
        var title = game.Title!;
        title.OnClickPlay();
        game.Wait("dialog");
        Assert.Equal(dialog, game.Dialog.MessageType);
        Assert.Equal(TitleScene.EState.Show, title.State);
        Assert.False(ZorSystem.Instance!.m_uiLoadingObject!.ActiveSelf, step);
        // the code shows where the message has room for it
        if (TextData.GetText(UIMessageDialog.InfoOf(dialog)!.textKey).Contains("<N>", StringComparison.Ordinal))
        {
            // A reply without a readable body has no code of its own, so the message is expected
            // to show -1 in its place.
            Assert.Contains((code ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Dialog.m_messageText!.Text);
        }

        // The server has to answer normally before the dialog closes, since the next press sends
        // the same request again.
        game.Heal();
        game.Dialog.OnClickCloseButton();
        if (toTitle)
        {
            // After a return to the title there is a moment with no title or still the old one, so
            // the wait needs a title that exists and is a different object.
            game.RunUntil(() => game.Title != null && !ReferenceEquals(game.Title, title), "the title again");
        }
        game.Wait("title");
        Assert.Equal(toTitle, !ReferenceEquals(title, game.Title));

        // Play again runs the chain from the start, straight to the log-in
        game.Title!.OnClickPlay();
        // Reaching the first movie means that the step that failed before has now passed, along
        // with the rest of the chain behind it.
        game.RunUntil(() => game.ActiveScene == nameof(SequenceManager.ESceneType.MovieScene), "the first movie");
    }

    [Fact]
    public async Task The_settlement_of_a_cut_off_run_never_stops_the_chain()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var local = game.Data.LocalUserData;
        local.m_agreement = ConfigData.AgreementVer;
        // A stage code left in the local data looks like a run that never reported its end, and
        // stage 1 is what puts the 1 into the failing path below.
        local.m_ingamePlayData.m_stageID = 1;
        local.m_ingamePlayData.m_stageCode = "cut-off-run";
        // The end report is answered with a 500, yet the chain must arrive at the first movie
        // without a dialog. This is unlike the steps in Failures, which stop and show one.
        game.Fail("PUT", @"^/persons/\d+/stages/1/end/$", 9000, HttpStatusCode.InternalServerError);
        game.Title!.OnClickPlay();
        game.RunUntil(() => game.ActiveScene == nameof(SequenceManager.ESceneType.MovieScene), "the first movie");
        Assert.False(game.Dialog.IsOpen);
        Assert.Equal("", game.Data.IngamePlayData.m_stageCode);
    }

    [Fact]
    public async Task No_to_the_new_game_question_and_declined_terms_leave_nothing_saved()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var title = game.Title!;
        Assert.True(title.m_inheritButton!.Owner.ActiveSelf);
        title.OnClickPlay();
        game.Wait("dialog");
        Assert.Equal(EMessageType.InheritNewGame, game.Dialog.MessageType);
        // No leaves the same title waiting in Show at once, without any frames in between, so Play
        // can be pressed again straight away.
        game.Dialog.OnClickButton(UIMessageDialog.EButtonType.No);
        Assert.Equal(TitleScene.EState.Show, title.State);

        title.OnClickPlay();
        game.Wait("dialog");
        game.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        game.Wait("terms");
        Engine.SceneGraph.Objects.FindFirst<UIMessageDialogKiyaku>()!.OnClickNoButton();
        game.RunUntil(() => title.State == TitleScene.EState.Show, "back to the title");
        // Saying yes to a new game must not store the agreement. It is still 0 after the terms are
        // declined, so the next Play would ask again.
        Assert.Equal(0, game.Data.LocalUserData.m_agreement);
    }
}
