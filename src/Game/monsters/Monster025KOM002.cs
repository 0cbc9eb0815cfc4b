using Game.Data;

namespace Game.Monsters;

/// <summary>The statue mimic of the second row, posing as the second statue kind.</summary>
public sealed class Monster025KOM002 : Monster025KOM
{
    public override EMonster GetMonsterID() => EMonster.MO_025_KOM_002;
}
