/*
 * Runs ResourceManager on top of EngineAssetCatalogue inside a headless host, with the shipped
 * asset groups coming first from a folder and later from a local server. The constructor points
 * the static Platform, Diagnostics and AssetCatalogue state at a temporary folder, and Dispose
 * puts it back, so every test starts with an empty cache. A test gets its component from Service,
 * starts a request and pumps frames with StepUntil until the result shows up. DownloadPreload is
 * the path shared by the folder and server tests, so both sources must behave alike.
 */
using Server;
using Engine.Assets;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Video;
using Game.App;
using Game.Outgame;

namespace Game.Tests.App;

/// <summary>The asset service over the engine's catalogue and the asset groups the game ships.</summary>
public sealed class EngineAssetCatalogueTests : IDisposable
{
    private static readonly string GroupsRoot = Path.Combine(AppContext.BaseDirectory, "Assets", ResourceManager.AssetGroupsFolder);
    /// <summary>
    /// The order counts: the server test compares the manifest's file names with this list in
    /// sequence. ZOM_001_Scene is left out because it is loaded through Resources, not from the
    /// "Preload" group.
    /// </summary>
    private static readonly string[] WorldMovies = { "ZOM_002_Scene", "ZOM_003_Scene", "ZOM_004_Scene", "ZOM_005_Scene" };

    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-assets-").FullName;
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_log = new();

    public EngineAssetCatalogueTests()
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        Diagnostics.Reported += OnReport;
        // The cache sits under the test's own folder. With a cache kept from an earlier run, the
        // first size query in DownloadPreload would find less than the shipped bytes to fetch.
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        AssetCatalogue.Reset();
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose()
    {
        m_host.Dispose();
        Diagnostics.Reported -= OnReport;
        AssetCatalogue.Reset();
        Platform.SetFolders(null, null);
        // Only an IOException is swallowed, so a file still held open leaves the folder behind
        // without failing the test.
        try { Directory.Delete(m_folder, true); }
        catch (IOException) { }
    }

    private void OnReport(DiagnosticEntry entry)
    {
        // only the asset service's own lines; the engine's catalogue reports its side under its own name
        if (entry.Source == "ResourceManager") m_log.Add(entry.Message);
    }

    /// <summary>
    /// With no argument the component keeps the catalogue it picks itself, which the first test
    /// checks is an EngineAssetCatalogue.
    /// </summary>
    private static ResourceManager Service(IAssetCatalogue? catalogue = null) =>
        new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => { if (catalogue != null) r.Catalogue = catalogue; });

    /// <summary>Steps frames, letting the catalogue's background work (files, sockets) run between them.</summary>
    private void StepUntil(Func<bool> done, Action? eachFrame = null)
    {
        // The limit is wall-clock time, not a frame count, because files and sockets progress
        // independently of the frames stepped.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the asset operation never finished");
            m_host.Step();
            // Runs after the step but before the condition is tested again, so the callback can
            // also see the frame in which the operation finished.
            eachFrame?.Invoke();
            if (!done()) Thread.Sleep(2);
        }
    }

    private static long PreloadBytesShipped() => Directory.GetFiles(Path.Combine(GroupsRoot, "Preload")).Sum(f => new FileInfo(f).Length);

    /// <summary>Downloads "Preload" and checks what the service and the cache show on the way.</summary>
    private void DownloadPreload(ResourceManager resources)
    {
        resources.GetPreloadAssetsSizeAsync();
        // -1 means the size is not known yet, which keeps it apart from 0, the answer when nothing
        // is left to download.
        Assert.Equal(-1, resources.PreloadSize);
        StepUntil(() => resources.PreloadSize != -1);
        Assert.Equal(PreloadBytesShipped(), resources.PreloadSize);

        var seen = new List<float>();
        resources.DownloadPreloadAssets();
        // The completing frame also reaches this callback, so the inner check keeps its final 100
        // out of the running samples.
        StepUntil(() => resources.IsPreloadCompleted, () => { if (!resources.IsPreloadCompleted) seen.Add(resources.PreloadPercent); });
        // a running download never reports the whole; only the end shows 100
        Assert.All(seen, p => Assert.InRange(p, 0f, 99.9f));
        // Equal to its own sorted copy means the percentage never went backwards; repeated values
        // are allowed, and so is an empty list when the download ends within one frame.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(100f, resources.PreloadPercent, 3);
        foreach (var movie in WorldMovies)
        {
            // Movies are looked up by key without an extension, while the shipped file carries
            // ".txt".
            string? cached = AssetCatalogue.DownloadedPath(movie);
            Assert.NotNull(cached);
            Assert.StartsWith(Path.Combine(m_folder, "cache"), cached, StringComparison.Ordinal);
            Assert.Equal(File.ReadAllBytes(Path.Combine(GroupsRoot, "Preload", movie + ".txt")), File.ReadAllBytes(cached));
        }

        resources.GetPreloadAssetsSizeAsync();
        // This wait relies on the new query setting the size back to -1; otherwise it would end at
        // once with the old total and the zero check would fail.
        StepUntil(() => resources.PreloadSize != -1);
        Assert.Equal(0, resources.PreloadSize);
    }

    [Fact]
    public void The_shipped_groups_download_from_their_folders_and_movies_load_once()
    {
        var resources = Service();
        Assert.IsType<EngineAssetCatalogue>(resources.Catalogue);

        resources.DownloadSystemAssets();
        StepUntil(() => resources.IsSystemCompleted);
        // The engine's catalogue reports under "Assets", which OnReport filters out of m_log, so
        // its lines have to be looked for in the snapshot.
        Assert.DoesNotContain(Diagnostics.Snapshot(), e => e.Source == "Assets");

        DownloadPreload(resources);

        var got = new List<byte[]?>();
        resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, got.Add);
        StepUntil(() => got.Count == 1);
        Assert.Equal(File.ReadAllBytes(Path.Combine(GroupsRoot, "Preload", "ZOM_002_Scene.txt")), got[0]);
        Assert.True(Storyboard.Parse(got[0]!).Shots.Count > 1);

        // the second request is answered from the service's cache, even with the file gone
        File.Delete(AssetCatalogue.DownloadedPath("ZOM_002_Scene")!);
        resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, got.Add);
        // No frame is stepped after the request, so a cached answer must reach the callback before
        // the call returns. It is the same array instance, not a copy.
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Empty(m_log);
    }

    [Fact]
    public void Keys_the_catalogue_does_not_hold_are_reported_and_answered_with_nothing_or_the_placeholder()
    {
        var resources = Service();
        var got = new List<byte[]?>();
        // before "Preload" is read, no movie key is known
        resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_003_Scene, got.Add);
        resources.LoadCharacterPrefabAsync();
        // One message is expected for the movie and one for each character prefab below Max.
        StepUntil(() => m_log.Count >= 1 + (int)ResourceManager.ECharacterPrefab.Max);
        // The extra frames give a wrongly repeated callback time to arrive, which Assert.Single
        // would then catch.
        m_host.Step(3);

        Assert.Null(Assert.Single(got));
        Assert.Contains("GetMovieBytesAsync failed: ZOM_003_Scene", m_log);
        Assert.Contains("LoadCharacterPrefabAsync failed: PC_001_MTG", m_log);
        // Failed prefabs still count as loaded, so code waiting on this flag does not hang; the
        // placeholder carries the requested key as its name.
        Assert.True(resources.IsLoadCompletedCharacterPrefab());
        Assert.Equal("PC_001_MTG", resources.GetCharacterPrefab("PC_001_MTG")!.Name);
    }

    [Fact]
    public void A_group_without_a_folder_still_completes_its_download_and_sizes_as_zero()
    {
        var resources = Service(new EngineAssetCatalogue(new FolderAssetGroups(Path.Combine(m_folder, "nothing-here"))));
        // The size query and both downloads are started without waiting in between, so they must
        // also finish when they overlap.
        resources.GetPreloadAssetsSizeAsync();
        resources.DownloadPreloadAssets();
        resources.DownloadSystemAssets();
        StepUntil(() => resources.IsPreloadCompleted && resources.IsSystemCompleted && resources.PreloadSize != -1);
        Assert.Equal(0, resources.PreloadSize);
        Assert.Contains(Diagnostics.Snapshot(), e => e.Source == "Assets" && e.Message.Contains("Preload", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_world_movie_is_a_storyboard_whose_captions_exist_in_every_language()
    {
        var movies = new List<(string Name, byte[]? Bytes)> { ("ZOM_001_Scene", Resources.LoadBytes(ResourceManager.Movie001Path)) };
        movies.AddRange(WorldMovies.Select(m => (m, (byte[]?)File.ReadAllBytes(Path.Combine(GroupsRoot, "Preload", m + ".txt")))));
        // The set merges captions used by several movies and keeps the list of missing keys in a
        // stable order.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, bytes) in movies)
        {
            Assert.True(bytes != null, name + " is not shipped");
            var captions = Storyboard.Parse(bytes).Shots.SelectMany(s => s.Shapes).Where(s => s.Kind == MovieShapeKind.Caption).Select(s => s.TextKey).ToList();
            // Without this check a movie with no captions would pass the language comparison
            // unnoticed.
            Assert.NotEmpty(captions);
            keys.UnionWith(captions);
        }

        var missing = new List<string>();
        foreach (var lang in new[] { "JP", "EN", "VN" })
        {
            var present = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in Resources.LoadText("MasterData/TextData_" + lang)!.Split('\n'))
            {
                // The carriage return is trimmed first, because otherwise a row of a key, a tab
                // and nothing else would have "\r" as its second cell and count as translated.
                var cells = line.TrimEnd('\r').Split('\t');
                if (cells.Length >= 2 && cells[0].Length > 0 && cells[1].Length > 0) present.Add(cells[0]);
            }
            // Gaps are gathered over the three languages before asserting, so one failure lists
            // them all, each as language and key.
            missing.AddRange(keys.Where(k => !present.Contains(k)).Select(k => lang + ": " + k));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public async Task The_preload_group_downloads_from_the_game_server()
    {
        await using var server = await LocalServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
            AssetsFolder = GroupsRoot,
        });
        // The trailing slash matters: without it, resolving "Preload/manifest.json" would replace
        // "assets" instead of going below it.
        var baseUrl = new Uri(new Uri(server.BaseUrl), "assets/");

        // the engine reads the manifest exactly as the server writes it
        using (var http = new HttpClient())
        {
            var manifest = AssetManifest.Parse(await http.GetStringAsync(new Uri(baseUrl, "Preload/manifest.json")));
            Assert.Equal(WorldMovies.Select(m => m + ".txt"), Assert.Single(manifest.Groups, g => g.Label == "Preload").Files.Select(f => f.Name));
        }

        // Declared after the server, so it is disposed before the server shuts down.
        using var groups = new ServerAssetGroups(baseUrl);
        var resources = Service(new EngineAssetCatalogue(groups));
        resources.DownloadSystemAssets();
        StepUntil(() => resources.IsSystemCompleted);
        DownloadPreload(resources);

        var got = new List<byte[]?>();
        resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_005_Scene, got.Add);
        StepUntil(() => got.Count == 1);
        Assert.Equal(File.ReadAllBytes(Path.Combine(GroupsRoot, "Preload", "ZOM_005_Scene.txt")), got[0]);
        Assert.DoesNotContain(Diagnostics.Snapshot(), e => e.Source == "Assets");
    }
}
