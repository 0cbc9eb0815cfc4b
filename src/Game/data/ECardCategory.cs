namespace Game.Data;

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
