using Game.Data;

namespace Game.Monsters;

/// <summary>Raises its own defence when the player comes near; its card raises the user's.</summary>
public sealed class Monster011KTN : MonsterSelfBuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_011_KTN_001;
}
