using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// The asset service's catalogue over the engine's: a group's manifest is read from its host the
/// first time the group is asked for, then the engine downloads, sizes and loads by key. A file
/// of a group provides the asset whose key is its name without the extension.
/// </summary>
public sealed class EngineAssetCatalogue : IAssetCatalogue
{
    private readonly IAssetGroupHost m_host;
    private readonly Dictionary<string, AssetGroup> m_groups = new(StringComparer.Ordinal);
    // labels in the order they arrived, so the engine's manifest is the same whatever the timing
    private readonly List<string> m_order = new();

    public EngineAssetCatalogue(IAssetGroupHost host) => m_host = host;

    public IAssetGroupHost Host => m_host;

    public IAssetOperation<bool> DownloadGroup(string label)
    {
        var op = new Pending<bool>(o => o.Succeeded);
        WithGroup(label, op, () => AssetCatalogue.DownloadAsync(label));
        return op;
    }

    public IAssetOperation<long> GetDownloadSize(string label)
    {
        var op = new Pending<long>(o => ((Engine.Assets.AssetOperation<long>)o).Result);
        WithGroup(label, op, () => AssetCatalogue.GetDownloadSizeAsync(label));
        return op;
    }

    public IAssetOperation<Template?> LoadTemplate(string key)
    {
        var op = new Pending<Template?>(o => ((Engine.Assets.AssetOperation<Template>)o).Result);
        op.Start(AssetCatalogue.LoadAsync<Template>(key));
        return op;
    }

    public IAssetOperation<byte[]?> LoadBytes(string key)
    {
        var op = new Pending<byte[]?>(o => ((Engine.Assets.AssetOperation<byte[]>)o).Result);
        op.Start(AssetCatalogue.LoadAsync<byte[]>(key));
        return op;
    }

    private void WithGroup<T>(string label, Pending<T> op, Func<Engine.Assets.AssetOperation> start)
    {
        if (m_groups.ContainsKey(label))
        {
            op.Start(start());
            return;
        }
        var ctx = EngineContext.Current;
        Task.Run(async () =>
        {
            try
            {
                var group = await m_host.ReadGroupAsync(label, CancellationToken.None).ConfigureAwait(false);
                ctx.Post(() =>
                {
                    try
                    {
                        Add(label, group);
                        op.Start(start());
                    }
                    catch (InvalidDataException ex) { op.Fail(label, ex.Message); }
                });
            }
            catch (Exception ex) when (ex is IOException or HttpRequestException or TaskCanceledException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                ctx.Post(() => op.Fail(label, ex.Message));
            }
        });
    }

    private void Add(string label, AssetGroup group)
    {
        var keyed = new AssetGroup(label, group.Files.Select(f => f with { Key = f.Key ?? Path.GetFileNameWithoutExtension(f.Name) }).ToArray());
        var groups = new Dictionary<string, AssetGroup>(m_groups, StringComparer.Ordinal) { [label] = keyed };
        var order = m_order.Contains(label) ? m_order : m_order.Append(label).ToList();
        // the manifest checks names and keys across groups; a clash leaves the known groups as they were
        var manifest = new AssetManifest(order.Select(l => groups[l]));
        AssetCatalogue.Configure(manifest, new GroupRoutedSource(m_host, manifest));
        m_groups[label] = keyed;
        if (!m_order.Contains(label)) m_order.Add(label);
    }

    /// <summary>Sends each file to the source of the group that lists it.</summary>
    private sealed class GroupRoutedSource : IAssetSource
    {
        private readonly Dictionary<string, IAssetSource> m_byName = new(StringComparer.Ordinal);

        public GroupRoutedSource(IAssetGroupHost host, AssetManifest manifest)
        {
            foreach (var g in manifest.Groups)
            {
                var source = host.SourceFor(g.Label);
                foreach (var f in g.Files) m_byName[f.Name] = source;
            }
        }

        public Task<Stream> OpenAsync(string name, CancellationToken cancel) =>
            m_byName.TryGetValue(name, out var source)
                ? source.OpenAsync(name, cancel)
                : throw new IOException($"'{name}' is in no asset group.");
    }

    /// <summary>Waits for the group's manifest, then follows the engine's operation.</summary>
    private sealed class Pending<T> : IAssetOperation<T>
    {
        private readonly Func<Engine.Assets.AssetOperation, T> m_result;
        private Engine.Assets.AssetOperation? m_inner;
        private bool m_failed;

        public Pending(Func<Engine.Assets.AssetOperation, T> result) => m_result = result;

        public bool IsDone => m_failed || m_inner is { IsDone: true };
        public bool Succeeded => !m_failed && m_inner is { Succeeded: true };
        public float PercentComplete => m_failed ? 1f : m_inner?.Progress ?? 0f;
        public T Result => Succeeded ? m_result(m_inner!) : default!;

        public void Start(Engine.Assets.AssetOperation inner) => m_inner = inner;

        public void Fail(string label, string error)
        {
            Diagnostics.Warning("Assets", $"Asset group '{label}' could not be read: {error}");
            m_failed = true;
        }
    }
}
