using Game.Data;

namespace Game.Monsters;

/// <summary>Lowers the defence of the player beside it.</summary>
public sealed class Monster022WAR : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_022_WAR_001;
}
