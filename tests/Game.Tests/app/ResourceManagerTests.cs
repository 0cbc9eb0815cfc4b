
/*
 * Tests how ResourceManager turns catalogue operations into progress figures, completion flags,
 * cached assets and diagnostic reports. A scripted catalogue records each call and hands out
 * operations that a test completes, fails or leaves open. The usual path is to make a request, set
 * the state of its operation, step the host so that the manager sees it, and then read the result.
 * Failures are expected to end a request just as success does, leaving one report behind.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Outgame;

namespace Game.Tests.App;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Stands in for the real catalogue and gives the test control over each operation. Downloads
    /// and size queries stay open until the test completes them, while template and byte loads get
    /// whatever the Templates and Bytes delegates return, a finished failure by default.
    /// </summary>
    private sealed class ScriptedCatalogue : IAssetCatalogue
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, SettableAssetOperation<bool>> Downloads = new();
        /// <summary>
        /// Replaced on each GetDownloadSize call, so a test must complete it after the request;
        /// completing the initial instance would reach nobody.
        /// </summary>
        public SettableAssetOperation<long> Size = new();
        public Func<string, SettableAssetOperation<Template?>> Templates = _ => SettableAssetOperation<Template?>.Done(null, false);
        public Func<string, SettableAssetOperation<byte[]?>> Bytes = _ => SettableAssetOperation<byte[]?>.Done(null, false);

        public IAssetOperation<bool> DownloadGroup(string label)
        {
            Calls.Add("download " + label);
            // A fresh operation is stored under its label on each call, so a second request for
            // the same label replaces the one the test could reach before.
            return Downloads[label] = new SettableAssetOperation<bool>();
        }

        public IAssetOperation<long> GetDownloadSize(string label)
        {
            Calls.Add("size " + label);
            return Size = new SettableAssetOperation<long>();
        }

        public IAssetOperation<Template?> LoadTemplate(string key) { Calls.Add("template " + key); return Templates(key); }
        public IAssetOperation<byte[]?> LoadBytes(string key) { Calls.Add("bytes " + key); return Bytes(key); }
    }

    private readonly HeadlessHost m_host = new();
    private readonly ScriptedCatalogue m_catalogue = new();
    private readonly ResourceManager m_resources;

    public ResourceManagerTests()
    {
        Diagnostics.EchoToStderr = false;
        // The diagnostics are static, so entries from earlier tests would otherwise be counted by
        // Reports.
        Diagnostics.Clear();
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        // The catalogue is handed over in the AddComponent callback, and no frame has run yet, so
        // a test can still fill m_prefabReferences before the manager starts.
        m_resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => r.Catalogue = m_catalogue);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Three quarters reads as 0 and the rest is spread over 0 to 100: 0.875 is 0.125 past that
    /// point, and 0.125 times 400 gives 50. Anything lower is held at 0, as 0.5 shows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.875f, 50f)]
    [InlineData(1f, 100f)]
    public void Preload_progress_stretches_the_last_quarter(float fraction, float percent)
    {
        m_resources.DownloadPreloadAssets();
        var op = m_catalogue.Downloads["Preload"];
        op.PercentComplete = fraction;
        m_host.Step();
        Assert.Equal(percent, m_resources.PreloadPercent, 3);
        Assert.False(m_resources.IsPreloadCompleted);

        // A failed download must still complete the preload, or whatever waits for the flag would
        // wait for good.
        op.Complete(false, succeeded: false);
        m_host.Step();
        Assert.True(m_resources.IsPreloadCompleted);
    }

    [Fact]
    public void The_system_group_downloads_once_and_completes_even_on_failure()
    {
        m_resources.DownloadSystemAssets();
        m_catalogue.Downloads["System"].Complete(false, succeeded: false);
        m_host.Step();
        Assert.True(m_resources.IsSystemCompleted);

        // The second request comes after a failure and still does not reach the catalogue, so a
        // completed group is not retried.
        m_resources.DownloadSystemAssets();
        Assert.Equal(new[] { "download System" }, m_catalogue.Calls);
    }

    [Fact]
    public void Preload_size_reads_minus_one_while_asked()
    {
        m_resources.GetPreloadAssetsSizeAsync();
        Assert.Equal(-1, m_resources.PreloadSize);
        // The value is larger than a 32-bit integer can hold, so it would not survive a narrowing
        // anywhere on the way to PreloadSize.
        m_catalogue.Size.Complete(123_456_789_012L, succeeded: true);
        m_host.Step();
        Assert.Equal(123_456_789_012L, m_resources.PreloadSize);
    }

    private static IEnumerable<DiagnosticEntry> Reports() => Diagnostics.Snapshot().Where(e => e.Source == "ResourceManager");

    [Fact]
    public void Common_templates_appear_at_start_and_a_failed_character_load_is_replaced_by_the_placeholder()
    {
        var icon = new Template("UI_ItemIcon", _ => { });
        // Common templates come from this array, indexed by the enum value, and GetCommonPrefab
        // returns null until the first frame has run.
        m_resources.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_ItemIcon] = icon;
        Assert.Null(m_resources.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon));
        m_host.Step();
        Assert.Same(icon, m_resources.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon));

        // Just one key fails, so the test can tell that a single bad load neither stops the others
        // nor keeps the whole set from completing.
        m_catalogue.Templates = key => key == "CLT_013_Transparent"
            ? SettableAssetOperation<Template?>.Done(null, false)
            : SettableAssetOperation<Template?>.Done(new Template(key, _ => { }), true);
        m_resources.LoadCharacterPrefabAsync();
        m_host.Step();
        Assert.Equal(27, m_catalogue.Calls.Count(c => c.StartsWith("template ", StringComparison.Ordinal)));
        // Being first in the call list also shows that the common templates above were obtained
        // without asking the catalogue.
        Assert.Equal("template PC_001_MTG", m_catalogue.Calls[0]);
        Assert.Equal("PC_001_MTG", m_resources.GetCharacterPrefab("PC_001_MTG")!.Name);
        Assert.True(m_resources.IsLoadCompletedCharacterPrefab());
        // The placeholder hides the failure from callers, so this report is the only trace that
        // the load went wrong.
        Assert.Equal("LoadCharacterPrefabAsync failed: CLT_013_Transparent", Assert.Single(Reports()).Message);

        // the stand-in keeps the costume's name and brings a body to look at
        var standIn = m_resources.GetCharacterPrefab("CLT_013_Transparent")!.Instantiate();
        Assert.Equal("CLT_013_Transparent", standIn.Name);
        Assert.NotEmpty(standIn.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Movie_bytes_are_cached_and_a_failed_load_calls_back_with_nothing()
    {
        var got = new List<byte[]?>();
        m_catalogue.Bytes = _ => SettableAssetOperation<byte[]?>.Done(null, false);
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        m_host.Step();
        Assert.Null(Assert.Single(got));
        Assert.Equal("GetMovieBytesAsync failed: ZOM_002_Scene", Assert.Single(Reports()).Message);
        got.Clear();

        // The failure before this was not cached: the same movie is asked for again and this time
        // gets an open operation.
        var pending = new SettableAssetOperation<byte[]?>();
        m_catalogue.Bytes = _ => pending;
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        pending.PercentComplete = 0.4f;
        m_host.Step();
        // A movie load reports through PreloadPercent as well, but on the plain scale: 0.4 reads
        // as 40, without the last-quarter stretch used for the preload.
        Assert.Equal(40f, m_resources.PreloadPercent, 3);
        pending.Complete(new byte[] { 1, 2 }, succeeded: true);
        m_host.Step();
        Assert.Single(got);

        int loads = m_catalogue.Calls.Count;
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        // The callback runs inside the call, with no frame stepped: one entry comes from the
        // finished load and the second from the cache.
        Assert.Equal(2, got.Count);
        Assert.Equal(loads, m_catalogue.Calls.Count);

        // The first movie is served from this field and not from the catalogue, which is why the
        // number of calls stays the same.
        m_resources.m_movie001Bytes = new byte[] { 9 };
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_001_Scene, b => got.Add(b));
        Assert.Equal(new byte[] { 9 }, got[^1]);
        Assert.Equal(loads, m_catalogue.Calls.Count);
    }

    /// <summary>
    /// Makes all five kinds of request at once and runs them to their end in two ways: the
    /// catalogue answers with a failure, or it stays silent until the time limit ends the wait.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_request_ends_and_is_reported_when_the_catalogue_fails_or_never_answers(bool answers)
    {
        m_catalogue.Templates = _ => answers ? SettableAssetOperation<Template?>.Done(null, false) : new();
        m_catalogue.Bytes = _ => answers ? SettableAssetOperation<byte[]?>.Done(null, false) : new();
        var got = new List<byte[]?>();
        m_resources.DownloadSystemAssets();
        m_resources.GetPreloadAssetsSizeAsync();
        m_resources.DownloadPreloadAssets();
        m_resources.LoadCharacterPrefabAsync();
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_004_Scene, b => got.Add(b));
        if (answers)
        {
            // The operations exist only because the requests above created them, so they cannot be
            // completed any earlier.
            m_catalogue.Downloads["System"].Complete(false, succeeded: false);
            m_catalogue.Downloads["Preload"].Complete(false, succeeded: false);
            m_catalogue.Size.Complete(0, succeeded: false);
        }
        else
        {
            // a catalogue that never answers holds every request up to the bound, and no longer
            m_host.Step((int)((LoadTimeout.Seconds - 1) * m_host.Context.Clock.TargetFrameRate));
            Assert.False(m_resources.IsSystemCompleted || m_resources.IsPreloadCompleted || m_resources.IsLoadCompletedCharacterPrefab());
            Assert.Equal(-1, m_resources.PreloadSize);
            Assert.Empty(got);
            Assert.Empty(Reports());
            // The first stretch stopped one second short of the bound; two more seconds carry the
            // clock one second past it.
            m_host.Step(2 * m_host.Context.Clock.TargetFrameRate);
        }
        m_host.Step();

        Assert.True(m_resources.IsSystemCompleted);
        Assert.True(m_resources.IsPreloadCompleted);
        Assert.Equal(0, m_resources.PreloadSize);
        Assert.True(m_resources.IsLoadCompletedCharacterPrefab());
        Assert.Null(Assert.Single(got));

        var reports = Reports().ToList();
        // The level tells the two endings apart: a failure the catalogue reported is a warning,
        // while a request given up without an answer is an error.
        Assert.All(reports, e => Assert.Equal(answers ? DiagnosticLevel.Warning : DiagnosticLevel.Error, e.Level));
        var expected = new List<string>
        {
            "DownloadSystemAssets: System", "GetPreloadAssetsSizeAsync: Preload", "DownloadPreloadAssets: Preload", "GetMovieBytesAsync: ZOM_004_Scene",
        };
        // Each character prefab is loaded and reported separately, so one entry is expected for
        // every enum value below Max.
        expected.AddRange(Enumerable.Range(0, (int)ResourceManager.ECharacterPrefab.Max).Select(i => "LoadCharacterPrefabAsync: " + (ResourceManager.ECharacterPrefab)i));
        // Both sides are sorted because the order in which the requests end is not part of what is
        // checked.
        Assert.Equal(expected.Order(StringComparer.Ordinal), reports.Select(e => Reported(e.Message)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_download_that_keeps_moving_is_not_given_up_however_long_it_takes()
    {
        int fps = m_host.Context.Clock.TargetFrameRate;
        m_resources.DownloadPreloadAssets();
        var op = m_catalogue.Downloads["Preload"];
        // Each stretch stays ten seconds short of the bound and ends with new progress, from 0.2
        // up to 0.8, so the wait has to start again each time.
        for (int i = 1; i <= 4; i++)
        {
            m_host.Step((int)(LoadTimeout.Seconds - 10) * fps);
            op.PercentComplete = 0.2f * i;
        }
        m_host.Step();
        Assert.False(m_resources.IsPreloadCompleted);
        Assert.Empty(Reports());

        // once it stops moving, the bound runs from its last progress
        m_host.Step((int)(LoadTimeout.Seconds + 1) * fps);
        Assert.True(m_resources.IsPreloadCompleted);
        Assert.Equal(DiagnosticLevel.Error, Assert.Single(Reports()).Level);
    }

    /// <summary>"Operation: key" of a failure or give-up report.</summary>
    private static string Reported(string message)
    {
        // Relies on the message holding a colon followed by a space; without a colon the index is
        // -1 and the slice below throws.
        int colon = message.IndexOf(':', StringComparison.Ordinal);
        // A failure says "failed" before the colon and a give-up report need not, so the word is
        // dropped to let both compare equal: "LoadCharacterPrefabAsync failed:
        // CLT_013_Transparent" becomes "LoadCharacterPrefabAsync: CLT_013_Transparent".
        string operation = message[..colon].Replace(" failed", "", StringComparison.Ordinal);
        // Keeps just the first word after the colon, so any explanation following the key is left
        // out.
        string key = message[(colon + 2)..].Split(' ')[0];
        return operation + ": " + key;
    }

    [Fact]
    public void The_first_movie_without_its_bytes_calls_back_with_nothing()
    {
        var got = new List<byte[]?>();
        // No frame is stepped, so the answer has to come within the call itself.
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_001_Scene, b => got.Add(b));
        Assert.Null(Assert.Single(got));
        Assert.Contains(Reports(), e => e.Message == "GetMovieBytesAsync failed: ZOM_001_Scene");
        Assert.DoesNotContain("bytes ZOM_001_Scene", m_catalogue.Calls);
    }
}
