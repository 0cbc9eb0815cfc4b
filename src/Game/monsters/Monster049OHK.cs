using Game.Data;

namespace Game.Monsters;

/// <summary>Fires a fast shot at the player in line within four cells. Its card fires it from the user's cell.</summary>
public sealed class Monster049OHK : MonsterLineShooterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillBulletShotTime = 0.20000002f;

    public override EMonster GetMonsterID() => EMonster.MO_049_OHK_001;

    protected override float ShotTime => SkillBulletShotTime;

    protected override ESound SkillSound => ESound.SE_MO_049_OHK_Skill_001;

    protected override BulletBase CreateBullet(System.Numerics.Vector3 position) => BulletMO049OHK.Create(position);
}
