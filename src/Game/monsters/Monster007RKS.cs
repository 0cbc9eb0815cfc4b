using Engine.SceneGraph;
using Engine.Core;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Shakes the ground under everyone it can see within three cells, its own kind included, when the
/// player is among them; floating monsters feel nothing. Its card shakes the monsters around the user.
/// </summary>
public sealed class Monster007RKS : MonsterBase
{
    /// <summary>Seconds into the clip (its normalized time for the card) when the ground shakes.</summary>
    public const float SkillHitTime = 0.7333333f;

    public readonly List<CharacterBase> m_cardSkillTargetCharacters = new();
    public float m_skillHitTimer;

    public override EMonster GetMonsterID() => EMonster.MO_007_RKS_001;

    /// <summary>The cells within three whose straight ray from the centre no wall or water cuts.</summary>
    private static List<GridPos> AreaOfSight(GridPos centre) =>
        DungeonManager.Instance?.GetGrids(centre, GridRangeM, ZorSystem.AttackBlockingRayLayerMasks) ?? new List<GridPos>();

    public override void ActionAI()
    {
        if (CanSkillTrigger() && DungeonManager.Instance is { } dm)
        {
            m_targetGrids.Clear();
            m_targetGrids.AddRange(AreaOfSight(Grid));
            m_targetCharacters.Clear();
            m_targetCharacters.AddRange(dm.GetCharacterClasses(m_targetGrids, this));
            var player = m_targetCharacters.FirstOrDefault(c => c.GetCharacterType() == ECharacterType.PLAYER);
            if (player != null)
            {
                ChooseSkillTowardPlayer(Grid, player);
                return;
            }
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        // the struck take their hits before the skill ends
        if (m_attackState == EAttackState.SkillBullet)
        {
            if (!IsAnyoneBusy(m_targetCharacters)) m_attackState = EAttackState.SkillEnd;
            return true;
        }
        return UpdateOneShotSkill(ESound.SE_MO_007_RKS_Skill, EffectBase.EEffect.FX_MO_007_RKS_Earthquake, false, () =>
        {
            Quake(m_targetCharacters, Grid, null);
            m_attackState = EAttackState.SkillBullet;
        }, onBegin: () => m_skillHitTimer = SkillHitTime, whilePlaying: ShakeOnHit, waitingFor: "its earthquake") ?? base.UpdateAttack();
    }

    /// <summary>The ground shakes once, when the clip reaches the hit.</summary>
    private void ShakeOnHit()
    {
        if (m_skillHitTimer <= 0f) return;
        m_skillHitTimer -= Clock.DeltaTime;
        if (m_skillHitTimer <= 0f) CameraManager.Instance?.ShakePlayerCamera(CameraManager.EShakeType.Medium);
    }

    /// <summary>Earthquake damage on everyone in sight of the centre but this monster (with a card, the monsters only).</summary>
    private void Quake(List<CharacterBase> targets, GridPos centre, CharacterBase? user)
    {
        var grids = AreaOfSight(centre);
        targets.Clear();
        if (DungeonManager.Instance is { } dm) targets.AddRange(dm.GetCharacterClasses(grids, this));
        if (user != null) targets.RemoveAll(c => c is not MonsterBase);
        foreach (var target in targets) StrikeSkillAs(target, EDamageType.SkillEarthquakeDamage, EDamageType.SkillAttackDamage, user != null);
        EffectManager.CreateAttackGuide(grids);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_cardSkillTargetCharacters.Clear();
        m_cardSkillHitTime = SkillHitTime;
        PlayCardSkillLook(ESound.SE_MO_007_RKS_Skill, EffectBase.EEffect.FX_MO_007_RKS_Earthquake);
    }

    public override void OnCardSkillHit() => CameraManager.Instance?.ShakePlayerCamera(CameraManager.EShakeType.Large);

    public override void OnCardSkillEfficacy() => Quake(m_cardSkillTargetCharacters, m_cardAbilityUseOwner?.Grid ?? Grid, m_cardAbilityUseOwner);

    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(m_cardSkillTargetCharacters);
}
