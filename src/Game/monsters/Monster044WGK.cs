/*
 * Times two scratches within one skill clip, using m_skillHitTimer and m_skillHitCount, which the
 * monster's attack and the card share. Each path zeroes both before CountScratch runs, because the
 * count is the index into SkillHitTimes. UpdateAttack goes from SkillTriggerEffect through
 * SkillAnimation and SkillEnd to BaseUpdate, while the card picks its target in OnCardSkillStart
 * and then answers true while it is still busy.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Scratches the player beside it twice in one skill; its card scratches the monster in front of the user twice.</summary>
public sealed class Monster044WGK : MonsterBase
{
    public const int SkillHitNum = 2;

    /// <summary>Seconds from the start of the skill clip to each scratch.</summary>
    public static readonly float[] SkillHitTimes = { 0.5666667f, 0.86666673f };

    public float m_skillHitTimer;
    public int m_skillHitCount;

    public override EMonster GetMonsterID() => EMonster.MO_044_WGK_001;

    public override void ActionAI()
    {
        if (!ChooseSkillAtAdjacentPlayer()) base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    /// <summary>Adds the frame time and deals the next scratch once its moment has passed, at most one a frame.</summary>
    private void CountScratch(bool isCardSkill)
    {
        m_skillHitTimer += Clock.DeltaTime;
        // The count is tested first, so the index never passes the last entry. The timer runs on
        // between scratches: at 0.6 seconds the first is due, as 0.6 exceeds 0.567, and the second
        // waits until 0.867 has passed.
        if (m_skillHitCount >= SkillHitNum || m_skillHitTimer <= SkillHitTimes[m_skillHitCount]) return;
        m_skillHitCount++;
        StrikeSkill(m_targetCharacter, isCardSkill, EDamageType.NormalDamage);
    }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(ESound.SE_MO_044_WGK_Skill, EffectBase.EEffect.FX_MO_044_WGK_Scratch);
                m_skillHitTimer = 0f;
                m_skillHitCount = 0;
                return true;
            case EAttackState.SkillAnimation:
                CountScratch(false);
                // Both conditions are needed: a clip that ends early still waits for the second
                // scratch, and a dealt second scratch still lets the clip play out.
                if (m_skillHitCount < SkillHitNum || !IsSkillAnimationOver()) return true;
                m_attackState = EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
        }
        return base.UpdateAttack();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_targetCharacter = GetMonsterInFront();
        m_skillHitTimer = 0f;
        m_skillHitCount = 0;
        PlayCardSkillLook(ESound.SE_MO_044_WGK_Skill, EffectBase.EEffect.FX_MO_044_WGK_Scratch);
    }

    public override bool OnCardSkillAnimationUpdate()
    {
        // With no monster in front the card's animation phase ends at once, before CountScratch
        // could strike a null target.
        if (m_targetCharacter == null) return false;
        CountScratch(true);
        return m_skillHitCount < SkillHitNum || IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001);
    }

    public override bool OnCardSkillEfficacyUpdate() => m_targetCharacter.IsAlive() && !m_targetCharacter!.IsStandby();
}
