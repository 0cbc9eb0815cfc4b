/*
 * Runs the start of the in-process server against a damaged, full or read-only database place and
 * follows the player through the message to its outcome. A test prepares the folder, calls Start,
 * shows the returned problem in a headless host and taps its one button. A damaged database is
 * then moved aside and the boot goes on; in the other two cases the game closes. The tests work on
 * process-wide state such as the platform folders, the language and the server address, which
 * Dispose puts back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using Microsoft.Data.Sqlite;
using Server;
using Server.Tests;

namespace Desktop.Tests;

/// <summary>
/// The game's start on an account database that cannot serve, as the executable wires it: the
/// in-process server's start, the window's message, and what the player's answer does.
/// </summary>
public sealed class LocalServerStartTests : IDisposable
{
    /// <summary>
    /// Written into the save file and later looked up in the new accounts table, which shows that
    /// the device keeps its identifier when its old account is gone.
    /// </summary>
    const string SavedUuid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// xUnit builds a new instance for each test, so each one has its own folder and host.
    /// </summary>
    readonly string m_folder = Directory.CreateTempSubdirectory("zor-desktop-").FullName;
    readonly HeadlessHost m_host = new();
    /// <summary>
    /// Set by Start. ShowMessage and AssertClosesTheGame rely on it, so Start has to come before
    /// them; Dispose copes with null.
    /// </summary>
    LocalServerStart? m_start;

    public LocalServerStartTests()
    {
        // The log is shared by the whole process, so entries of an earlier test are dropped before
        // the standing errors are counted.
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        // The save and the database are both written into this folder, so the game has to be
        // pointed at it before a scene starts.
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        GameScenes.RegisterAll();
        m_host.Context.RethrowHookExceptions = true;
    }

    /// <summary>
    /// The tests write noise to this same path before the start and look for the set-aside copy
    /// beside it.
    /// </summary>
    string DatabasePath => Path.Combine(m_folder, "server.db");

    /// <summary>
    /// Builds the start without running it; callers await StartAsync or hand it to the boot gate.
    /// The callback gives the server's address to the game's network layer, which is how the title
    /// later reaches this server.
    /// </summary>
    LocalServerStart Start(int maxPageCount = 0) => m_start = new LocalServerStart(new ServerOptions
    {
        DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
        DatabasePath = DatabasePath,
        MaxPageCount = maxPageCount,
    }, url => NetManager.Domain = url);

    /// <summary>The window's message for the problem, as the executable opens it.</summary>
    StartupProblemScene ShowMessage(StartupProblemScene.Problem problem)
    {
        // Start takes just a scene name, so the problem, the scene to go on to and the action for
        // the button are handed over beforehand.
        StartupProblemScene.Prepare(problem, BootScene.SceneName, m_start!.Confirm);
        m_host.Start(StartupProblemScene.SceneName);
        m_host.Step(2);
        return Objects.Find("StartupProblem")!.GetComponent<StartupProblemScene>()!;
    }

    /// <summary>
    /// Goes through real input at the middle of the button instead of calling its handler, so the
    /// button's place on the screen is tested as well. A rectangle at X 100 with width 200 is
    /// tapped at X 200.
    /// </summary>
    void TapButton(StartupProblemScene message)
    {
        var r = message.m_button!.GetComponent<UIImage>()!.ScreenRect;
        m_host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>
    /// Steps frames until the condition holds and returns false after 60 seconds of real time, so
    /// the caller can fail with its own message. The condition is tested first, so one that already
    /// holds costs no frame.
    /// </summary>
    bool RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            m_host.Step();
            // Gives the server and other worker threads time to run between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Looks into the database from outside the server. Pooling is off so that this connection does
    /// not hold the file open after the call, when the folder has to be deleted.
    /// </summary>
    static long Count(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_damaged_account_is_set_aside_only_once_read_and_the_saved_device_then_starts_a_new_account()
    {
        Platform.SetLanguageOverride("EN");
        // a returning player's save beside a database that is noise
        byte[] save = Encoding.UTF8.GetBytes($$"""{"m_agreement":{{ConfigData.AgreementVer}},"m_uuid":"{{SavedUuid}}"}""");
        // Xor changes the array in place, so the bytes written next are in the masked form the
        // game reads.
        DataManager.Xor(save, Encoding.UTF8.GetBytes(DataManager.XorKeyString));
        await File.WriteAllBytesAsync(Path.Combine(m_folder, DataManager.LocalUserDataSaveFileName), save);
        var noise = new byte[16384];
        // The fixed seed gives the same noise on each run, and the array is kept to prove byte for
        // byte that the file was not touched or was moved whole.
        new Random(3).NextBytes(noise);
        await File.WriteAllBytesAsync(DatabasePath, noise);

        var problem = Assert.IsType<StartupProblemScene.Problem>(await Start().StartAsync());
        Assert.Equal(StartupProblemScene.EProblem.DamagedAccount, problem.Kind);
        // The problem already names the place the file will be moved to, although nothing exists
        // there until the player confirms.
        Assert.StartsWith(DatabasePath + ".broken-", problem.Path, StringComparison.Ordinal);
        Assert.Null(m_start!.Server);

        var message = ShowMessage(problem);
        Assert.Contains("cannot be read", message.m_messageText!.Text, StringComparison.Ordinal);
        Assert.Contains(problem.Path, message.m_messageText.Text, StringComparison.Ordinal);
        Assert.Equal("OK", message.m_buttonText!.Text);
        // Thirty frames without a tap: showing the message must not move the file by itself.
        m_host.Step(30);
        // nothing is moved before the player has read it
        Assert.Equal(noise, await File.ReadAllBytesAsync(DatabasePath));
        Assert.False(File.Exists(problem.Path));
        Assert.Equal(StartupProblemScene.SceneName, m_host.Context.SceneManager.ActiveScene.Name);

        TapButton(message);

        // Checked straight after the tap: the confirm action has moved the file and started the
        // server by the time the tap returns.
        Assert.True(StartupProblemScene.HasGoneOn);
        Assert.False(StartupProblemScene.IsClosed);
        Assert.Equal(noise, await File.ReadAllBytesAsync(problem.Path));
        Assert.NotNull(m_start.Server);
        // An error from the failed first start must not stay standing once the second one has
        // worked.
        Assert.Empty(Diagnostics.StandingErrors());
        // The title being shown is not enough, because the next step presses play: the sequence
        // must be idle and no fade panel may cover the screen. A null FadeClass passes too.
        Assert.True(RunUntil(() => SceneBase.Instance is TitleScene { State: TitleScene.EState.Show }
            && SequenceManager.Instance is { State: SequenceManager.EState.STANDBY, FadeClass: not { IsPanelShown: true } }), "the title did not come up");
        Assert.Equal(SavedUuid, DataManager.Instance!.LocalUserData.m_uuid);

        // the saved identifier is unknown to the new database: it logs in as a new device does
        ((TitleScene)SceneBase.Instance!).OnClickPlay();
        Assert.True(RunUntil(() => SequenceManager.Instance!.CurrentScene == SequenceManager.ESceneType.MovieScene), "the first movie did not start");
        // Exactly one account carries the saved identifier, and it stands at stage 0, so it was
        // newly made in the fresh database.
        Assert.Equal(1, Count(DatabasePath, $"SELECT COUNT(*) FROM accounts WHERE uuid='{SavedUuid}' AND arrive_stage_id=0"));
        // Errors from the server are expected after the damaged start; one from any other source
        // fails the test.
        Assert.DoesNotContain(Diagnostics.Errors(), e => e.Source != "Server");
    }

    [Fact]
    public async Task A_damaged_account_found_while_the_window_opens_stops_the_boot_at_its_message()
    {
        Platform.SetLanguageOverride("EN");
        var noise = new byte[16384];
        new Random(5).NextBytes(noise);
        await File.WriteAllBytesAsync(DatabasePath, noise);

        // as the executable starts: the server on a worker thread, the boot scene waiting for it
        var start = Start();
        // The gate gets the running task and not its result, so the boot scene has to wait for the
        // outcome and choose the next scene itself.
        BootGate.Set(Task.Run(start.StartAsync), start.Confirm);
        m_host.Start(BootScene.SceneName);
        Assert.True(RunUntil(() => m_host.Context.SceneManager.ActiveScene.Name == StartupProblemScene.SceneName), "the message did not come up");
        m_host.Step(30);
        Assert.Equal(StartupProblemScene.EProblem.DamagedAccount, StartupProblemScene.Shown.Kind);
        // The boot stopped before the game's root object was made, so nothing of the game runs
        // behind the message.
        Assert.False(Objects.Exists(ZorSystem.RootName));
        Assert.Equal(noise, await File.ReadAllBytesAsync(DatabasePath));

        TapButton(Objects.Find("StartupProblem")!.GetComponent<StartupProblemScene>()!);

        Assert.True(StartupProblemScene.HasGoneOn);
        Assert.True(RunUntil(() => SceneBase.Instance is TitleScene { State: TitleScene.EState.Show }), "the title did not come up");
        Assert.NotNull(m_start!.Server);
        // The problem is read back from the scene, because here the test never received it from
        // StartAsync itself.
        Assert.Equal(noise, await File.ReadAllBytesAsync(StartupProblemScene.Shown.Path));
    }

    [Fact]
    public async Task A_full_disk_is_named_and_closing_the_message_ends_the_game_with_the_database_as_it_was()
    {
        Platform.SetLanguageOverride("JP");
        // A limit of two pages takes the place of a full disk, so the failure can be had on any
        // machine.
        var problem = Assert.IsType<StartupProblemScene.Problem>(await Start(maxPageCount: 2).StartAsync());
        // For a full disk the problem names the folder, not the database file as in the damaged
        // case.
        Assert.Equal(new StartupProblemScene.Problem(StartupProblemScene.EProblem.DiskFull, m_folder), problem);
        AssertClosesTheGame(problem, "ディスクがいっぱいです", "閉じる");
    }

    [ReadOnlyFolderFact]
    public async Task A_folder_that_cannot_be_written_is_named_and_closing_the_message_ends_the_game()
    {
        Platform.SetLanguageOverride("VN");
        StartupProblemScene.Problem? refused;
        // The folder is locked just for the start and is writable again before the message is
        // tested and Dispose deletes it.
        using (ReadOnlyFolder.Make(m_folder))
        {
            refused = await Start().StartAsync();
        }
        var problem = Assert.IsType<StartupProblemScene.Problem>(refused);
        Assert.Equal(new StartupProblemScene.Problem(StartupProblemScene.EProblem.ReadOnly, m_folder), problem);
        AssertClosesTheGame(problem, "không ghi được", "Đóng");
    }

    /// <summary>
    /// The shared second half for problems the player cannot confirm away: one standing error, a
    /// message naming the folder, and a button that closes. It needs a start that has already
    /// failed.
    /// </summary>
    void AssertClosesTheGame(StartupProblemScene.Problem problem, string says, string button)
    {
        Assert.Null(m_start!.Server);
        var standing = Assert.Single(Diagnostics.StandingErrors());
        Assert.Contains(m_folder, standing.Message, StringComparison.Ordinal);

        var message = ShowMessage(problem);
        Assert.Contains(says, message.m_messageText!.Text, StringComparison.Ordinal);
        Assert.Contains(m_folder, message.m_messageText.Text, StringComparison.Ordinal);
        Assert.Equal(button, message.m_buttonText!.Text);
        Assert.False(StartupProblemScene.IsClosed);

        TapButton(message);
        m_host.Step(30);

        // Closing and going on exclude each other; the scene also stays the same, so no boot
        // follows.
        Assert.True(StartupProblemScene.IsClosed);
        Assert.False(StartupProblemScene.HasGoneOn);
        Assert.Equal(StartupProblemScene.SceneName, m_host.Context.SceneManager.ActiveScene.Name);
        // A place that cannot be written says nothing about the account's data, so no database may
        // be set aside.
        Assert.Empty(Directory.GetFiles(m_folder, "server.db.broken-*"));
    }

    public void Dispose()
    {
        // The host goes first, so that no scene is still running when its server is stopped.
        m_host.Dispose();
        BootGate.Reset();
        // Dispose cannot await, so it blocks here. Server is null when the start failed and no tap
        // repaired it.
        m_start?.Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled connections can keep server.db open, which would make deleting the folder fail on
        // Windows, so this comes before the delete.
        SqliteConnection.ClearAllPools();
        NetManager.Domain = NetManager.DefaultDomain;
        LoadingScene.s_nextScene = SequenceManager.ESceneType.Invalid;
        MovieScene.SetMovieID(MovieScene.EMovie.ZOM_001_Scene, SequenceManager.ESceneType.WorldMapScene);
        AdService.Reset();
        Log.Enabled = true;
        Platform.SetLanguageOverride(null);
        Platform.IsSplashFinished = true;
        Platform.SetFolders(null, null);
        Directory.Delete(m_folder, true);
    }
}
