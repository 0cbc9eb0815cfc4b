using System.Numerics;
using Engine.SceneGraph;

namespace Game.Dungeon;

/// <summary>Marker kinds; the names are also the names in map marker files and the template names.</summary>
public enum EFlagType
{
    None = -1,
    FLG_001_PlayerSpawn = 0,
    FLG_002_MonsterHouse = 1,
    FLG_003_GroundPond = 2,
    FLG_004_TreasureBox = 3,
    FLG_004_TreasureBox_001 = 4,
    FLG_004_TreasureBox_002 = 5,
    FLG_004_TreasureBox_003 = 6,
    FLG_004_TreasureBox_004 = 7,
    FLG_004_TreasureBox_005 = 8,
    FLG_004_TreasureBox_006 = 9,
    Max = 10,
}

/// <summary>An invisible marker on one cell of the floor: the player's start or a monster house.</summary>
public abstract class FlagBase : Component
{
    public const string ObjectTag = "Flag";

    private static readonly string s_loadPath = "Flag/";

    public const string SpawnRootPath = "DungeonScene/Layout/Flag";

    private static readonly Template?[] s_prefabs = new Template?[(int)EFlagType.Max];
    private static SceneObject? s_spawnRootObject;

    /// <summary>Chest markers of map files that fix the chest's facing.</summary>
    public static readonly IReadOnlyDictionary<EFlagType, EDirection> TreasureBoxDirectionDic = new Dictionary<EFlagType, EDirection>
    {
        [EFlagType.FLG_004_TreasureBox_001] = EDirection.UP,
        [EFlagType.FLG_004_TreasureBox_002] = EDirection.RIGHT_UP,
        [EFlagType.FLG_004_TreasureBox_003] = EDirection.RIGHT_DOWN,
        [EFlagType.FLG_004_TreasureBox_004] = EDirection.DOWN,
        [EFlagType.FLG_004_TreasureBox_005] = EDirection.LEFT_DOWN,
        [EFlagType.FLG_004_TreasureBox_006] = EDirection.LEFT_UP,
    };

    public abstract EFlagType GetFlagType();

    /// <summary>World position of the marker.</summary>
    public Vector3 Pos { get => Transform.Position; set => Transform.Position = value; }

    public GridPos Grid => Field.Pos2Grid(Pos);

    /// <summary>Template path of a marker kind.</summary>
    public static string GetPrefabPath(EFlagType type) => s_loadPath + type.ToString();

    /// <summary>Loads the template of every kind; a missing one leaves its slot empty.</summary>
    public static void LoadPrefab()
    {
        DungeonTemplates.EnsureRegistered();
        for (int i = 0; i < s_prefabs.Length; i++) s_prefabs[i] = Templates.Get(GetPrefabPath((EFlagType)i));
    }

    /// <summary>The markers' parent, found again when the one kept went with an earlier scene.</summary>
    public static SceneObject? GetSpawnRootObject()
    {
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }

    public static Template? GetPrefab(EFlagType type)
    {
        int i = (int)type;
        return i >= 0 && i < s_prefabs.Length ? s_prefabs[i] : null;
    }

    /// <summary>The kind named in a map marker file, or None for a name that is not a kind.</summary>
    public static EFlagType ParseFlagName(string name)
    {
        for (int i = 0; i < (int)EFlagType.Max; i++)
        {
            if (string.Equals(((EFlagType)i).ToString(), name, StringComparison.Ordinal)) return (EFlagType)i;
        }
        return EFlagType.None;
    }
}
