using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Check scenes of the app frame's services: a sound board that plays every sound by kind, and
/// a gallery that opens every dialog in turn.
/// </summary>
public static class AppFrameSmokeScenes
{
    public const string SoundBoard = "SoundBoardSmoke";
    public const string DialogGallery = "DialogGallerySmoke";
    public const string StartupProblem = "StartupProblemSmoke";

    public static void Register()
    {
        // so that the check program's WAV export writes the game's own sounds too
        SoundRecipes.EnsureRegistered();
        SceneRegistry.Register(SoundBoard, scene => scene.Create("SmokeRoot").AddComponent<DebugSoundScene>(s => s.m_playDemo = true));
        SmokeScenes.List(SoundBoard);
        SceneRegistry.Register(DialogGallery, scene => DebugSceneKit.Bootstrap(scene, DialogGalleryView.Build));
        SmokeScenes.List(DialogGallery);
        // the longest of the start-up messages, as a damaged account shows it
        SceneRegistry.Register(StartupProblem, scene =>
        {
            string backup = Path.Combine(Platform.PersistentDataPath, "server.db.broken-20260101-120000");
            StartupProblemScene.Prepare(new(StartupProblemScene.EProblem.DamagedAccount, backup), BootScene.SceneName, confirm: null);
            StartupProblemScene.Build(scene);
        });
        SmokeScenes.ListPerLanguage(StartupProblem);
    }
}
