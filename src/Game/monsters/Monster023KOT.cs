/*
 * Turns damage dealt into healing, on the monster's own turn and through its card. On its turn
 * ApplySkill stores the damage in m_absorptionHP, UpdateSkillEnd waits for the target to settle
 * and then heals by that amount, and UpdateBaseStep holds back the base step until the heal is
 * over. The card picks its target in OnCardSkillStart and drains it in OnCardSkillEfficacy, so the
 * two must run in that order.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;
using static Game.Battle.CharacterBase;

namespace Game.Monsters;

/// <summary>
/// Drains the player beside it and heals itself by the damage. Its card drains the monster in
/// front of the user and heals the user.
/// </summary>
public sealed class Monster023KOT : MonsterFamilyBase
{
    public int m_absorptionHP;
    public MonsterBase? m_cardSkillTargetMonster;

    public override EMonster GetMonsterID() => EMonster.MO_023_KOT_001;

    protected override ESound SkillSound => ESound.SE_MO_023_KOT_Skill;

    public override void ActionAI()
    {
        if (!ChooseSkillAtAdjacentPlayer()) base.ActionAI();
    }

    private void ShowDrainOn(CharacterBase target) =>
        CreateEffect(EffectBase.EEffect.FX_IG_005_Absorption, target.Pos, target.Transform.Rotation, target.Transform);

    protected override void OnSkillTriggerEnd()
    {
        PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
        if (m_targetCharacter.IsAlive()) ShowDrainOn(m_targetCharacter!);
        PlaySE(SkillSound);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
        m_attackState = EAttackState.SkillAnimation;
    }

    /// <summary>A drain that misses or does nothing heals nothing and skips the wait for the heal.</summary>
    protected override EAttackState ApplySkill()
    {
        var target = m_targetCharacter;
        // Reset before the target is checked, so a target that is already dead leaves no amount
        // behind from an earlier drain.
        m_absorptionHP = 0;
        if (!target.IsAlive()) return EAttackState.BaseUpdate;
        m_absorptionHP = Drain(target!, false);
        return m_absorptionHP > 0 ? EAttackState.SkillEnd : EAttackState.BaseUpdate;
    }

    /// <summary>
    /// Returns the damage as calculated, not the hit points the target really had: 20 damage on a
    /// target with 5 left still passes 20 on to the heal.
    /// </summary>
    private int Drain(CharacterBase target, bool isCard)
    {
        int damage = DamageCalc.GetSkillDamage(EDamageType.Absorption, this, target, isCard, isCard ? CardUser : null);
        target.TakeDamage(this, damage, false, 0f, EDamageType.Absorption, false, EState.STANDBY);
        return damage;
    }

    protected override void UpdateSkillEnd()
    {
        if (IsAnyoneBusy(new[] { m_targetCharacter })) return;
        TakeHeal(m_absorptionHP);
        AddMonsterLog(ELogType.INGAME_LOG_DAMAGE_ABSORPTION, m_absorptionHP);
        m_attackState = EAttackState.BaseUpdate;
    }

    protected override bool UpdateBaseStep()
    {
        var heal = GetSubActionState(ESubAction.HealHP);
        // As long as the heal is in neither None nor End, this returns true and the base step does
        // not run.
        if (heal != SubActionControl.EState.None && heal != SubActionControl.EState.End) return true;
        return base.UpdateBaseStep();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        // Stored even when null, so the efficacy step cannot drain the target of an earlier use.
        m_cardSkillTargetMonster = GetMonsterInFront();
        if (m_cardSkillTargetMonster == null) return;
        ShowDrainOn(m_cardSkillTargetMonster);
        PlaySE(SkillSound);
    }

    /// <summary>The user heals by exactly the damage done.</summary>
    public override void OnCardSkillEfficacy()
    {
        var target = m_cardSkillTargetMonster;
        var user = CardUser;
        // The target was chosen when the card started and may have died since, so it is checked
        // again.
        if (!target.IsAlive() || user == null) return;
        int damage = Drain(target!, true);
        TurnToFaceMe(target!);
        if (damage > 0) user.TakeHeal(damage);
    }
}
