/*
 * Holds the stage rows, the fixed split of stages into worlds, and the count tables for gimmicks
 * and monsters. Init fills the four static collections from their text assets; PerthServerData
 * then overwrites four values in the loaded rows, so it has to follow each Init, which brings back
 * the file values. GetStageInfo returns copies, while the table lookups return the shared objects.
 * World names, sizes and start ids come from two fixed arrays indexed by world, not from the stage
 * rows.
 */
namespace Game.Data;

/// <summary>
/// The numeric value serves as an index into WorldStageNums and WorldNameTextKeys and as the key of
/// the world gimmick tables, so the order here, both arrays and that asset have to agree.
/// </summary>
public enum EWorldID
{
    Invalid = -1,
    World_001_JJ = 0,
    World_002_AK = 1,
    World_003_OS = 2,
    World_004_HS = 3,
    World_005_EG = 4,
    Max = 5,
}

/// <summary>Background set (tile and prop family) of a floor; the value is the number in the name minus one.</summary>
public enum EStageBG
{
    /// <summary>
    /// The explicit -1 makes the implicit numbering start at 0 with BG_001_ST and end at 24 with
    /// BG_025_ST, leaving MAX at 25, the number of sets.
    /// </summary>
    INVALID = -1,
    BG_001_ST, BG_002_ST, BG_003_ST, BG_004_ST, BG_005_ST,
    BG_006_ST, BG_007_ST, BG_008_ST, BG_009_ST, BG_010_ST,
    BG_011_ST, BG_012_ST, BG_013_ST, BG_014_ST, BG_015_ST,
    BG_016_ST, BG_017_ST, BG_018_ST, BG_019_ST, BG_020_ST,
    BG_021_ST, BG_022_ST, BG_023_ST, BG_024_ST, BG_025_ST,
    MAX,
}

/// <summary>The stages, the world structure and the count tables the floor build reads.</summary>
public static class StageData
{
    public const int FirstPlayStageID = 1;
    public const string FilePath = "MasterData/StageData";
    public const string GimmickTableFilePath = "MasterData/StageGimmickTable";
    public const string MonsterTableFilePath = "MasterData/StageMonsterTable";
    public const string WorldGimmickTableFilePath = "MasterData/WorldGimmickTable";
    public const int ColumnCount = 28;
    public const int GimmickKindCount = 8;
    public const int MonsterIdCount = 130;

    public static readonly string[] WorldNameTextKeys =
    {
        "WORLD_N_001_JJ", "WORLD_N_002_AK", "WORLD_N_003_OS", "WORLD_N_004_HS", "WORLD_N_005_EG",
    };

    /// <summary>
    /// Stages per world in EWorldID order. Stage ids run on from one world to the next, so changing
    /// a number moves the first stage of the worlds after it.
    /// </summary>
    public static readonly int[] WorldStageNums = { 28, 64, 64, 64, 64 };

    public static List<StageInfo> s_stageDataList = new();
    public static Dictionary<int, GimmickTableInfo> s_gimmickTableDic = new();
    /// <summary>
    /// Same value type as the stage gimmick tables, but looked up by the world's numeric value
    /// instead of a table id.
    /// </summary>
    public static Dictionary<int, GimmickTableInfo> s_worldGimmickTableDic = new();
    public static Dictionary<int, MonsterTableInfo> s_monsterTableDic = new();

    public sealed class StageInfo
    {
        public int m_id;
        public int m_floorNum;
        public int m_hp;
        public string m_stageSceneName;
        public string m_mapDataName;
        public bool m_isGenGround;
        public bool m_isGenObject;
        public int m_width;
        public int m_height;
        public int m_roomWidthMin;
        public int m_roomHeightMin;
        public int m_roomBigRoomRate;
        public int m_roomThicknessMax;
        public int m_roomMonsterHouseRate;
        public int m_monsterHouseDensityRate;
        public EWorldID m_worldID;
        public EStageBG m_bgID;
        public ESound m_bgmID;
        public string m_stageNameKey;
        public int m_loveNum;
        public int m_gimmickRate;
        public int m_gimmickTableID;
        public int m_monsterTableID;
        public int m_itemDropTableID;
        public int m_itemNumMin;
        public int m_itemNumMax;
        public int m_placeGold;
        public int m_foodHP;

        internal StageInfo(MasterRow row)
        {
            if (row.Count < ColumnCount) throw row.Fail(row.Count, $"missing column (the row has {row.Count} cells, {ColumnCount} needed)");
            m_id = row.Int(0);
            m_floorNum = row.Int(1);
            m_hp = row.Int(2);
            m_stageSceneName = row.Text(3);
            m_mapDataName = row.Text(4);
            m_isGenGround = row.Flag(5);
            m_isGenObject = row.Flag(6);
            m_width = row.Int(7);
            m_height = row.Int(8);
            m_roomWidthMin = row.Int(9);
            m_roomHeightMin = row.Int(10);
            m_roomBigRoomRate = row.Int(11);
            m_roomThicknessMax = row.Int(12);
            m_roomMonsterHouseRate = row.Int(13);
            m_monsterHouseDensityRate = row.Int(14);
            // World, background and music use EnumRequired and pass no fallback value, unlike the
            // EnumOptional reads of monster rows, which name one.
            m_worldID = row.EnumRequired<EWorldID>(15);
            m_bgID = row.EnumRequired<EStageBG>(16);
            m_bgmID = row.EnumRequired<ESound>(17);
            m_stageNameKey = row.Text(18);
            m_loveNum = row.Int(19);
            m_gimmickRate = row.Int(20);
            m_gimmickTableID = row.Int(21);
            m_monsterTableID = row.Int(22);
            m_itemDropTableID = row.Int(23);
            m_itemNumMin = row.Int(24);
            m_itemNumMax = row.Int(25);
            m_placeGold = row.Int(26);
            m_foodHP = row.Int(27);
        }

        public int ID => m_id;
        public int FloorNum => m_floorNum;
        public int HP => m_hp;
        public string StageSceneName => m_stageSceneName;
        public string MapDataName => m_mapDataName;
        public bool IsGenGround => m_isGenGround;
        public bool IsGenObject => m_isGenObject;
        public int Width => m_width;
        public int Height => m_height;
        public int RoomWidthMin => m_roomWidthMin;
        public int RoomHeightMin => m_roomHeightMin;
        public int RoomBigRoomRate => m_roomBigRoomRate;
        public int RoomThicknessMax => m_roomThicknessMax;
        public int RoomMonsterHouseRate => m_roomMonsterHouseRate;
        public int MonsterHouseDensityRate => m_monsterHouseDensityRate;
        public EWorldID WorldID => m_worldID;
        public EStageBG StageBGID => m_bgID;
        public ESound BgmID => m_bgmID;
        public string StageNameKey => m_stageNameKey;
        public int LoveNum => m_loveNum;
        public int GimmickRate => m_gimmickRate;
        public int GimmickTableID => m_gimmickTableID;
        public int MonsterTableID => m_monsterTableID;
        public int ItemDropTableID => m_itemDropTableID;
        public int ItemNumMin => m_itemNumMin;
        public int ItemNumMax => m_itemNumMax;
        public int PlaceGold => m_placeGold;
        public int FoodHP => m_foodHP;

        public StageInfo Clone() => (StageInfo)MemberwiseClone();

        /// <summary>The four values the server owns.</summary>
        public void PerthServerData(int love, int hp, int food, int gold)
        {
            // Changes this instance alone: on a table row, later GetStageInfo copies carry the
            // values; on a copy, the table stays as it was. The parameters are four ints in the
            // order love, hp, food, gold, so a swapped pair would still compile.
            m_loveNum = love;
            m_hp = hp;
            m_foodHP = food;
            m_placeGold = gold;
        }
    }

    public sealed class GimmickTableInfo
    {
        public int m_id;
        public int[] m_gimmickNums;

        /// <summary>
        /// Keeps the array it is given without copying, so the caller's array and GimmickNums are
        /// the same object.
        /// </summary>
        public GimmickTableInfo(int id, int[] gimmickNums)
        {
            m_id = id;
            m_gimmickNums = gimmickNums;
        }

        public int ID => m_id;
        public int[] GimmickNums => m_gimmickNums;
    }

    public sealed class MonsterTableInfo
    {
        public int m_id;
        public int[] m_monsterNums;

        public MonsterTableInfo(int id, int[] monsterNums)
        {
            m_id = id;
            m_monsterNums = monsterNums;
        }

        public int ID => m_id;
        public int[] MonsterNums => m_monsterNums;
    }

    public static void Init()
    {
        // The four loads run in this order and each assigns on success, so an exception leaves the
        // failing table and those after it as they were.
        s_stageDataList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(r => new StageInfo(r)).ToList());
        s_gimmickTableDic = LoadCountTables(GimmickTableFilePath, GimmickKindCount, (id, v) => new GimmickTableInfo(id, v));
        s_worldGimmickTableDic = LoadCountTables(WorldGimmickTableFilePath, GimmickKindCount, (id, v) => new GimmickTableInfo(id, v));
        s_monsterTableDic = LoadCountTables(MonsterTableFilePath, MonsterIdCount, (id, v) => new MonsterTableInfo(id, v));
    }

    /// <summary>
    /// Shared by the three count tables: ReadCountTables yields an id with its int array, and make
    /// wraps the pair in the caller's type.
    /// </summary>
    private static Dictionary<int, T> LoadCountTables<T>(string path, int rowCount, Func<int, int[], T> make)
    {
        return MasterTable.Load(path, () =>
        {
            var tables = new Dictionary<int, T>();
            foreach (var (id, values) in MasterText.ReadCountTables(MasterTable.LoadText(path), rowCount, path))
            {
                // Add throws on an id already present, where the indexer would replace the earlier
                // table without a word.
                tables.Add(id, make(id, values));
            }
            return tables;
        });
    }

    /// <summary>A copy of the first row with that id; null when the table has none.</summary>
    public static StageInfo? GetStageInfo(int stageID)
    {
        foreach (var info in s_stageDataList)
        {
            if (info.m_id == stageID) return info.Clone();
        }
        return null;
    }

    /// <summary>
    /// Returns the row itself, not a copy, since the two methods below read one field and let go of
    /// it.
    /// </summary>
    private static StageInfo? FindRow(int stageID)
    {
        foreach (var info in s_stageDataList)
        {
            if (info.m_id == stageID) return info;
        }
        return null;
    }

    /// <summary>The floor number of the row; 0 for a stage without a row.</summary>
    public static int StageID2FloorNum(int stageID) => FindRow(stageID)?.m_floorNum ?? 0;

    /// <summary>The world of the row; Invalid for a stage without a row.</summary>
    public static EWorldID StageID2WorldID(int stageID) => FindRow(stageID)?.m_worldID ?? EWorldID.Invalid;

    public static string WorldID2WorldName(EWorldID worldID)
    {
        int index = (int)worldID;
        // Invalid (-1) and Max (5) both fall outside the five keys and give an empty name. A valid
        // world gives the text of the language loaded last, so TextData.Init has to come first.
        if (index < 0 || index >= WorldNameTextKeys.Length) return "";
        return TextData.GetText(WorldNameTextKeys[index]);
    }

    /// <summary>
    /// Needs a real world: Invalid or Max would index outside the array and throw
    /// IndexOutOfRangeException.
    /// </summary>
    public static int GetWorldStageNum(EWorldID worldID) => WorldStageNums[(int)worldID];

    public static int GetWorldStartStageID(EWorldID worldID)
    {
        // Stage ids start at 1, and the loop adds the size of each world before this one:
        // World_003_OS gives 1 + 28 + 64 = 93. Invalid skips the loop and gives 1; Max gives 285,
        // one past the last stage.
        int start = 1;
        for (int i = 0; i < (int)worldID; i++) start += WorldStageNums[i];
        return start;
    }

    public static int WorldStageTotal => WorldStageNums.Sum();

    /// <summary>
    /// True for 1 to 284, that is 28 + 4 * 64. This is a range test and does not show that the
    /// table has a row for the id.
    /// </summary>
    public static bool IsWorldStage(int stageID) => stageID >= 1 && stageID <= WorldStageTotal;

    /// <summary>The shared table itself (callers must not change it); null for an id without one.</summary>
    public static GimmickTableInfo? GetGimmickTableInfo(int tableID) =>
        s_gimmickTableDic.TryGetValue(tableID, out var t) ? t : null;

    public static GimmickTableInfo? GetWorldGimmickTableInfo(EWorldID worldID) =>
        s_worldGimmickTableDic.TryGetValue((int)worldID, out var t) ? t : null;

    /// <summary>
    /// Hands out the shared table too, so writing to MonsterNums would change it for later callers.
    /// </summary>
    public static MonsterTableInfo? GetMonsterTableInfo(int tableID) =>
        s_monsterTableDic.TryGetValue(tableID, out var t) ? t : null;

    /// <summary>
    /// The server's values, matched by position: row i takes server stage i; rows past the server's
    /// list keep their file values, server rows past the table are ignored.
    /// </summary>
    public static void PerthServerData(Protocol.ResponseStageData reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        // Only the shape changes here; the overload below applies the values. Id and name are
        // carried along but not compared there.
        PerthServerData(reply.stages.Select(s => new StageValueRow(s.id, s.name, s.love, s.hp, s.food, s.gold)).ToList());
    }

    /// <inheritdoc cref="PerthServerData(Protocol.ResponseStageData)"/>
    public static void PerthServerData(IReadOnlyList<StageValueRow> serverStages)
    {
        ArgumentNullException.ThrowIfNull(serverStages);
        int count = Math.Min(serverStages.Count, s_stageDataList.Count);
        for (int i = 0; i < count; i++)
        {
            var s = serverStages[i];
            // Writes into the table's own rows, so copies handed out earlier keep their old
            // values.
            s_stageDataList[i].PerthServerData(s.Love, s.Hp, s.Food, s.Gold);
        }
    }
}
