/*
 * Pushes a character away along the monster's facing, on its own turn or through its card.
 * UpdateOneShotSkill runs the common skill steps and is handed Blow as the effect; Blow moves the
 * attack on to SkillBullet, where UpdateAttack waits for the target to come to rest. The card
 * finds its target in OnCardSkillEfficacy and waits for it in OnCardSkillEfficacyUpdate.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Blows the player beside it five cells straight away; its card blows away the monster in front of the user.</summary>
public sealed class Monster027TNG : MonsterBase
{
    public const int SkillBlowOffPower = 5;

    public CharacterBase? m_skillTargetCharacter;

    public override EMonster GetMonsterID() => EMonster.MO_027_TNG_001;

    public override void ActionAI()
    {
        if (!ChooseSkillAtAdjacentPlayer()) base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        if (m_attackState == EAttackState.SkillBullet)
        {
            // Only a living target that is not yet in standby holds up the attack; a missing or
            // dead one lets it end.
            if (m_targetCharacter.IsAlive() && !m_targetCharacter!.IsStandby()) return true;
            m_attackState = EAttackState.SkillEnd;
            return true;
        }
        return UpdateOneShotSkill(ESound.SE_MO_027_TNG_Skill, EffectBase.EEffect.FX_MO_027_TNG_Blow, false, Blow) ?? base.UpdateAttack();
    }

    private void Blow()
    {
        var target = m_targetCharacter;
        if (target.IsAlive())
        {
            // its own aim against its own footing decides the blow
            if (DamageCalc.IsSkillHit(this, this, false)) BlowAway(target!, null);
            else ShowSkillMiss(target!);
        }
        // Set after a miss or with a dead target too, so each outcome leaves through the same
        // wait.
        m_attackState = EAttackState.SkillBullet;
    }

    private void BlowAway(CharacterBase target, CharacterBase? cardOwner)
    {
        // A null cardOwner marks the monster's own turn, so the card flag is derived from it.
        target.BlowOff(this, m_direction, SkillBlowOffPower, cardOwner != null, cardOwner);
        target.SetDirectionSlerp(Field.GetDirectionReverse(target.Grid, m_direction));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_027_TNG_Skill, EffectBase.EEffect.FX_MO_027_TNG_Blow);
    }

    public override void OnCardSkillEfficacy()
    {
        // Stored before the checks, even when null, so the update below does not wait for the
        // target of an earlier use.
        m_skillTargetCharacter = GetMonsterInFront();
        var user = m_cardAbilityUseOwner;
        if (m_skillTargetCharacter == null || user == null) return;
        if (DamageCalc.IsSkillHit(this, user, true)) BlowAway(m_skillTargetCharacter, user);
        else ShowSkillMiss(m_skillTargetCharacter);
    }

    public override bool OnCardSkillEfficacyUpdate() => m_skillTargetCharacter.IsAlive() && !m_skillTargetCharacter!.IsStandby();
}
