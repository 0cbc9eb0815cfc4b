/*
 * Numbers the monster classes, the keys under which AbilityData finds a damage-reducing ability.
 */
namespace Game.Data;

public enum EMonsterClass
{
    INVALID = -1,
    MO_CLASS_001_ANIMAL = 0,
    MO_CLASS_002_MATTER = 1,
    MO_CLASS_003_FLOATING = 2,
    MO_CLASS_004_HUMANOID = 3,
    MO_CLASS_005_SPECTER = 4,
    MO_CLASS_006_BOSS = 5,
    MAX = 6,
}
