using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Outgame;

namespace Game.App;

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

    /// <summary>Receives the movie's bytes, or nothing when the movie could not be loaded.</summary>
    public delegate void OnCompletedLoadMovieCallback(byte[]? bytes);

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

    private const string DiagnosticsSource = "ResourceManager";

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
        StartRoutine(WhenDone(op, nameof(DownloadSystemAssets), nameof(EAssetLabels.System), _ => m_isSystemCompleted = true));
    }

    public void GetPreloadAssetsSizeAsync()
    {
        m_preloadSize = -1;
        var op = Catalogue.GetDownloadSize(nameof(EAssetLabels.Preload));
        StartRoutine(WhenDone(op, nameof(GetPreloadAssetsSizeAsync), nameof(EAssetLabels.Preload), got => m_preloadSize = got ? op.Result : 0));
    }

    public void DownloadPreloadAssets()
    {
        var op = Catalogue.DownloadGroup(nameof(EAssetLabels.Preload));
        StartRoutine(WhenDone(op, nameof(DownloadPreloadAssets), nameof(EAssetLabels.Preload), _ => m_isPreloadCompleted = true,
            () => m_preloadPercent = PreloadPercentOf(op.PercentComplete)));
    }

    /// <summary>The first three quarters of the reported fraction show as 0 %; the last quarter spans 0..100 %.</summary>
    public static float PreloadPercentOf(float fraction) => (Math.Clamp(fraction, 0.75f, 1f) - 0.75f) * 4f * 100f;

    public Template? GetCommonPrefab(ECommonPrefab id) =>
        m_commonPrefabs.TryGetValue(id.ToString(), out var t) ? t : null;

    public void LoadCharacterPrefabAsync()
    {
        for (int i = 0; i < (int)ECharacterPrefab.Max; i++)
        {
            string name = ((ECharacterPrefab)i).ToString();
            var op = Catalogue.LoadTemplate(name);
            // the loading screen waits for every name, so a stand-in keeps the game going
            StartRoutine(WhenDone(op, nameof(LoadCharacterPrefabAsync), name, got => m_characterPrefabs[name] = got ? op.Result : PlaceholderCharacter(name)));
        }
    }

    /// <summary>What a character template that could not be loaded is replaced by: a plain body under the template's name.</summary>
    public static Template PlaceholderCharacter(string name) => new(name, root =>
    {
        var body = Objects.Create("Body", root);
        body.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Capsule(0.3f, 1.1f); r.Material = new Material(PlaceholderColour); });
        var head = Objects.Create("Head", root);
        head.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        head.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.25f); r.Material = new Material(PlaceholderColour); });
    });

    private static readonly Color PlaceholderColour = new(0.7f, 0.7f, 0.72f);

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
        byte[]? bytes = null;
        if (movieID == MovieScene.EMovie.ZOM_001_Scene)
        {
            bytes = m_movie001Bytes;
            if (bytes == null) Diagnostics.Warning(DiagnosticsSource, $"{nameof(GetMovieBytesAsync)} failed: {key}");
        }
        else
        {
            var op = Catalogue.LoadBytes(key);
            yield return WhenDone(op, nameof(GetMovieBytesAsync), key, got => bytes = got ? op.Result : null,
                () => m_preloadPercent = op.PercentComplete * 100f);
        }
        // a failure caches nothing, so a later request loads the movie again
        if (bytes != null) m_movieBytes[key] = bytes;
        callback(bytes);
    }

    /// <summary>
    /// Waits for an operation, calling eachFrame while it runs and once more when it ends, then
    /// onDone with whether it brought a result. A failure is reported; so is an operation that
    /// shows no progress within the load bound, which is then given up on, so no caller waits
    /// for ever on a catalogue that never answers.
    /// </summary>
    private static IEnumerator WhenDone<T>(IAssetOperation<T> op, string operation, string key, Action<bool> onDone, Action? eachFrame = null)
    {
        var timeout = new LoadTimeout();
        while (!op.IsDone)
        {
            eachFrame?.Invoke();
            if (timeout.Expired(op.PercentComplete))
            {
                Diagnostics.Error(DiagnosticsSource, $"{operation}: {key} has not answered within {LoadTimeout.Seconds:0} s; it counts as failed.");
                onDone(false);
                yield break;
            }
            yield return null;
        }
        eachFrame?.Invoke();
        bool got = op.Succeeded && op.Result is not null;
        if (!got) Diagnostics.Warning(DiagnosticsSource, $"{operation} failed: {key}");
        onDone(got);
    }
}
