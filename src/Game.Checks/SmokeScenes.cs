
using Engine.Core;
using Game.App;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Registers the scenes the window-check program can show. Each subsystem adds its own
/// Register call here.
/// </summary>
public static class SmokeScenes
{
    private static bool s_registered;

    /// <summary>Scene names the smoke program renders, in order.</summary>
    public static List<string> Listed { get; } = new();

    /// <summary>Scene names the smoke program renders once in each language, in order.</summary>
    public static List<string> ListedPerLanguage { get; } = new();

    public static void RegisterAll()
    {
        if (s_registered) return;
        s_registered = true;
        DemoScene.Register();
        GalleryScene.Register();
        MediaSmokeScenes.Register();
        FloorSmokeScene.Register();
        GameScenes.RegisterAll();
        DebugScenes.Register();
        foreach (var name in DebugScenes.Names) List(name);
        List(BootScene.SceneName);
        List(nameof(SequenceManager.ESceneType.TitleScene));
        World3DSmoke.Register();
        AppFrameSmokeScenes.Register();
        OutgameSmokeScenes.Register();
        HomeSmokeScenes.Register();
        HomeItemSmokeScenes.Register();
        CharacterSmokeScene.Register();
        MonsterSmokeScene.Register();
        IngameHudSmokeScene.Register();
        MonsterShowcaseScene.Register();
        MonsterGalleryScene.Register();
        ItemGalleryScene.Register();
        BossShowcaseScene.Register();
        EffectViewerScene.Register();
        ItemBagSmokeScenes.Register();
        ResultScreenSmokeScenes.Register();
    }

    internal static void List(string sceneName)
    {
        if (!Listed.Contains(sceneName)) Listed.Add(sceneName);
    }

    internal static void ListPerLanguage(string sceneName)
    {
        if (!ListedPerLanguage.Contains(sceneName)) ListedPerLanguage.Add(sceneName);
    }
}
