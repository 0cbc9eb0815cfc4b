/*
 * Fills a floor with chests, loose items, markers, monsters, gimmicks, food and gold. Each
 * generator draws from ZorRandom, looks for a tile and passes the result to a spawn call; a
 * missing tile or data row skips that entry instead of failing the floor. Flags in
 * m_mapEditorFlagDic fix the chest cells, the player start and the monster house where the map has
 * them. CreateMonsterHouse must come last of its group: it needs the marker from
 * GenerateMonsterHouseFlag and the m_spawnMonsterList that GenerateEnemy fills.
 */
using System.Globalization;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>The rules that fill a generated floor.</summary>
public sealed partial class DungeonManager
{
    private const string TreasureBoxFlagName = "FLG_004_TreasureBox";
    public const int GoldPileMin = 10;
    /// <summary>
    /// Bounds the random tries, so a floor with no fitting tile ends in a null result and not an
    /// endless loop.
    /// </summary>
    public const int PopulationDrawMax = 100;

    private void LogPopulation(string line) => PopulationLog.Add(line);

    // ---- chests ----

    public void GenerateFieldItem(StageData.StageInfo stage)
    {
        // A plain chest flag gets a random direction, and a flag with a suffix takes the one
        // listed for its name. A suffix that is not listed yields no chest.
        var cells = new List<(GridPos Grid, EDirection Dir)>();
        foreach (var (grid, name) in m_mapEditorFlagDic.Entries)
        {
            if (name == TreasureBoxFlagName)
            {
                cells.Add((grid, Field.GetRandomDirection()));
            }
            else if (name.StartsWith(TreasureBoxFlagName + "_", StringComparison.Ordinal) &&
                     FlagBase.TreasureBoxDirectionDic.TryGetValue(FlagBase.ParseFlagName(name), out var dir))
            {
                cells.Add((grid, dir));
            }
        }
        foreach (var (grid, dir) in cells)
        {
            int id = ItemDropData.LotteryItemDropItemOnly(stage.ItemDropTableID);
            // A negative id means the lottery drew nothing.
            var info = id < 0 ? null : ItemData.GetItemInfoNew(id);
            if (info == null) continue;
            ItemDropData.LotteryItemPlusValue(info);
            if (GetGroundClass(grid) == null) continue;
            SpawnTreasure(info, grid, dir);
            LogPopulation($"chest (map) {grid}: item {info.ID}");
        }
        // The upper bound is exclusive, hence the + 1: a range of 3 to 5 gives 3, 4 or 5.
        int count = ZorRandom.Random(stage.ItemNumMin, stage.ItemNumMax + 1);
        for (int i = 0; i < count; i++)
        {
            int id = ItemDropData.LotteryItemDrop(stage.ItemDropTableID);
            var info = id < 0 ? null : ItemData.GetItemInfoNew(id);
            // Money and empty draws are dropped without a redraw, so count is an upper limit. Gold
            // has its own pass in GenerateFieldGold.
            if (info == null || info.Category == EItemCategory.MONEY) continue;
            var tile = GetSpawnGroundTreasure();
            if (tile == null) continue;
            ItemDropData.LotteryItemPlusValue(info);
            var dir = Field.GetRandomDirection();
            int roll = ZorRandom.RandomRate();
            // A roll below the rate puts the item in a chest; otherwise it lies open on the floor.
            if (roll < GenerateItemTreasureRate)
            {
                SpawnTreasure(info, tile.Grid, dir);
                LogPopulation($"chest {tile.Grid}: item {info.ID}");
            }
            else
            {
                SpawnPropItem(info, tile.Grid, dir, false);
                LogPopulation($"item {tile.Grid}: {info.ID}");
            }
        }
    }

    /// <summary>
    /// A floor cell whose six neighbours are all floor, that holds no chest or statue and is not where a fixed
    /// map starts the player (a chest there would stand under him and close every way out of his cell).
    /// </summary>
    public GroundBase? GetSpawnGroundTreasure()
    {
        var candidates = m_floorTiles;
        if (candidates.Count == 0) return null;
        bool hasStart = m_mapEditorFlagDic.TryGetFirstGrid(nameof(EFlagType.FLG_001_PlayerSpawn), out var start);
        var around = new List<GridPos>(6);
        // Null after the last try does not prove that no tile fits, only that none was drawn.
        for (int i = 0; i < PopulationDrawMax; i++)
        {
            var tile = candidates[ZorRandom.Random(0, candidates.Count)];
            around.Clear();
            Field.GetAroundGrids(tile.Grid, around);
            if (hasStart && tile.Grid == start) continue;
            if (around.All(g => GetGroundType(g) == EGroundType.FLOOR) && GetObjectClass(tile.Grid) == null) return tile;
        }
        return null;
    }

    // ---- love ----

    public void GenerateMissionItem(int loveNum)
    {
        int areas = m_fieldData?.GetFieldAreaMax() ?? 0;
        if (areas <= 0) return;
        var dealt = new int[areas];
        // Deals round the areas in turn: 7 over 3 areas gives 3, 2 and 2.
        for (int i = 0; i < loveNum; i++) dealt[i % areas]++;
        // Areas are numbered from 1 and the array from 0, hence the area - 1 below.
        for (int area = 1; area <= areas; area++)
        {
            for (int k = 0; k < dealt[area - 1]; k++)
            {
                // When the area has no empty tile, the item goes anywhere on the floor, which -1
                // stands for.
                var tile = GetEmptyGround(area) ?? GetEmptyGround(-1);
                if (tile == null) continue;
                var info = ItemData.GetItemInfoNew(ItemData.MissionLoveItemID);
                if (info == null) continue;
                SpawnPropItem(info, tile.Grid, Field.GetRandomDirection(), false);
                LogPopulation($"love {tile.Grid} (area {tile.AreaNo})");
            }
        }
    }

    // ---- markers ----

    public void GeneratePlayerSpawnFlag()
    {
        // A start flag on the map wins. If its cell has no ground, no marker is made; the random
        // tile is used only when the flag is absent.
        GroundBase? tile = m_mapEditorFlagDic.TryGetFirstGrid(nameof(EFlagType.FLG_001_PlayerSpawn), out var grid)
            ? GetGroundClass(grid)
            : GetEmptyGround(-1);
        if (tile == null) return;
        var flag = SpawnFlag(EFlagType.FLG_001_PlayerSpawn, tile);
        if (flag != null) LogPopulation($"player start {tile.Grid}");
    }

    /// <summary>
    /// Returns null when the template or its FlagBase is missing, and callers log only on success.
    /// The new flag joins m_flagClassList.
    /// </summary>
    private FlagBase? SpawnFlag(EFlagType type, GroundBase tile)
    {
        var template = FlagBase.GetPrefab(type);
        if (template == null) return null;
        var obj = template.Instantiate(FlagBase.GetSpawnRootObject()?.Transform, tile.Pos);
        var flag = obj.GetComponent<FlagBase>();
        if (flag == null) return null;
        m_flagClassList.Add(flag);
        return flag;
    }

    public void GenerateMonsterHouseFlag(int rate)
    {
        GroundBase? tile = null;
        if (m_mapEditorFlagDic.TryGetFirstGrid(nameof(EFlagType.FLG_002_MonsterHouse), out var grid))
        {
            tile = GetGroundClass(grid);
        }
        else
        {
            // The rate applies only to floors without a map flag; a flagged floor gets its marker
            // regardless.
            if (ZorRandom.RandomRate() >= rate) return;
            for (int i = 0; i < PopulationDrawMax && tile == null; i++)
            {
                var t = GetEmptyGround(-1);
                // Tiles in the area numbered m_currentAreaSpotNo are refused, and if all the draws
                // land there the floor gets no marker.
                if (t != null && t.AreaNo != m_currentAreaSpotNo) tile = t;
            }
        }
        if (tile == null) return;
        if (SpawnFlag(EFlagType.FLG_002_MonsterHouse, tile) != null) LogPopulation($"monster house marker {tile.Grid} (area {tile.AreaNo})");
    }

    // ---- monsters ----

    public void GenerateEnemy(int monsterTableID)
    {
        // The index is the monster's id, except that slot 0 holds the number of random picks.
        // Counts of 2, 0, 3 mean two lottery picks and three monsters of id 2.
        var counts = StageData.GetMonsterTableInfo(monsterTableID)?.MonsterNums ?? Array.Empty<int>();
        for (int i = 0; i < counts.Length; i++)
        {
            EMonster[] picks = i == 0 ? LotteryBalanceRandomMonsterIDs(counts[0]) : Array.Empty<EMonster>();
            for (int j = 0; j < counts[i]; j++)
            {
                // The picks come back empty when no monster qualifies, and those entries are then
                // skipped.
                EMonster id = i == 0 ? (j < picks.Length ? picks[j] : EMonster.INVALID) : (EMonster)i;
                if (id == EMonster.INVALID) continue;
                var row = MonsterData.GetMonsterInfo(id);
                int placeSize = row?.PlaceSize ?? 1;
                var tile = GetSpawnGroundMonster(placeSize, -1);
                // a floor with no room that size still gets its monster (a boss above all), on a single cell
                if (tile == null && placeSize > 1) tile = GetSpawnGroundMonster(1, -1);
                if (tile != null)
                {
                    SpawnEnemy(id, tile.Grid, Field.GetRandomDirection(), false);
                    LogPopulation($"monster {id} {tile.Grid}");
                }
                // Recorded even when no tile was found, and once per entry, so a monster that came
                // up three times is three times as likely in the monster house draw. Bosses and
                // ids without a row stay out.
                if (row != null && row.IsBoss != 1) m_spawnMonsterList.Add(id);
            }
        }
    }

    /// <summary>One pick per band of the entry monsters in appearance order, or independent picks when there are too few.</summary>
    public EMonster[] LotteryBalanceRandomMonsterIDs(int n)
    {
        if (n <= 0) return Array.Empty<EMonster>();
        var rows = GetCurrentStageEntryMonsterIDs()
            .Select(MonsterData.GetMonsterInfo)
            .Where(r => r != null && r.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS)
            .Select(r => r!)
            .OrderBy(r => r.AppearNo)
            .ToList();
        int m = rows.Count;
        if (m == 0) return Array.Empty<EMonster>();
        var picks = new EMonster[n];
        // Too few rows for one band each, so the picks are independent and may repeat.
        if (m < n)
        {
            for (int i = 0; i < n; i++)
            {
                picks[i] = rows[ZorRandom.Random(0, m)].ID;
                Log.Info("randomMonsterIDs: " + picks[i]);
            }
            return picks;
        }
        int start = 0;
        for (int k = 0; k < n; k++)
        {
            // The band sizes add up to m and differ by at most one: 7 rows for 3 picks give 2, 2
            // and 3, that is rows 0-1, 2-3 and 4-6. As m is at least n, no band is empty, and as
            // bands do not overlap, no row is picked twice.
            int band = (m + k) / n;
            picks[k] = rows[start + ZorRandom.Random(0, band)].ID;
            start += band;
        }
        return picks;
    }

    public List<EMonster> GetCurrentStageEntryMonsterIDs()
    {
        // Without a current stage the id counts as 0.
        int stageID = m_currentStageInfo?.ID ?? 0;
        var list = new List<EMonster>();
        for (int id = 1; id <= ConfigData.ImplimentsMonsterIDMax; id++)
        {
            var row = MonsterData.GetMonsterInfo((EMonster)id);
            if (row != null && row.FirstAppearStage <= stageID) list.Add((EMonster)id);
        }
        // Keeps the list from being empty, so there is a candidate on even the earliest stage.
        if (list.Count == 0) list.Add(EMonster.MO_001_SSW_001);
        return list;
    }

    // ---- gimmicks ----

    public void GenerateGimmick(StageData.StageInfo stage)
    {
        // A stage with a gimmick table of its own gets exactly those counts, as far as tiles
        // allow, and the world's weights are not used.
        if (stage.GimmickTableID != 0)
        {
            var counts = StageData.GetGimmickTableInfo(stage.GimmickTableID)?.GimmickNums ?? Array.Empty<int>();
            // The index is the gimmick kind; slot 0 is passed over.
            for (int k = 1; k < counts.Length; k++)
            {
                for (int j = 0; j < counts[k]; j++) PlaceGimmick((EGimmick)k);
            }
            return;
        }
        int f = m_floorTiles.Count;
        var weights = StageData.GetWorldGimmickTableInfo(stage.WorldID)?.GimmickNums ?? Array.Empty<int>();
        // The rate is per ten thousand floor tiles: 250 tiles at rate 300 give 75000, so 7
        // gimmicks. The product is taken as long so that it cannot overflow an int.
        long budget = (long)f * stage.GimmickRate;
        if (budget < 10000) return;
        int n = (int)(budget / 10000);
        for (int i = 0; i < n; i++)
        {
            var kind = LotteryGimmickID(weights);
            // Weights that add up to less than 100 leave some rolls without a gimmick, so n is an
            // upper limit.
            if (kind == EGimmick.INVALID) continue;
            PlaceGimmick(kind);
        }
    }

    private void PlaceGimmick(EGimmick kind)
    {
        var tile = GetEmptyGround(-1);
        if (tile == null) return;
        SpawnGimmick(kind, tile.Grid, Field.GetRandomDirection());
        LogPopulation($"gimmick {kind} {tile.Grid}");
    }

    /// <summary>A kind by percent weights; INVALID when the roll lies past their sum.</summary>
    public static EGimmick LotteryGimmickID(IReadOnlyList<int> weights)
    {
        // Weights of 0, 30, 20 give kind 1 for rolls 0 to 29, kind 2 for 30 to 49 and INVALID from
        // 50 on.
        int roll = ZorRandom.Random(0, 100);
        int sum = 0;
        for (int k = 0; k < weights.Count; k++)
        {
            sum += weights[k];
            if (sum > roll) return (EGimmick)k;
        }
        return EGimmick.INVALID;
    }

    // ---- food and gold ----

    public void GenerateFieldFood(StageData.StageInfo stage)
    {
        int budget = stage.FoodHP;
        // Food stronger than the whole budget could not be placed, so it is left out before
        // drawing.
        var candidates = ItemData.GetMasterItemData(EItemCategory.FOOD).Where(r => r.Power <= budget).ToList();
        if (candidates.Count == 0) return;
        var foods = new List<ItemData.MasterItemData>();
        int sum = 0;
        for (int i = 0; i < PopulationDrawMax; i++)
        {
            var c = candidates[ZorRandom.Random(0, candidates.Count)];
            if (sum + c.Power <= budget)
            {
                foods.Add(c);
                sum += c.Power;
                continue;
            }
            // The first draw that does not fit ends the loop, after one last food that does, the
            // latest such in list order. With powers 10, 30, 50 and a budget of 100, draws of 50,
            // 30 and 50 leave 20, so the 10 is added and the total is 90.
            var fit = candidates.LastOrDefault(r => r.Power <= budget - sum);
            if (fit != null) foods.Add(fit);
            break;
        }
        foreach (var food in foods)
        {
            var tile = GetEmptyGround(-1);
            if (tile == null) continue;
            var info = ItemData.GetItemInfoNew(food.ID);
            if (info == null) continue;
            SpawnPropItem(info, tile.Grid, Field.GetRandomDirection(), false);
            LogPopulation($"food {food.ID} {tile.Grid}");
        }
    }

    public void GenerateFieldGold(StageData.StageInfo stage)
    {
        // Even a tiny floor gets one pile, since the product truncates to 0 there.
        int piles = Math.Max(1, (int)(PlaceGoldNumRate * m_floorTiles.Count));
        var amounts = new List<int>();
        DistributionGold(stage.PlaceGold, piles, amounts);
        foreach (int amount in amounts)
        {
            var tile = GetEmptyGround(-1);
            if (tile == null) continue;
            var info = ItemData.GetItemInfoNew(ItemData.GoldItemID);
            if (info == null) continue;
            // All piles are the same item; only the amount set here tells them apart.
            info.SetGoldPower(amount);
            SpawnPropItem(info, tile.Grid, Field.GetRandomDirection(), false);
            LogPopulation(string.Create(CultureInfo.InvariantCulture, $"gold {amount} {tile.Grid}"));
        }
    }

    /// <summary>Splits a gold total into at most the given number of piles, each moved by up to a fifth.</summary>
    public static void DistributionGold(int total, int piles, List<int> amounts)
    {
        int remaining = total;
        for (int i = 0; i < piles; i++)
        {
            if (remaining < GoldPileMin)
            {
                amounts.Add(remaining);
                break;
            }
            // Each pile draws from all that is left, so early piles tend to be larger. What
            // remains after the last pile is not placed: 100 in 3 piles may go 60, 25, 12 and
            // leave 3.
            int a = ZorRandom.Random(GoldPileMin, remaining);
            amounts.Add(a);
            remaining -= a;
        }
        // Scaling comes after the split, so the sum may end above or below the total; a pile of 60
        // becomes about 48 to 72.
        for (int i = 0; i < amounts.Count; i++) amounts[i] = (int)(amounts[i] * ZorRandom.Random(0.8f, 1.2f));
        // Runs backwards so that a removal does not shift entries still to be checked. The test
        // follows the scaling, so a pile of 11 can shrink below the minimum and vanish.
        for (int i = amounts.Count - 1; i >= 0; i--)
        {
            if (amounts[i] <= GoldPileMin - 1) amounts.RemoveAt(i);
        }
    }

    // ---- monster house ----

    public void CreateMonsterHouse(int densityRate)
    {
        var flag = GetFlagClass(EFlagType.FLG_002_MonsterHouse);
        if (flag == null) return;
        var chip = m_fieldData?.GetChipData(flag.Grid);
        // The chip's area number comes first, then the ground tile's, then -1 when neither exists.
        int area = chip?.AreaNo ?? GetGroundClass(flag.Grid)?.AreaNo ?? -1;
        var room = m_groundClassList.Where(t => t.AreaNo == area).ToList();
        GenerateEnemyMonsterHouse(room, densityRate);
    }

    public void GenerateEnemyMonsterHouse(List<GroundBase> room, int densityRate)
    {
        // The density is per ten thousand tiles: 5000 over 30 tiles gives 15 tries. A try that
        // finds no free tile is lost, so fewer monsters may appear.
        int count = (int)(densityRate / 10000f * room.Count);
        LogPopulation($"monster house: {count} tries over {room.Count} tiles");
        // Without recorded monsters there is nothing to draw from, and the index draw below needs
        // a non-empty list.
        if (m_spawnMonsterList.Count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var tile = GetSpawnGroundMonsterMonsterHouse(1, room);
            if (tile == null) continue;
            var dir = Field.GetRandomDirection();
            var id = m_spawnMonsterList[ZorRandom.Random(0, m_spawnMonsterList.Count)];
            SpawnEnemy(id, tile.Grid, dir, true);
            LogPopulation($"monster house {id} {tile.Grid}");
        }
    }

    public GroundBase? GetSpawnGroundMonsterMonsterHouse(int size, List<GroundBase> room)
    {
        if (room.Count == 0) return null;
        for (int i = 0; i < PopulationDrawMax; i++)
        {
            var tile = room[ZorRandom.Random(0, room.Count)];
            // Occupied tiles stay in the room list and are refused here, so a full room runs
            // through all its tries and returns null.
            if (CanSpawnEnemy(tile.Grid, false, 1)) return tile;
        }
        return null;
    }
}
