/*
 * Drives a boss whose skill strikes along three lines at once. The cells are worked out when the
 * skill or the card starts and kept in m_targetGrids, so the facing at that moment decides what is
 * hit. StrikeArea uses them later, for the boss once the beam effect has ended, and the characters
 * it returns are kept in m_targetCharacters.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The triple-beam boss: beams from its cell ahead and two sixth-turns to each side, as far as the first wall.</summary>
public sealed class Monster035MGT : MonsterBossBase
{
    public const int SkillAttackDirMax = 3;
    /// <summary>
    /// Direction steps relative to the facing, turned into real directions by
    /// Field.GetDirectionDiff.
    /// </summary>
    public static readonly int[] SkillAttackDirs = { 0, -2, 2 };

    public override EMonster GetMonsterID() => EMonster.MO_035_MGT_001;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_035_MGT_Beam;
    protected override ESound SkillSound => ESound.SE_MO_035_MGT_Beam;
    protected override ESound DeadSound => ESound.SE_MO_035_MGT_Dead;

    /// <summary>Appends the three beams' cells for the facing, from the given cell.</summary>
    public static void GetSkillAttackGrids(List<GridPos> skillAttackGrids, GridPos from, EDirection attackDir, Field? field)
    {
        // Nothing is appended without a field or a facing. The list is not cleared here either, so
        // callers clear it first.
        if (field == null || attackDir == EDirection.NONE) return;
        foreach (int turn in SkillAttackDirs)
        {
            var dir = Field.GetDirectionDiff(attackDir, turn);
            skillAttackGrids.AddRange(AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_INF, from, dir, field));
        }
    }

    public void GetSkillAttackGrids(List<GridPos> skillAttackGrids, EDirection attackDir) =>
        GetSkillAttackGrids(skillAttackGrids, Grid, attackDir, DungeonManager.Instance?.FieldData);

    protected override bool ChooseBossSkill() => ChooseLineSkill();

    protected override void OnSkillInit()
    {
        m_targetGrids.Clear();
        GetSkillAttackGrids(m_targetGrids, m_moveDirection);
    }

    protected override void UpdateSkillAnimation()
    {
        // The strike waits for the beam to end and happens once, because the state then moves on
        // to SkillEnd.
        if (m_skillEffectClass.IsAlive())
        {
            WatchAttackWait("its beam");
            return;
        }
        m_targetCharacters.Clear();
        m_targetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillBeamDamage, false, this));
        m_attackState = EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        CreateSkillEffectOnSelf();
        PlaySE(SkillSound);
        m_targetGrids.Clear();
        GetSkillAttackGrids(m_targetGrids, FacingOrDown);
    }

    public override void OnCardSkillEfficacy()
    {
        m_targetCharacters.Clear();
        m_targetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillBeamDamage, true, Spared));
    }

    /// <summary>
    /// Holds the card until none of the characters struck in OnCardSkillEfficacy is busy.
    /// </summary>
    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(m_targetCharacters);
}
