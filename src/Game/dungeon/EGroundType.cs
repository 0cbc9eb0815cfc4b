/*
 * Ground kinds that decide a cell's autotiling and exploration tracking.
 */
namespace Game.Dungeon;

public enum EGroundType
{
    /// <summary>
    /// Reset leaves cells at this; GetChipDataGroundAll skips them.
    /// </summary>
    NONE = -1,
    FLOOR = 0,
    PATHWAY = 1,
    WALL = 2,
    WATER = 3,
    VALLEY = 4,
    MAX = 5,
}
