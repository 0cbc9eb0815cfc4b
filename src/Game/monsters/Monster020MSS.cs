using Game.Battle;
using Game.Data;
using static Game.Battle.CharacterBase;

namespace Game.Monsters;

/// <summary>
/// Acts twice a turn and keeps its distance; with the player beside it, it may vanish to another
/// place of the floor. Its card sends the user to a random place.
/// </summary>
public sealed class Monster020MSS : MonsterFamilyBase
{
    public const int TurnActionMax = 2;

    public override EMonster GetMonsterID() => EMonster.MO_020_MSS_001;

    protected override ESound SkillSound => ESound.SE_MO_020_MSS_Skill;

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        DefaultTurnActionMax = TurnActionMax;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out var dir) != null)
        {
            // it warps itself: no target to remember
            SetSkillAttack(dir, null);
            return;
        }
        AI_MoveEscape(false);
    }

    /// <summary>The vanishing says nothing in the log; only the card's start does.</summary>
    protected override void OnSkillTriggerEnd()
    {
        PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
        PlaySE(SkillSound);
        m_attackState = EAttackState.SkillAnimation;
    }

    protected override EAttackState ApplySkill()
    {
        if (DamageCalc.IsSkillHit(this, this, false)) Warp(EState.NONE);
        else ShowSkillMiss(this);
        return EAttackState.SkillEnd;
    }

    protected override void UpdateSkillEnd()
    {
        var warp = GetSubActionState(ESubAction.Warp);
        if (warp != SubActionControl.EState.None && warp != SubActionControl.EState.End) return;
        m_attackState = EAttackState.BaseUpdate;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlaySE(SkillSound);
    }

    public override void OnCardSkillEfficacy()
    {
        var user = CardUser;
        if (user == null) return;
        if (DamageCalc.IsSkillHit(this, user, true)) user.Warp(EState.NONE);
        else ShowSkillMiss(user);
    }
}
