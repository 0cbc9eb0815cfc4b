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

public enum EGroundType
{
    NONE = -1,
    FLOOR = 0,
    PATHWAY = 1,
    WALL = 2,
    WATER = 3,
    VALLEY = 4,
    MAX = 5,
}

/// <summary>What a ground admits; a mover enters when its own bits share one with the ground's.</summary>
[Flags]
public enum EGroundFlag
{
    NONE = 0,
    WALK = 1,
    FLOAT = 2,
    ITEM = 4,
    WATERWALK = 8,
}
