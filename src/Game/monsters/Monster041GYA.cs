using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Strikes the player beside it and, when the strike lands, sharpens its own criticals. Its card strikes the monster in front and sharpens the user's.</summary>
public sealed class Monster041GYA : MonsterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.90000004f;

    public float m_skillHitTimer;
    public bool m_isSkillHit;

    public override EMonster GetMonsterID() => EMonster.MO_041_GYA_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out var dir) is { } player && !CheckStatus(ECharacterStatus.ST_017_CriticalUp))
        {
            SetSkillAttack(dir, player);
            return;
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateTimedStrikeSkill(ESound.SE_MO_041_GYA_Skill, EffectBase.EEffect.Invalid, SkillHitTime, ref m_skillHitTimer, ref m_isSkillHit, isHit =>
        {
            if (isHit) AddStatus(ECharacterStatus.ST_017_CriticalUp, GetSkillTurn(), 0f, 0);
        }) ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_isSkillHit = false;
        StartCardTimedStrike(SkillHitTime, ESound.SE_MO_041_GYA_Skill, EffectBase.EEffect.Invalid);
    }

    public override void OnCardSkillHit() => m_isSkillHit = StrikeCardFront();

    public override void OnCardSkillEfficacy() => base.OnCardSkillEfficacy();

    public override bool OnCardSkillEfficacyUpdate()
    {
        if (IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001)) return true;
        if (m_isSkillHit && m_cardAbilityUseOwner.IsAlive()) m_cardAbilityUseOwner!.AddStatus(ECharacterStatus.ST_017_CriticalUp, GetSkillTurn(), 0f, 0);
        return false;
    }
}
