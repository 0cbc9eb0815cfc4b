using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Clubs the player beside it and stuns him when the blow lands; badly hurt it only flees. Its card clubs and stuns the monster in front of the user.</summary>
public sealed class Monster045TNY : MonsterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.9666667f;

    public float m_skillHitTimer;
    public bool m_isSkillHit;

    public override EMonster GetMonsterID() => EMonster.MO_045_TNY_001;

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate))
        {
            AI_MoveEscape(false);
            return;
        }
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out var dir) is { } player && !player.CheckStatus(ECharacterStatus.ST_013_Stan))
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
        UpdateTimedStrikeSkill(ESound.SE_MO_045_TNY_Skill, EffectBase.EEffect.Invalid, SkillHitTime, ref m_skillHitTimer, ref m_isSkillHit, isHit =>
        {
            if (isHit && m_targetCharacter.IsAlive()) m_targetCharacter!.AddStatus(ECharacterStatus.ST_013_Stan, GetSkillTurn(), 0f, 0);
        }) ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_isSkillHit = false;
        StartCardTimedStrike(SkillHitTime, ESound.SE_MO_045_TNY_Skill, EffectBase.EEffect.Invalid);
    }

    public override void OnCardSkillHit() => m_isSkillHit = StrikeCardFront();

    public override void OnCardSkillEfficacy() => base.OnCardSkillEfficacy();

    public override bool OnCardSkillEfficacyUpdate()
    {
        if (IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001)) return true;
        if (m_isSkillHit && m_targetCharacter.IsAlive()) m_targetCharacter!.AddStatus(ECharacterStatus.ST_013_Stan, GetSkillTurn(), 0f, 0);
        return false;
    }
}
