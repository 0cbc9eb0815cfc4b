using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Thrusts at the player beside it; a landed thrust confuses. Its card thrusts at the monster in front of the user.</summary>
public sealed class Monster042KMT : MonsterStatusStrikeBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.9666667f;

    public override EMonster GetMonsterID() => EMonster.MO_042_KMT_001;

    protected override float HitTime => SkillHitTime;

    protected override ESound StrikeSound => ESound.SE_MO_042_KMT_Skill;

    protected override EffectBase.EEffect StrikeEffect => EffectBase.EEffect.FX_MO_042_KMT_Thrust;

    protected override ECharacterStatus StrikeStatus => ECharacterStatus.ST_003_Confusion;
}
