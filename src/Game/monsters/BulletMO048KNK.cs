/*
 * Strikes the target, lets its reaction finish, then poisons it. After the two shared hit-effect
 * steps, step 2 deals the damage, step 3 waits and the last step adds the status. m_damage carries
 * the result from the strike to the poison.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The poison shot: skill damage and, unless it missed, poison for the shooter's skill turns.</summary>
public sealed class BulletMO048KNK : BulletBase
{
    public const string PrefabPath = "Item/Bullet/MO_048_KNK_Bullet";
    public const int CardPoisonTurn = 5;

    /// <summary>
    /// Starts each shot at 0; a negative value means that no hit landed, and it is also what
    /// HitWithSkillDamage leaves when the shooter is gone.
    /// </summary>
    private int m_damage;

    public int Damage => m_damage;

    public static BulletMO048KNK Create(System.Numerics.Vector3 position) =>
        Spawn<BulletMO048KNK>(LoadPrefab<BulletMO048KNK>(PrefabPath, new Color(0.6f, 0.2f, 0.8f)), position);

    protected override void BeginShot() => m_damage = 0;

    protected override bool AfterShot()
    {
        var step = UpdateHitEffect(EffectBase.EEffect.FX_MO_048_KNK_Skill_002, ESound.SE_MO_048_KNK_Skill_002);
        if (step.HasValue) return step.Value;
        var target = m_targetCharacterClass;
        switch (m_afterStep)
        {
            case 2:
                if (!target.IsAlive()) return false;
                HitWithSkillDamage(target!, EDamageType.SkillAttackDamage, out m_damage);
                m_afterStep = 3;
                return true;
            case 3:
                // Poison waits until the target is back in standby; a target that dies meanwhile
                // ends the wait.
                if (target.IsAlive() && !target!.IsStandby()) return true;
                m_afterStep = 4;
                return true;
            default:
            {
                var owner = m_ownerCharacterClass;
                // A hit for 0 damage still poisons, while -1 does not.
                if (m_damage >= 0 && target.IsAlive() && owner.IsAlive())
                {
                    int turns = owner is MonsterBase m ? m.GetSkillTurn() : CardPoisonTurn;
                    target!.AddStatus(ECharacterStatus.ST_002_Poison, turns, owner!.Params.SkillAtk, 0);
                    Log.Info("SkillDamage  atk: " + owner.Params.SkillAtk);
                }
                // Any value past 3 keeps the step in the default case.
                m_afterStep = 10;
                return false;
            }
        }
    }
}
