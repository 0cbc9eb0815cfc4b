/*
 * Runs an attack spread over two turns. With the player adjacent, ActionAI spends one turn on
 * SetCharge, and on a later turn picks the skill, which passes through OnSkillTriggerEnd,
 * UpdateSkillAnimation and UpdateSkillEnd. m_isCharge links the turns and should change through
 * SetCharge, because the critical rate in m_extParams goes with it. The card route keeps its own
 * step, timer and target, and shares only Strike with the monster's own attack.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using static Game.Battle.CharaAnimation;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// Spends a turn charging beside the player, then strikes; while charged every blow of its is
/// critical. Moving loses the charge, being hit does not.
/// </summary>
public sealed class Monster008TBK : MonsterFamilyBase
{
    public const int ChargeCriticalHitRate = 10000;
    public const float CardChargeTime = 1.0f;

    public bool m_isCharge;
    public int m_skillStep;
    public float m_skillTimer;
    public CharacterBase? m_skillTargetCharacter;

    public override EMonster GetMonsterID() => EMonster.MO_008_TBK_001;

    protected override ESound SkillSound => ESound.SE_MO_008_TBK_Skill;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isCharge = false;
    }

    public void SetCharge(bool isCharge)
    {
        m_isCharge = isCharge;
        // The rate is overwritten both ways, not added to: losing the charge leaves 0, whatever
        // stood there before.
        m_extParams.CriticalHitRate = isCharge ? ChargeCriticalHitRate : 0;
    }

    public bool IsCharge() => m_isCharge;

    public override void ActionAI()
    {
        var player = AdjacentPlayer(out var dir);
        if (player == null)
        {
            base.ActionAI();
            return;
        }
        // Tested before CanSkillTrigger, so a charge already paid for is released even on a turn
        // when no new skill could start.
        if (m_isCharge)
        {
            SetSkillAttack(dir, player);
            return;
        }
        if (!CanSkillTrigger())
        {
            base.ActionAI();
            return;
        }
        SetCharge(true);
        PlayAnimation(EAnimation.SKILL_001);
        // The next position is the present one, so the charging turn ends on the same cell.
        m_nextTurnPos = Pos;
        m_moveDirection = dir;
        SetTurnAction(ETurnAction.TURN_END);
    }

    public override void InitMove()
    {
        base.InitMove();
        SetCharge(false);
    }

    public override void EndDamage()
    {
        base.EndDamage();
        // back into the charging pose after the hit
        if (m_isCharge) PlayAnimation(EAnimation.SKILL_001);
    }

    protected override void OnSkillTriggerEnd()
    {
        PlayAnimation(EAnimation.ATTACK_002);
        PlaySE(SkillSound);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
        m_attackState = EAttackState.SkillAnimation;
    }

    protected override void UpdateSkillAnimation()
    {
        if (IsPlayAnimation(EAnimation.ATTACK_002))
        {
            WatchAttackWait("its strike");
            return;
        }
        // The state moves on in the same call, so the blow lands once, after the clip has ended.
        Strike(m_targetCharacter, false);
        m_attackState = EAttackState.SkillEnd;
    }

    private void Strike(CharacterBase? target, bool isCard)
    {
        // A null target stops here too, which is what lets the lines below use it without a check.
        if (!target.IsAlive()) return;
        int damage = DamageCalc.GetSkillDamage(EDamageType.SkillAttackDamage, this, target!, isCard, isCard ? CardUser : null);
        target!.TakeDamage(this, damage, false, 0f, EDamageType.SkillAttackDamage, false, EState.STANDBY);
    }

    protected override void UpdateSkillEnd()
    {
        // The charge is spent even when Strike found no living target and dealt nothing.
        SetCharge(false);
        m_attackState = EAttackState.BaseUpdate;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_skillStep = 0;
        m_skillTimer = CardChargeTime;
    }

    /// <summary>
    /// Returns true while the card must keep waiting. Step 0 counts CardChargeTime down and then
    /// starts the clip: with frames of 0.25 seconds the timer goes 0.75, 0.5, 0.25, 0, and the
    /// fourth call plays it. Later calls wait for the clip to finish.
    /// </summary>
    public override bool OnCardSkillAnimationUpdate()
    {
        if (m_skillStep == 0)
        {
            m_skillTimer -= Clock.DeltaTime;
            if (m_skillTimer > 0f) return true;
            PlayAnimation(EAnimation.ATTACK_002);
            PlaySE(SkillSound);
            m_skillStep = 1;
            return true;
        }
        return IsPlayAnimation(EAnimation.ATTACK_002);
    }

    public override void OnCardSkillEfficacy()
    {
        m_skillTargetCharacter = GetMonsterInFront();
        Strike(m_skillTargetCharacter, true);
    }

    /// <summary>
    /// Holds the card until the struck monster is back in standby; with no target, or one that
    /// died, it ends at once.
    /// </summary>
    public override bool OnCardSkillEfficacyUpdate() => m_skillTargetCharacter.IsAlive() && !m_skillTargetCharacter!.IsStandby();
}
