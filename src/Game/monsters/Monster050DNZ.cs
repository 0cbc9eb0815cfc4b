using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// The wave boss: a second into its skill a wave strikes everyone within two cells that no wall
/// shelters, farthest first so the near ones do not block the far ones' slide, pushing them away.
/// </summary>
public sealed class Monster050DNZ : MonsterBossBase
{
    public const float SkillHitTime = 1.0f;

    public float m_skillHitTimer;

    public override EMonster GetMonsterID() => EMonster.MO_050_DNZ_001;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_050_DNZ_Skill_001;
    protected override ESound SkillSound => ESound.SE_MO_050_DNZ_Skill_001;
    // the wave boss falls with the thunder boss's cry
    protected override ESound DeadSound => ESound.SE_MO_037_MDR_Dead;

    protected override void ResetBossFields()
    {
        base.ResetBossFields();
        m_skillHitTimer = 0f;
    }

    /// <summary>The ground cells within two cells of the caster whose straight line from it meets no wall.</summary>
    public static List<GridPos> GetWaveGrids(DungeonManager? dm, GridPos from) =>
        dm == null ? new List<GridPos>() : dm.GetGrids(from, GridRangeM, ZorSystem.FlootAttackBlockingRayLayerMasks);

    /// <summary>The wave's targets, farthest from the caster first (by whole thousandths of a world unit).</summary>
    public static List<CharacterBase> SortFarthestFirst(IEnumerable<CharacterBase> targets, Vector3 casterPos) =>
        targets.OrderByDescending(t => (int)(Vector3.Distance(t.Pos, casterPos) * 1000f)).ToList();

    /// <summary>Raises the wave around this monster, sparing one; answers who it reached.</summary>
    private List<CharacterBase> RaiseWave(CharacterBase spared)
    {
        var dm = DungeonManager.Instance;
        var cells = GetWaveGrids(dm, Grid);
        m_targetGrids.Clear();
        m_targetGrids.AddRange(cells);
        var targets = dm == null ? new List<CharacterBase>() : SortFarthestFirst(dm.GetCharacterClasses(cells, spared), Pos);
        CharacterBase.ResetTsunamingCount();
        foreach (var t in targets)
        {
            if (DamageCalc.IsSkillHit(this, this, false))
            {
                var dir = GetBearingDirection(Grid, t.NextTurnGrid);
                t.Tsunami(this, dir, GridRangeM - 1, false, null);
            }
            else
            {
                ShowSkillMiss(t);
            }
        }
        EffectManager.CreateAttackGuide(cells);
        return targets;
    }

    protected override bool ChooseBossSkill() => ChooseRadiusSkill();

    protected override void OnSkillAnimationStart() => m_skillHitTimer = SkillHitTime;

    protected override void UpdateSkillAnimation()
    {
        m_skillHitTimer -= Clock.DeltaTime;
        if (m_skillHitTimer > 0f) return;
        m_targetCharacters.Clear();
        m_targetCharacters.AddRange(RaiseWave(this));
        m_attackState = EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_isCardSkillUpdate = true;
        StartRoutine(MO050CardSkillUpdate());
    }

    private IEnumerator MO050CardSkillUpdate()
    {
        m_isCardSkillUpdate = true;
        m_chargeEffectClass = CreateEffect(SkillEffect, Pos, Transform.Rotation);
        PlaySE(SkillSound);
        yield return Wait.Seconds(SkillHitTime);
        m_cardSkillTargetCharacters.Clear();
        m_cardSkillTargetCharacters.AddRange(RaiseWave(Spared));
        yield return WaitCardTargetsSettle();
    }
}
