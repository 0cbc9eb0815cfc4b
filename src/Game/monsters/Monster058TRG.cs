using Game.Data;

namespace Game.Monsters;

/// <summary>A strike that, when it hurts, raises its own attack (with the card, the user's).</summary>
public sealed class Monster058TRG : MonsterTimedStrikeFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_058_TRG_001;
}
