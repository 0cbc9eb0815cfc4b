using Game.Data;

namespace Game.Monsters;

/// <summary>Charms the player beside it.</summary>
public sealed class Monster054AMB : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_054_AMB_001;
}
