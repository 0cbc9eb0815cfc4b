using Game.Data;

namespace Game.Monsters;

/// <summary>Becomes fast when the player comes near; its card makes the user fast and ends the monsters' attacks of the turn.</summary>
public sealed class Monster006KAS : MonsterSelfBuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_006_KAS_001;
}
