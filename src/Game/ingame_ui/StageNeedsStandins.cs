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

public sealed class UIIngameStatus : Component
{
    public const string PrefabPath = "UI/Ingame/IngameStatus/UI_IngameStatus";
}

/// <summary>The card cut-in: its use show lasts longer than the card use's switch delay.</summary>
public sealed class UICutin : Component
{
    public enum EMode { Look = 0, UseShow = 1 }
    public enum EState { Standby = 0, LookShow = 1, LookShowEnd = 2, UseShow = 3, UseShowEnd = 4 }

    public const string PrefabPath = "UI/Common/CardCutIn/UI_CardCutIn";
    public const float UseShowTime = 1.2f;

    public EMonster m_monsterID = EMonster.INVALID;
    public EMode m_mode;
    public bool m_isAutoDelete;
    public EState m_state = EState.Standby;

    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, o => o.AddComponent<UICutin>());

    public void Open(EMonster monsterID, EMode mode, bool isAutoDelete)
    {
        m_monsterID = monsterID;
        m_mode = mode;
        m_isAutoDelete = isAutoDelete;
        m_state = mode == EMode.UseShow ? EState.UseShow : EState.LookShow;
        StartRoutine(Show(mode));
    }

    private IEnumerator Show(EMode mode)
    {
        yield return Wait.Seconds(UseShowTime);
        m_state = mode == EMode.UseShow ? EState.UseShowEnd : EState.LookShowEnd;
    }
}

/// <summary>The screen templates the stage loads by path: the real screens' own and the stand-ins above.</summary>
public static class StageScreenTemplates
{
    public static void EnsureRegistered()
    {
        UIIngameHUD.RegisterTemplate();
        UIItemMenu.RegisterTemplate(UIItemMenu.EType.Ingame);
        UIMiniMap.RegisterTemplates();
        UIActionButton.RegisterTemplate();
        UIIngameOptionButton.RegisterTemplate();
        UIIngameLog.RegisterTemplate();
        UIIngameChangeDirection.RegisterTemplate();
        UIStageTitle.RegisterTemplate();
        UICutin.RegisterTemplate();
        Register<UIGameOver>(UIGameOver.PrefabPath);
        Register<UIGameClear>(UIGameClear.PrefabPath);
        Register<UIIngameStatus>(UIIngameStatus.PrefabPath);
    }

    private static void Register<T>(string path) where T : Component, new()
    {
        if (Templates.Get(path) == null) Templates.Register(path, root => root.AddComponent<T>());
    }
}
