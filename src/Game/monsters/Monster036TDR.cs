using System.Collections;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The flame-lane boss: three parallel lanes of fire ahead of it, each up to three cells and ending at the first cell it cannot walk.</summary>
public sealed class Monster036TDR : MonsterBossBase
{
    /// <summary>One flame cell: where, which flame and after how long it shows.</summary>
    public readonly record struct SkillAttackGridInfo(GridPos grid, EffectBase.EEffect effectID, float effectDelayTime);

    public const int SkillAttackRangeV = 3;
    public const int SkillAttackRangeH = 3;
    public static readonly int[] SkillAttackDirs = { 0, -1, 1 };
    public static readonly EffectBase.EEffect[] SkillAttackEffectIDs =
    {
        EffectBase.EEffect.FX_MO_036_TDR_Flame, EffectBase.EEffect.FX_MO_036_TDR_Flame, EffectBase.EEffect.FX_MO_036_TDR_Flame,
    };
    public static readonly float[] SkillAttackEffectDelays = { 0f, 0f, 0f };

    public readonly List<SkillAttackGridInfo> m_skillAttackGridInfos = new();
    public EffectBase? m_flameEffectClass;

    public override EMonster GetMonsterID() => EMonster.MO_036_TDR_001;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_036_TDR_FlameAttack;
    protected override ESound SkillSound => ESound.SE_MO_036_TDR_Fire;
    protected override ESound DeadSound => ESound.SE_MO_036_TDR_Dead;

    protected override void ResetBossFields()
    {
        base.ResetBossFields();
        m_skillAttackGridInfos.Clear();
        m_targetGrids.Clear();
        m_flameEffectClass = null;
    }

    /// <summary>Appends the flame cells for a facing from the given cell, lane by lane, step by step.</summary>
    public static void GetSkillAttackGrids(List<SkillAttackGridInfo> infos, GridPos from, EDirection dir, Func<GridPos, bool> canWalk)
    {
        if (dir == EDirection.NONE) return;
        var behind = Field.GetDirectionGrid(from, Field.GetDirectionReverse(from, dir));
        foreach (int lane in SkillAttackDirs)
        {
            var at = Field.GetDirectionGrid(behind, Field.GetDirectionDiff(dir, lane));
            for (int k = 0; k < SkillAttackRangeV; k++)
            {
                var next = Field.GetDirectionGrid(at, dir);
                if (!canWalk(next)) break;
                infos.Add(new SkillAttackGridInfo(next, SkillAttackEffectIDs[k], SkillAttackEffectDelays[k]));
                at = next;
            }
        }
    }

    /// <summary>A flame needs ground it could be walked on: a tile that lets walkers by and nothing standing on it.</summary>
    public static bool CanFlame(DungeonManager dm, GridPos grid) => dm.GetGroundClass(grid) != null && dm.CanGroundWalk(grid);

    public void GetSkillAttackGrids(List<SkillAttackGridInfo> infos, EDirection dir)
    {
        var dm = DungeonManager.Instance;
        if (dm != null) GetSkillAttackGrids(infos, Grid, dir, g => CanFlame(dm, g));
    }

    /// <summary>The infos rebuilt for the facing and their cells, each once in first-seen order.</summary>
    private void PrepareFlames(EDirection dir)
    {
        m_skillAttackGridInfos.Clear();
        GetSkillAttackGrids(m_skillAttackGridInfos, dir);
        m_targetGrids.Clear();
        foreach (var info in m_skillAttackGridInfos)
        {
            if (!m_targetGrids.Contains(info.grid)) m_targetGrids.Add(info.grid);
        }
    }

    /// <summary>A flame on every info's cell; the first one is the one the hit waits for.</summary>
    private void LayFlames()
    {
        m_flameEffectClass = null;
        foreach (var info in m_skillAttackGridInfos)
        {
            var flame = CreateEffect(info.effectID, Field.Grid2Pos(info.grid), Transform.Rotation, null, info.effectDelayTime);
            m_flameEffectClass ??= flame;
        }
    }

    protected override bool ChooseBossSkill()
    {
        if (!ChooseLineSkill()) return false;
        PrepareFlames(m_moveDirection);
        return true;
    }

    protected override void OnSkillAnimationStart() => LayFlames();

    protected override void UpdateSkillAnimation()
    {
        if (m_flameEffectClass.IsAlive())
        {
            WatchAttackWait("its flames");
            return;
        }
        m_targetCharacters.Clear();
        m_targetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillFlameDamage, false, this));
        m_attackState = EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PrepareFlames(FacingOrDown);
        m_skillEffectClass = CreateSkillEffectOnSelf();
        PlaySE(SkillSound);
        LayFlames();
    }

    public override void OnCardSkillEfficacy()
    {
        m_isCardSkillUpdate = true;
        StartRoutine(UpdateCardSkillEfficacy());
    }

    private IEnumerator UpdateCardSkillEfficacy()
    {
        m_isCardSkillUpdate = true;
        while (m_flameEffectClass.IsAlive()) yield return null;
        m_cardSkillTargetCharacters.Clear();
        m_cardSkillTargetCharacters.AddRange(StrikeArea(m_targetGrids, EDamageType.SkillFlameDamage, true, Spared));
        yield return WaitCardTargetsSettle();
    }
}
