
/*
 * Registers the game's templates, character models and scenes once, then supplies the builders for
 * the system scene and the hand-laid stages. RegisterAll passes SceneRegistry a name and a build
 * method for each scene, so nothing is built at that point. BuildSystemScene makes the root with
 * its ZorSystem component, the loading overlay, and then the managers as children of that root.
 * BuildLaidStage extends the ordinary stage build with a layout looked up by the scene's name.
 */
using Engine.Assets;
using Engine.Core;
using Engine.SceneGraph;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using Game.IngameUI;

namespace Game.App;

/// <summary>Registers the boot scene, the system scene and every scene of the scene list.</summary>
public static class GameScenes
{
    private static bool s_registered;

    public static void RegisterAll()
    {
        if (s_registered) return;
        // Set before the work starts, so a call that comes back in during registration returns at
        // once instead of registering twice.
        s_registered = true;
        StatusBarControllerAndroid.RegisterEngineStart();
        Fade.RegisterTemplate();
        DialogManager.RegisterTemplates();
        IngameScreens.RegisterTemplates();
        // the character models that ship with the game, in the catalogue under their names
        Game.Battle.CharacterModels.EnsureRegistered();
        SceneRegistry.Register(BootScene.SceneName, BootScene.Build);
        SceneRegistry.Register(ZorSystem.SystemSceneName, BuildSystemScene);
        OutgameScenes.RegisterAll();
        Register(SequenceManager.ESceneType.DungeonScene, Game.Battle.StageScene.Build);
        // These three share one builder, which tells them apart only by the scene name it passes
        // to the layout.
        Register(SequenceManager.ESceneType.Dungeon_001_100, BuildLaidStage);
        Register(SequenceManager.ESceneType.Dungeon_001_099, BuildLaidStage);
        Register(SequenceManager.ESceneType.Dungeon_001_098, BuildLaidStage);
        Register(SequenceManager.ESceneType.EventClearScene, EventClearScene.Build);
    }

    /// <summary>A stage scene whose floor is laid out by hand: the stage scene plus its laid tiles and things.</summary>
    private static void BuildLaidStage(Scene scene)
    {
        var controller = Game.Battle.StageScene.BuildStage(scene);
        var layout = Game.Dungeon.DungeonSceneLayout.LayScene(scene, scene.Name);
        // With no layout, or a StageID of 0 or less, the controller keeps the stage number
        // BuildStage left it with.
        if (layout != null && layout.StageID > 0) controller.m_stageID = layout.StageID;
    }

    /// <summary>
    /// The enum member's own name is the registry key, so DungeonScene registers as "DungeonScene"
    /// and renaming a member renames its scene.
    /// </summary>
    private static void Register(SequenceManager.ESceneType type, Action<Scene> build) => SceneRegistry.Register(type.ToString(), build);

    /// <summary>The system root and the long-lived services beneath it.</summary>
    internal static void BuildSystemScene(Scene scene)
    {
        var root = scene.Create(ZorSystem.RootName);
        // Inside the scene build every creation hook waits, so the overlay can be wired in after.
        var system = root.AddComponent<ZorSystem>();
        // The overlay takes its font for the current language from the system component, so that
        // component has to be added first.
        system.m_uiLoadingObject = UILoading.Create(scene, root, system.GetFontData(ZorSystem.GetLanguage()));
        Service<DataManager>(scene, root);
        Service<NetManager>(scene, root);
        Service<SequenceManager>(scene, root);
        Service<SoundManager>(scene, root);
        scene.Create(nameof(ResourceManager), root).AddComponent<ResourceManager>(r =>
        {
            r.m_movie001Bytes = Resources.LoadBytes(ResourceManager.Movie001Path);
            // Each slot is indexed by its enum value, so the array must be long enough for the
            // largest value used here.
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_NameSelect] = Templates.Get(OutgameScenes.NameSelectPath);
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_DiamondShop] = Templates.Get(UIDiamondShop.PrefabPath);
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_GoldShop] = Templates.Get(UIGoldShop.PrefabPath);
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_HomeOptionDiamond] = Templates.Get(UIHomeOptionDiamond.PrefabPath);
            // The icon and window templates are registered here and the returned template is
            // stored, while the slots above look theirs up by path.
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_ItemIcon] = Game.IngameUI.UIItemIcon.RegisterTemplate();
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_ItemWindow] = Game.IngameUI.UIItemWindow.RegisterTemplate();
            IngameScreens.FillResources(r);
        });
        Service<DialogManager>(scene, root);
        UIUserStatusManager.Create(scene, root);
        Service<AdMobManager>(scene, root);
        Service<EffectManager>(scene, root);
        Service<CameraManager>(scene, root);
    }

    private static void Service<T>(Scene scene, SceneObject root) where T : Component, new()
    {
        // The child is named after its component type, so NetManager sits on an object called
        // "NetManager".
        var o = scene.Create(typeof(T).Name, root);
        o.AddComponent<T>();
    }
}
