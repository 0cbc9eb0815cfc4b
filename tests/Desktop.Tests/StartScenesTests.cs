using Engine.Core;
using Game.App;

namespace Desktop.Tests;

/// <summary>
/// Which scenes a start knows, and that the check scenes' assembly stays out of a start that does
/// not ask for one of them. Nothing else in this assembly may touch the checks, or the first half
/// would find them loaded already.
/// </summary>
public sealed class StartScenesTests
{
    static bool ChecksLoaded() =>
        AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == StartScenes.ChecksAssembly);

    [Fact]
    public void Only_a_check_scene_brings_the_checks_in()
    {
        string? scene = null;
        Assert.Null(StartScenes.Register(ref scene, debug: false));
        Assert.Equal(BootScene.SceneName, scene);
        Assert.False(ChecksLoaded(), "a start without --scene loaded the check scenes");

        // a game scene and a debug tool are found without them; the tool still wants the switch
        scene = nameof(SequenceManager.ESceneType.TitleScene);
        Assert.Null(StartScenes.Register(ref scene, debug: false));
        scene = "DebugMenuScene";
        Assert.Contains("start with --debug", StartScenes.Register(ref scene, debug: false));
        scene = "DebugMenuScene";
        Assert.Null(StartScenes.Register(ref scene, debug: true));
        Assert.False(ChecksLoaded(), "a game or debug scene loaded the check scenes");

        scene = "GallerySmoke";
        Assert.Null(StartScenes.Register(ref scene, debug: false));
        Assert.Equal("GallerySmoke", scene);
        Assert.True(ChecksLoaded());

        // an unknown scene is refused with every name, the checks' among them
        scene = "NoSuchScene";
        string? refusal = StartScenes.Register(ref scene, debug: false);
        Assert.NotNull(refusal);
        Assert.Contains("TitleScene", refusal);
        Assert.Contains("GallerySmoke", refusal);
        Assert.Contains("DebugMenuScene", refusal);
    }
}
