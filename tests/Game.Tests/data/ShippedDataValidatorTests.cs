/*
 * Compares the shipped tables as raw cells with the objects the game's readers build from them.
 * The constructor fills the static tables; Raw then reads the same files again, so that a finding
 * can point to a row and column. Several tests pair raw row i with list entry i, which holds only
 * while a reader keeps every row in file order. Findings collect in m_problems and AssertClean
 * reports them together, whereas plain asserts stop a test at once.
 */
using System.Text.Json;
using Engine.Assets;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Data;

/// <summary>
/// Loads every shipped table through the game's readers and checks what the readers leave open:
/// names, text keys, cross-references, what the count tables may place and the tuning record's shape.
/// Every finding names its file, line and column.
/// </summary>
public sealed class ShippedDataValidatorTests : IDisposable
{
    /// <summary>
    /// The position is the language number given to TextData.Init, so 1 means EN. Reordering the
    /// names would attach findings to the wrong language.
    /// </summary>
    private static readonly string[] Languages = { "JP", "EN", "VN" };
    /// <summary>
    /// The scene names that column 3 of a stage row may hold.
    /// </summary>
    private static readonly string[] SceneNames =
    {
        "DungeonScene", "Dungeon_001_100", "Dungeon_001_099", "Dungeon_001_098",
    };
    private static readonly string[] AttackAnimations = { "ATTACK_001", "ATTACK_002", "ATTACK_003" };

    // Every member of the server's tuning record.
    private static readonly string[] ConfigMembers =
    {
        "INITIAL_MAX_ITEM", "MAX_STATUS_EXP", "MAX_STATUS_GOLD", "MAX_STATUS_DIAMOND", "MAX_STATUS_FREE_DIAMOND",
        "MAX_STATUS_PAID_DIAMOND", "SHOP_REDRAW_INTERVAL", "SHOP_RANDOM_CARD_ITEM_ID", "ITEM_PLUS_VALUE_RATE", "ITEM_PLUS_VALUE",
        "ITEM_CRACK_ENDURANCE_RATE", "DIAMOND_NEED_CONTINUE_LIST", "REDRAW_DIAMOND", "RECOVERY_TICKET_MAX", "RECOVERY_TIME",
        "TICKET_EXCHANGE_RATE", "MAX_ITEM_MAX_NUM", "MAX_ITEM_MAX_NUM_GOLD", "MAX_ITEM_PRICE_LIST_GOLD", "MAX_ITEM_MAX_NUM_DIAMOND",
        "MAX_ITEM_PRICE_LIST_DIAMOND", "MAX_ITEM_POSSESSION_NUM_LIST_GOLD", "MAX_ITEM_POSSESSION_NUM_LIST_DIAMOND", "LOGIN_BONUS_DAY",
        "LOGIN_BONUS_GOLD", "ITEM_BUY_PRICE_POWER_BASE", "ITEM_SELL_PRICE_RATE", "ITEM_SELL_ENDURANCE_PRICE_RATE",
        "ITEM_REPAIR_ENDURANCE_PRICE_RATE", "ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE", "ITEM_SYNTHESIZE_PRICE_RATE",
        "ARROW_ENDURANCE_LIMIT", "WORLD_STAGE_MAX", "LIBRARY_MONSTER_KILLED_STAR_1", "LIBRARY_MONSTER_KILLED_STAR_2",
        "LIBRARY_MONSTER_KILLED_STAR_3", "LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND", "LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND",
        "LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND", "LIBRARY_ITEM_REGISTERED_STAR_1", "LIBRARY_ITEM_REGISTERED_STAR_2",
        "LIBRARY_ITEM_REGISTERED_STAR_3", "LIBRARY_ITEM_REWARD_STAR_1_DIAMOND", "LIBRARY_ITEM_REWARD_STAR_2_DIAMOND",
        "LIBRARY_ITEM_REWARD_STAR_3_DIAMOND", "LIBRARY_ITEM_TAKEOUT_DIAMOND", "DATA_INHERIT_EXECUTE_LIMIT_DAYS",
        "DATA_INHERIT_RESTART_LIMIT_DAYS", "STAGE_GOLD_RATE", "EXCHANGE_GOLDS", "STAGE_CLEAR_REWARD_DIAMOND",
        "ENDURANCE_RECOVERY_RATE", "VIDEOADS_REWARD",
    };

    /// <summary>
    /// These are positions within GimmickNums. The table files start with a header row, so the
    /// matching file row is 1 plus the position.
    /// </summary>
    private const int GimmickSteps = 0;
    private const int GimmickAshBone = 7;

    /// <summary>
    /// The test framework creates a new instance for each test, so findings of different tests do
    /// not mix.
    /// </summary>
    private readonly List<string> m_problems = new();
    /// <summary>
    /// One dictionary for each language, since TextData holds only the language loaded last.
    /// </summary>
    private readonly Dictionary<string, string>[] m_texts = new Dictionary<string, string>[3];

    public ShippedDataValidatorTests()
    {
        // This has to precede the first Init, because the tables are found below this folder.
        Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        for (int l = 0; l < 3; l++)
        {
            TextData.Init(l);
            // A copy is needed because the next pass loads another language into the static
            // dictionary. Ordinal comparison keeps the keys case-sensitive.
            m_texts[l] = new Dictionary<string, string>(TextData.s_textDictionary, StringComparer.Ordinal);
            TextDataEX.Init(l);
        }
        // The loop ends with language 2, so language 1 is loaded again for the tables and tests
        // that follow.
        TextData.Init(1);
        PlayerData.Init();
        MonsterData.Init();
        StageData.Init();
        ItemDropData.Init();
        LibraryItemData.Init();
        MissionData.Init();
        ItemData.InitCSV();
    }

    /// <summary>
    /// The tables are static and outlive this class, so they are loaded again for the tests that
    /// run afterwards.
    /// </summary>
    public void Dispose() => ShippedTables.Load();

    /// <summary>
    /// Reads the file anew on each call and leaves the cells as text, together with the file and
    /// line that findings quote.
    /// </summary>
    private static List<MasterRow> Raw(string path) => MasterTable.ReadRows(path, ',');

    /// <summary>
    /// Column numbers start at 0, as in row.Cell, so column 3 in a message is the fourth cell.
    /// </summary>
    private void Problem(MasterRow row, int column, string message) => m_problems.Add($"{row.File}:{row.Line}: column {column}: {message}");

    /// <summary>
    /// For findings that belong to a whole file or to a name rather than to one cell.
    /// </summary>
    private void Problem(string where, string message) => m_problems.Add($"{where}: {message}");

    /// <summary>
    /// Shows the first 40 findings at most. With 100 mistakes a second run is needed to see the
    /// rest.
    /// </summary>
    private void AssertClean() => Assert.True(m_problems.Count == 0, string.Join("\n", m_problems.Take(40)));

    /// <summary>
    /// An empty text counts as missing. A key absent in two languages gives two findings.
    /// </summary>
    private void TextKey(MasterRow row, int column)
    {
        string key = row.Cell(column);
        for (int l = 0; l < 3; l++)
        {
            if (!m_texts[l].TryGetValue(key, out var text) || text.Length == 0)
            {
                Problem(row, column, $"text key '{key}' has no {Languages[l]} text");
            }
        }
    }

    /// <summary>
    /// A blank cell passes only with emptyAllowed; otherwise it is tested like any other cell and
    /// reported if it is no name of the enum.
    /// </summary>
    private void OptionalName<T>(MasterRow row, int column, bool emptyAllowed) where T : struct, Enum
    {
        string cell = row.Cell(column);
        if (cell.Length == 0 && emptyAllowed) return;
        if (!EnumNames<T>.IsName(cell)) Problem(row, column, $"'{cell}' is not a {typeof(T).Name} name");
    }

    [Fact]
    public void EveryTableLoadsAndTheServerReadsTheSameRows()
    {
        Assert.Single(PlayerData.s_playerDataList);
        Assert.NotNull(PlayerData.GetPlayerInfo(EPlayer.MTG));
        // The number is fixed, so adding or removing a monster row means changing it here too.
        Assert.Equal(129, MonsterData.s_monsterDataList.Count);
        Assert.Equal(StageData.WorldStageTotal, StageData.s_stageDataList.Count);
        // Client and server have separate readers for the same file. Giving both the same text
        // shows up any row that one of them skips or reads from another column.
        var serverItems = ServerMasterReaders.ReadItemMaster(MasterTable.LoadText(ItemData.FilePath));
        // Tuples compare by value and the sequences by order. The server's attack and defence are
        // converted to float to match the client's type.
        Assert.Equal(ItemData.s_masterItemDataList.Select(r => (r.ID, r.Atk, r.Def)), serverItems.Select(r => (r.Id, (float)r.Attack, (float)r.Defense)));
        var serverStages = ServerMasterReaders.ReadStageValues(MasterTable.LoadText(StageData.FilePath));
        Assert.Equal(StageData.s_stageDataList.Select(s => (s.ID, s.LoveNum, s.HP, s.FoodHP, s.PlaceGold)),
            serverStages.Select(s => (s.Id, s.Love, s.Hp, s.Food, s.Gold)));
    }

    [Fact]
    public void NamesAndTextKeysResolve()
    {
        // The column numbers in this test repeat the layout the readers expect, so a column
        // inserted into a file must be followed here as well.
        foreach (var row in Raw(PlayerData.FilePath))
        {
            OptionalName<EPlayer>(row, 0, false);
            TextKey(row, 1);
        }
        foreach (var row in Raw(MonsterData.FilePath))
        {
            OptionalName<EMonster>(row, 0, false);
            OptionalName<ESound>(row, 25, false);
            OptionalName<ECardCategory>(row, 30, false);
            OptionalName<EMonsterClass>(row, 31, false);
            TextKey(row, 38);
            TextKey(row, 39);
            TextKey(row, 40);
        }
        foreach (var row in Raw(ItemData.FilePath))
        {
            OptionalName<EItemCategory>(row, 3, false);
            OptionalName<EAbility>(row, 11, true);
            // The cell may be blank; only a name outside the list is reported.
            if (row.Cell(12).Length > 0 && !AttackAnimations.Contains(row.Cell(12))) Problem(row, 12, $"'{row.Cell(12)}' is not an attack animation");
            OptionalName<Game.IngameUI.EffectBase.EEffect>(row, 13, true);
            OptionalName<ESound>(row, 14, true);
            TextKey(row, 15);
            TextKey(row, 16);
        }
        foreach (var row in Raw(StageData.FilePath))
        {
            TextKey(row, 18);
            if (!SceneNames.Contains(row.Cell(3))) Problem(row, 3, $"'{row.Cell(3)}' is not a stage scene");
            if (!row.Cell(17).StartsWith("BGM_", StringComparison.Ordinal)) Problem(row, 17, "stage music must be a BGM track");
        }
        foreach (var row in Raw(MissionData.FilePath))
        {
            TextKey(row, 1);
            // Column 2 gives the number of conditions, and each takes two columns from column 3
            // on. With two conditions the types are in columns 3 and 5.
            for (int i = 0; i < row.Int(2); i++) OptionalName<EMissionType>(row, 3 + 2 * i, false);
        }
        // These keys come from code and not from a table, so a finding names the text file. Unlike
        // TextKey, this accepts an empty text.
        foreach (var key in StageData.WorldNameTextKeys)
        {
            for (int l = 0; l < 3; l++)
            {
                if (!m_texts[l].ContainsKey(key)) Problem("MasterData/TextData_" + Languages[l], $"world name key '{key}' missing");
            }
        }
        for (int l = 0; l < 3; l++)
        {
            if (TextDataEX.FilePaths.Length != 3) Problem("TextDataEX", "three languages expected");
        }
        // The constructor left TextDataEX at language 2, while the findings below refer to the EN
        // file.
        TextDataEX.Init(1);
        // Money is left out because it needs no article text.
        foreach (var row in ItemData.s_masterItemDataList.Where(r => r.Category != EItemCategory.MONEY))
        {
            if (TextDataEX.GetTextEXInfo(row.NameKey) == null) Problem("MasterData/TextDataEx_EN", $"no article row for '{row.NameKey}'");
        }
        AssertClean();
    }

    [Fact]
    public void CrossReferencesResolve()
    {
        var monsterRows = Raw(MonsterData.FilePath);
        for (int i = 0; i < monsterRows.Count; i++)
        {
            var row = monsterRows[i];
            var info = MonsterData.s_monsterDataList[i];
            var card = ItemData.GetMasterItemData(info.DropCardID);
            // Without a valid card the ability check below has nothing to compare, so the row is
            // left after this finding.
            if (card == null || card.Category != EItemCategory.CARD)
            {
                Problem(row, 23, $"card item {info.DropCardID} is not a card of the item table");
                continue;
            }
            // The last three digits of the name are replaced by 001, so MO_045_TNY_003 becomes
            // MO_045_TNY_001. Enum.Parse throws if no such member exists, which ends the test at
            // once.
            var species = Enum.Parse<EMonster>(info.ID.ToString()[..^3] + "001");
            // Ability and species are different enums that share member names, so they are
            // compared as text.
            if (card.Ability.ToString() != species.ToString()) Problem(row, 23, $"card {card.ID} lends {card.Ability}, not {species}");
        }
        foreach (var row in Raw(ItemData.FilePath))
        {
            var ability = row.EnumOptional(11, EAbility.INVALID);
            // The range test relies on the numeric order of EAbility: values from MO_001_SSW_001
            // up to but not including MAX must name a monster that has a row. Abilities below that
            // range are not looked up.
            if (ability >= EAbility.MO_001_SSW_001 && ability < EAbility.MAX && MonsterData.GetMonsterInfo(Enum.Parse<EMonster>(ability.ToString())) == null)
            {
                Problem(row, 11, $"card ability {ability} has no monster row");
            }
            var category = row.EnumOptional(3, EItemCategory.INVALID);
            if (category == EItemCategory.CARD && ability < EAbility.MO_001_SSW_001) Problem(row, 11, "a card must lend a species' skill");
        }
        // Code refers to these items by constant id, so removing one from the table would break
        // the game without any other table noticing.
        foreach (int id in new[] { ItemData.UmbrellaItemID, ItemData.BagItemID, ItemData.ArrowItemID, ItemData.FoodPowerMinItemID, ItemData.GoldItemID, ItemData.MissionLoveItemID, ItemData.Card016DolItemID })
        {
            if (ItemData.GetMasterItemData(id) == null) Problem(ItemData.FilePath, $"item {id} the game names is missing");
        }
        var foods = ItemData.GetMasterItemData(EItemCategory.FOOD);
        // Powers are compared, not ids, so another food with the same lowest power is allowed.
        if (foods.Min(f => f.Power) != ItemData.GetMasterItemData(ItemData.FoodPowerMinItemID)!.Power) Problem(ItemData.FilePath, "FoodPowerMinItemID is not the smallest food");
        // A missing monster row gives null, which also differs from the id and is reported here.
        if (MonsterData.GetMonsterInfo(EMonster.MO_016_DOL_001)?.DropCardID != ItemData.Card016DolItemID) Problem(MonsterData.FilePath, "the gold thief's card is not Card016DolItemID");

        var stageRows = Raw(StageData.FilePath);
        for (int i = 0; i < stageRows.Count; i++)
        {
            var row = stageRows[i];
            var s = StageData.s_stageDataList[i];
            if (StageData.GetMonsterTableInfo(s.MonsterTableID) == null) Problem(row, 22, $"monster table {s.MonsterTableID} missing");
            if (ItemDropData.GetItemRateInfo(s.ItemDropTableID) == null) Problem(row, 23, $"drop table {s.ItemDropTableID} missing");
            // Gimmick table 0 stands for none and is skipped. The monster, drop and world tables
            // have no such exception.
            if (s.GimmickTableID != 0 && StageData.GetGimmickTableInfo(s.GimmickTableID) == null) Problem(row, 21, $"gimmick table {s.GimmickTableID} missing");
            if (StageData.GetWorldGimmickTableInfo(s.WorldID) == null) Problem(row, 15, $"world gimmick table {s.WorldID} missing");
        }
        var dropRows = Raw(ItemDropData.FilePath);
        // The first row is passed over because it does not describe an item.
        foreach (var row in dropRows.Skip(1))
        {
            var item = ItemData.GetMasterItemData(row.Int(0));
            // The category is looked at only when the item exists. Cards, mission items and shop
            // items may not appear in a drop table.
            if (item == null) Problem(row, 0, $"drop item {row.Int(0)} not in the item table");
            else if (item.Category is EItemCategory.CARD or EItemCategory.MISSION_ITEM or EItemCategory.SHOP_ITEM) Problem(row, 0, $"{item.Category} items do not lie on floors");
        }
        foreach (var row in Raw(LibraryItemData.FilePath))
        {
            if (ItemData.GetMasterItemData(row.Int(0)) == null) Problem(row, 0, $"book item {row.Int(0)} not in the item table");
        }
        AssertClean();
    }

    [Fact]
    public void CountTablesPlaceOnlyWhatTheFloorRulesAllow()
    {
        var gimmickRows = Raw(StageData.GimmickTableFilePath);
        // Sorting by id keeps the findings in the same order from run to run.
        foreach (var (id, table) in StageData.s_gimmickTableDic.OrderBy(p => p.Key))
        {
            // The header row holds the table ids, so the column of a table is where its id stands.
            // An id that is not found gives -1.
            int column = Array.IndexOf(gimmickRows[0].Cells, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (table.GimmickNums.Any(n => n < 0)) Problem(gimmickRows[0], column, "negative gimmick count");
            if (table.GimmickNums[GimmickSteps] != 0) Problem(gimmickRows[1 + GimmickSteps], column, "the exit steps never come from a table");
            if (table.GimmickNums[GimmickAshBone] != 0) Problem(gimmickRows[1 + GimmickAshBone], column, "the ash pile never comes from a table");
        }
        var worldRows = Raw(StageData.WorldGimmickTableFilePath);
        // Walks the enum by number and stops before Max, so a world added between the two is
        // checked without a change here.
        for (var w = EWorldID.World_001_JJ; w < EWorldID.Max; w++)
        {
            var table = StageData.GetWorldGimmickTableInfo(w);
            if (table == null)
            {
                Problem(StageData.WorldGimmickTableFilePath, $"no table for {w}");
                // Without a table there are no weights to check, so the next world follows.
                continue;
            }
            int column = (int)w;
            if (table.GimmickNums[GimmickSteps] != 0) Problem(worldRows[1 + GimmickSteps], column, "the exit steps never come from a table");
            if (table.GimmickNums[GimmickAshBone] != 0) Problem(worldRows[1 + GimmickAshBone], column, "the ash pile never comes from a table");
            // A sum below 100 is allowed: weights of 40 and 50 pass, while 60 and 50 make 110 and
            // are reported.
            if (table.GimmickNums.Any(n => n < 0) || table.GimmickNums.Sum() > 100) Problem(worldRows[0], column, "world weights must be percentages adding up to at most 100");
        }

        // Either the flag or the class is enough to be picked, and the loop then demands flag,
        // class and card together. This catches a boss that was marked only halfway.
        var bossRows = MonsterData.s_monsterDataList.Where(m => m.IsBoss == 1 || m.MonsterClass == EMonsterClass.MO_CLASS_006_BOSS);
        foreach (var boss in bossRows)
        {
            if (boss.IsBoss != 1 || boss.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS || boss.CardCategory != ECardCategory.Boss)
            {
                Problem(MonsterData.FilePath, $"{boss.ID}: a boss carries the boss flag, the boss class and a boss card");
            }
        }
        var monsterRows = Raw(StageData.MonsterTableFilePath);
        foreach (var (id, table) in StageData.s_monsterTableDic.OrderBy(p => p.Key))
        {
            int column = Array.IndexOf(monsterRows[0].Cells, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The index is the monster's number. Entry 0 is no species but the count of monsters
            // to be chosen at random.
            for (int m = 0; m < table.MonsterNums.Length; m++)
            {
                int n = table.MonsterNums[m];
                if (n < 0) Problem(monsterRows[1 + m], column, "negative monster count");
                // Entry 0 is exempt because it has no monster row, and a count of 0 needs none
                // either.
                if (n > 0 && m > 0 && MonsterData.GetMonsterInfo((EMonster)m) == null) Problem(monsterRows[1 + m], column, $"{(EMonster)m} has no monster row");
            }
        }
        for (int i = 0; i < StageData.s_stageDataList.Count; i++)
        {
            var s = StageData.s_stageDataList[i];
            var table = StageData.GetMonsterTableInfo(s.MonsterTableID);
            // A missing table is already reported by CrossReferencesResolve, and a table without
            // random monsters needs no candidate.
            if (table == null || table.MonsterNums[0] == 0) continue;
            // A candidate must have its first stage at or before this one and must not be a boss.
            // A monster first seen on stage 5 does not help stage 4.
            bool anyCandidate = Enumerable.Range(1, ConfigData.ImplimentsMonsterIDMax)
                .Select(m => MonsterData.GetMonsterInfo((EMonster)m))
                .Any(r => r != null && r.FirstAppearStage <= s.ID && r.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS);
            if (!anyCandidate) Problem(Raw(StageData.FilePath)[i], 22, "random monsters asked for but no species has appeared yet");
        }
        AssertClean();
    }

    [Fact]
    public void StagesFollowTheWorldStructureAndCanBeCleared()
    {
        var rows = Raw(StageData.FilePath);
        // The weakest food's power is the least a stage's food budget must cover.
        int minFood = ItemData.GetMasterItemData(EItemCategory.FOOD).Min(f => f.Power);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var s = StageData.s_stageDataList[i];
            // The list starts at index 0 and the ids at 1, so row 0 must be stage 1.
            if (s.ID != i + 1) Problem(row, 0, $"stage ids run 1..{StageData.WorldStageTotal} in order");
            // Takes the last world that starts at or before the stage. If worlds started at 1 and
            // 21, stage 20 would belong to the first and stage 21 to the second.
            var world = (EWorldID)Enumerable.Range(0, 5).Last(w => StageData.GetWorldStartStageID((EWorldID)w) <= s.ID);
            if (s.WorldID != world) Problem(row, 15, $"stage {s.ID} belongs to {world}");
            if (s.Width > 35 || s.Height > 45 || s.Width < 8 || s.Height < 8) Problem(row, 7, $"field {s.Width} x {s.Height} outside 8 x 8 .. 35 x 45");
            // The room minimums matter only for generated floors, so fixed maps are not held to
            // them.
            if (s.IsGenGround && (s.RoomWidthMin < 4 || s.RoomHeightMin < 4)) Problem(row, 9, "generated rooms need a minimum of 4 x 4");
            // A floor that is neither generated nor given a map name passes both this check and
            // the next.
            if (!s.IsGenGround && s.MapDataName.Length > 0) CheckFixedMap(row, s);
            if (s.IsGenGround && s.MapDataName.Length > 0) Problem(row, 4, "a generated floor names no map");
            if (s.LoveNum < 1) Problem(row, 19, "a stage needs at least one love pick-up");
            // Every pick-up lies on its own free floor cell; keep them to a small share of the field.
            if (s.LoveNum * 40 > s.Width * s.Height) Problem(row, 19, $"love {s.LoveNum} does not fit a {s.Width} x {s.Height} floor");
            if (s.HP < 10) Problem(row, 2, "too few hit points to walk a floor");
            if (s.FoodHP < minFood) Problem(row, 27, "the food budget cannot buy the smallest food");
            if (s.ItemNumMin < 0 || s.ItemNumMin > s.ItemNumMax) Problem(row, 24, "item count range is empty");
            // The chance is counted in ten-thousandths, so 2500 means one floor in four.
            if (s.RoomMonsterHouseRate is < 0 or > 10000) Problem(row, 13, "monster house chance outside 0..10000");
        }
        foreach (var table in ItemDropData.s_itemDropDataList)
        {
            int sum = table.ItemRateInfoList.Sum(r => r.Rate);
            // A sum below 10000 is valid: the remainder is the chance of no drop, which the
            // histogram test measures.
            if (sum > 10000 || table.ItemRateInfoList.Any(r => r.Rate < 0)) Problem(ItemDropData.FilePath, $"drop table {table.TableID} weights add up to {sum}");
        }
        var first = StageData.GetStageInfo(1)!;
        var last = StageData.GetStageInfo(ConfigData.ImplimentsStageIDMax)!;
        // Only the first and the last playable stage are compared; a smaller stage in between
        // passes.
        Assert.True(first.LoveNum <= last.LoveNum && first.Width * first.Height < last.Width * last.Height, "later stages are bigger");
        AssertClean();
    }

    /// <summary>
    /// Compares a fixed map with its stage row. Each check guards the next: the name must be long
    /// enough before a path is made from it, and the file must exist before its grid is read.
    /// </summary>
    private void CheckFixedMap(MasterRow row, StageData.StageInfo s)
    {
        if (s.MapDataName.Length < 7)
        {
            Problem(row, 4, "a fixed map name has at least seven characters");
            return;
        }
        if (Resources.ResolveTextPath(MapData.GetMapAssetPath(s.MapDataName)) == null)
        {
            Problem(row, 4, $"map '{s.MapDataName}' is not shipped");
            return;
        }
        var grid = MapData.GetMapData(s.MapDataName);
        // The first dimension of the grid is the width and the second the height.
        if (grid.GetLength(0) != s.Width || grid.GetLength(1) != s.Height) Problem(row, 7, $"map '{s.MapDataName}' is {grid.GetLength(0)} x {grid.GetLength(1)}, the row says {s.Width} x {s.Height}");
        // Cells carry room numbers from 1 upwards, so a highest value below 1 means that no cell
        // belongs to a room.
        int rooms = grid.Cast<int>().Max();
        if (rooms < 1) Problem(row, 4, $"map '{s.MapDataName}' has no room");
    }

    [Fact]
    public void MonstersGrowStrongerWithTheirFirstStage()
    {
        // Every number from 1 to the maximum needs a monster row, since a gap would give null and
        // throw in the filter. OrderBy is stable, so monsters with the same first stage stay in
        // number order and are compared in that order too.
        var species = Enumerable.Range(1, ConfigData.ImplimentsMonsterIDMax)
            .Select(i => MonsterData.GetMonsterInfo((EMonster)i)!)
            .Where(m => m.IsBoss == 0)
            .OrderBy(m => m.FirstAppearStage)
            .ToList();
        Assert.All(species, m => Assert.InRange(m.FirstAppearStage, 1, ConfigData.ImplimentsStageIDMax));
        for (int i = 1; i < species.Count; i++)
        {
            // Comparing neighbours is enough to show that the whole list does not fall. Equal
            // values are allowed, but neither hit points nor attack may drop.
            Assert.True(species[i].HpMax >= species[i - 1].HpMax && species[i].Atk >= species[i - 1].Atk,
                $"{species[i].ID} is weaker than {species[i - 1].ID} though it appears later");
        }
        Assert.All(MonsterData.s_monsterDataList, m => Assert.True(m.SkillTurnMin <= m.SkillTurnMax, $"{m.ID} skill turns"));
        Assert.All(MonsterData.s_monsterDataList, m => Assert.InRange(m.CardDropRate, 0, 10000));
    }

    [Fact]
    public void TuningRecordHoldsEveryMemberWithUsableLengths()
    {
        string path = Resources.ResolveTextPath("MasterData/ServerConfig") ?? throw new FileNotFoundException("MasterData/ServerConfig");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        string where = "MasterData/ServerConfig.json";
        foreach (var name in ConfigMembers)
        {
            if (!root.TryGetProperty(name, out _)) Problem(where, $"member {name} missing");
        }
        // Stops here if a member is missing, because GetProperty below would throw and hide the
        // full list of missing names.
        AssertClean();
        int Int(string name) => root.GetProperty(name).GetInt32();
        int[] Ints(string name) => root.GetProperty(name).EnumerateArray().Select(e => e.GetInt32()).ToArray();

        if (Ints("ITEM_PLUS_VALUE").Length != Ints("ITEM_PLUS_VALUE_RATE").Length) Problem(where, "ITEM_PLUS_VALUE and ITEM_PLUS_VALUE_RATE differ in length");
        // The weights may add up to less than 10000, but not to more.
        if (Ints("ITEM_PLUS_VALUE_RATE").Sum() > 10000) Problem(where, "plus value weights exceed 10000");
        if (Ints("ITEM_CRACK_ENDURANCE_RATE").Length == 0) Problem(where, "ITEM_CRACK_ENDURANCE_RATE is drawn from and must not be empty");
        if (Ints("DIAMOND_NEED_CONTINUE_LIST").Length == 0) Problem(where, "DIAMOND_NEED_CONTINUE_LIST must not be empty");
        // The list needs one price for each step from the initial size to the gold limit. If these
        // were 20 and 25, five prices would be required, at indexes 0 to 4.
        if (Ints("MAX_ITEM_PRICE_LIST_GOLD").Length < Int("MAX_ITEM_MAX_NUM_GOLD") - Int("INITIAL_MAX_ITEM")) Problem(where, "MAX_ITEM_PRICE_LIST_GOLD is indexed by box size - INITIAL_MAX_ITEM");
        // The diamond prices begin where the gold ones end, so the gold limit is index 0 of this
        // list.
        if (Ints("MAX_ITEM_PRICE_LIST_DIAMOND").Length < Int("MAX_ITEM_MAX_NUM_DIAMOND") - Int("MAX_ITEM_MAX_NUM_GOLD")) Problem(where, "MAX_ITEM_PRICE_LIST_DIAMOND is indexed by box size - MAX_ITEM_MAX_NUM_GOLD");
        // Days 1 to 6 are used as indexes directly, so entry 6 must exist and the list needs seven
        // entries.
        if (Ints("LOGIN_BONUS_GOLD").Length < 7) Problem(where, "LOGIN_BONUS_GOLD is indexed by day 1..6");
        if (Ints("LOGIN_BONUS_DAY").Length != Ints("LOGIN_BONUS_GOLD").Length) Problem(where, "LOGIN_BONUS_DAY and LOGIN_BONUS_GOLD differ in length");
        var goldRates = root.GetProperty("STAGE_GOLD_RATE").EnumerateArray().Select(e => e.GetProperty("stage_id").GetInt32()).ToArray();
        // Order returns a sorted sequence to compare with and leaves the array as it is. Two equal
        // stage ids in a row pass.
        if (!goldRates.SequenceEqual(goldRates.Order())) Problem(where, "STAGE_GOLD_RATE must ascend by stage");
        if (root.GetProperty("ENDURANCE_RECOVERY_RATE").EnumerateArray().Sum(e => e.GetProperty("rate").GetInt32()) > 10000) Problem(where, "endurance weights exceed 10000");
        var rewards = root.GetProperty("VIDEOADS_REWARD").EnumerateArray().Select(e => e.GetProperty("reward_id").GetInt32()).ToHashSet();
        // Each of these reward ids needs a row; further ids in the record are accepted.
        foreach (int kind in new[] { 1, 2, 3 })
        {
            if (!rewards.Contains(kind)) Problem(where, $"VIDEOADS_REWARD has no row for reward {kind}");
        }
        if (root.GetProperty("EXCHANGE_GOLDS").GetArrayLength() == 0) Problem(where, "EXCHANGE_GOLDS is read by row number and must not be empty");
        if (ItemData.GetMasterItemData(Int("SHOP_RANDOM_CARD_ITEM_ID")) == null) Problem(where, "SHOP_RANDOM_CARD_ITEM_ID names no item");
        if (Int("WORLD_STAGE_MAX") != ConfigData.ImplimentsStageIDMax) Problem(where, "WORLD_STAGE_MAX differs from the highest playable stage");
        AssertClean();
    }

    [Fact]
    public void ShippedDropTableHistogramMatchesItsWeights()
    {
        const int table = 3;
        var rates = ItemDropData.GetItemRateInfo(table)!;
        // A fixed seed makes the draws repeatable, so the outcome does not vary from run to run. A
        // change to the generator or to the order of draws gives other counts.
        ZorRandom.SetRandomSeed(4242);
        var counts = new Dictionary<int, int>();
        // Weights are parts of 10000, so with 10000 draws the expected count of an item equals its
        // rate.
        const int draws = 10000;
        for (int i = 0; i < draws; i++)
        {
            int id = ItemDropData.LotteryItemDrop(table);
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        foreach (var r in rates)
        {
            // Four standard deviations of a binomial count at this weight.
            double p = r.Rate / 10000.0;
            // At a rate of 2500 the deviation is about 43.3, which allows roughly 174 either way.
            // The added 1 leaves some room when a rate is 0 or very small.
            double tolerance = 4 * Math.Sqrt(draws * p * (1 - p)) + 1;
            Assert.InRange(counts.GetValueOrDefault(r.ItemID), r.Rate - tolerance, r.Rate + tolerance);
        }
        // What the rates leave over is the chance of drawing -1, meaning no item. The square root
        // of this count is slightly more than the exact deviation, so the limit is a little wider:
        // 6400 empty draws may vary by 321.
        int none = 10000 - rates.Sum(r => r.Rate);
        Assert.InRange(counts.GetValueOrDefault(-1), none - 4 * Math.Sqrt(none) - 1, none + 4 * Math.Sqrt(none) + 1);
    }
}
