// Stand-in for the floor manager and floor objects the characters and the turn flow use; delete each type when its real one lands.
using System.Collections;
using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

public sealed class DungeonManager : SingletonComponent<DungeonManager>
{
    public Field? m_fieldData;
    public readonly List<GroundBase> m_groundClassList = new();
    public readonly List<MonsterBase> m_enemyClassList = new();
    public readonly List<ObjectBase> m_objectClassList = new();
    public readonly List<GimmickBase> m_gimmickClassList = new();
    public readonly List<PropItemBase> m_itemClassList = new();
    public readonly List<FlagBase> m_flagClassList = new();
    private bool m_isCreated;
    private string? m_buildError;
    private StageData.StageInfo? m_currentStageInfo;
    private int m_turn = 1;

    public Field? FieldData => m_fieldData;
    public bool IsCreated => m_isCreated;
    public string? BuildError => m_buildError;
    public bool IsBuildFailed => m_buildError != null;
    public List<MonsterBase> EnemyClassList => m_enemyClassList;
    public List<GimmickBase> GimmickClassList => m_gimmickClassList;
    public List<PropItemBase> ItemClassList => m_itemClassList;
    public List<ObjectBase> ObjectClassList => m_objectClassList;
    public StageData.StageInfo? CurrentStageInfo => m_currentStageInfo;
    public int Turn { get => m_turn; set => m_turn = value; }

    public void Create(StageData.StageInfo stage) => StartRoutine(CreateRoutine(stage));

    private IEnumerator CreateRoutine(StageData.StageInfo stage)
    {
        m_currentStageInfo = stage;
        var field = new Field();
        if (stage.IsGenGround) field.CreateFieldAuto(stage);
        else field.CreateFieldMapData(MapData.GetMapData(stage.MapDataName), null);
        m_fieldData = field;
        var layout = Objects.Create("Layout", Owner);
        var ground = Objects.Create("Ground", layout);
        FloorGroundBuilder.SpawnGrounds(field, stage.StageBGID, ground.Transform, m_groundClassList, default);
        var free = m_groundClassList.Where(g => g.GetGroundType() == EGroundType.FLOOR).ToList();
        if (free.Count == 0) { m_buildError = "no floor cell"; m_isCreated = true; yield break; }
        var spawn = TakeFree(free);
        var flag = Objects.Create("FLG_001_PlayerSpawn", layout).AddComponent<FlagPlayerSpawn>();
        flag.Pos = Field.Grid2Pos(spawn);
        m_flagClassList.Add(flag);
        for (int i = 0; i < stage.LoveNum && free.Count > 0; i++)
        {
            var love = ItemData.GetItemInfoNew(ItemData.MissionLoveItemID);
            if (love != null) CreateItem(love, TakeFree(free), EDirection.DOWN, false);
        }
        for (int i = 0; i < 3 && free.Count > 0; i++)
        {
            var food = ItemData.GetItemInfoNew(ItemData.FoodPowerMinItemID);
            if (food != null) CreateItem(food, TakeFree(free), EDirection.DOWN, false);
        }
        yield return null;
        m_isCreated = true;
    }

    private static GridPos TakeFree(List<GroundBase> free)
    {
        int i = ZorRandom.Random(0, free.Count);
        var g = free[i].Grid;
        free.RemoveAt(i);
        return g;
    }

    public EGroundType GetGroundType(GridPos grid) => m_fieldData?.GetChipData(grid)?.GroundType ?? EGroundType.NONE;

    public GroundBase? GetGroundClass(GridPos grid) => m_groundClassList.FirstOrDefault(g => g.IsAlive() && g.Grid == grid);

    public bool IsWalkGrid(GridPos grid, bool isMonster, EGroundFlag moveFlag)
    {
        _ = isMonster;
        if ((GroundBase.GetGroundFlag(GetGroundType(grid)) & moveFlag) == 0) return false;
        foreach (var o in m_objectClassList)
        {
            if (o.IsAlive() && o.Grid == grid && !o.IsRideOn()) return false;
        }
        return true;
    }

    public bool IsWalkGridsASter(GridPos grid, EGroundFlag moveBits) => IsWalkGrid(grid, false, moveBits) && GetEnemyClass(grid) == null;

    public MonsterBase? GetEnemyClass(GridPos grid)
    {
        foreach (var m in m_enemyClassList)
        {
            if (m.IsAlive() && m.Grid == grid) return m;
        }
        return null;
    }

    public List<MonsterBase> GetEnemyClasses(List<GridPos> grids) => m_enemyClassList.Where(m => m.IsAlive() && grids.Contains(m.Grid)).ToList();

    public List<ObjectBase> GetObjectClasses(List<GridPos> grids) => m_objectClassList.Where(o => o.IsAlive() && grids.Contains(o.Grid)).ToList();

    public ObjectBase? GetObjectClass(GridPos grid) => m_objectClassList.FirstOrDefault(o => o.IsAlive() && o.Grid == grid);

    public List<GimmickBase> GetGimmickClasses(List<GridPos> grids) => m_gimmickClassList.Where(g => g.IsAlive() && grids.Contains(g.Grid)).ToList();

    public GimmickBase? GetStepsGimmickClass() => m_gimmickClassList.FirstOrDefault(g => g.IsAlive() && g.GimmickID == EGimmick.GIM_001_Steps_U);

    public MonsterBase? GetEnemyClassNextTurn(GridPos grid, MonsterBase? excluded)
    {
        foreach (var m in m_enemyClassList)
        {
            if (m.IsAlive() && m != excluded && m.NextTurnGrid == grid) return m;
        }
        return null;
    }

    public CharacterBase? GetCharacterClassNextTurn(GridPos grid, CharacterBase? exclude)
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null && player != exclude && player.NextTurnGrid == grid) return player;
        return GetEnemyClassNextTurn(grid, exclude as MonsterBase);
    }

    public bool CanSpawnEnemy(GridPos grid, bool isTurnEndSpawn, int size)
    {
        _ = isTurnEndSpawn;
        _ = size;
        var type = GetGroundType(grid);
        if (type != EGroundType.FLOOR && type != EGroundType.PATHWAY) return false;
        if (GetEnemyClass(grid) != null || GetEnemyClassNextTurn(grid, null) != null) return false;
        var player = PlayerManager.Instance?.PlayerClass;
        return player == null || (player.Grid != grid && player.NextTurnGrid != grid);
    }

    public GroundBase? GetSpawnGroundMonster(int size, int areaNo)
    {
        var candidates = new List<GroundBase>();
        foreach (var g in m_groundClassList)
        {
            if (g.IsAlive() && g.GetGroundType() == EGroundType.FLOOR && (areaNo < 0 || g.AreaNo == areaNo)) candidates.Add(g);
        }
        if (candidates.Count == 0) return null;
        for (int i = 0; i < 100; i++)
        {
            var g = candidates[ZorRandom.Random(0, candidates.Count)];
            if (CanSpawnEnemy(g.Grid, true, size)) return g;
        }
        return null;
    }

    public MonsterBase CreateEnemy(EMonster id, GridPos grid, EDirection dir)
    {
        var monster = PlaceholderCharacter.Create<MonsterBase>(Owner, id.ToString(), false, new Color(0.35f, 0.8f, 0.4f));
        monster.Create(id);
        monster.SetPosition(Field.Grid2Pos(grid));
        monster.SetDirection(dir);
        m_enemyClassList.Add(monster);
        return monster;
    }

    public void RemoveEnemy(MonsterBase monster)
    {
        m_enemyClassList.Remove(monster);
        if (monster.IsAlive()) Objects.Destroy(monster.Owner);
    }

    public PropItemBase? CreateItem(ItemData.ItemInfo item, GridPos grid, EDirection dir, bool isSound)
    {
        _ = dir; _ = isSound;
        var o = Objects.Create(item.PrefabName, Owner);
        o.Tag = PropItemBase.ObjectTag;
        o.Transform.Position = Field.Grid2Pos(grid);
        var model = Objects.Create("Model", o);
        model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var color = item.Category switch
        {
            EItemCategory.MISSION_ITEM => new Color(1f, 0.35f, 0.5f),
            EItemCategory.FOOD => new Color(1f, 0.7f, 0.2f),
            EItemCategory.MONEY => new Color(1f, 0.9f, 0.2f),
            _ => new Color(0.7f, 0.7f, 0.8f),
        };
        model.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.15f, 10); r.Material = new Material(color); });
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; c.Center = new Vector3(0f, 0.2f, 0f); });
        var prop = o.AddComponent<PropItemBase>();
        prop.Create(item);
        m_itemClassList.Add(prop);
        return prop;
    }

    public void RemoveItem(PropItemBase item)
    {
        m_itemClassList.Remove(item);
        if (item.IsAlive()) Objects.Destroy(item.Owner);
    }

    public PropItemBase? GetItemClass(GridPos grid, PropItemBase? exclude) =>
        m_itemClassList.FirstOrDefault(i => i.IsAlive() && i != exclude && i.Grid == grid);

    public FlagBase? GetFlagClass(EFlagType type) => m_flagClassList.FirstOrDefault(f => f.IsAlive() && f.GetFlagType() == type);

    public void RemoveFlag(FlagBase flag)
    {
        m_flagClassList.Remove(flag);
        if (flag.IsAlive()) Objects.Destroy(flag.Owner);
    }

    public GimmickBase? GenerateGimmickSteps()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        var cell = m_groundClassList.Where(g => g.GetGroundType() == EGroundType.FLOOR && (player == null || g.Grid != player.Grid))
            .Select(g => g.Grid).FirstOrDefault();
        var o = Objects.Create("GIM_001_Steps_U", Owner);
        o.Tag = GimmickBase.ObjectTag;
        o.Transform.Position = Field.Grid2Pos(cell);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.6f, 0.3f, 0.6f)); r.Material = new Material(new Color(0.8f, 0.75f, 0.6f)); });
        var g = o.AddComponent<GimmickBase>();
        g.GimmickID = EGimmick.GIM_001_Steps_U;
        g.State = GimmickBase.EState.HIDE;
        m_gimmickClassList.Add(g);
        return g;
    }

    public void SortEnemyDistanceToPlayer()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) return;
        var sorted = m_enemyClassList.OrderBy(m => m.IsAlive() ? Vector3.Distance(m.Pos, player.NextTurnPos) : float.MaxValue).ToList();
        m_enemyClassList.Clear();
        m_enemyClassList.AddRange(sorted);
    }

    public void MappingGrid(GridPos spot) => _ = spot;

    public void UpdatePlayerRayGrids() { }

    public void OpenAllMappingGrid() { }

    public bool IsTouhaMappingGrid() => false;

    public void OnTurnEnd() => m_turn++;

    public ObjectBase CreateObjectDecoration(ObjectDecoration.EType type, GridPos grid, EDirection dir)
    {
        var o = Objects.Create(type.ToString(), Owner);
        o.Transform.Position = Field.Grid2Pos(grid);
        o.Transform.LocalRotation = Engine.Core.EngineMath.Yaw(Field.GetDirectionDeg(dir));
        var deco = o.AddComponent<ObjectDecoration>();
        m_objectClassList.Add(deco);
        return deco;
    }

    public void RemoveObjectDecoration(ObjectBase obj)
    {
        if (!m_objectClassList.Remove(obj)) return;
        Objects.Destroy(obj.Owner);
    }
}

public enum EObjectType { Treasure = 0, Decoration = 1 }

public abstract class ObjectBase : Component
{
    public enum EState { Standby = 0, Action = 1 }

    public virtual bool IsRideOn() => true;
    public virtual EObjectType GetObjectType() => EObjectType.Decoration;
    public EState State => EState.Standby;
    public GridPos Grid => Field.Pos2Grid(Transform.Position);
}

public sealed class ObjectDecoration : ObjectBase
{
    public enum EType { OBJ_DEC_001_KOM_001 = 0, OBJ_DEC_001_KOM_002 = 1, OBJ_DEC_001_KOM_003 = 2, Max = 3 }

    public override bool IsRideOn() => false;
}

public sealed class ObjectTreasure : ObjectBase
{
    public override bool IsRideOn() => false;
    public override EObjectType GetObjectType() => EObjectType.Treasure;
    public void Open() { }
    public void Close() { }
    public void SetItem(ItemData.ItemInfo item) => _ = item;
}

public enum EGimmick { INVALID = -1, GIM_001_Steps_U = 0, GIM_002_Tiger = 1, GIM_003_Sleep = 2, GIM_004_Warp = 3, GIM_005_Bomb = 4, GIM_006_Turntable = 5, GIM_007_Monster = 6, GIM_008_AshBone = 7 }

public class GimmickBase : Component
{
    public enum EState { NONE = -1, HIDE = 0, APPEAR = 1, APPEAR_WAIT = 2, STANDBY = 3, ACTIVATE = 4, ACTIVATE_WAIT = 5 }

    public const string ObjectTag = "Gimmick";

    public EGimmick GimmickID { get; set; } = EGimmick.INVALID;
    public EState State { get; set; } = EState.STANDBY;
    public GridPos Grid => Field.Pos2Grid(Transform.Position);
    public bool IsStandby() => State is EState.HIDE or EState.STANDBY;
    public bool IsAppear() => State != EState.HIDE;
    public virtual bool CanExitGimmick() => true;

    /// <summary>The steps only stand by once shown; whoever stands on them is noticed at the check.</summary>
    public virtual bool OnTurnCheckActivate()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null && IsAppear() && player.Grid == Grid) player.CurrentGimmick = this;
        return false;
    }

    public virtual void OnTurnEnd() { }
    public void SetToAppear(bool isSusu) { _ = isSusu; State = EState.STANDBY; }
    public void SetDirectionSteps(EDirection dir) => Transform.Rotation = Engine.Core.EngineMath.Yaw(Field.GetDirectionDeg(dir));
}

public sealed class PropItemBase : Component
{
    public enum EState { IDLE = 0, THROW_STANDBY = 1, THROW_BEGIN = 2, THROW = 3, THROW_AFTER = 4, BOMB = 5, DESTROY = 6 }

    public const string ObjectTag = "Item";

    private ItemData.ItemInfo? m_itemInfo;
    private Vector3 m_throwTarget;

    public EState State { get; set; } = EState.IDLE;
    public ItemData.ItemInfo? ItemInfo => m_itemInfo;
    public GridPos Grid => Field.Pos2Grid(Transform.Position);

    public static Template? GetPrefab(string name, EItemCategory category = EItemCategory.INVALID) { _ = name; _ = category; return null; }

    public void Create(ItemData.ItemInfo item) => m_itemInfo = item;

    public void ThrowStandby() => State = EState.THROW_STANDBY;

    /// <summary>Flies up to four cells ahead of the owner; lands before a wall, or hits the first monster.</summary>
    public void Throw(CharacterBase owner, bool isShoot, bool isCardSkill, CharacterBase? cardOwner)
    {
        _ = isCardSkill; _ = cardOwner;
        var dm = DungeonManager.Instance;
        var grid = owner.Grid;
        var dir = owner.Direction;
        MonsterBase? hit = null;
        for (int i = 0; i < 4 && dm != null; i++)
        {
            var next = Field.GetDirectionGrid(grid, dir);
            if ((GroundBase.GetGroundFlag(dm.GetGroundType(next)) & EGroundFlag.ITEM) == 0) break;
            grid = next;
            hit = dm.GetEnemyClass(grid);
            if (hit != null) break;
        }
        if (Transform.Parent != null) Transform.SetParent(DungeonManager.Instance?.Transform, true);
        m_throwTarget = Field.Grid2Pos(grid);
        State = EState.THROW;
        StartRoutine(Fly(owner, hit, isShoot));
    }

    private IEnumerator Fly(CharacterBase owner, MonsterBase? hit, bool isShoot)
    {
        var from = Transform.Position;
        for (float t = 0f; t < 1f; t += Engine.Core.Clock.DeltaTime * 4f)
        {
            Transform.Position = Vector3.Lerp(from, m_throwTarget, t);
            yield return null;
        }
        Transform.Position = m_throwTarget;
        if (hit != null)
        {
            hit.TakeDamage(owner, isShoot ? 4 : 5, false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
            State = EState.DESTROY;
        }
        else State = EState.IDLE;
    }

    public void AttachArrowShotParent(Transform parent) => Transform.SetParent(parent, false);

    public void DetachArrowShotParent() => Transform.SetParent(DungeonManager.Instance?.Transform, true);
}

public sealed class AStar
{
    /// <summary>Breadth-first routes over cells the mover can walk, cut off past a search limit.</summary>
    public sealed class ANodeManager
    {
        public const int SerchNodeNum = 50;

        private readonly List<GridPos> m_route = new();

        public void CalcRoute(GridPos start, GridPos goal, int size, EGroundFlag moveBits)
        {
            _ = size;
            m_route.Clear();
            var dm = DungeonManager.Instance;
            if (dm == null || start == goal) return;
            var parent = new Dictionary<GridPos, GridPos>();
            var queue = new Queue<GridPos>();
            queue.Enqueue(start);
            parent[start] = start;
            var around = new List<GridPos>();
            while (queue.Count > 0 && parent.Count < 4000)
            {
                var cur = queue.Dequeue();
                if (cur == goal) break;
                around.Clear();
                Field.GetAroundGrids(cur, around);
                foreach (var n in around)
                {
                    if (parent.ContainsKey(n)) continue;
                    if (n != goal && !dm.IsWalkGridsASter(n, moveBits)) continue;
                    if (n == goal && (GroundBase.GetGroundFlag(dm.GetGroundType(n)) & moveBits) == 0) continue;
                    parent[n] = cur;
                    queue.Enqueue(n);
                }
            }
            if (!parent.ContainsKey(goal)) return;
            for (var c = goal; c != start; c = parent[c]) m_route.Add(c);
            m_route.Reverse();
        }

        public List<GridPos> GetRouteList() => new(m_route);
    }
}
