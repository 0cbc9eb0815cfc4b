using Game.Data;

namespace Game.Debug;

/// <summary>The monster book editor's row of one monster: its kill count and stars from the user's monster book.</summary>
public sealed class DebugLibraryMonsterCell : DebugLibraryCellBase
{
    private EMonster m_monsterID;

    public EMonster MonsterID => m_monsterID;
    public int KillNum => m_count;

    public void Create(int id)
    {
        m_monsterID = (EMonster)id;
        var row = MonsterData.GetMonsterInfo(m_monsterID);
        string name = row == null ? "" : TextData.GetText(row.NameKey);
        var book = DataManager.Instance?.UserMonsterData.Monsters;
        if (book != null && id >= 0 && id < book.Length)
        {
            var entry = book[id];
            Fill(name, entry.killed, entry.star_1_flag, entry.star_2_flag, entry.star_3_flag);
        }
        else Fill(name, 0, 0, 0, 0);
    }
}
