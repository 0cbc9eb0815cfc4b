using Game.Data;

namespace Game.Monsters;

/// <summary>The statue mimic of the third row, posing as the third statue kind.</summary>
public sealed class Monster025KOM003 : Monster025KOM
{
    public override EMonster GetMonsterID() => EMonster.MO_025_KOM_003;
}
