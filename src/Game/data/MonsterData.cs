/*
 * Turns each row of the monster table into a MonsterInfo and hands out copies by id. Init reads
 * the text through MasterTable, splits it on commas and builds the rows in file order; InitIfEmpty
 * does so only while the list holds nothing. The rows live in the shared static s_monsterDataList,
 * so one of the two must run before GetMonsterInfo can find anything. Cells are matched to fields
 * purely by position, so the column order in the asset and the indexes in the constructor have to
 * change together.
 */
using System.Numerics;

namespace Game.Data;

/// <summary>Parameters of every monster species and variant.</summary>
public static class MonsterData
{
    public const string FilePath = "MasterData/MonsterData";
    /// <summary>
    /// One more than the highest cell index the constructor reads, 40; reading a further column
    /// means raising this with it.
    /// </summary>
    public const int ColumnCount = 41;

    /// <summary>
    /// Starts as an empty list rather than null, so a lookup before the load returns null and
    /// InitIfEmpty can test Count.
    /// </summary>
    public static List<MonsterInfo> s_monsterDataList = new();

    public sealed class MonsterInfo
    {
        public EMonster m_id;
        public int m_no;
        public int m_appearNo;
        public int m_firstAppearStage;
        public int m_level;
        public int m_hpMax;
        public float m_atk;
        public float m_def;
        public int m_dex;
        public int m_avo;
        public int m_nap;
        public int m_criticalHitRate;
        public int m_skillTurnMin;
        public int m_skillTurnMax;
        public float m_skillAtk;
        public int m_skillRate;
        public int m_skillDex;
        public int m_skillCount;
        public float m_cardAtkRate;
        public int m_cardSkillDex;
        public int m_killBonus;
        public int m_itemDropRate;
        public int m_cardDropRate;
        public int m_dropCardID;
        public int m_attackHitFrame;
        public ESound m_attackSEID;
        public float m_size;
        public int m_placeSize;
        public float m_hpBarHeight;
        /// <summary>
        /// Stays the number found in cell 29 rather than a bool, so callers must compare it
        /// themselves; no range is checked here.
        /// </summary>
        public int m_isBoss;
        public ECardCategory m_cardCategory;
        public EMonsterClass m_monsterClass;
        public string m_monsterMovePattern;
        public float m_bookPivotY;
        public float m_bookOrthoSize;
        public Vector3 m_bookOffset;
        public string m_nameKey;
        public string m_descriptionKey;
        public string m_skillNameKey;

        internal MonsterInfo(MasterRow row)
        {
            // Checked before any cell is read, so a short row fails with one message giving both
            // counts: a row of 38 cells reports column 38, the first one missing. Cells beyond the
            // 41st are not read.
            if (row.Count < ColumnCount) throw row.Fail(row.Count, $"missing column (the row has {row.Count} cells, {ColumnCount} needed)");
            m_id = row.EnumOptional(0, EMonster.INVALID);
            m_no = row.Int(1);
            m_appearNo = row.Int(2);
            m_firstAppearStage = row.Int(3);
            m_level = row.Int(4);
            m_hpMax = row.Int(5);
            m_atk = row.Float(6);
            m_def = row.Float(7);
            m_dex = row.Int(8);
            m_avo = row.Int(9);
            m_nap = row.Int(10);
            m_criticalHitRate = row.Int(11);
            m_skillTurnMin = row.Int(12);
            m_skillTurnMax = row.Int(13);
            m_skillAtk = row.Float(14);
            m_skillRate = row.Int(15);
            m_skillDex = row.Int(16);
            m_skillCount = row.Int(17);
            m_cardAtkRate = row.Float(18);
            m_cardSkillDex = row.Int(19);
            m_killBonus = row.Int(20);
            m_itemDropRate = row.Int(21);
            m_cardDropRate = row.Int(22);
            m_dropCardID = row.Int(23);
            m_attackHitFrame = row.Int(24);
            m_attackSEID = row.EnumOptional(25, ESound.Invalid);
            m_size = row.Float(26);
            m_placeSize = row.Int(27);
            m_hpBarHeight = row.Float(28);
            m_isBoss = row.Int(29);
            m_cardCategory = row.EnumOptional(30, ECardCategory.Invalid);
            m_monsterClass = row.EnumOptional(31, EMonsterClass.INVALID);
            m_monsterMovePattern = row.Text(32);
            m_bookPivotY = row.Float(33);
            m_bookOrthoSize = row.Float(34);
            // Three neighbouring cells form one vector, X, Y and Z in that order, which is why the
            // name key follows at 38.
            m_bookOffset = new Vector3(row.Float(35), row.Float(36), row.Float(37));
            m_nameKey = row.Text(38);
            m_descriptionKey = row.Text(39);
            m_skillNameKey = row.Text(40);
        }

        public EMonster ID => m_id;
        public int NO => m_no;
        public int AppearNo => m_appearNo;
        public int FirstAppearStage => m_firstAppearStage;
        public int Level => m_level;
        public int HpMax => m_hpMax;
        public float Atk => m_atk;
        public float Def => m_def;
        public int Dex => m_dex;
        public int Avo => m_avo;
        public int NapRate => m_nap;
        public int CriticalHitRate => m_criticalHitRate;
        public int SkillTurnMin => m_skillTurnMin;
        public int SkillTurnMax => m_skillTurnMax;
        public float SkillAtk => m_skillAtk;
        public int SkillRate => m_skillRate;
        public int SkillDex => m_skillDex;
#pragma warning disable IDE1006 // the skill count keeps its lower-case name
        public int skillCount => m_skillCount;
#pragma warning restore IDE1006
        public float CardAtkRate => m_cardAtkRate;
        public int CardSkillDex => m_cardSkillDex;
        public int KillBonus => m_killBonus;
        public int ItemDropRate => m_itemDropRate;
        public int CardDropRate => m_cardDropRate;
        public int DropCardID => m_dropCardID;
        public int AttackHitFrame => m_attackHitFrame;
        public ESound AttackSEID => m_attackSEID;
        public float Size => m_size;
        public int PlaceSize => m_placeSize;
        public float HPBarHeight => m_hpBarHeight;
        public int IsBoss => m_isBoss;
        public ECardCategory CardCategory => m_cardCategory;
        public EMonsterClass MonsterClass => m_monsterClass;
        public string MonsterMovePattern => m_monsterMovePattern;
        public float BookPivotY => m_bookPivotY;
        public float BookOrthoSize => m_bookOrthoSize;
        public Vector3 BookOffset => m_bookOffset;
        public string NameKey => m_nameKey;
        public string DescriptionKey => m_descriptionKey;
        public string SkillNameKey => m_skillNameKey;

        /// <summary>
        /// A shallow copy is enough: the fields are numbers, enums, a Vector3 and strings, and
        /// strings cannot change, so writing to the copy leaves the table row alone. A mutable
        /// reference field added later would be shared.
        /// </summary>
        public MonsterInfo Clone() => (MonsterInfo)MemberwiseClone();
    }

    /// <summary>Reads the table unless it is already read (check scenes started without the system).</summary>
    public static void InitIfEmpty()
    {
        // A table that loaded with zero rows counts as unread and is read again on the next call.
        if (s_monsterDataList.Count == 0) Init();
    }

    public static void Init()
    {
        // ToList forces the rows to be parsed inside Load's callback; a lazy Select would run
        // later, outside the try block that reports errors. The list is assigned only once the
        // whole table has parsed, so a failure keeps the earlier rows.
        s_monsterDataList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(r => new MonsterInfo(r)).ToList());
    }

    /// <summary>A copy of the first row with that id; null when the table has none.</summary>
    public static MonsterInfo? GetMonsterInfo(EMonster id)
    {
        // Scans in file order, and each hit allocates a new object.
        foreach (var info in s_monsterDataList)
        {
            if (info.m_id == id) return info.Clone();
        }
        return null;
    }
}
