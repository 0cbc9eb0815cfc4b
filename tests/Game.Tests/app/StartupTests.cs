
/*
 * Runs the game's start-up on a headless host, from the boot scene through table loading and the
 * system scene to the title. Booted supplies the host and the sequencer; StartBoot only begins the
 * sequence, while ToTitle carries it through to the title. StartupTests covers the order of the
 * steps, language choice and a failed table load, and BootGateTests covers a background start that
 * the boot has to wait for. Both touch static state such as Platform, Resources.AssetsRoot and
 * BootGate, so what they set themselves has to be in place before the boot begins.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;

namespace Game.Tests.App;

public sealed class StartupTests
{
    /// <summary>
    /// The exact sequence StartupStep must report: eight tables, the system scene, then three later
    /// steps. Adding or moving a start-up step means changing this list as well.
    /// </summary>
    private static readonly string[] StartupOrder =
    {
        "TextData", "TextDataEX", "PlayerData", "MonsterData", "StageData", "ItemDropData", "SoundData", "LibraryItemData",
        ZorSystem.SystemSceneName, "RandomSeed", "Tweens", "Notifications",
    };

    [Fact]
    public void Boot_loads_tables_then_system_scene_then_seed_and_reaches_the_title()
    {
        var steps = new List<string>();
        void OnStep(string s) => steps.Add(s);
        // The event is static, so the finally block must detach the handler, or later boots would
        // keep adding to this list.
        ZorSystem.StartupStep += OnStep;
        try
        {
            using var boot = new Booted();
            boot.ToTitle();

            Assert.Equal(StartupOrder, steps);
            Assert.Equal(nameof(SequenceManager.ESceneType.TitleScene), boot.ActiveSceneName);
            Assert.False(Log.Enabled);
            Assert.Empty(Diagnostics.Errors());
            // the long-lived services survived the switch to the title, beneath the root
            var root = Objects.Find(ZorSystem.RootName);
            Assert.NotNull(root);
            // The root must live in the scene that survives loads; otherwise the switch to the
            // title would destroy the services beneath it.
            Assert.True(root!.Scene.IsSurviveLoads);
            Assert.NotNull(ResourceManager.Instance);
            Assert.NotNull(Objects.FindFirst<NetManager>());
            Assert.NotNull(DataManager.Instance);
            Assert.NotNull(SoundManager.Instance);
            Assert.NotNull(DialogManager.Instance);
            Assert.NotNull(AdMobManager.Instance);
            Assert.False(EffectManager.Instance!.m_isUITouchEffectIG);
            Assert.Equal(30, Clock.TargetFrameRate);
        }
        finally
        {
            ZorSystem.StartupStep -= OnStep;
        }
    }

    [Fact]
    public void The_root_is_prepared_one_frame_after_its_start_and_only_then_is_the_title_requested()
    {
        using var boot = new Booted();
        boot.StartBoot();
        // Stops on the first frame in which the instance exists, which is what lets the next
        // checks look at single frames.
        Assert.True(boot.Host.RunUntil(() => ZorSystem.Instance != null, 50));
        // the system scene came in this frame: created and started, not yet prepared
        Assert.False(ZorSystem.Instance!.IsPrepared);
        Assert.Equal(SequenceManager.EState.STANDBY, boot.Sequencer.State);

        boot.Host.Step();
        Assert.True(ZorSystem.Instance.IsPrepared);
        // the boot routine sees it on its next step
        boot.Host.Step();
        // It takes two steps from creation to request: the first prepares the root, the second
        // lets the boot routine notice that and ask the sequencer for the title.
        Assert.Equal(SequenceManager.EState.FADE_OUT, boot.Sequencer.State);
        Assert.Equal(SequenceManager.ESceneType.TitleScene, boot.Sequencer.NextScene);
    }

    [Fact]
    public void A_slow_splash_only_delays_the_start()
    {
        using var boot = new Booted();
        Platform.IsSplashFinished = false;
        boot.StartBoot();
        boot.Host.Step(20);
        // The root is still absent after 20 frames, so the wait for the splash comes before the
        // system is created and not merely before the title.
        Assert.False(Objects.Exists(ZorSystem.RootName));

        Platform.IsSplashFinished = true;
        Assert.True(boot.Host.RunUntil(() => SequenceManager.Instance?.CurrentScene == SequenceManager.ESceneType.TitleScene, 300));
    }

    [Fact]
    public void A_second_CreateSystem_reloads_nothing()
    {
        using var boot = new Booted();
        boot.ToTitle();
        var steps = new List<string>();
        void OnStep(string s) => steps.Add(s);
        // Attached only after the first boot has finished, so a step in the list can only come
        // from the second CreateSystem.
        ZorSystem.StartupStep += OnStep;
        try
        {
            var system = ZorSystem.Instance;
            ZorSystem.CreateSystem();
            boot.Host.Step(5);
            Assert.Empty(steps);
            Assert.Same(system, ZorSystem.Instance);
            Assert.Single(Objects.FindAll<ZorSystem>());
        }
        finally
        {
            ZorSystem.StartupStep -= OnStep;
        }
    }

    /// <summary>
    /// German has no texts of its own and falls back to English. The &lt;N&gt; stays in the
    /// expected text because GetText returns it unfilled.
    /// </summary>
    [Theory]
    [InlineData("Japanese", ZorSystem.ELanguage.JP, "ダウンロード中… <N>%")]
    [InlineData("Vietnamese", ZorSystem.ELanguage.VN, "Đang tải xuống... <N>%")]
    [InlineData("German", ZorSystem.ELanguage.EN, "Downloading... <N>%")]
    [InlineData("English", ZorSystem.ELanguage.EN, "Downloading... <N>%")]
    public void Every_device_language_reaches_the_title_with_its_texts(string deviceLanguage, ZorSystem.ELanguage expected, string loadingText)
    {
        using var boot = new Booted();
        Platform.SetLanguageOverride(deviceLanguage);
        boot.ToTitle();

        Assert.Equal(expected, ZorSystem.GetLanguage());
        Assert.Equal(loadingText, TextData.GetText(UILoading.DownloadTextKey));
        Assert.Equal(expected.ToString(), ZorSystem.Instance!.GetFontData(expected));
    }

    [Theory]
    [InlineData("vi_VN.UTF-8", ZorSystem.ELanguage.VN)]
    [InlineData("de_DE.UTF-8", ZorSystem.ELanguage.EN)]
    [InlineData("ja_JP.UTF-8", ZorSystem.ELanguage.JP)]
    [InlineData("", ZorSystem.ELanguage.EN)]
    public void Locale_names_map_to_the_game_languages(string locale, ZorSystem.ELanguage expected)
    {
        // Goes through both stages: MapLocale turns the locale into a device language, then
        // GetLanguage maps that to a game language, with de_DE ending at EN.
        Platform.SetLanguageOverride(Platform.MapLocale(locale));
        try
        {
            Assert.Equal(expected, ZorSystem.GetLanguage());
        }
        finally
        {
            // The override is static, so it is cleared here to keep it from choosing the language
            // in other tests.
            Platform.SetLanguageOverride(null);
        }
    }

    [Fact]
    public void A_table_that_does_not_load_stops_start_up_and_says_so()
    {
        string previous = Resources.AssetsRoot;
        string empty = Directory.CreateTempSubdirectory("zor-noassets").FullName;
        try
        {
            // The failure is expected here, so exceptions are not rethrown and the test can read
            // the reported error instead. The boot is disposed on leaving the try block, before
            // the finally block deletes the folder it reads from.
            using var boot = new Booted(rethrow: false);
            Resources.AssetsRoot = empty;
            boot.StartBoot();
            boot.Host.Step(30);

            Assert.False(Objects.Exists(ZorSystem.RootName));
            Assert.Contains(Diagnostics.Errors(), e => e.Source == "Startup");
            // Still in the boot scene after 30 frames: a failed table stops the sequence before
            // the system scene and does not carry on with partial data.
            Assert.Equal(BootScene.SceneName, boot.ActiveSceneName);
        }
        finally
        {
            Resources.AssetsRoot = previous;
            Directory.Delete(empty, recursive: true);
        }
    }
}

/// <summary>
/// The boot waits for a start that runs on a worker thread while the window opens (the local server's)
/// before the system comes up, and every way that start can end leads on: to the title, or to the
/// start-up message when it stands in the way.
/// </summary>
public sealed class BootGateTests : IDisposable
{
    private readonly Booted m_boot = new(rethrow: false);

    public void Dispose()
    {
        // The gate is static and would otherwise stay set for whichever test boots next.
        BootGate.Reset();
        m_boot.Dispose();
    }

    /// <summary>
    /// True only once the title has reached its Show state; while no scene controller exists, the
    /// pattern fails on null and gives false.
    /// </summary>
    private bool TitleUp() => SceneBase.Instance is Game.Outgame.TitleScene { State: Game.Outgame.TitleScene.EState.Show };

    [Fact]
    public void A_start_still_running_holds_the_system_back_until_it_answers()
    {
        var start = new TaskCompletionSource<StartupProblemScene.Problem?>();
        BootGate.Set(start.Task, null);
        m_boot.StartBoot();
        // Sixty frames pass with the task unfinished, and neither the root nor another scene may
        // appear.
        m_boot.Host.Step(60);
        Assert.False(Objects.Exists(ZorSystem.RootName));
        Assert.Equal(BootScene.SceneName, m_boot.ActiveSceneName);

        // A null result means that the start met no problem, so the boot goes on to the system.
        start.SetResult(null);
        Assert.True(m_boot.RunUntilPatient(TitleUp, 600), "the title did not come up");
        // Once the start has answered, the boot must leave the gate empty, so that a finished
        // start is not waited for again.
        Assert.False(BootGate.IsSet);
        Assert.Empty(Diagnostics.Errors());
    }

    /// <summary>
    /// The second text breaks off before the length of the wait, so it matches whatever patience is
    /// set.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "throws", "did not start: the port is taken" },
        { "never answers", "did not start within" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_that_fails_or_never_answers_is_reported_and_the_game_goes_on_to_the_title(string how, string says)
    {
        // Cut to 200 milliseconds so that the case without an answer gives up quickly.
        BootGate.Patience = TimeSpan.FromMilliseconds(200);
        // The first task has already failed; the second belongs to a completion source that nobody
        // completes, so only the patience can end the wait.
        var start = how == "throws"
            ? Task.FromException<StartupProblemScene.Problem?>(new InvalidOperationException("the port is taken"))
            : new TaskCompletionSource<StartupProblemScene.Problem?>().Task;
        BootGate.Set(start, null);
        m_boot.StartBoot();

        Assert.True(m_boot.RunUntilPatient(TitleUp, 600), "the title did not come up");
        // Single matters: the failure is reported once, and going on to the title adds no further
        // error.
        var error = Assert.Single(Diagnostics.Errors());
        Assert.Equal("Startup", error.Source);
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_that_stands_in_the_way_shows_its_message_instead_of_the_system()
    {
        var problem = new StartupProblemScene.Problem(StartupProblemScene.EProblem.DiskFull, "/somewhere");
        // The task is already complete when the boot begins, but its result is a problem and not
        // null, which sends the boot to the message scene.
        BootGate.Set(Task.FromResult<StartupProblemScene.Problem?>(problem), null);
        m_boot.StartBoot();

        Assert.True(m_boot.Host.RunUntil(() => m_boot.ActiveSceneName == StartupProblemScene.SceneName, 60), "the message did not come up");
        // Thirty more frames show that the message stays up and that the system does not start
        // behind it.
        m_boot.Host.Step(30);
        Assert.Equal(problem, StartupProblemScene.Shown);
        Assert.False(Objects.Exists(ZorSystem.RootName));
        Assert.False(StartupProblemScene.IsClosed);
    }
}
