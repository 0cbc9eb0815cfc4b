
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Outgame;

namespace Game.Tests.App;

public sealed class ResourceManagerTests : IDisposable
{
    private sealed class ScriptedCatalogue : IAssetCatalogue
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, SettableAssetOperation<bool>> Downloads = new();
        public SettableAssetOperation<long> Size = new();
        public Func<string, SettableAssetOperation<Template?>> Templates = _ => SettableAssetOperation<Template?>.Done(null, false);
        public Func<string, SettableAssetOperation<byte[]?>> Bytes = _ => SettableAssetOperation<byte[]?>.Done(null, false);

        public IAssetOperation<bool> DownloadGroup(string label)
        {
            Calls.Add("download " + label);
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
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        m_resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => r.Catalogue = m_catalogue);
    }

    public void Dispose() => m_host.Dispose();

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

        m_resources.DownloadSystemAssets();
        Assert.Equal(new[] { "download System" }, m_catalogue.Calls);
    }

    [Fact]
    public void Preload_size_reads_minus_one_while_asked()
    {
        m_resources.GetPreloadAssetsSizeAsync();
        Assert.Equal(-1, m_resources.PreloadSize);
        m_catalogue.Size.Complete(123_456_789_012L, succeeded: true);
        m_host.Step();
        Assert.Equal(123_456_789_012L, m_resources.PreloadSize);
    }

    [Fact]
    public void Common_templates_appear_at_start_and_a_failed_character_load_leaves_the_set_incomplete()
    {
        var icon = new Template("UI_ItemIcon", _ => { });
        m_resources.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_ItemIcon] = icon;
        Assert.Null(m_resources.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon));
        m_host.Step();
        Assert.Same(icon, m_resources.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon));

        m_catalogue.Templates = key => key == "CLT_013_Transparent"
            ? SettableAssetOperation<Template?>.Done(null, false)
            : SettableAssetOperation<Template?>.Done(new Template(key, _ => { }), true);
        m_resources.LoadCharacterPrefabAsync();
        m_host.Step();
        Assert.Equal(27, m_catalogue.Calls.Count(c => c.StartsWith("template ", StringComparison.Ordinal)));
        Assert.Equal("template PC_001_MTG", m_catalogue.Calls[0]);
        Assert.NotNull(m_resources.GetCharacterPrefab("PC_001_MTG"));
        Assert.Null(m_resources.GetCharacterPrefab("CLT_013_Transparent"));
        Assert.False(m_resources.IsLoadCompletedCharacterPrefab());
    }

    [Fact]
    public void Movie_bytes_are_cached_and_a_failed_load_never_calls_back()
    {
        var got = new List<byte[]>();
        m_catalogue.Bytes = _ => SettableAssetOperation<byte[]?>.Done(null, false);
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        m_host.Step();
        Assert.Empty(got);

        var pending = new SettableAssetOperation<byte[]?>();
        m_catalogue.Bytes = _ => pending;
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        pending.PercentComplete = 0.4f;
        m_host.Step();
        Assert.Equal(40f, m_resources.PreloadPercent, 3);
        pending.Complete(new byte[] { 1, 2 }, succeeded: true);
        m_host.Step();
        Assert.Single(got);

        int loads = m_catalogue.Calls.Count;
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_002_Scene, b => got.Add(b));
        Assert.Equal(2, got.Count);
        Assert.Equal(loads, m_catalogue.Calls.Count);

        m_resources.m_movie001Bytes = new byte[] { 9 };
        m_resources.GetMovieBytesAsync(MovieScene.EMovie.ZOM_001_Scene, b => got.Add(b));
        Assert.Equal(new byte[] { 9 }, got[^1]);
        Assert.Equal(loads, m_catalogue.Calls.Count);
    }
}
