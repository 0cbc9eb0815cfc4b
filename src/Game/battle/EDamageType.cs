namespace Game.Battle;

/// <summary>The kind of a hit; the damage numbers and the formula read it too.</summary>
public enum EDamageType
{
    Invalid = -1,
    NormalDamage = 0,
    SkillAttackDamage = 1,
    SkillFlameDamage = 2,
    SkillEarthquakeDamage = 3,
    SkillBeamDamage = 4,
    SkillThunderDamage = 5,
    SkillBlowOffDamage = 6,
    BombDamage = 7,
    PoisonDamage = 8,
    Heal = 9,
    Absorption = 10,
    Max = 11,
}
