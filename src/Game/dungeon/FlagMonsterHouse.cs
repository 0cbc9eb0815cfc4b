/*
 * Marks a monster house cell, reporting FLG_002_MonsterHouse to FlagBase callers.
 */
namespace Game.Dungeon;

public sealed class FlagMonsterHouse : FlagBase
{
    public override EFlagType GetFlagType() => EFlagType.FLG_002_MonsterHouse;
}
