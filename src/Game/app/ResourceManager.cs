using System.Collections;
using Engine.Assets;
using Engine.Device;
using Engine.SceneGraph;
using Game.Outgame;

namespace Game.App;

/// <summary>An asynchronous catalogue request: polled once a frame until done.</summary>
public interface IAssetOperation<out T>
{
    bool IsDone { get; }
    bool Succeeded { get; }
    /// <summary>0..1 of the work done.</summary>
    float PercentComplete { get; }
    T Result { get; }
}

/// <summary>The asset catalogue the asset service sits on: labelled groups and loads by key.</summary>
public interface IAssetCatalogue
{
    IAssetOperation<bool> DownloadGroup(string label);
    IAssetOperation<long> GetDownloadSize(string label);
    IAssetOperation<Template?> LoadTemplate(string key);
    IAssetOperation<byte[]?> LoadBytes(string key);
}

/// <summary>A settable operation, for catalogues that answer later (and for tests).</summary>
public sealed class SettableAssetOperation<T> : IAssetOperation<T>
{
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public float PercentComplete { get; set; }
    public T Result { get; private set; } = default!;

    public void Complete(T result, bool succeeded)
    {
        Result = result;
        Succeeded = succeeded;
        PercentComplete = 1f;
        IsDone = true;
    }

    public static SettableAssetOperation<T> Done(T result, bool succeeded)
    {
        var op = new SettableAssetOperation<T>();
        op.Complete(result, succeeded);
        return op;
    }
}

/// <summary>
/// The long-lived asset service: downloads the "System" and "Preload" groups, holds the common
/// interface templates and the character templates, and hands out movie bytes. Nothing it loads
/// is released.
/// </summary>
public sealed class ResourceManager : SingletonComponent<ResourceManager>
{
    public enum EAssetLabels { System = 0, Preload = 1 }

    public enum ECommonPrefab
    {
        UI_DiamondShop = 0, UI_GoldShop = 1, UI_ItemIcon = 2, UI_ItemIconCursor = 3, UI_ItemWindow = 4,
        UI_ItemRegisterWindow = 5, UI_HomeOptionDiamond = 6, UI_NameSelect = 7, UI_CardCutIn = 8, Max = 9,
    }

    public enum ECharacterPrefab
    {
        PC_001_MTG = 0,
        CLT_001_Sports, CLT_002_Suteteko, CLT_003_Camouflage, CLT_004_Overalls, CLT_005_Power, CLT_006_JP,
        CLT_007_Armor, CLT_008_HG, CLT_009_Students, CLT_010_Rusty, CLT_011_Swim, CLT_012_Cowboy,
        CLT_013_Transparent, CLT_014_Suit, CLT_015_Bone, CLT_016_BlackMonster, CLT_017_Ballerina,
        CLT_018_ChinaSuit, CLT_019_Susu, CLT_020_Fishman, CLT_021_EgyptWear, CLT_022_Wasou, CLT_023_Apron,
        CLT_024_SnakeMan, CLT_025_Youtuber, CLT_026_Charlie,
        Max = 27,
    }

    public delegate void OnCompletedLoadMovieCallback(byte[] bytes);

    /// <summary>The mini-map's pointer and camera templates.</summary>
    public sealed class MiniMapResource
    {
        public Template? m_groundPointerPrefab;
        public Template? m_waterPointerPrefab;
        public Template?[] m_wallPointerPrefab = new Template?[14];
        public Template? m_pcPointerPrefab;
        public Template? m_moPointerPrefab;
        public Template? m_gimPointerPrefab;
        public Template? m_gimStepsPointerPrefab;
        public Template? m_ppPointerPrefab;
        public Template? m_ppLovePointerPrefab;
        public Template? m_normalCameraPrefab;
        public Template? m_wideCameraPrefab;
    }

    public Template?[] m_prefabReferences = new Template?[(int)ECommonPrefab.Max];
    public byte[]? m_movie001Bytes;
    private bool m_isSystemCompleted;
    private bool m_isPreloadCompleted;
    private long m_preloadSize;
    private float m_preloadPercent;
    private readonly Dictionary<string, Template?> m_commonPrefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template?> m_characterPrefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> m_movieBytes = new(StringComparer.Ordinal);
    public MiniMapResource m_miniMapResource = new();

    /// <summary>
    /// Makes the catalogue of each new asset service. The desktop points it at the game server;
    /// otherwise the groups are read from the folders shipped under Assets/AssetGroups.
    /// </summary>
    public static Func<IAssetCatalogue> CatalogueFactory { get; set; } = DefaultCatalogue;

    public static IAssetCatalogue DefaultCatalogue() =>
        new EngineAssetCatalogue(new FolderAssetGroups(Path.Combine(Resources.AssetsRoot, AssetGroupsFolder)));

    /// <summary>The folder under the game's assets whose sub-folders are the downloadable groups.</summary>
    public const string AssetGroupsFolder = "AssetGroups";

    /// <summary>The resource path of the first world's movie, which ships with the app.</summary>
    public const string Movie001Path = "Movie/ZOM_001_Scene";

    /// <summary>The catalogue behind the groups and keys (configuration of the system scene).</summary>
    public IAssetCatalogue Catalogue { get; set; } = CatalogueFactory();

    public bool IsSystemCompleted => m_isSystemCompleted;
    public bool IsPreloadCompleted => m_isPreloadCompleted;
    public long PreloadSize => m_preloadSize;
    public float PreloadPercent => m_preloadPercent;
    public MiniMapResource MiniMap => m_miniMapResource;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isSystemCompleted = false;
        m_isPreloadCompleted = false;
        m_preloadSize = 0;
        m_preloadPercent = 0;
        for (int i = 0; i < (int)ECharacterPrefab.Max; i++) m_characterPrefabs[((ECharacterPrefab)i).ToString()] = null;
    }

    protected override void OnStart()
    {
        for (int i = 0; i < (int)ECommonPrefab.Max; i++) m_commonPrefabs[((ECommonPrefab)i).ToString()] = m_prefabReferences[i];
    }

    public void DownloadSystemAssets()
    {
        if (m_isSystemCompleted) return;
        var op = Catalogue.DownloadGroup(nameof(EAssetLabels.System));
        StartRoutine(WhenDone(op, () => m_isSystemCompleted = true));
    }

    public void GetPreloadAssetsSizeAsync()
    {
        m_preloadSize = -1;
        var op = Catalogue.GetDownloadSize(nameof(EAssetLabels.Preload));
        StartRoutine(WhenDone(op, () => m_preloadSize = op.Succeeded ? op.Result : 0));
    }

    public void DownloadPreloadAssets()
    {
        var op = Catalogue.DownloadGroup(nameof(EAssetLabels.Preload));
        StartRoutine(PreloadProgress(op));
        StartRoutine(WhenDone(op, () => m_isPreloadCompleted = true));
    }

    /// <summary>The first three quarters of the reported fraction show as 0 %; the last quarter spans 0..100 %.</summary>
    public static float PreloadPercentOf(float fraction) => (Math.Clamp(fraction, 0.75f, 1f) - 0.75f) * 4f * 100f;

    private IEnumerator PreloadProgress(IAssetOperation<bool> op)
    {
        while (!op.IsDone)
        {
            m_preloadPercent = PreloadPercentOf(op.PercentComplete);
            yield return null;
        }
        m_preloadPercent = PreloadPercentOf(op.PercentComplete);
    }

    public Template? GetCommonPrefab(ECommonPrefab id) =>
        m_commonPrefabs.TryGetValue(id.ToString(), out var t) ? t : null;

    public void LoadCharacterPrefabAsync()
    {
        for (int i = 0; i < (int)ECharacterPrefab.Max; i++)
        {
            string name = ((ECharacterPrefab)i).ToString();
            var op = Catalogue.LoadTemplate(name);
            StartRoutine(WhenDone(op, () =>
            {
                if (op.Succeeded && op.Result != null) m_characterPrefabs[name] = op.Result;
                else Log.Error("LoadCharacterPrefabAsync failed: " + name);
            }));
        }
    }

    public bool IsLoadCompletedCharacterPrefab()
    {
        for (int i = 0; i < (int)ECharacterPrefab.Max; i++)
        {
            if (!m_characterPrefabs.TryGetValue(((ECharacterPrefab)i).ToString(), out var t) || t == null) return false;
        }
        return true;
    }

    public Template? GetCharacterPrefab(string name) => m_characterPrefabs.TryGetValue(name, out var t) ? t : null;

    public void GetMovieBytesAsync(MovieScene.EMovie movieID, OnCompletedLoadMovieCallback onCompletedCallback)
    {
        string key = movieID.ToString();
        if (m_movieBytes.TryGetValue(key, out var cached))
        {
            onCompletedCallback(cached);
            return;
        }
        StartRoutine(LoadMovie(movieID, key, onCompletedCallback));
    }

    private IEnumerator LoadMovie(MovieScene.EMovie movieID, string key, OnCompletedLoadMovieCallback callback)
    {
        byte[]? bytes;
        if (movieID == MovieScene.EMovie.ZOM_001_Scene)
        {
            bytes = m_movie001Bytes;
            if (bytes == null)
            {
                Log.Error("GetMovieBytesAsync failed: " + key);
                yield break;
            }
        }
        else
        {
            var op = Catalogue.LoadBytes(key);
            while (!op.IsDone)
            {
                m_preloadPercent = op.PercentComplete * 100f;
                yield return null;
            }
            m_preloadPercent = op.PercentComplete * 100f;
            if (!op.Succeeded || op.Result == null)
            {
                Log.Error("GetMovieBytesAsync failed: " + key);
                yield break;
            }
            bytes = op.Result;
        }
        m_movieBytes[key] = bytes;
        callback(bytes);
    }

    private static IEnumerator WhenDone<T>(IAssetOperation<T> op, Action onDone)
    {
        while (!op.IsDone) yield return null;
        onDone();
    }
}
