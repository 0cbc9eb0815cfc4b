using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>Grows angry when the player comes near, then goes for whoever is nearest, and takes its turn late while angry.</summary>
public sealed class Monster059GJM : MonsterSelfBuffFamily
{
    public const int AngerDistanceRate = 10;

    public override EMonster GetMonsterID() => EMonster.MO_059_GJM_001;

    protected override void FallbackAI()
    {
        if (CheckStatus(ECharacterStatus.ST_021_Anger) && AI_MoveAnger()) return;
        base.FallbackAI();
    }

    public override void UpdatePlayerToDistance()
    {
        base.UpdatePlayerToDistance();
        if (CheckStatus(ECharacterStatus.ST_021_Anger)) m_playerToDistance *= AngerDistanceRate;
    }
}
