using Engine.SceneGraph;
using Game.Battle;
using Game.Dungeon;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A grappler: it grabs the player beside it, hurting and stunning him, and holds whoever it has
/// caught. Without its skill it walks only every third choice. Its card stuns the monster in front.
/// </summary>
public sealed class Monster028KAG : MonsterBase
{
    public const int MoveTurn = 3;

    public int m_moveTurn;

    public override EMonster GetMonsterID() => EMonster.MO_028_KAG_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_moveTurn = 0;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out var dir) is { } player && !player.CheckStatus(ECharacterStatus.ST_013_Stan))
        {
            SetSkillAttack(dir, player);
            return;
        }
        m_moveTurn++;
        if (m_moveTurn % MoveTurn != 0) AI_MoveNot();
        else AI_MoveWhimsical();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_028_KAG_Skill, EffectBase.EEffect.Invalid, false, Grapple) ?? base.UpdateAttack();

    private void Grapple()
    {
        var target = m_targetCharacter;
        if (!target.IsAlive()) return;
        if (!DamageCalc.IsSkillHit(this, target!, false))
        {
            ShowSkillMiss(target!);
            return;
        }
        // the grapple lands as a plain blow: no hit roll of its own and no critical factor
        bool isCritical = true;
        int damage = DamageCalc.GetAttackDamage(this, target!, ref isCritical, false);
        target!.TakeDamage(this, damage, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        StunFacingMe(target);
    }

    private void StunFacingMe(CharacterBase target)
    {
        target.AddStatus(ECharacterStatus.ST_013_Stan, GetSkillTurn(), 0f, 0);
        target.SetDirectionSlerp(Field.GetDirectionReverse(target.Grid, m_direction));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_028_KAG_Skill);
    }

    public override void OnCardSkillEfficacy()
    {
        var monster = GetMonsterInFront();
        if (monster == null) return;
        if (DamageCalc.IsSkillHit(this, monster, true)) StunFacingMe(monster);
        else ShowSkillMiss(monster);
    }

    /// <summary>Whoever it holds cannot leave: it squeezes instead.</summary>
    public override bool CanExitMonster()
    {
        PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
        return false;
    }
}
