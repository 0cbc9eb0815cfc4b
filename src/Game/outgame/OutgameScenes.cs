/*
 * Connects resource paths and scene names to the methods that build them in code. RegisterAll
 * stores only the build methods, so a window or scene is built later, when its path or name is
 * asked for. It has to run before any of these is loaded.
 */
using Engine.Assets;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;

namespace Game.Outgame;

/// <summary>Registers the out-game scenes and the window templates they load by resource path.</summary>
public static class OutgameScenes
{
    public const string NameSelectPath = "UI/Common/NameSelect/UI_NameSelect";

    /// <summary>
    /// Templates are registered once, while the scenes are registered again on each call.
    /// </summary>
    public static void RegisterAll()
    {
        // One path stands for the whole set. It is also the first registered, so if a later
        // registration throws, another call skips the rest. New templates belong inside this
        // block.
        if (!Resources.IsRegistered(NameSelectPath))
        {
            Templates.Register(NameSelectPath, UINameInput.BuildTemplate);
            Templates.Register(TitleScene.InheritInputPath, UIDataInheritInput.BuildTemplate);
            Templates.Register(UIDataInherit01.TemplatePath, UIDataInherit01.BuildTemplate);
            Templates.Register(UIDataInherit02.TemplatePath, UIDataInherit02.BuildTemplate);
            Templates.Register(HomeMenuManager.WorldMapMenuPrefabPath, UIWorldMapMenu.BuildTemplate);
            Templates.Register(UIHomeStageSelect.PrefabPath, UIHomeStageSelect.BuildTemplate);
            // The path lives on the window that loads the cell, not on the cell's own class, so
            // check both halves of such a pair when changing either.
            Templates.Register(UIHomeStageSelect.StageMenuPrefabFilePath, UIStageMenuCell.BuildTemplate);
            Templates.Register(UIHomeStageSelect2.PrefabPath, UIHomeStageSelect2.BuildTemplate);
            Templates.Register(UIHomeMenuTop.PrefabPath, UIHomeMenuTop.BuildTemplate);
            Templates.Register(UINoTicket.PrefabPath, UINoTicket.BuildTemplate);
            Templates.Register(UILoginBonus.PrefabPath, UILoginBonus.BuildTemplate);
            Templates.Register(UIHomeOption.PrefabPath, UIHomeOption.BuildTemplate);
            Templates.Register(UIHomeOption.CreditPrefabPath, UIHomeOptionCredit.BuildTemplate);
            Templates.Register(UIHomeOptionDiamond.PrefabPath, UIHomeOptionDiamond.BuildTemplate);
            Templates.Register(UIHomeMenuTop.HelpPrefabPath, UIHelp.BuildTemplate);
            // Classes with a RegisterTemplate method do their own registering, so their paths do
            // not appear here.
            UIGoldShop.RegisterTemplate();
            UIDiamondShop.RegisterTemplate();
            Templates.Register(UIHomeMenuTop.HomeMenuItemPrefabPath, UIHomeMenuItem.BuildTemplate);
            Templates.Register(UIHomeMenuTop.HomeMenuShopPrefabPath, UIHomeMenuShop.BuildTemplate);
            Templates.Register(UIHomeMenuShopCell.PrefabPath, UIHomeMenuShopCell.BuildTemplate);
            Templates.Register(UIHomeMenuItem.PlayerViewPrefabPath, UIPlayerViewWindow.BuildTemplate);
            Templates.Register(UIHomeMenuTop.HomeMenuLibraryPrefabPath, UIHomeMenuLibrary.BuildTemplate);
            UILMWindow.RegisterTemplate();
            UILIWindow.RegisterTemplate();
            UISynthesisItemMenu.RegisterTemplate();
            UIItemRegisterWindow.RegisterTemplate();
        }
        Register(SequenceManager.ESceneType.TitleScene, TitleScene.Build);
        Register(SequenceManager.ESceneType.LoadingScene, LoadingScene.Build);
        Register(SequenceManager.ESceneType.MovieScene, MovieScene.Build);
        Register(SequenceManager.ESceneType.NameInputScene, NameInputScene.Build);
        Register(SequenceManager.ESceneType.WorldMapScene, WorldMapScene.Build);
    }

    /// <summary>
    /// The enum member's name is the registry key, so renaming a member also renames its scene.
    /// </summary>
    private static void Register(SequenceManager.ESceneType type, Action<Scene> build) => SceneRegistry.Register(type.ToString(), build);
}
