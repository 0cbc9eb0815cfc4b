using Game.Data;
using Game.Dungeon;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// Dies into an ash pile from which it rises once more, with the pile's hit points; its first life
/// carries nothing of its own and counts no kill. Its card is a revival card: the turn flow revives
/// the user.
/// </summary>
public sealed class Monster015ASH : MonsterBase
{
    public const int ReviveStepNone = 0;
    public const int ReviveStepStart = 1;
    public const int ReviveStepWait = 2;
    public const int ReviveStepDone = 20;

    /// <summary>This is the risen one: its death is for good.</summary>
    public bool m_isCreateRevive;
    public int m_reviveStep;

    public override EMonster GetMonsterID() => EMonster.MO_015_ASH_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isCreateRevive = false;
        m_reviveStep = ReviveStepNone;
    }

    public override void Init()
    {
        base.Init();
        // the first life drops only what it picks up on the way; what a chest mimic turned into it
        // carried stays with it
        if (!m_isCreateRevive && m_isTransTnkID == EMonster.INVALID) m_haveItems.Clear();
    }

    /// <summary>Makes a freshly created ash monster the risen one, with exactly these hit points and no nap.</summary>
    public void CreateRevive(int hp)
    {
        m_isCreateRevive = true;
        m_params.HP = hp;
        m_hpBarClass?.UpdateHP(false);
        ResetMonsterNap();
        m_reviveStep = ReviveStepStart;
    }

    /// <summary>True while the rising plays.</summary>
    public bool UpdateRevive()
    {
        switch (m_reviveStep)
        {
            case ReviveStepStart:
                PlayAnimation(Game.Battle.CharaAnimation.EAnimation.SKILL_001);
                PlaySE(ESound.SE_MO_015_ASH_Skill);
                AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
                m_reviveStep = ReviveStepWait;
                return true;
            case ReviveStepWait:
                if (!IsSkillAnimationOver()) return true;
                m_reviveStep = ReviveStepDone;
                return true;
            case ReviveStepDone:
                return false;
            default:
                return true;
        }
    }

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate)) AI_MoveEscape(false);
        else base.ActionAI();
    }

    public override void InitDead()
    {
        base.InitDead();
        if (m_isCreateRevive) return;
        var pile = DungeonManager.Instance?.CreateGimmick(EGimmick.GIM_008_AshBone, Grid, m_direction) as GimmickAshBone;
        pile?.SetParamater(GetSkillTurn(), (int)GetSkillAtk());
        m_isDeadBone = true;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlaySE(ESound.SE_MO_015_ASH_Skill);
    }
}
