// Stand-in: the least of the ash monster that the floor calls; delete it when its real species lands.
using Game.App;
using Game.Data;

namespace Game.Monsters;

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
