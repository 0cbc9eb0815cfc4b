namespace Game.Dungeon;

/// <summary>The six hex directions, clockwise from up the map; the value order is relied on everywhere.</summary>
public enum EDirection
{
    NONE = -1,
    UP = 0,
    RIGHT_UP = 1,
    RIGHT_DOWN = 2,
    DOWN = 3,
    LEFT_DOWN = 4,
    LEFT_UP = 5,
    MAX = 6,
}
