using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// A check scene of the home's world map for a player well on the way (no server needed): the
/// system comes up, a user state is set by hand and the map opens with a world being unlocked.
/// </summary>
public static class OutgameSmokeScenes
{
    public const string WorldMap = "WorldMapSmoke";

    public static void Register()
    {
        SceneRegistry.Register(WorldMap, scene =>
        {
            var root = scene.Create("SmokeRoot");
            root.AddComponent<DebugSceneKit.SystemBootstrap>(b => b.Build = _ => OpenMap());
        });
        SmokeScenes.List(WorldMap);
    }

    private static void OpenMap()
    {
        var data = DataManager.Instance!;
        var user = data.UserData;
        user.m_arriveStageID = 92;
        user.m_ticket = 3;
        user.m_ticketRecoveryTimeUTC = DateTime.UtcNow.AddMinutes(9);
        user.m_gold = 12_345;
        user.m_freeDiamond = 250;
        data.UnlockEffectWorldID = EWorldID.World_003_OS;
        // the home fetches the user state first; without a server the map is opened as the home would open it
        var map = Templates.Get(Outgame.HomeMenuManager.WorldMapMenuPrefabPath)!.Instantiate(null).GetComponent<Outgame.UIWorldMapMenu>()!;
        map.Create(_ => { });
        map.UpdateWorldUnlock();
        map.UnlockWorldEffect(EWorldID.World_003_OS);
        var bar = Outgame.UIUserStatusManager.Instance!;
        bar.Open(new Outgame.UIUserStatusManager.DispStatusInfo(Outgame.UIUserStatusManager.EDispMode.Top, Outgame.HomeLayers.StatusBarOverHome,
            true, true, true, false, false, true, true));
        bar.UpdateUserStatus(false);
    }
}
