using Game.Battle;
using Protocol;

namespace Game.Data;

/// <summary>
/// The record of the stage being played. Five fields (stage, code, kills, start serial, item box) go into the
/// local save file, so that a run cut off by the app closing can be reported from the title; the rest lives in
/// memory for the stage and its result screens.
/// </summary>
public sealed class IngamePlayData
{
    /// <summary>The stage code of a run opened by the debug tools; nothing to report.</summary>
    public const string DebugStageCode = SharedIds.DebugStageCode;

    public enum EDeadType
    {
        General = 0,
        Monster = 1,
    }

    // Saved.
    public int m_stageID;
    public string m_stageCode = "";
    public List<EMonster> m_killMonsterIDs = new();
    public int m_stageStartSerialNo;
    public UserItemBoxInfo? m_itemBoxInfo;

    // In memory only.
    public GameManager.EMode m_gameMode;
    public StageData.StageInfo? m_stageInfo;
    public int m_hp;
    public int m_atk;
    public int m_def;
    public int m_turn;
    public int m_love;
    public int m_stageGetGold;
    public int m_totalGetGold;
    public int m_score;
    public bool m_isTouha;
    public int m_exp;
    public int m_continueCount;
    public int m_returnStageMenuCurrentID;
    public bool m_isClear;
    public EDeadType m_deadType;
    public EMonster m_killedMonster;

    public IngamePlayData() => Reset();

    public int StageID { get => m_stageID; set => m_stageID = value; }
    public string StageCode { get => m_stageCode; set => m_stageCode = value ?? ""; }
    public UserItemBoxInfo? ItemBoxInfo { get => m_itemBoxInfo; set => m_itemBoxInfo = value; }
    public int HP { get => m_hp; set => m_hp = value; }
    public int Atk { get => m_atk; set => m_atk = value; }
    public int Def { get => m_def; set => m_def = value; }
    public int Turn { get => m_turn; set => m_turn = value; }
    public int StageGetGold { get => m_stageGetGold; set => m_stageGetGold = value; }
    public int TotalGetGold { get => m_totalGetGold; set => m_totalGetGold = value; }
    public int Score { get => m_score; set => m_score = value; }
    public bool IsTouha { get => m_isTouha; set => m_isTouha = value; }
    public int Exp { get => m_exp; set => m_exp = value; }
    public int ReturnStageMenuCurrentID { get => m_returnStageMenuCurrentID; set => m_returnStageMenuCurrentID = value; }
    public bool IsClear { get => m_isClear; set => m_isClear = value; }
    public EDeadType DeadType { get => m_deadType; set => m_deadType = value; }
    public EMonster KilledMonster { get => m_killedMonster; set => m_killedMonster = value; }
    public GameManager.EMode GameMode { get => m_gameMode; set => m_gameMode = value; }

    public List<EMonster> KillMonsterIDs => m_killMonsterIDs;
    public int StageStartSerialNo => m_stageStartSerialNo;
    public StageData.StageInfo? StageInfo => m_stageInfo;
    public int Love => m_love;
    public int ContinueCount => m_continueCount;

    /// <summary>Whether a code names a run the server still has to hear about.</summary>
    public static bool IsReportableStageCode(string? stageCode) => SharedIds.IsRunStageCode(stageCode);

    /// <summary>Begins a run: binds the user's item box itself, so the save file follows the box as the run changes it.</summary>
    public void InitStageStart(int stageID, string stageCode)
    {
        var data = DataManager.Instance ?? throw new InvalidOperationException("the data manager is not running");
        Reset();
        m_stageID = stageID;
        m_stageCode = stageCode ?? "";
        m_stageStartSerialNo = data.LocalUserData.m_itemSerialNoCount;
        m_itemBoxInfo = data.UserData.m_itemBoxInfo;
        m_stageInfo = StageData.GetStageInfo(stageID);
        m_returnStageMenuCurrentID = stageID;
    }

    public void Reset()
    {
        m_stageID = 0;
        m_stageCode = "";
        m_killMonsterIDs.Clear();
        m_stageStartSerialNo = 0;
        m_itemBoxInfo = null;
        m_gameMode = GameManager.EMode.STAGE_CLEAR;
        m_stageInfo = null;
        m_hp = 0;
        m_atk = 0;
        m_def = 0;
        m_turn = 0;
        m_love = 0;
        m_stageGetGold = 0;
        m_totalGetGold = 0;
        m_score = 0;
        m_isTouha = false;
        m_exp = 0;
        m_continueCount = 1;
        m_returnStageMenuCurrentID = -1;
        m_isClear = false;
        m_deadType = EDeadType.General;
        m_killedMonster = EMonster.INVALID;
    }

    public void SetPlayStage(int stageID) => m_stageInfo = StageData.GetStageInfo(stageID);

    public void ClearStageCode() => m_stageCode = "";

    public void IncrementContinueCount() => m_continueCount++;

    public void AddLoveCount(int count) => m_love += count;

    public void AddKillMonster(EMonster monsterID) => m_killMonsterIDs.Add(monsterID);

    /// <summary>Kills counted for the clear bonus, at most <see cref="ConfigData.StageClearMonsterKillMax"/>; the flag says the cap applies.</summary>
    public int GetKillMonsterNum(out bool isMax)
    {
        isMax = m_killMonsterIDs.Count >= ConfigData.StageClearMonsterKillMax;
        return Math.Min(m_killMonsterIDs.Count, ConfigData.StageClearMonsterKillMax);
    }

    /// <summary>The kill bonus of the first kills, up to the cap; later kills and species without a row earn nothing.</summary>
    public int GetKillMonsterBonus()
    {
        int count = Math.Min(m_killMonsterIDs.Count, ConfigData.StageClearMonsterKillMax);
        int bonus = 0;
        for (int i = 0; i < count; i++)
        {
            bonus += MonsterData.GetMonsterInfo(m_killMonsterIDs[i])?.m_killBonus ?? 0;
        }
        return bonus;
    }

    public bool IsMissionCompleted() => m_stageInfo != null && m_love >= m_stageInfo.m_loveNum;

    /// <summary>A failed run loses what it found: the items at or above the start serial leave the user's box.</summary>
    public void LostItemStageEnd()
    {
        var data = DataManager.Instance ?? throw new InvalidOperationException("the data manager is not running");
        RemoveFoundItems(data.UserData.m_itemBoxInfo);
    }

    /// <summary>The same for the run saved in the local file, on its own item box.</summary>
    public void LostItemTitleStageEnd()
    {
        if (m_itemBoxInfo != null) RemoveFoundItems(m_itemBoxInfo);
    }

    private void RemoveFoundItems(UserItemBoxInfo box)
    {
        int start = m_stageStartSerialNo;
        box.m_itemList.RemoveAll(i => i.m_serialNo >= start);
        DataManager.Instance?.SaveLocalUserData();
    }
}
