// Stand-in: the least of the chest mimic and the ash monster that the floor calls; delete each class here when its real species lands.
using Game.App;
using Game.Data;

namespace Game.Monsters;

public sealed class Monster033TNK : MonsterBase
{
    public const int TransTreasureRate = 5000;

    public bool m_isTrans;

    public override EMonster GetMonsterID() => EMonster.MO_033_TNK_001;

    public void CreateTransTreasure(bool isRandom)
    {
        if (isRandom && ZorRandom.RandomRate() >= TransTreasureRate) return;
        m_isTrans = true;
        IsObjectState = true;
    }
}

public sealed class Monster015ASH : MonsterBase
{
    public bool m_isCreateRevive;
    public int m_createReviveHP;
    private int m_reviveFrames;

    public override EMonster GetMonsterID() => EMonster.MO_015_ASH_001;

    public void CreateRevive(int hp)
    {
        m_isCreateRevive = true;
        m_createReviveHP = hp;
        m_reviveFrames = 10;
    }

    public bool UpdateRevive() => m_reviveFrames-- > 0;
}
