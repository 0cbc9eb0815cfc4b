/*
 * Tells players, enemies and NPCs apart, with NONE below the valid range and MAX above it.
 */
namespace Game.Battle;

public enum ECharacterType
{
    NONE = -1,
    PLAYER = 0,
    ENEMY = 1,
    NPC = 2,
    MAX = 3,
}
