/*
 * Marks the player's starting cell, reporting FLG_001_PlayerSpawn to FlagBase callers.
 */
namespace Game.Dungeon;

public sealed class FlagPlayerSpawn : FlagBase
{
    public override EFlagType GetFlagType() => EFlagType.FLG_001_PlayerSpawn;
}
