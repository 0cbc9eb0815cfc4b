using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>The screen templates the stage loads by path: the in-game screens', the bag's and the buttons', and the game-over screen's.</summary>
public static class StageScreenTemplates
{
    public static void EnsureRegistered()
    {
        IngameScreens.RegisterTemplates();
        UIItemMenu.RegisterTemplate(UIItemMenu.EType.Ingame);
        UIActionButton.RegisterTemplate();
        UIIngameChangeDirection.RegisterTemplate();
        UIGameOver.RegisterTemplate();
        UIGameClear.RegisterTemplate();
    }
}
