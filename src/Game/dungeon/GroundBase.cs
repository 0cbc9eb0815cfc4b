using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Dungeon;

/// <summary>The tile of one cell: floor, corridor, wall or pond.</summary>
public abstract class GroundBase : Component
{
    public enum EGroundPattern { NONE = -1, GD_001 = 0, GD_002 = 1, GD_003 = 2, MAX = 3 }

    public enum EPathwayPattern { NONE = -1, PH_001 = 0, PH_002 = 1, PH_003 = 2, MAX = 3 }

    public enum EWallPattern
    {
        NONE = -1,
        WL_001 = 0, WL_002 = 1, WL_003 = 2, WL_004 = 3, WL_005 = 4, WL_006 = 5, WL_007 = 6,
        WL_008 = 7, WL_009 = 8, WL_010 = 9, WL_011 = 10, WL_012 = 11, WL_013 = 12, WL_014 = 13,
        MAX = 14,
    }

    public enum ETopPattern { NONE = -1, TP_001 = 0, TP_002 = 1, TP_003 = 2, MAX = 3 }

    public enum EWaterPattern
    {
        NONE = -1,
        PD_001 = 0, PD_002 = 1, PD_003 = 2, PD_004 = 3, PD_005 = 4, PD_006 = 5, PD_007 = 6,
        PD_008 = 7, PD_009 = 8, PD_010 = 9, PD_011 = 10, PD_012 = 11, PD_013 = 12, PD_014 = 13,
        MAX = 14,
    }

    public const string ObjectTag = "Ground";
    public const string LoadPath = "Dungeon/BG_Stage/";
    public const string SpawnRootPath = "DungeonScene/Layout/Ground";

    /// <summary>Background sets the tile templates come in.</summary>
    public const int StageBGMax = 25;

    /// <summary>Movement bits of FLOOR, PATHWAY, WALL, WATER and VALLEY.</summary>
    public static readonly IReadOnlyList<EGroundFlag> GroundFlagTable = new[]
    {
        EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM,
        EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM,
        EGroundFlag.NONE,
        EGroundFlag.FLOAT | EGroundFlag.ITEM | EGroundFlag.WATERWALK,
        EGroundFlag.FLOAT,
    };

    private static SceneObject? s_spawnRootObject;
    private static readonly Template?[] s_groundPrefabs = new Template?[(int)EGroundPattern.MAX];
    private static readonly Template?[] s_pathPrefabs = new Template?[(int)EPathwayPattern.MAX];
    private static readonly Template?[] s_wallPrefabs = new Template?[(int)EWallPattern.MAX];
    private static readonly Template?[] s_topPrefabs = new Template?[(int)ETopPattern.MAX];
    private static readonly Template?[] s_waterPrefabs = new Template?[(int)EWaterPattern.MAX];

    protected int m_areaNo = -1;
    protected EGroundPattern m_groundPattern = EGroundPattern.NONE;
    protected EWallPattern m_wallPattern = EWallPattern.NONE;
    protected EWaterPattern m_waterPattern = EWaterPattern.PD_001;
    protected SceneObject? m_miniMapPointerObject;
    protected MeshRenderer? m_meshRenderer;

    public abstract EGroundType GetGroundType();

    /// <summary>Binds the tile to its pattern.</summary>
    public abstract void Create(int pattern);

    protected override void OnCreate()
    {
        m_groundPattern = EGroundPattern.NONE;
        m_wallPattern = EWallPattern.NONE;
        m_meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    public Vector3 Pos { get => Transform.Position; set => Transform.Position = value; }
    public GridPos Grid => Field.Pos2Grid(Pos);
    public int AreaNo { get => m_areaNo; set => m_areaNo = value; }
    public MeshRenderer? MeshRendererClass => m_meshRenderer;
    public SceneObject? MiniMapPointerObject => m_miniMapPointerObject;

    public EGroundFlag GetGroundFlag() => GetGroundFlag(GetGroundType());
    public EGroundPattern GetGroundPattern() => m_groundPattern;
    public EWallPattern GetWallpattern() => m_wallPattern;
    public EWaterPattern GetWaterPattern() => m_waterPattern;

    /// <summary>Turns the tile to the direction's yaw; NONE leaves it at -1 degree, as the pattern pass can ask for.</summary>
    public void SetDirection(EDirection dir) => Transform.LocalRotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));

    // the marker set of the floor being built, looked up once for all of its tiles
    private static ResourceManager.MiniMapResource? s_floorMarkers;
    private static bool s_hasFloorMarkers;

    /// <summary>Makes the tiles made until <see cref="EndFloorMarkers"/> take their markers from this set (none without one).</summary>
    internal static void BeginFloorMarkers(ResourceManager.MiniMapResource? markers)
    {
        s_floorMarkers = markers;
        s_hasFloorMarkers = true;
    }

    internal static void EndFloorMarkers()
    {
        s_floorMarkers = null;
        s_hasFloorMarkers = false;
    }

    /// <summary>
    /// The tile's marker on the mini-map, a child of the tile, hidden until the cell is mapped: the
    /// template picked from the marker set for the tile's pattern.
    /// </summary>
    protected void CreateMiniMapPointer(int pattern, Func<ResourceManager.MiniMapResource, int, Template?> pick)
    {
        if (m_miniMapPointerObject.IsAlive()) Objects.Destroy(m_miniMapPointerObject!);
        var res = s_hasFloorMarkers ? s_floorMarkers : FloorObjectTemplates.GetMiniMapResource();
        // made hidden, so its parts are not drawn until the cell is mapped
        m_miniMapPointerObject = res == null ? null : pick(res, pattern)?.Instantiate(Transform, active: false);
    }

    public void SetMiniMapPointerVisible(bool visible)
    {
        if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(visible);
    }

    // ---- templates ----

    /// <summary>The set's name, the same as its EStageBG value name.</summary>
    public static string GetStageBGName(int bgID) => string.Create(CultureInfo.InvariantCulture, $"BG_{bgID + 1:000}_ST");

    /// <summary>Template path of one pattern of a set, e.g. Dungeon/BG_Stage/BG_003_ST/BG_003_ST_WL_005.</summary>
    public static string GetPrefabPath(int bgID, string patternName)
    {
        string b = GetStageBGName(bgID);
        return LoadPath + b + "/" + b + "_" + patternName;
    }

    /// <summary>Every pattern name of a set, in load order: floors, corridors, walls, wall tops, ponds.</summary>
    public static IEnumerable<string> PatternNames()
    {
        for (int i = 0; i < (int)EGroundPattern.MAX; i++) yield return ((EGroundPattern)i).ToString();
        for (int i = 0; i < (int)EPathwayPattern.MAX; i++) yield return ((EPathwayPattern)i).ToString();
        for (int i = 0; i < (int)EWallPattern.MAX; i++) yield return ((EWallPattern)i).ToString();
        for (int i = 0; i < (int)ETopPattern.MAX; i++) yield return ((ETopPattern)i).ToString();
        for (int i = 0; i < (int)EWaterPattern.MAX; i++) yield return ((EWaterPattern)i).ToString();
    }

    /// <summary>Loads every tile template of a background set; a missing one leaves its slot empty.</summary>
    public static void LoadPrefab(EStageBG bgID) => LoadPrefab((int)bgID);

    public static void LoadPrefab(int bgID)
    {
        DungeonTemplates.EnsureRegistered();
        for (int i = 0; i < s_groundPrefabs.Length; i++) s_groundPrefabs[i] = Templates.Get(GetPrefabPath(bgID, ((EGroundPattern)i).ToString()));
        for (int i = 0; i < s_pathPrefabs.Length; i++) s_pathPrefabs[i] = Templates.Get(GetPrefabPath(bgID, ((EPathwayPattern)i).ToString()));
        for (int i = 0; i < s_wallPrefabs.Length; i++) s_wallPrefabs[i] = Templates.Get(GetPrefabPath(bgID, ((EWallPattern)i).ToString()));
        for (int i = 0; i < s_topPrefabs.Length; i++) s_topPrefabs[i] = Templates.Get(GetPrefabPath(bgID, ((ETopPattern)i).ToString()));
        for (int i = 0; i < s_waterPrefabs.Length; i++) s_waterPrefabs[i] = Templates.Get(GetPrefabPath(bgID, ((EWaterPattern)i).ToString()));
    }

    private static Template? At(Template?[] slots, int pattern) => pattern >= 0 && pattern < slots.Length ? slots[pattern] : null;

    public static Template? GetGroundPrefab(int pattern) => At(s_groundPrefabs, pattern);
    public static Template? GetPathwayPrefab(int pattern) => At(s_pathPrefabs, pattern);
    public static Template? GetWallPrefab(int pattern) => At(s_wallPrefabs, pattern);
    public static Template? GetWaterPrefab(int pattern) => At(s_waterPrefabs, pattern);

    /// <summary>A wall top, or the plain wall of pattern WL_001 when the set has no such top.</summary>
    public static Template? GetTopPrefab(int pattern) => At(s_topPrefabs, pattern) ?? s_wallPrefabs[(int)EWallPattern.WL_001];

    public static int GetTopPatternRandom() => ZorRandom.Random(0, 3);
    public static int GetFloorPatternRandom() => ZorRandom.Random(0, 3);
    public static int GetPathwayPatternRandom() => ZorRandom.Random(0, 3);

    public static EGroundFlag GetGroundFlag(EGroundType type)
    {
        int i = (int)type;
        return i >= 0 && i < GroundFlagTable.Count ? GroundFlagTable[i] : EGroundFlag.NONE;
    }

    /// <summary>The tiles' parent, found again when the one kept went with an earlier scene.</summary>
    public static SceneObject? GetSpawnRootObject()
    {
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }
}
