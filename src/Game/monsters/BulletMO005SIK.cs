/*
 * Flies to a target and, if the skill hits, exchanges two characters' positions. AfterShot is
 * called each frame after arrival and moves m_afterStep on: hit roll and hit effect, wait, change
 * effects, swap, then a last wait and a ground check. Returning false at any step ends the bullet.
 * Since these steps span many frames, the shooter and target are checked again before each use.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>The place swap: on a hit the shooter (or the card user) and the target trade places.</summary>
public sealed class BulletMO005SIK : BulletBase
{
    public const string PrefabPath = "Item/Bullet/MO_005_SIK_Bullet";

    public static BulletMO005SIK Create(System.Numerics.Vector3 position) =>
        Spawn<BulletMO005SIK>(LoadPrefab<BulletMO005SIK>(PrefabPath, new Color(0.7f, 0.5f, 1f)), position);

    protected override void BeginShot() => SoundManager.Instance?.PlaySE(ESound.SE_MO_SkillBullet);

    protected override bool AfterShot()
    {
        var owner = m_ownerCharacterClass;
        var target = m_targetCharacterClass;
        // UpdateHitEffect moves the step to 1 in this same call, so the hit is rolled just once
        // per shot.
        if (m_afterStep == 0)
        {
            if (!target.IsAlive() || !owner.IsAlive()) return false;
            if (!DamageCalc.IsSkillHit(owner!, target!, m_isCardSkill))
            {
                EffectManager.CreateDamageNum(target!.Owner, -1, false, EDamageType.NormalDamage);
                // Only a monster shooter has a skill name to log, so a miss by anyone else shows
                // the number alone.
                if (owner is MonsterBase m)
                {
                    GameManager.Instance?.IngameLogClass?.AddMessageLogSkill(ELogType.INGAME_LOG_MONSTER_SKILL_MISS, m.Params.NameKey, m.MonsterInfo?.m_skillNameKey, 0);
                }
                return false;
            }
        }
        // Answers for steps 0 and 1 and gives null from step 2 on, where the switch below takes
        // over.
        var step = UpdateHitEffect(EffectBase.EEffect.FX_MO_C003_SkillBulletHit, ESound.SE_MO_SkillBulletHit);
        if (step.HasValue) return step.Value;
        switch (m_afterStep)
        {
            case 2:
                if (!target.IsAlive() || !owner.IsAlive()) return false;
                // Only the effect at the shooter is kept, and the last step waits for that one.
                m_effectClass = EffectManager.Create(EffectBase.EEffect.FX_MO_005_SIK_Change, owner!.Pos);
                EffectManager.Create(EffectBase.EEffect.FX_MO_005_SIK_Change, target!.Pos);
                m_afterStep = 3;
                return true;
            case 3:
            {
                if (!target.IsAlive() || !owner.IsAlive()) return false;
                var swapper = Swapper(owner!);
                // The first position must be saved before it is overwritten: with the swapper at A
                // and the target at B, the swapper goes to B and the target to the saved A.
                var a = swapper.Pos;
                swapper.SetPosition(target!.Pos);
                target.SetPosition(a);
                SoundManager.Instance?.PlaySE(ESound.SE_MO_005_SIK_Change);
                if (swapper is Player || target is Player) SetWarpTurnSkip();
                m_afterStep = 4;
                return true;
            }
            default:
            {
                // The ground check waits until the change effect is gone, so a follow-up warp does
                // not cut into the swap.
                if (m_effectClass.IsAlive()) return true;
                if (owner is Player || target is Player) SetWarpTurnSkip();
                if (owner.IsAlive()) WarpIfStranded(Swapper(owner!));
                if (target.IsAlive()) WarpIfStranded(target!);
                return false;
            }
        }
    }

    /// <summary>A card monster swaps its card user, who stands where it stands.</summary>
    private static CharacterBase Swapper(CharacterBase owner) =>
        owner.Transform.Parent?.Owner.GetComponent<CharacterBase>() ?? owner;

    /// <summary>
    /// Warps a character whose new cell shares no bit with its movement flags. A ground flag of 4
    /// against movement bits 3 gives 0 and warps; one shared bit leaves the character where it is.
    /// </summary>
    private static void WarpIfStranded(CharacterBase c)
    {
        var type = DungeonManager.Instance?.GetGroundType(c.Grid) ?? EGroundType.NONE;
        if ((GroundBase.GetGroundFlag(type) & c.Params.MoveGroundFlag) == 0) c.Warp(CharacterBase.EState.NONE);
    }

    private static void SetWarpTurnSkip()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.m_isWarpTurnSkip = true;
    }
}
