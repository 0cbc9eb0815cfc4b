using Game.Data;

namespace Game.Monsters;

/// <summary>Fires a swap shot at the player in line within four cells: on a hit they trade places. Its card swaps the user with the monster hit.</summary>
public sealed class Monster005SIK : MonsterLineShooterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillBulletShotTime = 0.6666667f;

    public override EMonster GetMonsterID() => EMonster.MO_005_SIK_001;

    protected override float ShotTime => SkillBulletShotTime;

    protected override ESound SkillSound => ESound.SE_MO_005_SIK_Skill;

    protected override BulletBase CreateBullet(System.Numerics.Vector3 position) => BulletMO005SIK.Create(position);

    protected override void FallbackAI() => AI_MoveWhimsical();
}
