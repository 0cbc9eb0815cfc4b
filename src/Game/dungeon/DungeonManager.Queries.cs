/*
 * Answers what stands on a dungeon cell or will move there, draws free cells, and makes or
 * destroys what the floor holds. IndexGrounds builds the tile lookup from the tile list and
 * expects ResetIndex to have run first. The monster and object lookups catch up by themselves: a
 * question about them first runs SyncEnemyIndex or SyncObjectIndex, which compare stored state
 * with the lists. Gimmicks, items and flags are found by scanning their lists. The walk, throw and
 * spawn tests combine these lookups, and the spawn methods add to the same lists, so a new monster
 * or object is seen by the next question.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>
/// Cell, occupancy and free-cell questions, and making and removing things on the floor. Tiles
/// are indexed by cell (they never move after the build) and monsters by their current and
/// next-turn cells; every answer is the one a scan of the list in list order would give.
/// </summary>
public sealed partial class DungeonManager
{
    /// <summary>
    /// One step between neighbouring cell centres, plus 0.0001 so that rounding does not drop a
    /// tile lying exactly one step away; two steps reach 1.7322.
    /// </summary>
    public const float NeighbourDistance = 0.866f + 0.0001f;

    /// <summary>
    /// Lifts both ends of the sight line in GetGrids by 0.3 above the cell positions.
    /// </summary>
    private static readonly Vector3 s_rayHeight = new(0f, 0.3f, 0f);

    // ---- tile index ----

    private GroundBase?[] m_groundIndex = Array.Empty<GroundBase?>();
    /// <summary>
    /// Position of each tile in m_groundClassList, used by GetGroundClasses to put its results back
    /// into tile order.
    /// </summary>
    private readonly Dictionary<GroundBase, int> m_groundOrder = new();
    /// <summary>
    /// Zero in both means no cell passes InIndex, so tile lookups return null until IndexGrounds
    /// has run.
    /// </summary>
    private int m_indexWidth, m_indexHeight;
    /// <summary>
    /// Tiles of type FLOOR, for the whole floor here and split by area number below; GetEmptyGround
    /// draws from them.
    /// </summary>
    private readonly List<GroundBase> m_floorTiles = new();
    private readonly Dictionary<int, List<GroundBase>> m_floorTilesByArea = new();
    /// <summary>
    /// Tiles of every type by area number; GetSpawnGroundMonster draws from these, so it may pick a
    /// tile that is not of type FLOOR.
    /// </summary>
    private readonly Dictionary<int, List<GroundBase>> m_tilesByArea = new();

    /// <summary>
    /// Empties the tile and monster lookups. The object lookup needs no reset, because
    /// SyncObjectIndex compares it with the object list before GetObjectClass reads it.
    /// </summary>
    private void ResetIndex()
    {
        m_groundIndex = Array.Empty<GroundBase?>();
        m_groundOrder.Clear();
        m_floorTiles.Clear();
        ClearAreaLists(m_floorTilesByArea);
        ClearAreaLists(m_tilesByArea);
        m_indexWidth = m_indexHeight = 0;
        m_enemyCells.Clear();
        m_enemyByGrid.Clear();
        m_enemyByNextGrid.Clear();
        m_enemyOrderDirty = true;
    }

    /// <summary>
    /// Sizes the index from the field data and files the tiles in list order. The floor and area
    /// lists are appended to and not emptied here, so running this twice without ResetIndex would
    /// list tiles twice and skew the random draws.
    /// </summary>
    private void IndexGrounds()
    {
        // Without field data the size is zero: no tile gets into the cell index, though the tiles
        // still enter the order and area lists.
        var size = m_fieldData?.FieldSize ?? GridPos.Zero;
        m_indexWidth = Math.Max(0, size.x);
        m_indexHeight = Math.Max(0, size.y);
        // the next floor of a stage is most often the same size: its index and area lists are the last one's, emptied
        if (m_groundIndex.Length == m_indexWidth * m_indexHeight) Array.Clear(m_groundIndex);
        else m_groundIndex = new GroundBase?[m_indexWidth * m_indexHeight];
        m_groundOrder.Clear();
        for (int i = 0; i < m_groundClassList.Count; i++)
        {
            var tile = m_groundClassList[i];
            m_groundOrder[tile] = i;
            var g = tile.Grid;
            // The index is row by row: with a width of 10, cell (3, 2) is slot 3 + 10 * 2 = 23. A
            // slot already taken is left alone, so the first tile in list order wins a shared
            // cell.
            if (InIndex(g) && m_groundIndex[g.x + m_indexWidth * g.y] == null) m_groundIndex[g.x + m_indexWidth * g.y] = tile;
            if (!m_tilesByArea.TryGetValue(tile.AreaNo, out var byArea)) m_tilesByArea[tile.AreaNo] = byArea = new List<GroundBase>();
            byArea.Add(tile);
            // Tiles of other types are already in m_tilesByArea at this point and go no further.
            if (tile.GetGroundType() != EGroundType.FLOOR) continue;
            m_floorTiles.Add(tile);
            if (!m_floorTilesByArea.TryGetValue(tile.AreaNo, out var floors)) m_floorTilesByArea[tile.AreaNo] = floors = new List<GroundBase>();
            floors.Add(tile);
        }
    }

    // an area the new floor lacks keeps an empty list, which every lookup takes as no tiles
    private static void ClearAreaLists(Dictionary<int, List<GroundBase>> lists)
    {
        foreach (var list in lists.Values) list.Clear();
    }

    /// <summary>
    /// Both axes must be checked before the slot is computed: with a width of 10, x = 10 in row 0
    /// would otherwise read slot 10, which belongs to cell (0, 1).
    /// </summary>
    private bool InIndex(GridPos g) => g.x >= 0 && g.y >= 0 && g.x < m_indexWidth && g.y < m_indexHeight;

    // ---- monster index ----

    private sealed class EnemyCells
    {
        /// <summary>
        /// The starting values differ from what a monster normally reports, so its first sync reads
        /// both cells. NaN is unequal even to itself, which makes the first comparison of NextPos
        /// come out as changed.
        /// </summary>
        public int Version = int.MinValue;
        public Vector3 NextPos = new(float.NaN);
        /// <summary>
        /// The buckets the monster is filed under at present. They must match the two dictionaries
        /// exactly, because Unfile looks for the monster there when it moves.
        /// </summary>
        public GridPos Grid;
        public GridPos NextGrid;
        /// <summary>
        /// Index in m_enemyClassList at the last renumbering; the lowest one wins when several
        /// monsters share a cell.
        /// </summary>
        public int Order;
    }

    /// <summary>
    /// What is known of each monster, and below it the same monsters bucketed by current cell and
    /// by next-turn cell. SyncEnemyIndex keeps the three in step.
    /// </summary>
    private readonly Dictionary<MonsterBase, EnemyCells> m_enemyCells = new();
    private readonly Dictionary<GridPos, List<MonsterBase>> m_enemyByGrid = new();
    private readonly Dictionary<GridPos, List<MonsterBase>> m_enemyByNextGrid = new();
    /// <summary>
    /// Must be set when m_enemyClassList gains, loses or reorders monsters. The count check in
    /// SyncEnemyIndex notices a changed length but not a new order or a one-for-one swap.
    /// </summary>
    private bool m_enemyOrderDirty = true;

    private void AddEnemyToList(MonsterBase monster)
    {
        m_enemyClassList.Add(monster);
        m_enemyOrderDirty = true;
    }

    /// <summary>Files every monster under the cells it stands on and moves to now; a moved monster changes bucket.</summary>
    private void SyncEnemyIndex()
    {
        // Membership and order are redone when flagged or when the counts differ; cell changes are
        // handled separately below on each call.
        if (m_enemyOrderDirty || m_enemyCells.Count != m_enemyClassList.Count)
        {
            m_enemyOrderDirty = false;
            var live = new HashSet<MonsterBase>(m_enemyClassList);
            // The leavers are copied into a list first, so the dictionary is not changed while its
            // keys are still being walked.
            foreach (var gone in m_enemyCells.Keys.Where(m => !live.Contains(m)).ToList())
            {
                var c = m_enemyCells[gone];
                Unfile(m_enemyByGrid, c.Grid, gone);
                Unfile(m_enemyByNextGrid, c.NextGrid, gone);
                m_enemyCells.Remove(gone);
            }
            for (int i = 0; i < m_enemyClassList.Count; i++)
            {
                var m = m_enemyClassList[i];
                if (!m_enemyCells.TryGetValue(m, out var c))
                {
                    // The int.MinValue cell stands for "not filed yet": Unfile finds no bucket
                    // there and does nothing, and the first real cell differs from it, so the
                    // monster gets filed.
                    m_enemyCells[m] = c = new EnemyCells { Grid = new GridPos(int.MinValue, 0), NextGrid = new GridPos(int.MinValue, 0) };
                }
                c.Order = i;
            }
        }
        foreach (var m in m_enemyClassList)
        {
            var c = m_enemyCells[m];
            // A monster that is not alive is not read again. It stays in its last buckets until it
            // leaves the list.
            if (!m.IsAlive) continue;
            int version = m.Transform.Version;
            // Grid is read again when the transform's version has changed, so a move has to go
            // through the transform to be noticed here.
            if (version != c.Version)
            {
                c.Version = version;
                var g = m.Grid;
                if (g != c.Grid)
                {
                    Unfile(m_enemyByGrid, c.Grid, m);
                    File(m_enemyByGrid, g, m);
                    c.Grid = g;
                }
            }
            // The next-turn position can change while the transform stands still, so it is
            // compared by value, and converted to a cell when it differs.
            var next = m.NextTurnPos;
            if (next != c.NextPos)
            {
                c.NextPos = next;
                var ng = Field.Pos2Grid(next);
                // A shift inside the same cell ends here and leaves the buckets untouched.
                if (ng != c.NextGrid)
                {
                    Unfile(m_enemyByNextGrid, c.NextGrid, m);
                    File(m_enemyByNextGrid, ng, m);
                    c.NextGrid = ng;
                }
            }
        }
    }

    /// <summary>
    /// Appends to the bucket, so a bucket is in order of arrival and not in list order; readers
    /// must compare Order.
    /// </summary>
    private static void File(Dictionary<GridPos, List<MonsterBase>> index, GridPos g, MonsterBase m)
    {
        if (!index.TryGetValue(g, out var list)) index[g] = list = new List<MonsterBase>(2);
        list.Add(m);
    }

    /// <summary>
    /// An emptied bucket stays in the dictionary, which is why lookups also test for a count of
    /// zero.
    /// </summary>
    private static void Unfile(Dictionary<GridPos, List<MonsterBase>> index, GridPos g, MonsterBase m)
    {
        if (index.TryGetValue(g, out var list)) list.Remove(m);
    }

    /// <summary>The first monster in list order filed under the cell, other than the excluded one.</summary>
    private MonsterBase? FirstEnemy(Dictionary<GridPos, List<MonsterBase>> index, GridPos g, CharacterBase? exclude = null)
    {
        SyncEnemyIndex();
        return FirstEnemyAsSynced(index, g, exclude);
    }

    /// <summary>
    /// Picks the lowest Order in the bucket without syncing: monsters with orders 5 and 2 give the
    /// one with 2, or the one with 5 if the other is excluded. The caller must have synced, or the
    /// cells and orders may be out of date.
    /// </summary>
    private MonsterBase? FirstEnemyAsSynced(Dictionary<GridPos, List<MonsterBase>> index, GridPos g, CharacterBase? exclude)
    {
        if (!index.TryGetValue(g, out var list) || list.Count == 0) return null;
        MonsterBase? best = null;
        int bestOrder = int.MaxValue;
        foreach (var m in list)
        {
            if (ReferenceEquals(m, exclude)) continue;
            int order = m_enemyCells[m].Order;
            if (order < bestOrder)
            {
                bestOrder = order;
                best = m;
            }
        }
        return best;
    }

    /// <summary>
    /// All monsters of the bucket in list order, returned as a copy, so a sync during the caller's
    /// loop cannot disturb it.
    /// </summary>
    private IEnumerable<MonsterBase> EnemiesAt(Dictionary<GridPos, List<MonsterBase>> index, GridPos g)
    {
        SyncEnemyIndex();
        if (!index.TryGetValue(g, out var list) || list.Count == 0) return Array.Empty<MonsterBase>();
        return list.OrderBy(m => m_enemyCells[m].Order).ToList();
    }

    private static Player? PlayerClass => PlayerManager.Instance?.PlayerClass;

    // ---- cell tests ----

    public bool IsWalkGrid(GridPos grid, bool isMonster, EGroundFlag moveBits)
    {
        var tile = GetGroundClass(grid);
        if (tile == null || (tile.GetGroundFlag() & moveBits) == 0) return false;
        var obj = GetObjectClass(grid);
        if (obj != null && !obj.IsRideOn()) return false;
        if (isMonster && GetGimmickClass(grid) is { GimmickID: EGimmick.GIM_001_Steps_U }) return false;
        return true;
    }

    /// <summary>
    /// Adds to the walk test that no monster stands on the cell. IsWalkGridsASterAsSynced repeats
    /// the same rules without syncing, so a change to one belongs in the other.
    /// </summary>
    public bool IsWalkGridsASter(GridPos grid, EGroundFlag moveBits) => IsWalkGrid(grid, false, moveBits) && GetEnemyClass(grid) == null;

    /// <summary>
    /// Refuses a cell with any object, with no tile, or with a character in object state. Otherwise
    /// the tile's ITEM flag decides, so an ordinary monster or player does not stop a throw.
    /// </summary>
    public bool IsThrowGrid(GridPos grid)
    {
        if (GetObjectClass(grid) != null) return false;
        var tile = GetGroundClass(grid);
        if (tile == null) return false;
        var m = GetEnemyClass(grid);
        if (m != null && m.IsObjectState) return false;
        foreach (var e in EnemiesAt(m_enemyByGrid, grid))
        {
            if (e.IsObjectState) return false;
        }
        var player = PlayerClass;
        if (player != null && player.IsObjectState && player.Grid == grid) return false;
        return (tile.GetGroundFlag() & EGroundFlag.ITEM) != 0;
    }

    /// <summary>Whether a character turned into an object stands on the cell.</summary>
    public bool HasObjectStateCharacter(GridPos grid)
    {
        foreach (var e in EnemiesAt(m_enemyByGrid, grid))
        {
            if (e.IsObjectState) return true;
        }
        var player = PlayerClass;
        return player != null && player.IsObjectState && player.Grid == grid;
    }

    /// <summary>
    /// Differs from IsWalkGrid in two ways: any object blocks, even one that can be ridden on, and
    /// a cell without a tile passes.
    /// </summary>
    public bool CanGroundWalk(GridPos grid)
    {
        if (GetObjectClass(grid) != null) return false;
        var tile = GetGroundClass(grid);
        return tile == null || (tile.GetGroundFlag() & EGroundFlag.WALK) != 0;
    }

    public EGroundType GetGroundType(GridPos grid) => GetGroundClass(grid)?.GetGroundType() ?? EGroundType.NONE;

    /// <summary>
    /// Null for a cell outside the field as well as for one inside it that holds no tile.
    /// </summary>
    public GroundBase? GetGroundClass(GridPos grid) => InIndex(grid) ? m_groundIndex[grid.x + m_indexWidth * grid.y] : null;

    /// <summary>The tiles whose centres lie within size - 1 steps of the grid's centre, in tile order.</summary>
    public List<GroundBase> GetGroundClasses(GridPos grid, int size)
    {
        var result = new List<GroundBase>();
        if (size <= 0) return result;
        // Size 1 gives a reach of 0, size 2 one step, size 3 two steps (1.7322).
        float reach = NeighbourDistance * (size - 1);
        var centre = Field.Grid2Pos(grid);
        // The square goes one cell further on each side than the steps need, and the distance test
        // trims it: size 2 looks at 5 x 5 = 25 cells.
        int span = size;
        for (int y = grid.y - span; y <= grid.y + span; y++)
        {
            for (int x = grid.x - span; x <= grid.x + span; x++)
            {
                var g = new GridPos(x, y);
                var tile = GetGroundClass(g);
                if (tile == null) continue;
                if (Vector3.Distance(centre, tile.Pos) <= reach) result.Add(tile);
            }
        }
        // row-major cells are the tile order already, except where a cell holds no first tile
        result.Sort((a, b) => m_groundOrder[a].CompareTo(m_groundOrder[b]));
        return result;
    }

    /// <summary>
    /// Cells within size - 1 steps that the given cell can see. Null blockingLayers gives a mask of
    /// 0, which skips the sight test and keeps them all.
    /// </summary>
    public List<GridPos> GetGrids(GridPos grid, int size, string[]? blockingLayers)
    {
        var result = new List<GridPos>();
        int mask = blockingLayers == null ? 0 : Layers.GetMask(blockingLayers);
        var from = Field.Grid2Pos(grid) + s_rayHeight;
        foreach (var tile in GetGroundClasses(grid, size))
        {
            // The starting cell is exempt from the sight test, so a blocker on it cannot remove it
            // from its own result.
            if (mask != 0 && tile.Grid != grid && Physics.Linecast(from, tile.Pos + s_rayHeight, mask, hitTriggers: false)) continue;
            result.Add(tile.Grid);
        }
        return result;
    }

    /// <summary>
    /// The cell itself comes first, followed by its neighbours; the capacity of 7 is one plus six.
    /// </summary>
    public List<GridPos> GetAroundGrids(GridPos grid)
    {
        var list = new List<GridPos>(7) { grid };
        Field.GetAroundGrids(grid, list);
        return list;
    }

    /// <summary>
    /// Refills the caller's list with the PATHWAY tiles of the area's extra ground. Area numbers
    /// start at 1, so area 1 reads element 0, and a number out of range leaves the list empty.
    /// </summary>
    public void GetAreaEntranceGrids(int areaNo, List<GridPos> list)
    {
        list.Clear();
        if (areaNo < 1 || areaNo > m_areaSpot1GridExtraGroundList.Length) return;
        foreach (var t in m_areaSpot1GridExtraGroundList[areaNo - 1])
        {
            if (t.GetGroundType() == EGroundType.PATHWAY) list.Add(t.Grid);
        }
    }

    // ---- occupants ----

    public ObjectBase? GetObjectClass(GridPos grid)
    {
        SyncObjectIndex();
        return ObjectAt(grid);
    }

    // ---- object index: the first live object of each cell in list order, as a scan of the list finds it ----

    private readonly List<ObjectBase> m_objectSeen = new();
    private readonly List<(bool Alive, int Version)> m_objectState = new();
    private readonly Dictionary<GridPos, ObjectBase> m_objectByGrid = new();

    /// <summary>Files the objects again when the list changed, one died, or one moved since the last look.</summary>
    private void SyncObjectIndex()
    {
        var list = m_objectClassList;
        // Comparing the counts first keeps m_objectSeen[i] in range, since the loop does not start
        // when they differ.
        bool changed = list.Count != m_objectSeen.Count;
        for (int i = 0; i < list.Count && !changed; i++)
        {
            var o = list[i];
            bool alive = o.IsAlive;
            // An object that is not alive is recorded with version 0, so its transform is not
            // touched.
            changed = !ReferenceEquals(o, m_objectSeen[i]) || m_objectState[i] != (alive, alive ? o.Transform.Version : 0);
        }
        if (!changed) return;
        m_objectSeen.Clear();
        m_objectState.Clear();
        m_objectByGrid.Clear();
        foreach (var o in list)
        {
            bool alive = o.IsAlive;
            m_objectSeen.Add(o);
            m_objectState.Add((alive, alive ? o.Transform.Version : 0));
            // TryAdd leaves the first entry in place, so of two live objects on one cell the
            // earlier in the list is found.
            if (alive) m_objectByGrid.TryAdd(o.Grid, o);
        }
    }

    private ObjectBase? ObjectAt(GridPos grid) => m_objectByGrid.GetValueOrDefault(grid);

    /// <summary>Brings the monster and object indexes up to date before a run of <see cref="IsWalkGridsASterAsSynced"/>.</summary>
    internal void SyncOccupancy()
    {
        SyncEnemyIndex();
        SyncObjectIndex();
    }

    /// <summary>
    /// <see cref="IsWalkGridsASter"/> on the indexes as they were last brought up to date: for a route
    /// search, during which nothing on the floor moves.
    /// </summary>
    internal bool IsWalkGridsASterAsSynced(GridPos grid, EGroundFlag moveBits)
    {
        var tile = GetGroundClass(grid);
        if (tile == null || (tile.GetGroundFlag() & moveBits) == 0) return false;
        var obj = ObjectAt(grid);
        if (obj != null && !obj.IsRideOn()) return false;
        // The current-cell buckets are used, so a monster about to leave the cell still blocks the
        // route.
        return FirstEnemyAsSynced(m_enemyByGrid, grid, null) == null;
    }

    /// <summary>
    /// At most one object per cell, in the order of the cells; a cell given twice yields its object
    /// twice.
    /// </summary>
    public List<ObjectBase> GetObjectClasses(List<GridPos> grids)
    {
        var list = new List<ObjectBase>();
        foreach (var g in grids)
        {
            var o = GetObjectClass(g);
            if (o != null) list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Gimmicks have no index: this scans the list and returns the first live one on the cell.
    /// </summary>
    public GimmickBase? GetGimmickClass(GridPos grid)
    {
        foreach (var g in m_gimmickClassList)
        {
            if (g.IsAlive && g.Grid == grid) return g;
        }
        return null;
    }

    public List<GimmickBase> GetGimmickClasses(List<GridPos> grids)
    {
        var list = new List<GimmickBase>();
        foreach (var g in grids)
        {
            var gim = GetGimmickClass(g);
            if (gim != null) list.Add(gim);
        }
        return list;
    }

    public GimmickBase? GetStepsGimmickClass() => m_gimmickClassList.FirstOrDefault(g => g.IsAlive && g.GimmickID == EGimmick.GIM_001_Steps_U);

    public MonsterBase? GetEnemyClass(GridPos grid) => FirstEnemy(m_enemyByGrid, grid);

    public List<MonsterBase> GetEnemyClasses(List<GridPos> grids)
    {
        var list = new List<MonsterBase>();
        foreach (var g in grids)
        {
            var m = GetEnemyClass(g);
            if (m != null) list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// Goes by the monster's own AreaNo, with no test of cells or of being alive.
    /// </summary>
    public List<MonsterBase> GetEnemyClasses(int areaNo) => m_enemyClassList.Where(m => m.AreaNo == areaNo).ToList();

    /// <summary>
    /// A monster on the cell takes precedence over the player.
    /// </summary>
    public CharacterBase? GetCharacterClass(GridPos grid)
    {
        var m = GetEnemyClass(grid);
        if (m != null) return m;
        var player = PlayerClass;
        return player != null && player.Grid == grid ? player : null;
    }

    /// <summary>
    /// Monsters are matched by the cell they stand on, the player by his next-turn cell. He is
    /// added last, and once at most.
    /// </summary>
    public List<CharacterBase> GetCharacterClasses(List<GridPos> grids, CharacterBase? exclude)
    {
        var list = new List<CharacterBase>();
        foreach (var g in grids)
        {
            var m = GetEnemyClass(g);
            if (m != null && !ReferenceEquals(m, exclude)) list.Add(m);
        }
        var player = PlayerClass;
        if (player != null && !ReferenceEquals(player, exclude) && grids.Contains(player.NextTurnGrid)) list.Add(player);
        return list;
    }

    /// <summary>
    /// Here both monsters and player are matched by their next-turn cells, and a cell can yield
    /// several monsters.
    /// </summary>
    public List<CharacterBase> GetCharacterClasses(GridPos grid, int size, CharacterBase? exclude)
    {
        var list = new List<CharacterBase>();
        var player = PlayerClass;
        foreach (var tile in GetGroundClasses(grid, size))
        {
            var g = tile.Grid;
            if (player != null && !ReferenceEquals(player, exclude) && player.NextTurnGrid == g)
            {
                list.Add(player);
                // The player claims his cell: monsters due on the same cell are left out. If he is
                // the excluded one, the cell is searched for monsters as usual.
                continue;
            }
            foreach (var m in EnemiesAt(m_enemyByNextGrid, g))
            {
                if (!ReferenceEquals(m, exclude)) list.Add(m);
            }
        }
        return list;
    }

    public MonsterBase? GetEnemyClassNextTurn(GridPos grid, MonsterBase? exclude) => FirstEnemy(m_enemyByNextGrid, grid, exclude);

    public CharacterBase? GetCharacterClassNextTurn(GridPos grid, CharacterBase? exclude)
    {
        var m = FirstEnemy(m_enemyByNextGrid, grid, exclude);
        if (m != null) return m;
        var player = PlayerClass;
        return player != null && player.NextTurnGrid == grid ? player : null;
    }

    public PropItemBase? GetItemClass(GridPos grid, PropItemBase? exclude = null)
    {
        foreach (var i in m_itemClassList)
        {
            if (i.IsAlive && !ReferenceEquals(i, exclude) && i.Grid == grid) return i;
        }
        return null;
    }

    public List<PropItemBase> GetItemClasses(int areaNo) => m_itemClassList.Where(i => i.AreaNo == areaNo).ToList();

    public FlagBase? GetFlagClass(EFlagType type) => m_flagClassList.FirstOrDefault(f => f.IsAlive && f.GetFlagType() == type);

    // ---- free cells ----

    public GroundBase? GetEmptyGround(int areaNo)
    {
        List<GroundBase>? candidates = areaNo >= 0 ? (m_floorTilesByArea.TryGetValue(areaNo, out var l) ? l : null) : m_floorTiles;
        if (candidates == null || candidates.Count == 0) return null;
        var spawn = GetFlagClass(EFlagType.FLG_001_PlayerSpawn);
        var player = PlayerClass;
        for (int i = 0; i < EnemySpawnRetryNum; i++)
        {
            var tile = candidates[ZorRandom.Random(0, candidates.Count)];
            var g = tile.Grid;
            if (GetGimmickClass(g) != null || GetEnemyClass(g) != null || GetItemClass(g, null) != null || GetObjectClass(g) != null) continue;
            if (player != null && player.Grid == g) continue;
            if (spawn != null && spawn.Grid == g) continue;
            return tile;
        }
        return null;
    }

    /// <summary>
    /// Draws tiles until CanSpawnEnemy accepts one. With a negative area number, or an area without
    /// tiles, it takes empty floor tiles from the whole floor instead.
    /// </summary>
    public GroundBase? GetSpawnGroundMonster(int size, int areaNo)
    {
        List<GroundBase>? candidates = areaNo >= 0 && m_tilesByArea.TryGetValue(areaNo, out var l) ? l : null;
        for (int i = 0; i < EnemySpawnRetryNum; i++)
        {
            // GetEmptyGround may itself give null after its own tries; that uses up one try here
            // and the loop goes on.
            var tile = candidates != null && candidates.Count > 0 ? candidates[ZorRandom.Random(0, candidates.Count)] : GetEmptyGround(-1);
            if (tile != null && CanSpawnEnemy(tile.Grid, true, size)) return tile;
        }
        return null;
    }

    /// <summary>
    /// Size 1 tests the single cell. Any other size tests the surrounding cells, and one refusal
    /// rejects the place.
    /// </summary>
    public bool CanSpawnEnemy(GridPos grid, bool isTurnEndSpawn, int size)
    {
        if (size == 1) return CanSpawnEnemy(grid, isTurnEndSpawn);
        var around = new List<GridPos>(6);
        Field.GetAroundGrids(grid, around);
        foreach (var g in around)
        {
            if (!CanSpawnEnemy(g, isTurnEndSpawn)) return false;
        }
        return true;
    }

    public bool CanSpawnEnemy(GridPos grid, bool isTurnEndSpawn)
    {
        if (!CanGroundWalk(grid)) return false;
        if (GetEnemyClass(grid) != null) return false;
        var player = PlayerClass;
        // A turn-end spawn keeps one cell clear around where the player is and where he is going;
        // otherwise just those two cells are barred, by the next test.
        if (isTurnEndSpawn && player != null && (IsSameOrAround(grid, player.Grid) || IsSameOrAround(grid, player.NextTurnGrid))) return false;
        if (player != null && (grid == player.Grid || grid == player.NextTurnGrid)) return false;
        var spawn = GetFlagClass(EFlagType.FLG_001_PlayerSpawn);
        // The spawn flag's cell and its neighbours are barred whatever the kind of spawn.
        if (spawn != null && IsSameOrAround(grid, spawn.Grid)) return false;
        if (GetObjectClass(grid) != null) return false;
        if (GetGimmickClass(grid) is { GimmickID: EGimmick.GIM_001_Steps_U }) return false;
        return true;
    }

    /// <summary>
    /// Steps from the centre once in each direction below EDirection.MAX and compares the cell
    /// reached, so it needs no distance.
    /// </summary>
    private static bool IsSameOrAround(GridPos grid, GridPos centre)
    {
        if (grid == centre) return true;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (Field.GetDirectionGrid(centre, (EDirection)d) == grid) return true;
        }
        return false;
    }

    // ---- making and removing ----

    private static EDirection OrRandom(EDirection dir) => dir == EDirection.NONE ? Field.GetRandomDirection() : dir;

    /// <summary>
    /// The Create methods turn a direction of NONE into a random one; the Spawn methods use the
    /// direction as given.
    /// </summary>
    public MonsterBase? CreateEnemy(EMonster id, GridPos grid, EDirection dir) => SpawnEnemy(id, grid, OrRandom(dir), false);

    /// <summary>
    /// Makes a monster on the cell. A monster-house monster (forced nap) starts in its nap: the house is
    /// a room full of sleepers the player may tiptoe through or wake.
    /// </summary>
    public MonsterBase? SpawnEnemy(EMonster id, GridPos grid, EDirection dir, bool isForcedNap)
    {
        var template = MonsterBase.GetPrefab(id);
        if (template == null) return null;
        var pos = Field.Grid2Pos(grid);
        var obj = template.Instantiate(GetEnemyRoot(), pos);
        var monster = obj.GetComponent<MonsterBase>();
        if (monster == null)
        {
            // The instance already exists by now, so it is destroyed before giving up.
            Objects.Destroy(obj);
            return null;
        }
        // Set before Create so that the nap flag is in place when Create runs.
        if (isForcedNap) monster.m_isStartNap = true;
        monster.Create(true);
        monster.SetPosition(pos);
        monster.SetDirection(dir);
        AddEnemyToList(monster);
        // Counts every monster made through this method, not just turn-end ones; OnTurnEnd stops
        // spawning once it reaches EnemySpawnStageMax.
        m_monsterSpawnCount++;
        // The first monster with this move pattern turns on the view cells, which
        // UpdatePlayerRayGrids otherwise leaves empty.
        if (monster.MonsterInfo?.MonsterMovePattern == MonsterMovePatternD) m_isUpdatePlayerViewGrid = true;
        return monster;
    }

    private const string EnemyRootPath = "DungeonScene/Layout/Enemy";
    private SceneObject? m_enemyRoot;

    /// <summary>
    /// Keeps the found root and looks it up again once it is no longer alive. If none is found the
    /// parent is null.
    /// </summary>
    private Transform? GetEnemyRoot()
    {
        if (!m_enemyRoot.IsAlive()) m_enemyRoot = Objects.Find(EnemyRootPath);
        return m_enemyRoot?.Transform;
    }

    /// <summary>
    /// Takes in a monster made elsewhere; unlike SpawnEnemy it does not raise m_monsterSpawnCount.
    /// </summary>
    public void AddCreatedEnemy(MonsterBase monster) => AddEnemyToList(monster);

    public void RemoveEnemy(MonsterBase monster)
    {
        // A monster not in the list is left alone, so a second call for the same one does not
        // destroy it again.
        if (!m_enemyClassList.Remove(monster)) return;
        // The next sync then takes the monster out of its buckets and renumbers the rest.
        m_enemyOrderDirty = true;
        Objects.Destroy(monster.Owner);
    }

    public PropItemBase? CreateItem(ItemData.ItemInfo item, GridPos grid, EDirection dir, bool isSound) => SpawnPropItem(item, grid, OrRandom(dir), isSound);

    public PropItemBase? SpawnPropItem(ItemData.ItemInfo item, GridPos grid, EDirection dir, bool isSound)
    {
        var template = PropItemBase.GetPrefab(item.PrefabName, item.Category);
        if (template == null) return null;
        var pos = Field.Grid2Pos(grid);
        var obj = template.Instantiate(PropItemBase.GetSpawnRootObject()?.Transform, pos);
        var prop = obj.GetComponent<PropItemBase>();
        if (prop == null) return null;
        prop.Create(item);
        prop.SetPosition(pos, isSound);
        prop.SetDirection(dir);
        AddItemToList(prop);
        return prop;
    }

    private void AddItemToList(PropItemBase item) => m_itemClassList.Add(item);

    public void RemoveItem(PropItemBase item)
    {
        if (!m_itemClassList.Remove(item)) return;
        Objects.Destroy(item.Owner);
    }

    public GimmickBase? CreateGimmick(EGimmick id, GridPos grid, EDirection dir) => SpawnGimmick(id, grid, OrRandom(dir));

    /// <summary>
    /// Joining the list is all the filing needed, because gimmick lookups scan it.
    /// </summary>
    public GimmickBase? SpawnGimmick(EGimmick id, GridPos grid, EDirection dir)
    {
        var template = GimmickBase.GetPrefab(id);
        if (template == null) return null;
        var obj = template.Instantiate(GimmickBase.GetSpawnRootObject()?.Transform, Field.Grid2Pos(grid));
        var gimmick = obj.GetComponent<GimmickBase>();
        if (gimmick == null) return null;
        gimmick.SetDirection(dir);
        m_gimmickClassList.Add(gimmick);
        return gimmick;
    }

    public void RemoveGimmick(GimmickBase gimmick)
    {
        if (!m_gimmickClassList.Remove(gimmick)) return;
        Objects.Destroy(gimmick.Owner);
    }

    public ObjectBase? CreateObjectDecoration(ObjectDecoration.EType type, GridPos grid, EDirection dir) => SpawnObjectDecoration(type, grid, OrRandom(dir));

    public ObjectBase? SpawnObjectDecoration(ObjectDecoration.EType type, GridPos grid, EDirection dir)
    {
        var template = ObjectDecoration.GetPrefab(type);
        if (template == null) return null;
        var obj = template.Instantiate(ObjectBase.GetSpawnRootObject()?.Transform, Field.Grid2Pos(grid));
        var deco = obj.GetComponent<ObjectDecoration>();
        if (deco == null) return null;
        deco.SetDirection(dir);
        // The longer list makes SyncObjectIndex file the objects again at the next lookup, so no
        // flag is set here.
        m_objectClassList.Add(deco);
        return deco;
    }

    /// <summary>
    /// Takes any ObjectBase, so a chest from SpawnTreasure can be removed this way too.
    /// </summary>
    public void RemoveObjectDecoration(ObjectBase obj)
    {
        if (!m_objectClassList.Remove(obj)) return;
        Objects.Destroy(obj.Owner);
    }

    /// <summary>
    /// The item's category picks the chest prefab, and the item itself is handed to the chest by
    /// Create.
    /// </summary>
    public ObjectBase? SpawnTreasure(ItemData.ItemInfo item, GridPos grid, EDirection dir)
    {
        var template = ObjectTreasure.GetTreasurePrefab(item.Category);
        if (template == null) return null;
        var obj = template.Instantiate(ObjectBase.GetSpawnRootObject()?.Transform, Field.Grid2Pos(grid));
        var chest = obj.GetComponent<ObjectTreasure>();
        if (chest == null) return null;
        chest.Create(item);
        chest.SetDirection(dir);
        m_objectClassList.Add(chest);
        return chest;
    }

    public void RemoveFlag(FlagBase flag)
    {
        if (!m_flagClassList.Remove(flag)) return;
        Objects.Destroy(flag.Owner);
    }

    /// <summary>
    /// Draws evenly among the stage's entries after dropping bosses and ids without monster data.
    /// An id that appears twice has twice the chance, and INVALID is returned when nothing is left.
    /// </summary>
    public EMonster LotteryRandomMonsterID()
    {
        var rows = GetCurrentStageEntryMonsterIDs()
            .Where(id => MonsterData.GetMonsterInfo(id) is { } r && r.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS)
            .ToList();
        return rows.Count == 0 ? EMonster.INVALID : rows[ZorRandom.Random(0, rows.Count)];
    }

    /// <summary>
    /// Each round is itself a series of tries in GetEmptyGround, so null comes back only after all
    /// rounds found no free tile.
    /// </summary>
    public GimmickBase? GenerateGimmickSteps()
    {
        for (int i = 0; i < PopulationDrawMax; i++)
        {
            var tile = GetEmptyGround(-1);
            if (tile != null) return SpawnGimmick(EGimmick.GIM_001_Steps_U, tile.Grid, Field.GetRandomDirection());
        }
        return null;
    }

    /// <summary>
    /// Hits the cell and its neighbours, at most one monster per cell, plus the player by the cell
    /// he stands on. Monsters take NormalDamage and the player BombDamage, with amounts from
    /// DamageCalc.
    /// </summary>
    public void BombGrids(GridPos grid, PropItemBase? bombItem, CharacterBase? exclude)
    {
        var cells = GetAroundGrids(grid);
        var player = PlayerClass;
        foreach (var g in cells)
        {
            var m = GetEnemyClass(g);
            if (m != null && !ReferenceEquals(m, exclude))
            {
                m.TakeDamage(null, DamageCalc.GetBombDamage(m), false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
            }
            if (player != null && !ReferenceEquals(player, exclude) && player.Grid == g)
            {
                player.TakeDamage(null, DamageCalc.GetBombDamage(player), false, 0f, EDamageType.BombDamage, false, CharacterBase.EState.STANDBY);
            }
        }
        var gm = GameManager.Instance;
        // Set even when the blast hit nobody.
        if (gm != null) gm.IsActionAfterItemOperation = true;
    }
}
