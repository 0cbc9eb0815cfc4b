using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Breathes a fireball at the player in line within four cells. Its card fires it from the user's cell.</summary>
public sealed class Monster014OKM : MonsterLineShooterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillBulletShotTime = 0.6f;

    public override EMonster GetMonsterID() => EMonster.MO_014_OKM_001;

    protected override float ShotTime => SkillBulletShotTime;

    protected override ESound SkillSound => ESound.SE_MO_014_OKM_Skill;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_014_OKM_Shockwave;

    protected override BulletBase CreateBullet(System.Numerics.Vector3 position) => BulletMO014OKM.Create(position);
}
