/*
 * Registers nine check scenes, each showing one home window over the world map without a server. A
 * scene only creates a root carrying the system bootstrap, and the bootstrap's callback runs the
 * shared build with the scene's name. That build first writes the user state and server
 * configuration into the global data, then puts up the camera, map, top menu and status bar, and
 * finally switches on the name to open a window. The data has to come first because the menus are
 * created straight after it. A small component on the root asks for the ad banner in the
 * background.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Outgame;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Check scenes of the home's windows over the world map, with a user state and the shipped
/// server configuration set by hand (no server): each opens one window the way the home does.
/// </summary>
public static class HomeSmokeScenes
{
    public const string StageList = "HomeStageListSmoke";
    public const string StageStart = "HomeStageStartSmoke";
    public const string NoTicket = "HomeNoTicketSmoke";
    public const string LoginBonus = "HomeLoginBonusSmoke";
    public const string Option = "HomeOptionSmoke";
    public const string Credit = "HomeCreditSmoke";
    public const string Help = "HomeHelpSmoke";
    public const string GoldShop = "HomeGoldShopSmoke";
    public const string DiamondShop = "HomeDiamondShopSmoke";

    public static void Register()
    {
        foreach (var name in new[] { StageList, StageStart, NoTicket, LoginBonus, Option, Credit, Help, GoldShop, DiamondShop })
        {
            // Each pass of the foreach has its own name variable, so the stored callback keeps the
            // right name even though it runs later, when the scene is loaded.
            SceneRegistry.Register(name, scene =>
            {
                var root = scene.Create("SmokeRoot");
                root.AddComponent<DebugSceneKit.SystemBootstrap>(b => b.Build = o => Build(name, o));
            });
            SmokeScenes.List(name);
        }
    }

    /// <summary>
    /// Runs from the bootstrap's callback, and relies on DataManager.Instance and
    /// UIUserStatusManager.Instance existing by then, since both are used without a null check.
    /// </summary>
    private static void Build(string name, SceneObject root)
    {
        var data = DataManager.Instance!;
        var user = data.UserData;
        user.m_userNumber = 4242;
        user.m_arriveStageID = 12;
        // Only the no-ticket scene starts at zero, and the recovery time below lies 17 minutes
        // after the moment of building, so it is still ahead when the window opens.
        user.m_ticket = name == NoTicket ? 0 : 3;
        user.m_ticketRecoveryTimeUTC = DateTime.UtcNow.AddMinutes(17);
        user.m_gold = 12_345;
        user.m_freeDiamond = 80;
        user.m_paidDiamond = 120;
        user.m_stageInfo = new List<UserStageInfo> { new(3, 3, true, 0), new(7, 3, true, 0) };
        // If the resource is missing, the text is null and whatever configuration was already set
        // stays in place.
        string? json = Resources.LoadText("MasterData/ServerConfig");
        if (json != null) ConfigData.ServerConfigs = Protocol.ProtocolJson.Deserialize<Protocol.ResponseConfigsData>(json);
        // a stage cleared for the first time just now, for the list's stamp and unlock
        if (name == StageList)
        {
            // Replaces the 12 set above: stage 13 is now the arrived stage and 14 the one marked
            // for the unlock effect, matching the 13 passed to the list below.
            user.m_arriveStageID = 13;
            data.UnlockEffectStageID = 14;
        }

        var cam = Objects.Create("Main Camera", root);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.10f, 0.12f, 0.22f));
        var map = Templates.Get(HomeMenuManager.WorldMapMenuPrefabPath)!.Instantiate(root.Transform).GetComponent<UIWorldMapMenu>()!;
        map.Create(_ => { });
        map.UpdateWorldUnlock();
        var top = Templates.Get(UIHomeMenuTop.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIHomeMenuTop>()!;
        top.Open();
        var bar = UIUserStatusManager.Instance!;
        bar.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top, HomeLayers.StatusBarOverHome, true, true, true, false, false, true, true));
        bar.UpdateUserStatus(false);
        root.AddComponent<SmokeBanner>();
        SequenceManager.Instance?.FadeIn(0f);

        switch (name)
        {
            case StageList:
            case StageStart:
                // Both stage scenes need the list. StageStart then opens the confirmation for
                // stage 13 on top of it, so the list is created and opened first.
                var list = Templates.Get(UIHomeStageSelect.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIHomeStageSelect>()!;
                list.Create(top, 13);
                list.Open();
                if (name == StageStart)
                {
                    var confirm = Templates.Get(UIHomeStageSelect2.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIHomeStageSelect2>()!;
                    confirm.Open(13);
                }
                break;
            case NoTicket:
                var window = Templates.Get(UINoTicket.PrefabPath)!.Instantiate(root.Transform).GetComponent<UINoTicket>()!;
                window.Open();
                break;
            case LoginBonus:
                var bonus = Templates.Get(UILoginBonus.PrefabPath)!.Instantiate(root.Transform).GetComponent<UILoginBonus>()!;
                bonus.Open(3);
                // Sends a touch straight after opening, so the scene moves past the window's first
                // state without any input.
                bonus.OnClickTouchArea();
                break;
            case Option:
            case Credit:
                var option = Templates.Get(UIHomeOption.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIHomeOption>()!;
                option.Open();
                // The credits are reached through the option window's own button handler, so that
                // window must be open first.
                if (name == Credit) option.OnClickCreditButton();
                break;
            case Help:
                top.OnClickHelpButton();
                break;
            case GoldShop:
                UIGoldShop.OpenNew();
                break;
            case DiamondShop:
                UIDiamondShop.OpenNew();
                break;
        }
    }
}

/// <summary>Shows the world map's banner once the ads service is ready, as the home has it after the title.</summary>
internal sealed class SmokeBanner : Component
{
    protected override void OnStart() => StartRoutine(Show());

    private System.Collections.IEnumerator Show()
    {
        var ads = AdMobManager.Instance;
        if (ads == null) yield break;
        // Waits one frame per pass, for at most 300 passes. The request below is made when
        // initialization completes or when the passes run out, so the wait cannot go on for ever.
        for (int i = 0; i < 300 && !ads.IsInitializeCompleted; i++) yield return null;
        ads.RequestBanner();
    }
}
