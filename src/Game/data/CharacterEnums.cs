/*
 * Numbers player characters, card colours and monster classes from 0 without gaps, with -1 as the
 * invalid value and the maximum one past the last.
 */
namespace Game.Data;

public enum EPlayer
{
    Invalid = -1,
    MTG = 0,
    Max = 1,
}

/// <summary>Colour of a monster's card.</summary>
public enum ECardCategory
{
    Invalid = -1,
    Green = 0,
    Blue = 1,
    Red = 2,
    Boss = 3,
    Max = 4,
}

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
