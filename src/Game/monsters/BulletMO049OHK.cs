/*
 * Deals one skill hit to whatever stopped the bullet, after the shared hit effect has played out.
 * With no living target on arrival the shot ends without effect.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The fast hard shot: twice the speed, skill damage on what it hits.</summary>
public sealed class BulletMO049OHK : BulletBase
{
    public const string PrefabPath = "Item/Bullet/MO_049_OHK_Bullet";

    /// <summary>
    /// The base speed is 4, so a flight of 8 units takes 1 s instead of 2.
    /// </summary>
    public override float ShotSpeed => 8f;

    public static BulletMO049OHK Create(System.Numerics.Vector3 position) =>
        Spawn<BulletMO049OHK>(LoadPrefab<BulletMO049OHK>(PrefabPath, new Color(0.9f, 0.9f, 0.3f)), position);

    protected override bool AfterShot()
    {
        var step = UpdateHitEffect(EffectBase.EEffect.FX_MO_049_OHK_Skill_002, ESound.SE_MO_049_OHK_Skill_002);
        if (step.HasValue) return step.Value;
        // The target can die while the effect plays, so it is checked again here.
        if (m_targetCharacterClass.IsAlive()) HitWithSkillDamage(m_targetCharacterClass!, EDamageType.SkillAttackDamage, out _);
        m_afterStep = 10;
        return false;
    }
}
