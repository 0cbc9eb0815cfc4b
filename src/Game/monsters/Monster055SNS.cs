using Game.Data;

namespace Game.Monsters;

/// <summary>A strike that slows; it acts every other turn and flees when weak.</summary>
public sealed class Monster055SNS : MonsterTimedStrikeFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_055_SNS_001;
}
