/*
 * Drives a boss that strikes an area around itself once its thunder effect has ended. The boss
 * path waits in UpdateSkillAnimation and the card path in a routine, but both take their cells
 * from GetThunderGrids and pass them to StrikeArea. The boss uses GridRangeL and the card
 * GridRangeM, so the two areas are set separately.
 */
using System.Collections;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The thunder boss: when the player comes within two cells it may strike every ground cell within three, walls or not.</summary>
public sealed class Monster037MDR : MonsterBossBase
{
    public override EMonster GetMonsterID() => EMonster.MO_037_MDR_001;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_037_MDR_Thunder;
    protected override ESound SkillSound => ESound.SE_MO_037_MDR_Thunder;
    protected override ESound DeadSound => ESound.SE_MO_037_MDR_Dead;

    /// <summary>Every ground cell around the cell within size - 1 cells; walls shelter nobody.</summary>
    public static List<GridPos> GetThunderGrids(DungeonManager? dm, GridPos from, int size) =>
        dm == null ? new List<GridPos>() : dm.GetGrids(from, size, null);

    protected override bool ChooseBossSkill() => ChooseRadiusSkill();

    protected override void UpdateSkillAnimation()
    {
        if (m_skillEffectClass.IsAlive())
        {
            WatchAttackWait("its thunder");
            return;
        }
        // The cells are gathered only now, from the cell the boss stands on when the thunder ends.
        m_targetGrids.Clear();
        m_targetGrids.AddRange(GetThunderGrids(DungeonManager.Instance, Grid, GridRangeL));
        m_targetCharacters.Clear();
        m_targetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillThunderDamage, false, this));
        m_attackState = EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        // Kept in m_chargeEffectClass because the card's routine waits on that field, while the
        // boss path watches m_skillEffectClass.
        m_chargeEffectClass = CreateEffect(SkillEffect, Pos, Transform.Rotation);
        PlaySE(SkillSound);
    }

    public override void OnCardSkillEfficacy()
    {
        m_isCardSkillUpdate = true;
        StartRoutine(UpdateCardSkillEfficacy());
    }

    private IEnumerator UpdateCardSkillEfficacy()
    {
        m_isCardSkillUpdate = true;
        while (m_chargeEffectClass.IsAlive()) yield return null;
        m_targetGrids.Clear();
        m_targetGrids.AddRange(GetThunderGrids(DungeonManager.Instance, Grid, GridRangeM));
        // The list is emptied first so that it holds only the characters struck by this card.
        m_cardSkillTargetCharacters.Clear();
        m_cardSkillTargetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillThunderDamage, true, Spared));
        yield return WaitCardTargetsSettle();
    }
}
