using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using EEffect = Game.IngameUI.EffectBase.EEffect;
using static Game.Battle.CharacterBase;

namespace Game.Monsters;

/// <summary>
/// Reels in whoever stands first in the straight line to the player, up to four cells off, and
/// strikes the player when he is beside it. Its card reels in the first one in line before the user.
/// </summary>
public sealed class Monster056FUJ : MonsterFamilyBase
{
    /// <summary>The one the card reels in, waited for until it stands again.</summary>
    public CharacterBase? m_skillTargetCharacter;

    public override EMonster GetMonsterID() => EMonster.MO_056_FUJ_001;

    protected override EEffect SkillEffect => EEffect.FX_MO_056_FUJ_Skill;

    protected override ESound SkillSound => ESound.SE_MO_056_FUJ_Skill_001;

    /// <summary>
    /// The first one, monster before player, whose next-turn cell lies on the walk straight out in
    /// the direction; the walk ends at the first cell a floating monster could not enter.
    /// </summary>
    public CharacterBase? GetGridLineCharacter(EDirection dir, int searchGridNum)
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return null;
        var g = Grid;
        for (int i = 0; i < searchGridNum; i++)
        {
            g = Field.GetDirectionGrid(g, dir);
            if (!dm.IsWalkGrid(g, true, EGroundFlag.FLOAT)) return null;
            var found = dm.GetCharacterClassNextTurn(g, this);
            if (found != null) return found;
        }
        return null;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out _) == null)
        {
            var dir = IsGridLinePlayer(GridRangeL, EGroundFlag.FLOAT);
            var target = dir == EDirection.NONE ? null : GetGridLineCharacter(dir, GridRangeL);
            if (target != null)
            {
                SetSkillAttack(dir, target);
                return;
            }
        }
        AI_MoveWhimsical();
    }

    /// <summary>The pull's roll is the monster's own accuracy against its own evasion.</summary>
    protected override EAttackState ApplySkill()
    {
        var target = m_targetCharacter;
        if (!target.IsAlive()) return EAttackState.SkillBullet;
        if (DamageCalc.IsSkillHit(this, this, false)) Pull(target!);
        else ShowSkillMiss(target!);
        return EAttackState.SkillBullet;
    }

    private void Pull(CharacterBase target)
    {
        target.BlowSuck(this, GridRangeL, false, null);
        TurnToFaceMe(target);
    }

    /// <summary>The attack ends once the pulled one has arrived and taken its blow, or is gone.</summary>
    protected override void UpdateSkillBullet()
    {
        if (IsAnyoneBusy(new[] { m_targetCharacter })) return;
        m_attackState = EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(SkillSound, SkillEffect);
    }

    /// <summary>The roll is the card's against the user; the pull's blow comes from the card monster's own skill attack.</summary>
    public override void OnCardSkillEfficacy()
    {
        m_skillTargetCharacter = GetGridLineCharacter(FacingOrDown, GridRangeL);
        var user = CardUser;
        if (m_skillTargetCharacter == null || user == null) return;
        if (DamageCalc.IsSkillHit(this, user, true)) Pull(m_skillTargetCharacter);
        else ShowSkillMiss(m_skillTargetCharacter);
    }

    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(new[] { m_skillTargetCharacter });
}
