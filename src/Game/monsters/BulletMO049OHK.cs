using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The fast hard shot: twice the speed, skill damage on what it hits.</summary>
public sealed class BulletMO049OHK : BulletBase
{
    public const string PrefabPath = "Item/Bullet/MO_049_OHK_Bullet";

    private EffectBase? m_effectClass;

    public override float ShotSpeed => 8f;

    public static BulletMO049OHK Create(System.Numerics.Vector3 position) =>
        Spawn<BulletMO049OHK>(LoadPrefab<BulletMO049OHK>(PrefabPath, new Color(0.9f, 0.9f, 0.3f)), position);

    protected override bool AfterShot()
    {
        var target = m_targetCharacterClass;
        switch (m_afterStep)
        {
            case 0:
                if (!target.IsAlive()) return false;
                m_effectClass = EffectManager.Create(EffectBase.EEffect.FX_MO_049_OHK_Skill_002, target!.Pos);
                SoundManager.Instance?.PlaySE(ESound.SE_MO_049_OHK_Skill_002);
                m_afterStep = 1;
                return true;
            case 1:
                if (m_effectClass.IsAlive()) return true;
                m_afterStep = 2;
                return true;
            default:
                if (target.IsAlive()) HitWithSkillDamage(target!, EDamageType.SkillAttackDamage, out _);
                m_afterStep = 10;
                return false;
        }
    }
}
