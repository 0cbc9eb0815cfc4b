namespace Game.Dungeon;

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
