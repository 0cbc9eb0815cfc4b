using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace Game.App;

/// <summary>
/// The first scene: waits for the local server's start where one runs, starts the system, then hands
/// over to the title once the system is prepared. A server start that stands in the way hands over to
/// the start-up message instead.
/// </summary>
public sealed class BootScene : SceneBase
{
    public const string SceneName = "BootScene";

    // The scene base's start runs only at the end of the boot road, once the system exists.
    protected override void OnStart() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        while (!Platform.IsSplashFinished) yield return null;
        // the local server starts while the window opens; the system's first requests go to it
        bool standsInTheWay = false;
        yield return BootGate.Wait(SceneName, b => standsInTheWay = b);
        if (standsInTheWay)
        {
            Scenes.LoadAsync(StartupProblemScene.SceneName);
            yield break;
        }
        yield return ZorSystem.CreateSystemAndWait();
        StartSceneBase();
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.TitleScene);
    }

    internal static void Build(Scene scene)
    {
        var root = scene.Create("BootScene");
        root.AddComponent<BootScene>();
        var canvasObj = scene.Create("Canvas", root);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>(r => r.Stretch());
        var bg = scene.Create("Background", canvasObj);
        bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f); i.RaycastTarget = false; });
    }
}
