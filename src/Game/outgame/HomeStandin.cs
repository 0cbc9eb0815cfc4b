using System.Collections;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// Stands in for the home's manager until the home menus are built: it sets up the world map
/// menu, puts the status bar at the top and plays a pending world unlock. World buttons open
/// nothing yet.
/// </summary>
public sealed class HomeStandin : Component
{
    public UIWorldMapMenu? m_worldMapMenu;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var menu = m_worldMapMenu;
        if (menu == null) yield break;
        menu.Create(_ => { });
        var bar = UIUserStatusManager.Instance;
        bar?.UpdateUserStatus(false);
        bar?.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top, menu.CanvasSortOrder + 1,
            true, true, true, false, false, false, false));
        SoundManager.Instance?.ChangeBGM(ESound.BGM_WorldMap, 0f, SoundManager.EBgmFadeSpeed.Normal);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
        menu.UpdateWorldUnlock();
        var pending = DataManager.Instance?.UnlockEffectWorldID ?? EWorldID.Invalid;
        if (pending == EWorldID.Invalid) yield break;
        menu.UnlockWorldEffect(pending);
        while (menu.State != UIWorldMapMenu.EState.Show) yield return null;
    }
}
