using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// The species that strike the player beside them a set time into the skill clip and, when the
/// strike takes hit points, leave a status: on the one struck, or on the striker (the card user for
/// the card). Their card strikes the monster in front of the user.
/// </summary>
public abstract class MonsterStatusStrikeBase : MonsterBase
{
    public float m_skillHitTimer;
    public bool m_isSkillHit;

    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    protected abstract float HitTime { get; }

    protected abstract ESound StrikeSound { get; }

    protected virtual EffectBase.EEffect StrikeEffect => EffectBase.EEffect.Invalid;

    protected abstract ECharacterStatus StrikeStatus { get; }

    /// <summary>The status goes to the striker rather than to the one struck.</summary>
    protected virtual bool IsStatusOnStriker => false;

    public override void ActionAI()
    {
        if (ChooseSkillAtAdjacentPlayer(player => !(IsStatusOnStriker ? this : player).CheckStatus(StrikeStatus))) return;
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateTimedStrikeSkill(StrikeSound, StrikeEffect, HitTime, ref m_skillHitTimer, ref m_isSkillHit, isHit =>
        {
            if (isHit) AddStrikeStatus(this);
        }) ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_isSkillHit = false;
        StartCardTimedStrike(HitTime, StrikeSound, StrikeEffect);
    }

    public override void OnCardSkillHit() => m_isSkillHit = StrikeCardFront();

    public override void OnCardSkillEfficacy() => base.OnCardSkillEfficacy();

    public override bool OnCardSkillEfficacyUpdate()
    {
        if (IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001)) return true;
        if (m_isSkillHit) AddStrikeStatus(m_cardAbilityUseOwner);
        return false;
    }

    /// <summary>The status for the skill's turns on the striker given, or on the one struck.</summary>
    private void AddStrikeStatus(CharacterBase? striker)
    {
        var holder = IsStatusOnStriker ? striker : m_targetCharacter;
        bool isSelf = IsStatusOnStriker && striker == this;
        if (isSelf || holder.IsAlive()) holder!.AddStatus(StrikeStatus, GetSkillTurn(), 0f, 0);
    }
}
