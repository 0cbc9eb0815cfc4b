// Stand-ins only: the least of the in-game screens that the stage's turn flow, the player and its
// item actions call, each doing what the flow waits on. Delete each type here when its real screen lands.
using System.Collections;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.IngameUI;

/// <summary>The game-over page: continue (diamonds or an ad) or give up.</summary>
public sealed class UIGameOver : Component
{
    public const string PrefabPath = "UI/Ingame/GameOver/UI_GameOver";

    public bool m_isOpen;

    public void Open()
    {
        m_isOpen = true;
        SoundManager.Instance?.PlayJingle(ESound.JIN_GameOver);
        DataManager.Instance?.SaveLocalUserData();
    }

    public void Close() => m_isOpen = false;

    public void Continue()
    {
        if (!m_isOpen) return;
        DataManager.Instance?.IngamePlayData.IncrementContinueCount();
        GameManager.Instance?.ToContinue();
    }

    public void GiveUp()
    {
        if (!m_isOpen) return;
        Close();
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.WorldMapScene);
    }
}

public sealed class UIGameClear : Component
{
    public const string PrefabPath = "UI/Ingame/GameClear/UI_GameClear";

    public void Close() { }
}

/// <summary>The screen templates the stage loads by path: the in-game screens' own, the bag's and the buttons', and the stand-ins above.</summary>
public static class StageScreenTemplates
{
    public static void EnsureRegistered()
    {
        IngameScreens.RegisterTemplates();
        UIItemMenu.RegisterTemplate(UIItemMenu.EType.Ingame);
        UIActionButton.RegisterTemplate();
        UIIngameChangeDirection.RegisterTemplate();
        Register<UIGameOver>(UIGameOver.PrefabPath);
        Register<UIGameClear>(UIGameClear.PrefabPath);
    }

    private static void Register<T>(string path) where T : Component, new()
    {
        if (Templates.Get(path) == null) Templates.Register(path, root => root.AddComponent<T>());
    }
}
