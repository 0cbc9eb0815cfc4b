using Engine.Core;
using Game.App;

namespace Game.Debug;

/// <summary>
/// The developer's switch (the desktop's --debug). Off, the game has no way into the debug tools:
/// their scenes are not in the scene list and no overlay is made. On, the debug scenes can be
/// started and every system start brings the overlay, whose "Debug" button opens the menus.
/// </summary>
public static class DebugSwitch
{
    public static bool IsOn { get; private set; }

    public static void TurnOn()
    {
        if (IsOn) return;
        IsOn = true;
        GameScenes.RegisterAll();
        DebugScenes.Register();
        // the overlay comes with the system's long-lived services
        if (SceneRegistry.TryGet(ZorSystem.SystemSceneName, out var buildSystem) && buildSystem != null)
        {
            SceneRegistry.Register(ZorSystem.SystemSceneName, scene =>
            {
                buildSystem(scene);
                DebugManager.Ensure().m_showLauncherButton = true;
            });
        }
    }
}
