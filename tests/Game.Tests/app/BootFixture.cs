using Engine;

namespace Game.Tests;

/// <summary>A headless engine booted from the boot scene, with the game's scenes registered.</summary>
internal sealed class Booted : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public Booted(bool rethrow = true)
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        GameScenes.RegisterAll();
        Host.Context.RethrowHookExceptions = rethrow;
    }

    public SequenceManager Sequencer => SequenceManager.Instance ?? throw new InvalidOperationException("no sequencer");

    public void StartBoot() => Host.Start(BootScene.SceneName);

    /// <summary>Boots and waits until the title is up and the sequencer is idle again.</summary>
    public Booted ToTitle()
    {
        StartBoot();
        Assert.True(Host.RunUntil(() => SequenceManager.Instance is { State: SequenceManager.EState.STANDBY, CurrentScene: SequenceManager.ESceneType.TitleScene }
            && ActiveSceneName == nameof(SequenceManager.ESceneType.TitleScene), 300));
        return this;
    }

    public string ActiveSceneName => Host.Context.SceneManager.ActiveScene.Name;

    public void Dispose()
    {
        Host.Dispose();
        Log.Enabled = true;
        Platform.SetLanguageOverride(null);
        Platform.IsSplashFinished = true;
    }
}
