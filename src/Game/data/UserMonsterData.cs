using Protocol;

namespace Game.Data;

/// <summary>The monster book: one entry per monster id, 131 in all.</summary>
public sealed class UserMonsterData
{
    public const int MonsterCount = 131;

    public UserDataMonsters[] m_monsters;

    public UserMonsterData()
    {
        m_monsters = new UserDataMonsters[MonsterCount];
        for (int i = 0; i < MonsterCount; i++) m_monsters[i] = new UserDataMonsters { monster_id = i };
    }

    public UserDataMonsters[] Monsters => m_monsters;

    public bool IsRewardMonster(EMonster monsterID)
    {
        int index = (int)monsterID;
        if (index < 0 || index >= MonsterCount) return false;
        var entry = m_monsters[index];
        const int claimable = (int)ELibraryStarFlag.RewardNotGet;
        return entry.star_1_flag == claimable || entry.star_2_flag == claimable || entry.star_3_flag == claimable;
    }

    public bool IsRewardAll()
    {
        for (int id = 0; id < MonsterCount - 1; id++)
        {
            if (IsRewardMonster((EMonster)id)) return true;
        }
        return false;
    }

    /// <summary>The ids 1..130 the player has killed at least once, in id order.</summary>
    public List<EMonster> GetBookRegistMonsterIDs()
    {
        var ids = new List<EMonster>();
        for (int id = 1; id < MonsterCount; id++)
        {
            if (m_monsters[id].killed > 0) ids.Add((EMonster)id);
        }
        return ids;
    }

    /// <summary>Applies the listed entries; ids outside the book are skipped, entries not listed keep their values.</summary>
    public void Apply(IEnumerable<UserDataMonsters> monsters)
    {
        ArgumentNullException.ThrowIfNull(monsters);
        foreach (var m in monsters)
        {
            if (m.monster_id < 0 || m.monster_id >= MonsterCount) continue;
            var entry = m_monsters[m.monster_id];
            entry.killed = m.killed;
            entry.star_1_flag = m.star_1_flag;
            entry.star_2_flag = m.star_2_flag;
            entry.star_3_flag = m.star_3_flag;
        }
    }
}
