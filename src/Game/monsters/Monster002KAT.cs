using Game.Data;

namespace Game.Monsters;

/// <summary>Slows the player beside it; it acts only every other turn. Its card also ends the monsters' attacks of the turn.</summary>
public sealed class Monster002KAT : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_002_KAT_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_defaultTurnSkipMax = 1;
    }

    protected override void OnCardHit() => SetWarpTurnSkip();
}
