// Stand-ins: the least of the floor manager, floor items and chests that the monsters call, until the
// real floor lands; delete each member or type here when its real one is on main.
using System.Numerics;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

public sealed partial class DungeonManager
{
    public const float NeighbourDistance = 0.866f + 0.0001f;

    /// <summary>
    /// Filled by CreateItem and emptied by RemoveItem. The searches below still test IsAlive on
    /// each entry, so a listed item is not taken to be a living one.
    /// </summary>
    public readonly List<PropItemBase> m_itemClassList = new();
    public StageData.StageInfo? m_currentStageInfo;

    /// <summary>
    /// These properties hand out the manager's own lists, not copies. A caller that spawns or
    /// removes while looping over one changes the list under its own loop.
    /// </summary>
    public List<MonsterBase> EnemyClassList => m_enemyClassList;
    public List<ObjectBase> ObjectClassList => m_objectClassList;
    public List<PropItemBase> ItemClassList => m_itemClassList;
    public IReadOnlyList<GroundBase> GroundClassList => m_groundClassList;
    public StageData.StageInfo? CurrentStageInfo => m_currentStageInfo;

    /// <summary>
    /// Takes the first living tile on the cell by a linear scan. Null means the cell has no living
    /// ground, so callers must test for it.
    /// </summary>
    public GroundBase? GetGroundClass(GridPos grid)
    {
        foreach (var g in m_groundClassList)
        {
            if (g.IsAlive() && g.Grid == grid) return g;
        }
        return null;
    }

    public List<GroundBase> GetGroundClasses(GridPos grid, int size)
    {
        var result = new List<GroundBase>();
        if (size <= 0) return result;
        // Reach grows by one neighbour distance per ring: size 1 gives 0, so only a tile exactly
        // at the centre position counts, size 2 gives 0.8661 and size 3 gives 1.7322. The small
        // extra in the constant keeps rounding from dropping tiles that lie right on the limit.
        float reach = NeighbourDistance * (size - 1);
        var centre = Field.Grid2Pos(grid);
        foreach (var g in m_groundClassList)
        {
            if (g.IsAlive() && Vector3.Distance(centre, g.Pos) <= reach) result.Add(g);
        }
        return result;
    }

    /// <summary>Stand-in: the blocking layers are not ray-tested here.</summary>
    public List<GridPos> GetGrids(GridPos grid, int size, string[]? blockingLayers)
    {
        _ = blockingLayers;
        // Only cells with living ground come back, in ground list order rather than by distance.
        return GetGroundClasses(grid, size).Select(g => g.Grid).ToList();
    }

    /// <summary>Stand-in: the corridor cells touching the area.</summary>
    public void GetAreaEntranceGrids(int areaNo, List<GridPos> list)
    {
        // Emptied before the early return, so a caller reusing its list never sees entrances of an
        // earlier area when there is no field or the number is below 1.
        list.Clear();
        var field = m_fieldData;
        if (field == null || areaNo < 1) return;
        var around = new List<GridPos>(6);
        foreach (var g in m_groundClassList)
        {
            if (!g.IsAlive() || g.GetGroundType() != EGroundType.PATHWAY || list.Contains(g.Grid)) continue;
            around.Clear();
            Field.GetAroundGrids(g.Grid, around);
            // A neighbour without chip data gives null, which equals no area number, so a corridor
            // at the map's edge needs no bounds check.
            if (around.Any(a => field.GetChipData(a)?.AreaNo == areaNo)) list.Add(g.Grid);
        }
    }

    /// <summary>
    /// Builds a new list, so the caller may spawn or remove enemies while going through it.
    /// </summary>
    public List<MonsterBase> GetEnemyClasses(int areaNo) => m_enemyClassList.Where(m => m.IsAlive() && m.AreaNo == areaNo).ToList();

    /// <summary>
    /// Looks at where characters will stand after their move, not where they are now. Monsters are
    /// searched before the player, so a monster wins if both claim the cell. The exclude argument
    /// lets a mover ignore its own claim.
    /// </summary>
    public CharacterBase? GetCharacterClassNextTurn(GridPos grid, CharacterBase? exclude)
    {
        foreach (var m in m_enemyClassList)
        {
            if (m.IsAlive() && !ReferenceEquals(m, exclude) && m.NextTurnGrid == grid) return m;
        }
        var player = PlayerManager.Instance?.PlayerClass;
        return player != null && !ReferenceEquals(player, exclude) && player.NextTurnGrid == grid ? player : null;
    }

    /// <summary>
    /// Monsters come first, in the order of the given cells, and the player last. A cell given
    /// twice can list its monster twice, but the player is added at most once, because it is tested
    /// against the whole list by its NextTurnGrid.
    /// </summary>
    public List<CharacterBase> GetCharacterClasses(List<GridPos> grids, CharacterBase? exclude)
    {
        var list = new List<CharacterBase>();
        foreach (var g in grids)
        {
            var m = GetEnemyClass(g);
            if (m != null && !ReferenceEquals(m, exclude)) list.Add(m);
        }
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null && !ReferenceEquals(player, exclude) && grids.Contains(player.NextTurnGrid)) list.Add(player);
        return list;
    }

    /// <summary>
    /// An occupant that counts as an object blocks the cell: a living ObjectBase, or a monster or
    /// player in object state. Ordinary characters do not block. After that the ground type alone
    /// decides, through its ITEM flag.
    /// </summary>
    public bool IsThrowGrid(GridPos grid)
    {
        foreach (var o in m_objectClassList)
        {
            if (o.IsAlive() && o.Grid == grid) return false;
        }
        var m = GetEnemyClass(grid);
        if (m != null && m.IsObjectState) return false;
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null && player.IsObjectState && player.Grid == grid) return false;
        return (GroundBase.GetGroundFlag(GetGroundType(grid)) & EGroundFlag.ITEM) != 0;
    }

    /// <summary>
    /// Picks a random living floor tile with no enemy, item or player on it; a negative areaNo
    /// accepts every area. Null means either that no floor tile matched or that 100 draws hit only
    /// occupied ones, so callers must handle it even on a floor with free cells.
    /// </summary>
    public GroundBase? GetEmptyGround(int areaNo)
    {
        var candidates = m_groundClassList.Where(g => g.IsAlive() && g.GetGroundType() == EGroundType.FLOOR && (areaNo < 0 || g.AreaNo == areaNo)).ToList();
        if (candidates.Count == 0) return null;
        var player = PlayerManager.Instance?.PlayerClass;
        for (int i = 0; i < 100; i++)
        {
            var g = candidates[ZorRandom.Random(0, candidates.Count)];
            if (GetEnemyClass(g.Grid) != null || m_itemClassList.Any(it => it.IsAlive() && it.Grid == g.Grid)) continue;
            if (player != null && player.Grid == g.Grid) continue;
            return g;
        }
        return null;
    }

    public MonsterBase? SpawnEnemy(EMonster id, GridPos grid, EDirection dir, bool isForcedNap)
    {
        var template = MonsterBase.GetPrefab(id);
        if (template == null) return null;
        var pos = Field.Grid2Pos(grid);
        var root = MonsterBase.GetSpawnRootObject()?.Transform ?? Owner.Transform;
        var monster = template.Instantiate(root, pos).GetComponent<MonsterBase>();
        if (monster == null) return null;
        // Set before Create, so the flag is already in place when the monster sets itself up.
        if (isForcedNap) monster.m_isStartNap = true;
        monster.Create(true);
        monster.SetPosition(pos);
        monster.SetDirection(dir == EDirection.NONE ? Field.GetRandomDirection() : dir);
        // This method lists the monster only after Create, position and direction are done, so a
        // search of the enemy list made during Create does not get it from here.
        m_enemyClassList.Add(monster);
        return monster;
    }

    public void AddCreatedEnemy(MonsterBase monster) => m_enemyClassList.Add(monster);

    public void RemoveEnemy(MonsterBase monster)
    {
        // List membership guards the destroy: a second call for the same monster, or one for a
        // monster never listed, does nothing.
        if (!m_enemyClassList.Remove(monster)) return;
        Objects.Destroy(monster.Owner);
    }

    /// <summary>
    /// Builds the item from code: a root on the cell carrying tag, collider and PropItemBase, and a
    /// child holding the visible sphere. Direction and sound are ignored here.
    /// </summary>
    public PropItemBase? CreateItem(ItemData.ItemInfo item, GridPos grid, EDirection dir, bool isSound)
    {
        _ = dir; _ = isSound;
        var o = Objects.Create("PP_" + item.NameKey, Owner);
        o.Tag = PropItemBase.ObjectTag;
        o.Transform.Position = Field.Grid2Pos(grid);
        var look = Objects.Create("Model", o);
        // Only the child is raised. The root stays at the cell's position, because PropItemBase
        // derives its Grid from the root.
        look.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        bool isLove = item.Category == EItemCategory.MISSION_ITEM;
        look.AddComponent<Engine.Rendering.MeshRenderer>(r =>
        {
            r.Mesh = Engine.Rendering.Mesh.Sphere(0.13f, 10);
            r.Material = new Engine.Rendering.Material(isLove ? new Engine.Rendering.Color(1f, 0.4f, 0.6f) : new Engine.Rendering.Color(0.9f, 0.8f, 0.3f));
        });
        o.AddComponent<Engine.Collision.SphereCollider>(c => c.Radius = 0.2f);
        var prop = o.AddComponent<PropItemBase>();
        prop.Create(item);
        m_itemClassList.Add(prop);
        return prop;
    }

    public void RemoveItem(PropItemBase item)
    {
        if (!m_itemClassList.Remove(item)) return;
        Objects.Destroy(item.Owner);
    }
}

/// <summary>Stand-in floor item: lies on its cell; a fall takes the nearest cell no other item holds.</summary>
public sealed class PropItemBase : Component
{
    public enum EState { IDLE = 0, THROW_STANDBY = 1, THROW_BEGIN = 2, THROW = 3, THROW_AFTER = 4, BOMB = 5, DESTROY = 6 }

    public const string ObjectTag = "Item";

    private EState m_state = EState.IDLE;
    private ItemData.ItemInfo? m_itemInfo;

    public EState State { get => m_state; set => m_state = value; }
    public ItemData.ItemInfo? ItemInfo => m_itemInfo;
    public Vector3 Pos => Transform.Position;
    /// <summary>
    /// Derived from the position on each read, so moving the transform is all it takes to change
    /// the item's cell.
    /// </summary>
    public GridPos Grid => Field.Pos2Grid(Pos);

    public void Create(ItemData.ItemInfo item) => m_itemInfo = item;

    public bool EnemyFall(GridPos grid, bool isLove)
    {
        _ = isLove;
        var dm = DungeonManager.Instance;
        if (dm == null) return false;
        // The landing cell goes in first, so it is tried before its neighbours.
        var cells = new List<GridPos> { grid };
        Field.GetAroundGrids(grid, cells);
        foreach (var c in cells)
        {
            // Water is refused separately, whatever its ground flag says about items.
            if (!dm.IsThrowGrid(c) || dm.GetGroundType(c) == EGroundType.WATER) continue;
            // The falling item may itself be in the list; without the test against this it would
            // block its own cell.
            if (dm.ItemClassList.Any(i => i != this && i.IsAlive() && i.Grid == c)) continue;
            Transform.Position = Field.Grid2Pos(c);
            return true;
        }
        // Nothing was moved: with no acceptable cell the item keeps its position, and the caller
        // learns of it only from the result.
        return false;
    }
}

/// <summary>Stand-in chest: closed until opened.</summary>
public sealed partial class ObjectTreasure : ObjectBase
{
    public enum ETreasureState { CLOSING = 0, CLOSED = 1, OPEN_WAIT = 2, OPENING = 3, ITEM_SPAWN = 4, ITEM_SPAWN_WAIT = 5, ITEM_RETURN_WAIT = 6, OPENED = 7 }

    public ETreasureState m_state = ETreasureState.CLOSED;

    public override bool IsRideOn => false;
    public ETreasureState TreasureState => m_state;
}
