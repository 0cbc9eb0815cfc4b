/*
 * Builds the floor of one stage and then holds the lists and values that describe it. Create
 * starts a routine that runs BuildStep1 and, a frame later, BuildStep2: ground is made and indexed
 * first, things are put on it next, and the work that needs a filled floor comes last. Ground is
 * generated, read from a map file or taken from tagged scene objects, while things are generated
 * or taken from the scene; each choice has its own stage flag. The Perth methods form the scene
 * route. A failed build throws nothing: it records a reason in m_buildError, and m_isCreated still
 * becomes true, so a caller must look at both.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>
/// The floor of a stage scene: builds it over two frames, then owns and answers for everything on
/// it — cells, tiles, gimmicks, monsters, floor items, chests, decorations and markers.
/// </summary>
public sealed partial class DungeonManager : SingletonComponent<DungeonManager>
{
    public const int EnemySpawnSameTimeMax = 10;
    public const int EnemySpawnStageMax = 30;
    public const int EnemySpawnTurn = 50;
    public const int EnemySpawnRetryNum = 100;
    public const int VerticalPlayerViewGridNum = 5;
    public const int HorizontalPlayerViewGridNum = 3;
    public const int GenerateItemTreasureRate = 10000;
    public const float BGPropTopNumRate = 0.1f;
    public const float BGPropPondNumRate = 0.33f;
    public const float BGPropGroundNumRate = 0.1f;
    public const float PlaceGoldNumRate = 0.05f;

    /// <summary>
    /// Cells listed under this name in a map's flag table are handed to the field as its pond
    /// cells.
    /// </summary>
    private const string PondFlagName = "FLG_003_GroundPond";
    private const string MonsterMovePatternD = "D";

    private Field? m_fieldData;
    private Rect m_fieldSize;
    private MapFlagTable m_mapEditorFlagDic = new();
    private readonly List<GroundBase> m_groundClassList = new();
    private readonly List<GimmickBase> m_gimmickClassList = new();
    private readonly List<MonsterBase> m_enemyClassList = new();
    private readonly List<PropItemBase> m_itemClassList = new();
    private readonly List<ObjectBase> m_objectClassList = new();
    private readonly List<FlagBase> m_flagClassList = new();
    private readonly List<BGPropBase> m_bgPropList = new();
    /// <summary>
    /// Indexed by AreaNo - 1, so room 1 is at index 0. Each list holds a room's own tiles and the
    /// tiles bordering them, so one tile can be in the lists of two rooms. It is empty until
    /// CreateAreaSpotGoundList has run.
    /// </summary>
    private List<GroundBase>[] m_areaSpot1GridExtraGroundList = Array.Empty<List<GroundBase>>();
    private int m_currentAreaSpotNo;
    private readonly List<GridPos> m_currentAreaSpotMinGrids = new();
    private bool m_isAllOpenedMappingGrid;
    private StageData.StageInfo? m_currentStageInfo;
    private bool m_isCreated;
    private EStageBG m_bgID = EStageBG.BG_001_ST;
    private readonly List<EMonster> m_spawnMonsterList = new();
    private int m_turn = 1;
    private int m_monsterSpawnCount;
    /// <summary>
    /// Cleared at the start of a build and raised by PerthEnemy as soon as one scene monster has
    /// move pattern "D".
    /// </summary>
    private bool m_isUpdatePlayerViewGrid;
    private readonly List<GridPos> m_playerViewGrids = new();
    /// <summary>
    /// Keeps the first reason only, because Fail assigns it with ??=. BuildStep1 sets it back to
    /// null.
    /// </summary>
    private string? m_buildError;

    public bool IsCreated => m_isCreated;
    public Field? FieldData => m_fieldData;
    public Rect FieldSize => m_fieldSize;
    public List<GimmickBase> GimmickClassList => m_gimmickClassList;
    public List<MonsterBase> EnemyClassList => m_enemyClassList;
    public List<PropItemBase> ItemClassList => m_itemClassList;
    public List<ObjectBase> ObjectClassList => m_objectClassList;
    public IReadOnlyList<GroundBase> GroundClassList => m_groundClassList;
    public IReadOnlyList<FlagBase> FlagClassList => m_flagClassList;
    public int Turn { get => m_turn; set => m_turn = value; }
    public int AreaSpotNo => m_currentAreaSpotNo;
    public IReadOnlyList<GridPos> AreaSpotMinGrids => m_currentAreaSpotMinGrids;
    public bool IsAllOpenedMappingGrid => m_isAllOpenedMappingGrid;
    public List<EMonster> SpawnMonsterList => m_spawnMonsterList;
    public StageData.StageInfo? CurrentStageInfo => m_currentStageInfo;
    public int MonsterSpawnCount => m_monsterSpawnCount;
    public IReadOnlyList<List<GroundBase>> AreaSpotGroundLists => m_areaSpot1GridExtraGroundList;

    /// <summary>Why the last build failed (no place for the player, an unreadable map); null for a sound floor.</summary>
    public string? BuildError => m_buildError;
    public bool IsBuildFailed => m_buildError != null;

    /// <summary>What the population rules placed, one line per rule, for the population log.</summary>
    public List<string> PopulationLog { get; } = new();

    /// <summary>
    /// Only empties lists and resets values. Destroying the objects behind the lists is left to
    /// ClearFloor, which BuildStep1 and UseField call before they make tiles.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        m_fieldData = null;
        m_fieldSize = new Rect(0, 0, 0, 0);
        m_mapEditorFlagDic = new MapFlagTable();
        m_groundClassList.Clear();
        m_gimmickClassList.Clear();
        m_enemyClassList.Clear();
        m_itemClassList.Clear();
        m_objectClassList.Clear();
        m_flagClassList.Clear();
        m_spawnMonsterList.Clear();
        m_currentAreaSpotMinGrids.Clear();
        m_playerViewGrids.Clear();
        m_areaSpot1GridExtraGroundList = Array.Empty<List<GroundBase>>();
        m_currentStageInfo = null;
        m_isCreated = false;
        m_bgID = EStageBG.BG_001_ST;
        m_turn = 1;
        m_isUpdatePlayerViewGrid = false;
        m_monsterSpawnCount = 0;
        m_currentAreaSpotNo = 0;
        ResetIndex();
    }

    /// <summary>Starts the two-frame build and returns at once.</summary>
    public void Create(StageData.StageInfo stage) => StartRoutine(CreateRoutine(stage));

    private IEnumerator CreateRoutine(StageData.StageInfo stage)
    {
        BuildStep1(stage);
        // During this pause the lists are already filled but IsCreated is still false, so code
        // that needs the finished floor has to wait for IsCreated and not for filled lists.
        yield return null;
        BuildStep2();
    }

    /// <summary>The first frame of the build: ground and everything on it.</summary>
    public void BuildStep1(StageData.StageInfo stage)
    {
        m_isCreated = false;
        m_buildError = null;
        PopulationLog.Clear();
        GimmickBase.LoadPrefab();
        ObjectTreasure.LoadPrefab();
        ObjectDecoration.LoadPrefab();
        FlagBase.LoadPrefab();
        m_currentStageInfo = stage;
        // Must be set before BuildGround, since SpawnGrounds reads m_bgID to choose the tile set.
        m_bgID = stage.StageBGID;
        m_fieldData = new Field();
        m_isUpdatePlayerViewGrid = false;
        // Has to come before BuildGround, or new tiles would join the old ones. It destroys only
        // objects held in the lists, so hand-placed objects that are not yet listed survive for
        // the Perth methods to find.
        ClearFloor();

        // An unreadable map ends the step here with nothing indexed or placed. BuildStep2 then
        // sees m_buildError and skips its own work.
        if (!BuildGround(stage)) return;
        IndexGrounds();

        // Tested apart from IsGenGround, so a fixed map can still be filled by the generators.
        if (stage.IsGenObject)
        {
            GenerateFieldItem(stage);
            GenerateMissionItem(stage.LoveNum);
            GeneratePlayerSpawnFlag();
            GenerateEnemy(stage.MonsterTableID);
            GenerateGimmick(stage);
            GenerateMonsterHouseFlag(stage.RoomMonsterHouseRate);
            GenerateFieldFood(stage);
            GenerateFieldGold(stage);
        }
        else
        {
            PerthPropItem(stage.PlaceGold);
            PerthObject();
            PerthEnemy();
            PerthGimmick();
            PerthFlag();
            // Must follow PerthFlag: the marker it looks for and may remove is in the flag list
            // only after that call.
            PerthMonsterHouseFlag(stage.RoomMonsterHouseRate);
        }
        // Covers both routes. A floor without a start marker counts as failed, yet what was
        // already placed on it stays until the next ClearFloor.
        if (GetFlagClass(EFlagType.FLG_001_PlayerSpawn) == null) Fail("no free floor cell for the player's start");
    }

    /// <summary>The second frame of the build.</summary>
    public void BuildStep2()
    {
        if (m_buildError == null && m_fieldData != null)
        {
            // A missing stage row counts as a density of 0.
            CreateMonsterHouse(m_currentStageInfo?.MonsterHouseDensityRate ?? 0);
            // Runs over a copy, so the enemy list can change during the loop without breaking the
            // enumeration. It comes after CreateMonsterHouse so that monsters added there are
            // covered as well.
            foreach (var m in m_enemyClassList.ToArray())
            {
                if (m.GetMonsterID() == EMonster.MO_033_TNK_001 && m is Monster033TNK tnk) tnk.CreateTransTreasure(true);
            }
            CreateAreaSpotGoundList();
            m_isAllOpenedMappingGrid = false;
            if (m_currentStageInfo?.ID == 1) InitStage001();
        }
        // Set outside the check above, so code waiting on IsCreated does not hang after a failed
        // build; IsBuildFailed tells the two outcomes apart.
        m_isCreated = true;
    }

    /// <summary>
    /// Takes a ready field instead of a stage row: its tiles are made under the root and indexed, and
    /// the floor counts as built. For checks that lay out a small floor of their own.
    /// </summary>
    public void UseField(Field field, Transform? root)
    {
        ClearFloor();
        m_fieldData = field;
        m_fieldSize = FloorGroundBuilder.SpawnGrounds(field, m_bgID, root, m_groundClassList, m_fieldSize);
        IndexGrounds();
        CreateAreaSpotGoundList();
        m_isCreated = true;
    }

    /// <summary>A manager built twice (the debug tools rebuild in place) starts from an empty floor.</summary>
    private void ClearFloor()
    {
        // Every list is joined as plain components so that one loop can destroy them all.
        foreach (var c in m_groundClassList.Cast<Component>().Concat(m_gimmickClassList).Concat(m_enemyClassList)
                     .Concat(m_itemClassList).Concat(m_objectClassList).Concat(m_flagClassList).Concat(m_bgPropList))
        {
            // A listed component may already have been destroyed elsewhere, hence the check. The
            // owner is destroyed, which removes the whole scene object and not just the component.
            if (c.IsAlive) Objects.Destroy(c.Owner);
        }
        m_groundClassList.Clear();
        m_gimmickClassList.Clear();
        m_enemyClassList.Clear();
        m_itemClassList.Clear();
        m_objectClassList.Clear();
        m_flagClassList.Clear();
        m_bgPropList.Clear();
        m_spawnMonsterList.Clear();
        m_mapEditorFlagDic = new MapFlagTable();
        m_areaSpot1GridExtraGroundList = Array.Empty<List<GroundBase>>();
        m_fieldSize = new Rect(0, 0, 0, 0);
        m_monsterSpawnCount = 0;
        m_turn = 1;
        m_currentAreaSpotNo = 0;
        // The index is reset together with the tile list, so that no lookup can return a tile
        // destroyed above.
        ResetIndex();
    }

    /// <summary>
    /// Each call is logged, but only the first reason is kept for BuildError. It does not stop the
    /// build; the caller has to return by itself.
    /// </summary>
    private void Fail(string reason)
    {
        m_buildError ??= reason;
        Diagnostics.Error("Floor", $"stage {m_currentStageInfo?.ID}: {reason}");
    }

    /// <summary>
    /// Returns false only when a fixed map cannot be read. IsGenGround is tested first, so a
    /// generated stage ignores its MapDataName; an empty name means the ground is laid out in the
    /// scene.
    /// </summary>
    private bool BuildGround(StageData.StageInfo stage)
    {
        var field = m_fieldData!;
        var root = GroundBase.GetSpawnRootObject()?.Transform;
        if (stage.IsGenGround)
        {
            field.CreateFieldAuto(stage.Width, stage.Height, stage.RoomWidthMin, stage.RoomHeightMin, stage.RoomBigRoomRate, stage.RoomThicknessMax);
            SpawnGrounds(root);
        }
        else if (string.IsNullOrEmpty(stage.MapDataName))
        {
            field.CreateFieldEditor(stage.Width, stage.Height);
            // Sits between the two editor calls: the first sizes the field, this one fills its
            // cells from the scene tiles and spawns the real ones, and CreateFieldEditorBefore
            // then works on the filled field.
            PerthGround(root);
            // This branch returns on its own, so it adds its props here; falling through to the
            // shared call below would add them twice.
            m_bgPropList.AddRange(FloorGroundBuilder.SpawnBGProps(m_groundClassList, stage.WorldID, root));
            field.CreateFieldEditorBefore();
            return true;
        }
        else
        {
            int[,] grid;
            try
            {
                grid = MapData.GetMapData(stage.MapDataName);
                m_mapEditorFlagDic = MapData.GetMapFlagData(stage.MapDataName);
            }
            catch (MapDataException ex)
            {
                // Leaves an empty flag table after a failure, so later lookups find no flags
                // instead of meeting a half-read map.
                m_mapEditorFlagDic = new MapFlagTable();
                Fail($"fixed map {stage.MapDataName} could not be read: {ex.Message}");
                return false;
            }
            // The flag table must be read by now, because the pond cells come from it and not from
            // the grid.
            field.CreateFieldMapData(grid, m_mapEditorFlagDic.GetGrids(PondFlagName));
            SpawnGrounds(root);
        }
        m_bgPropList.AddRange(FloorGroundBuilder.SpawnBGProps(m_groundClassList, stage.WorldID, root));
        return true;
    }

    private void SpawnGrounds(Transform? root) =>
        m_fieldSize = FloorGroundBuilder.SpawnGrounds(m_fieldData!, m_bgID, root, m_groundClassList, m_fieldSize);

    // ---- a floor laid out in the scene ----

    private void PerthGround(Transform? root)
    {
        var field = m_fieldData!;
        foreach (var obj in Objects.FindAllWithTag(GroundBase.ObjectTag))
        {
            var tile = obj.GetComponent<GroundBase>();
            if (tile == null) continue;
            var chip = field.GetChipData(Field.Pos2Grid(obj.Transform.Position));
            // A tile lying outside the field has no cell; nothing is copied from it, but it is
            // still destroyed below.
            if (chip != null)
            {
                chip.AreaNo = tile.AreaNo;
                chip.GroundType = tile.GetGroundType();
                // Only paths and floors get a random turn and pattern here; cells of other types
                // keep what the field holds for them.
                if (chip.GroundType == EGroundType.PATHWAY)
                {
                    chip.Direction = Field.GetRandomDirection();
                    chip.GroundPattern = GroundBase.GetPathwayPatternRandom();
                }
                else if (chip.GroundType == EGroundType.FLOOR)
                {
                    chip.Direction = Field.GetRandomDirection();
                    chip.GroundPattern = GroundBase.GetFloorPatternRandom();
                }
            }
            Objects.Destroy(obj);
        }
        // Waits until all scene tiles are copied, since before that the cell types are incomplete.
        field.ReplaceGroundWall();
        SpawnGrounds(root);
    }

    /// <summary>
    /// Objects that carry the tag but lack the wanted component are passed over silently.
    /// </summary>
    private static List<T> SceneObjects<T>(string tag) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects.FindAllWithTag(tag))
        {
            var c = o.GetComponent<T>();
            if (c != null) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Only the turn about the vertical axis counts; it is converted to one of the grid's
    /// directions, so a roughly turned object still gets a valid one.
    /// </summary>
    private static EDirection YawDirection(Transform t) => Field.GetDirectionDegFirst(Engine.Core.EngineMath.ToEuler(t.Rotation).Y);

    /// <summary>
    /// Works in two passes: every scene item is created first, and only then is the stage's gold
    /// shared out, because the split needs the final number of money piles.
    /// </summary>
    private void PerthPropItem(int gold)
    {
        foreach (var item in SceneObjects<PropItemBase>(PropItemBase.ObjectTag))
        {
            // An item already in the list is not created or added a second time.
            if (m_itemClassList.Contains(item)) continue;
            var info = ItemData.GetItemInfoNew(item.AssignItemID);
            if (info == null)
            {
                Diagnostics.Warning("Floor", $"scene item {item.Name} names no item ({item.AssignItemID})");
                continue;
            }
            // The plus value is drawn before Create, which receives the finished info.
            ItemDropData.LotteryItemPlusValue(info);
            item.Create(info);
            item.SetPosition(item.Pos, false);
            item.SetDirection(YawDirection(item.Transform));
            AddItemToList(item);
        }
        var money = m_itemClassList.Where(i => i.ItemInfo?.Category == EItemCategory.MONEY).ToList();
        // With no money pile in the scene the gold amount goes unused; no pile is made for it.
        if (money.Count == 0) return;
        var amounts = new List<int>();
        DistributionGold(gold, money.Count, amounts);
        for (int i = 0; i < money.Count; i++)
        {
            // Guards against a split that yields fewer amounts than piles: with 3 piles and 2
            // amounts, the third pile gets GoldPileMin.
            money[i].ItemInfo!.SetGoldPower(i < amounts.Count ? amounts[i] : GoldPileMin);
            LogPopulation(string.Create(CultureInfo.InvariantCulture, $"gold (scene) {money[i].ItemInfo!.OrgPower} {money[i].Grid}"));
        }
    }

    private void PerthObject()
    {
        foreach (var chest in SceneObjects<ObjectTreasure>(ObjectBase.ObjectTags[0]))
        {
            var info = ItemData.GetItemInfoNew(chest.m_assignItemId);
            // A chest whose item id is unknown is not given contents here, but it is still turned
            // and listed like the others.
            if (info != null) chest.Create(info);
            chest.SetDirection(YawDirection(chest.Transform));
            m_objectClassList.Add(chest);
        }
        foreach (var deco in SceneObjects<ObjectDecoration>(ObjectBase.ObjectTags[1]))
        {
            deco.SetDirection(YawDirection(deco.Transform));
            m_objectClassList.Add(deco);
        }
    }

    private void PerthEnemy()
    {
        foreach (var monster in SceneObjects<MonsterBase>(MonsterBase.ObjectTag))
        {
            monster.Create(true);
            monster.SetPosition(monster.Pos);
            monster.SetDirection(YawDirection(monster.Transform));
            AddEnemyToList(monster);
            LogPopulation($"monster (scene) {monster.GetMonsterID()} {monster.Grid}");
            var info = monster.MonsterInfo;
            // Bosses are kept out, and each monster ID is entered once however many of that kind
            // stand in the scene.
            if (info != null && info.IsBoss != 1 && !m_spawnMonsterList.Contains(info.ID)) m_spawnMonsterList.Add(info.ID);
            if (info?.MonsterMovePattern == MonsterMovePatternD) m_isUpdatePlayerViewGrid = true;
        }
    }

    private void PerthGimmick()
    {
        foreach (var g in SceneObjects<GimmickBase>(GimmickBase.ObjectTag))
        {
            g.SetDirection(YawDirection(g.Transform));
            m_gimmickClassList.Add(g);
        }
    }

    private void PerthFlag()
    {
        foreach (var f in SceneObjects<FlagBase>(FlagBase.ObjectTag)) m_flagClassList.Add(f);
    }

    /// <summary>
    /// Decides whether a hand-placed monster house marker stays. The roll must be below the rate:
    /// with a rate of 3000, a roll of 2999 keeps the marker and 3000 drops it.
    /// </summary>
    private void PerthMonsterHouseFlag(int rate)
    {
        // Drawn before the marker is looked up, so the random sequence advances by the same step
        // whether or not the scene has a marker.
        int roll = ZorRandom.RandomRate();
        var flag = GetFlagClass(EFlagType.FLG_002_MonsterHouse);
        if (flag == null) return;
        if (roll < rate)
        {
            LogPopulation($"monster house marker (scene) {flag.Grid}: roll {roll} below {rate}");
            return;
        }
        LogPopulation($"no monster house (scene): roll {roll} not below {rate}");
        // Takes the marker out of the list only, which is enough to hide it from code that goes by
        // that list; its scene object is not destroyed.
        m_flagClassList.Remove(flag);
    }

    // ---- per-room tiles and the first stage ----

    private void CreateAreaSpotGoundList()
    {
        // A missing field or a negative count gives zero rooms, so the array size below is always
        // valid.
        int rooms = Math.Max(0, m_fieldData?.GetFieldAreaMax() ?? 0);
        var lists = new List<GroundBase>[rooms];
        var seen = new HashSet<GroundBase>[rooms];
        for (int i = 0; i < rooms; i++)
        {
            lists[i] = new List<GroundBase>();
            seen[i] = new HashSet<GroundBase>();
        }
        var around = new List<GridPos>(6);
        foreach (var tile in m_groundClassList)
        {
            int area = tile.AreaNo;
            // Room numbers run from 1 to rooms. Tiles with other numbers start no list entry
            // themselves but can still enter one as a neighbour: a wall beside a tile of room 2
            // lands in lists[1].
            if (area < 1 || area > rooms) continue;
            Add(area - 1, tile);
            around.Clear();
            Field.GetAroundGrids(tile.Grid, around);
            foreach (var g in around)
            {
                var n = GetGroundClass(g);
                if (n != null) Add(area - 1, n);
            }
        }
        m_areaSpot1GridExtraGroundList = lists;

        void Add(int i, GroundBase t)
        {
            // The set filters repeats, since a border tile is met once for each room tile it
            // touches, while the list keeps the order in which tiles were first met.
            if (seen[i].Add(t)) lists[i].Add(t);
        }
    }

    /// <summary>
    /// Places an umbrella and a bag on the floor of stage 1, each only if the player's item box
    /// lacks it. Without a DataManager the box is null and counts as holding neither. If no free
    /// tile is found, the item is skipped without a message.
    /// </summary>
    private void InitStage001()
    {
        var box = DataManager.Instance?.UserData.ItemBoxInfo.ItemList;
        foreach (int id in new[] { ItemData.UmbrellaItemID, ItemData.BagItemID })
        {
            if (box != null && box.Any(i => i.ItemID == id)) continue;
            var info = ItemData.GetItemInfoNew(id);
            if (info == null) continue;
            // Overrides any plus value so that these items are plain ones.
            info.PlusValue = 0;
            var tile = GetEmptyGround(-1);
            if (tile != null) SpawnPropItem(info, tile.Grid, Field.GetRandomDirection(), false);
        }
    }
}
