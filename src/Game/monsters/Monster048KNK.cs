using Game.Data;

namespace Game.Monsters;

/// <summary>Spits a poison shot at the player in line within four cells, and flees once badly hurt. Its card spits the shot from the user's cell.</summary>
public sealed class Monster048KNK : MonsterLineShooterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillBulletShotTime = 0.6666667f;

    public override EMonster GetMonsterID() => EMonster.MO_048_KNK_001;

    protected override float ShotTime => SkillBulletShotTime;

    protected override ESound SkillSound => ESound.SE_MO_048_KNK_Skill_001;

    protected override BulletBase CreateBullet(System.Numerics.Vector3 position) => BulletMO048KNK.Create(position);

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate))
        {
            AI_MoveEscape(false);
            return;
        }
        base.ActionAI();
    }
}
