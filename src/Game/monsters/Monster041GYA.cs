using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>Strikes the player beside it and, when the strike lands, sharpens its own criticals. Its card strikes the monster in front and sharpens the user's.</summary>
public sealed class Monster041GYA : MonsterStatusStrikeBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.90000004f;

    public override EMonster GetMonsterID() => EMonster.MO_041_GYA_001;

    protected override float HitTime => SkillHitTime;

    protected override ESound StrikeSound => ESound.SE_MO_041_GYA_Skill;

    protected override ECharacterStatus StrikeStatus => ECharacterStatus.ST_017_CriticalUp;

    protected override bool IsStatusOnStriker => true;
}
