
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Dungeon;

/// <summary>Background props: decoration standing on wall tops, ponds and floors.</summary>
public enum EBGPropType
{
    NONE = -1,
    BG_000_PP_001, BG_000_PP_002, BG_000_PP_003, BG_000_PP_004, BG_000_PP_005, BG_000_PP_006, BG_000_PP_007, BG_000_PP_008,
    BG_001_PP_001, BG_001_PP_002, BG_001_PP_003, BG_001_PP_004,
    BG_002_PP_001, BG_002_PP_002, BG_002_PP_003, BG_002_PP_004,
    BG_003_PP_001, BG_003_PP_002, BG_003_PP_003, BG_003_PP_004,
    BG_004_PP_001, BG_004_PP_002, BG_004_PP_003, BG_004_PP_004,
    BG_005_PP_001, BG_005_PP_002, BG_005_PP_003, BG_005_PP_004,
    MAX,
}

/// <summary>A decorative prop on a tile; it has no behaviour and is never looked up after placing.</summary>
public sealed class BGPropBase : Component
{
    public const string LoadPath = "Dungeon/BG_Prop/";

    public static readonly IReadOnlyList<EBGPropType> TopCommonPropTable = new[] { EBGPropType.BG_000_PP_001, EBGPropType.BG_000_PP_002, EBGPropType.BG_000_PP_003 };
    public static readonly IReadOnlyList<EBGPropType> PondPropTable = new[] { EBGPropType.BG_000_PP_004, EBGPropType.BG_000_PP_005 };
    public static readonly IReadOnlyList<EBGPropType> GroundPropTable = new[] { EBGPropType.BG_000_PP_006, EBGPropType.BG_000_PP_007, EBGPropType.BG_000_PP_008 };

    /// <summary>World w (0..4) decorates its wall tops with the four props of block w + 1.</summary>
    public static readonly EBGPropType[,] TopWorldPropTable = MakeWorldTable();

    public const int TopCommonPropPatternMax = 3;
    public const int TopWorldPropPatternMax = 4;
    public const int PondPropPatternMax = 2;
    public const int GroundPropTatternMax = 3;
    public const int WorldMax = 5;

    private static readonly Template?[] s_prefabs = new Template?[(int)EBGPropType.MAX];

    public int m_gridSize = 1;

    public int GridSize { get => m_gridSize; set => m_gridSize = value; }

    private static EBGPropType[,] MakeWorldTable()
    {
        var table = new EBGPropType[WorldMax, TopWorldPropPatternMax];
        for (int w = 0; w < WorldMax; w++)
        {
            for (int i = 0; i < TopWorldPropPatternMax; i++) table[w, i] = (EBGPropType)(8 + 4 * w + i);
        }
        return table;
    }

    /// <summary>e.g. BG_002_PP_003 lives at Dungeon/BG_Prop/BG_002_PP/BG_002_PP_003.</summary>
    public static string GetPrefabPath(EBGPropType type)
    {
        string name = type.ToString();
        return LoadPath + name[..9] + "/" + name;
    }

    /// <summary>The template of a prop, loaded when first asked for; a missing one is asked for again next time.</summary>
    public static Template? GetPrefab(EBGPropType type)
    {
        int i = (int)type;
        if (i < 0 || i >= s_prefabs.Length) return null;
        DungeonTemplates.EnsureRegistered();
        return s_prefabs[i] ??= Templates.Get(GetPrefabPath(type));
    }

    public static EBGPropType GetBGCommonTopPropTypeRandom() => TopCommonPropTable[ZorRandom.Random(0, TopCommonPropPatternMax)];

    public static EBGPropType GetBGWorldTopPropTypeRandom(EWorldID worldID) => GetBGWorldTopPropTypeRandom((int)worldID);

    public static EBGPropType GetBGWorldTopPropTypeRandom(int worldID)
    {
        int i = ZorRandom.Random(0, TopWorldPropPatternMax);
        // Worlds outside the table (none today) fall back to the first world's props rather than failing the build.
        int w = worldID >= 0 && worldID < WorldMax ? worldID : 0;
        return TopWorldPropTable[w, i];
    }

    public static EBGPropType GetBGPropTypePondRandom() => PondPropTable[ZorRandom.Random(0, PondPropPatternMax)];

    public static EBGPropType GetBGPropTypeGroundRandom() => GroundPropTable[ZorRandom.Random(0, GroundPropTatternMax)];
}
