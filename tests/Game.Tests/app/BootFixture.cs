
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Tests.Data;

namespace Game.Tests.App;

/// <summary>
/// A headless engine booted from the boot scene, with the game's scenes registered. It starts from the shipped
/// master tables, as a fresh start of the game does, and leaves them so: what the run took from the server
/// (the item master, the configs, the stage values) goes with it.
/// </summary>
internal sealed class Booted : IDisposable
{
    public HeadlessHost Host { get; } = new();

    // The system scene's data manager writes the save file; keep it out of the real data folder.
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-boot-").FullName;

    public Booted(bool rethrow = true)
    {
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        ShippedTables.Load();
        GameScenes.RegisterAll();
        Host.Context.RethrowHookExceptions = rethrow;
    }

    public SequenceManager Sequencer => SequenceManager.Instance ?? throw new InvalidOperationException("no sequencer");

    public void StartBoot() => Host.Start(BootScene.SceneName);

    /// <summary>
    /// Boots and waits until the title is up, waiting for Play, the sequencer is idle again and the fade
    /// panel, which takes every tap while it covers the screen, has gone.
    /// </summary>
    public Booted ToTitle()
    {
        StartBoot();
        Assert.True(RunUntilPatient(() => SequenceManager.Instance is { State: SequenceManager.EState.STANDBY, CurrentScene: SequenceManager.ESceneType.TitleScene, FadeClass: not { IsPanelShown: true } }
            && ActiveSceneName == nameof(SequenceManager.ESceneType.TitleScene)
            && SceneBase.Instance is Game.Outgame.TitleScene { State: Game.Outgame.TitleScene.EState.Show }, 600));
        return this;
    }

    /// <summary>
    /// Steps until the condition holds. The boot reads its asset groups on worker threads, which a
    /// busy machine can hold back for longer than the frames take to run, so past the frame budget
    /// the host keeps stepping, a frame every few milliseconds, for up to half a minute.
    /// </summary>
    public bool RunUntilPatient(Func<bool> condition, int frames)
    {
        if (Host.RunUntil(condition, frames)) return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            Thread.Sleep(5);
            Host.Step();
        }
        return condition();
    }

    public string ActiveSceneName => Host.Context.SceneManager.ActiveScene.Name;

    public void Dispose()
    {
        Host.Dispose();
        AdService.Reset();
        Log.Enabled = true;
        Platform.SetLanguageOverride(null);
        Platform.IsSplashFinished = true;
        Platform.SetFolders(null, null);
        ShippedTables.Load();
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
