using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Thrusts at the player beside it; a landed thrust confuses. Its card thrusts at the monster in front of the user.</summary>
public sealed class Monster042KMT : MonsterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.9666667f;

    public float m_skillHitTimer;
    public bool m_isSkillHit;

    public override EMonster GetMonsterID() => EMonster.MO_042_KMT_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out var dir) is { } player && !player.CheckStatus(ECharacterStatus.ST_003_Confusion))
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
        UpdateTimedStrikeSkill(ESound.SE_MO_042_KMT_Skill, EffectBase.EEffect.FX_MO_042_KMT_Thrust, SkillHitTime, ref m_skillHitTimer, ref m_isSkillHit, isHit =>
        {
            if (isHit && m_targetCharacter.IsAlive()) m_targetCharacter!.AddStatus(ECharacterStatus.ST_003_Confusion, GetSkillTurn(), 0f, 0);
        }) ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_isSkillHit = false;
        StartCardTimedStrike(SkillHitTime, ESound.SE_MO_042_KMT_Skill, EffectBase.EEffect.FX_MO_042_KMT_Thrust);
    }

    public override void OnCardSkillHit() => m_isSkillHit = StrikeCardFront();

    public override void OnCardSkillEfficacy() => base.OnCardSkillEfficacy();

    public override bool OnCardSkillEfficacyUpdate()
    {
        if (IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001)) return true;
        if (m_isSkillHit && m_targetCharacter.IsAlive()) m_targetCharacter!.AddStatus(ECharacterStatus.ST_003_Confusion, GetSkillTurn(), 0f, 0);
        return false;
    }
}
