using Game.IngameUI;

namespace Game.Debug;

/// <summary>The debug menu scene: the overlay in menu mode over a quiet screen, with the launcher's button to come back to it.</summary>
public sealed class DebugMenuScene : DebugSceneBase
{
    public const string SceneName = nameof(DebugMenuScene);

    protected override void OnSceneStart()
    {
        var overlay = DebugManager.Ensure();
        overlay.SetActive(true);
        overlay.m_showLauncherButton = true;
        overlay.SetMode(DebugManager.EMode.MENU);
        QuietStart(CameraManager.ECameraType.Other);
    }
}
