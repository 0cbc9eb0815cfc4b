using Game.Data;

namespace Game.Monsters;

/// <summary>Makes the player beside it miss; it wanders when it does not.</summary>
public sealed class Monster053WKM : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_053_WKM_001;

    protected override void FallbackAI() => AI_MoveWhimsical();
}
