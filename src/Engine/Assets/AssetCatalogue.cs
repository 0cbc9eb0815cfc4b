using System.Security.Cryptography;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Assets;

/// <summary>
/// Assets by key and label: templates, audio clips, raw bytes and text, some shipped with the
/// game and some in downloadable groups described by a manifest. Every operation runs off the
/// frame and completes on the main thread. Loaded assets stay cached until
/// <see cref="UnloadUnusedAssets"/>, which lets go of those nothing else holds.
/// </summary>
public static class AssetCatalogue
{
    private sealed class Entry
    {
        public required string Key { get; init; }
        public required Type Type { get; init; }
        public required Func<object?> Load { get; init; }
        /// <summary>Loaders that touch only their own data may run off the main thread.</summary>
        public bool OffThread { get; init; }
        public IReadOnlyList<string> Labels { get; init; } = Array.Empty<string>();
    }

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_loaded = new(StringComparer.Ordinal);
    // assets let go of by the last unload: one still held elsewhere is handed out again rather than loaded twice
    private static readonly Dictionary<string, WeakReference<object>> s_letGo = new(StringComparer.Ordinal);
    private static AssetManifest s_manifest = new(Array.Empty<AssetGroup>());
    private static IAssetSource? s_source;
    private static string? s_cacheFolder;
    private static readonly List<SynthRecipe> s_recipes = new();

    /// <summary>Downloaded files live here (a folder of its own under the temporary cache unless set).</summary>
    public static string CacheFolder
    {
        get
        {
            string dir = s_cacheFolder ?? Path.Combine(Platform.TemporaryCachePath, "assets");
            Directory.CreateDirectory(dir);
            return dir;
        }
        set => s_cacheFolder = Path.GetFullPath(value);
    }

    public static AssetManifest Manifest => s_manifest;

    /// <summary>A download that opens or reads nothing for this long fails instead of waiting for ever.</summary>
    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Sets the downloadable groups and where their files come from.</summary>
    public static void Configure(AssetManifest manifest, IAssetSource source)
    {
        lock (s_lock)
        {
            foreach (var old in s_manifest.Groups.SelectMany(g => g.Files).Where(f => f.Key != null)) s_entries.Remove(old.Key!);
            s_manifest = manifest;
            s_source = source;
            foreach (var g in manifest.Groups)
            {
                foreach (var f in g.Files.Where(f => f.Key != null))
                {
                    var file = f;
                    s_entries[f.Key!] = new Entry { Key = f.Key!, Type = typeof(byte[]), Load = () => ReadDownloaded(file), OffThread = true, Labels = new[] { g.Label } };
                }
            }
        }
    }

    /// <summary>Forgets every registration, cached asset and the manifest (tests).</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_entries.Clear();
            s_loaded.Clear();
            s_letGo.Clear();
            s_recipes.Clear();
            s_manifest = new AssetManifest(Array.Empty<AssetGroup>());
            s_source = null;
            s_cacheFolder = null;
        }
        StallTimeout = TimeSpan.FromSeconds(30);
    }

    public static void RegisterTemplate(string key, string templatePath, params string[] labels) =>
        Add(new Entry { Key = key, Type = typeof(Template), Load = () => Templates.Get(templatePath), Labels = labels });

    public static void RegisterClip(string key, Func<AudioClip> factory, params string[] labels) =>
        Add(new Entry { Key = key, Type = typeof(AudioClip), Load = factory, OffThread = true, Labels = labels });

    /// <summary>Each recipe becomes a clip under its name, rendered when first loaded.</summary>
    public static void RegisterRecipes(IEnumerable<SynthRecipe> recipes, params string[] labels)
    {
        foreach (var r in recipes)
        {
            var recipe = r;
            RegisterClip(recipe.Name, recipe.Render, labels);
            lock (s_lock)
            {
                s_recipes.RemoveAll(x => x.Name == recipe.Name);
                s_recipes.Add(recipe);
            }
        }
    }

    /// <summary>Every recipe registered as a clip, in registration order (for writing them out as WAV files).</summary>
    public static IReadOnlyList<SynthRecipe> RegisteredRecipes
    {
        get { lock (s_lock) return s_recipes.ToArray(); }
    }

    /// <summary>A text asset under the game's assets (by resource path), loadable as bytes or text.</summary>
    public static void RegisterResource(string key, string resourcePath, params string[] labels) =>
        Add(new Entry { Key = key, Type = typeof(byte[]), Load = () => Resources.LoadBytes(resourcePath), OffThread = true, Labels = labels });

    public static void RegisterBytes(string key, Func<byte[]?> factory, params string[] labels) =>
        Add(new Entry { Key = key, Type = typeof(byte[]), Load = factory, OffThread = true, Labels = labels });

    public static bool Contains(string key)
    {
        lock (s_lock) return s_entries.ContainsKey(key);
    }

    /// <summary>Keys carrying a label, in key order.</summary>
    public static IReadOnlyList<string> KeysWithLabel(string label)
    {
        lock (s_lock) return s_entries.Values.Where(e => e.Labels.Contains(label)).Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    private static void Add(Entry e)
    {
        if (string.IsNullOrEmpty(e.Key)) throw new ArgumentException("An asset needs a key.");
        lock (s_lock)
        {
            s_entries[e.Key] = e;
            s_loaded.Remove(e.Key);
            s_letGo.Remove(e.Key);
        }
    }

    /// <summary>
    /// Loads the asset under a key as T (byte[] entries also load as string, UTF-8). A missing
    /// key, a wrong type or a loader that finds nothing fails the operation.
    /// </summary>
    public static AssetOperation<T> LoadAsync<T>(string key) where T : class
    {
        var ctx = EngineContext.Current;
        var op = new AssetOperation<T>($"Loading asset '{key}'");
        Entry? entry;
        object? cached;
        lock (s_lock)
        {
            s_entries.TryGetValue(key, out entry);
            if (!s_loaded.TryGetValue(key, out cached) && s_letGo.Remove(key, out var weak) && weak.TryGetTarget(out cached))
            {
                s_loaded[key] = cached;
            }
        }
        if (entry == null)
        {
            ctx.Post(() => op.Fail($"no asset has the key '{key}'"));
            return op;
        }
        bool asText = typeof(T) == typeof(string) && entry.Type == typeof(byte[]);
        if (!asText && !typeof(T).IsAssignableFrom(entry.Type))
        {
            ctx.Post(() => op.Fail($"the asset is a {entry.Type.Name}, not a {typeof(T).Name}"));
            return op;
        }
        if (cached != null)
        {
            ctx.Post(() => Deliver(op, entry.Key, new LoadOutcome(cached, null, null), asText));
            return op;
        }
        if (!entry.OffThread)
        {
            ctx.Post(() => Deliver(op, entry.Key, Store(entry.Key, SafeLoad(entry)), asText));
            return op;
        }
        Task.Run(() =>
        {
            var outcome = SafeLoad(entry);
            ctx.Post(() => Deliver(op, entry.Key, Store(entry.Key, outcome), asText));
        });
        return op;
    }

    private readonly record struct LoadOutcome(object? Value, string? Error, Exception? Fault);

    /// <summary>
    /// Runs a loader. A missing or unreadable asset is an error text; anything else it throws is a
    /// fault of the loader, kept to be reported once the operation has failed, so no waiter is left behind.
    /// </summary>
    private static LoadOutcome SafeLoad(Entry e)
    {
        try { return new LoadOutcome(e.Load(), null, null); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or InvalidOperationException)
        {
            return new LoadOutcome(null, ex.Message, null);
        }
        catch (Exception ex)
        {
            return new LoadOutcome(null, $"its loader threw {ex.GetType().Name}", ex);
        }
    }

    private static LoadOutcome Store(string key, LoadOutcome outcome)
    {
        if (outcome.Value != null) lock (s_lock) s_loaded[key] = outcome.Value;
        return outcome;
    }

    private static void Deliver<T>(AssetOperation<T> op, string key, LoadOutcome outcome, bool asText) where T : class
    {
        object? value = outcome.Value;
        if (value == null) op.Fail(outcome.Error ?? "the asset could not be found");
        else if (asText) op.Succeed((T)(object)System.Text.Encoding.UTF8.GetString((byte[])value));
        else op.Succeed((T)value);
        if (outcome.Fault != null) HookFailure.Report("Assets", $"The loader of '{key}'", outcome.Fault);
    }

    /// <summary>
    /// Lets go of every loaded asset: what nothing else holds goes with the next collection and is
    /// loaded afresh when asked for again; what a scene or a service still holds stays the one
    /// object handed out for its key.
    /// </summary>
    public static AssetOperation UnloadUnusedAssets()
    {
        var op = new AssetOperation("Unloading unused assets");
        lock (s_lock)
        {
            foreach (var (key, value) in s_loaded) s_letGo[key] = new WeakReference<object>(value);
            s_loaded.Clear();
            foreach (var key in s_letGo.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList()) s_letGo.Remove(key);
        }
        op.Succeed();
        return op;
    }

    /// <summary>Bytes still to download for a group (0 when everything is in the cache).</summary>
    public static AssetOperation<long> GetDownloadSizeAsync(string label)
    {
        var ctx = EngineContext.Current;
        var op = new AssetOperation<long>($"Asking the download size of '{label}'");
        var group = s_manifest.Find(label);
        if (group == null)
        {
            ctx.Post(() => op.Fail($"there is no asset group '{label}'"));
            return op;
        }
        string folder = CacheFolder;
        Task.Run(() =>
        {
            try
            {
                long size = group.Files.Where(f => !IsCached(folder, f)).Sum(f => f.Size);
                ctx.Post(() => op.Succeed(size));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ctx.Post(() => op.Fail(ex.Message));
            }
        });
        return op;
    }

    /// <summary>
    /// Downloads every file of a group that is not in the cache yet, checking each one's size and
    /// SHA-256 before it takes its place. The first failure ends the operation.
    /// </summary>
    public static AssetOperation DownloadAsync(string label)
    {
        var ctx = EngineContext.Current;
        var op = new AssetOperation($"Downloading asset group '{label}'");
        var group = s_manifest.Find(label);
        var source = s_source;
        if (group == null || source == null)
        {
            ctx.Post(() => op.Fail(group == null ? $"there is no asset group '{label}'" : "no asset source is set"));
            return op;
        }
        string folder = CacheFolder;
        Task.Run(async () =>
        {
            string? error = null;
            try { await Download(ctx, op, group, source, folder).ConfigureAwait(false); }
            catch (Exception ex) { error = ex.Message.Length > 0 ? ex.Message : ex.GetType().Name; }
            ctx.Post(() =>
            {
                if (error != null) op.Fail(error);
                else op.Succeed();
            });
        });
        return op;
    }

    private static async Task Download(EngineContext ctx, AssetOperation op, AssetGroup group, IAssetSource source, string folder)
    {
        var missing = group.Files.Where(f => !IsCached(folder, f)).ToList();
        long total = missing.Sum(f => f.Size), done = 0;
        var buffer = new byte[81920];
        var stall = StallTimeout;
        foreach (var file in missing)
        {
            string target = CachePath(folder, file.Name);
            string temp = Path.Combine(folder, "." + file.Name + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
            try
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                long got = 0;
                Stream opened;
                using (var openTimer = new CancellationTokenSource(stall))
                {
                    // WaitAsync too: a source that ignores its token must not hold the download for ever
                    try { opened = await source.OpenAsync(file.Name, openTimer.Token).WaitAsync(stall).ConfigureAwait(false); }
                    catch (Exception e) when (e is OperationCanceledException or TimeoutException) { throw new TimeoutException($"'{file.Name}' did not start within {stall.TotalSeconds:0.#} s."); }
                }
                await using (var input = opened)
                await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                {
                    while (true)
                    {
                        int n;
                        using (var readTimer = new CancellationTokenSource(stall))
                        {
                            try { n = await input.ReadAsync(buffer, readTimer.Token).AsTask().WaitAsync(stall).ConfigureAwait(false); }
                            catch (Exception e) when (e is OperationCanceledException or TimeoutException) { throw new TimeoutException($"'{file.Name}' stalled for {stall.TotalSeconds:0.#} s."); }
                        }
                        if (n <= 0) break;
                        got += n;
                        if (got > file.Size) throw new InvalidDataException($"'{file.Name}' is larger than the manifest's {file.Size} bytes.");
                        hash.AppendData(buffer, 0, n);
                        await output.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
                        done += n;
                        float fraction = total == 0 ? 1f : (float)((double)done / total);
                        ctx.Post(() => op.ReportProgress(fraction));
                    }
                    await output.FlushAsync().ConfigureAwait(false);
                }
                if (got != file.Size) throw new InvalidDataException($"'{file.Name}' has {got} bytes, the manifest says {file.Size}.");
                string sha = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (sha != file.Sha256) throw new InvalidDataException($"'{file.Name}' does not match its SHA-256.");
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
    }

    /// <summary>The cached file of a manifest entry, or null while it is not downloaded and checked.</summary>
    public static string? DownloadedPath(string key)
    {
        var file = s_manifest.Groups.SelectMany(g => g.Files).FirstOrDefault(f => f.Key == key);
        if (file == null) return null;
        string folder = CacheFolder;
        return IsCached(folder, file) ? CachePath(folder, file.Name) : null;
    }

    private static byte[]? ReadDownloaded(AssetFile file)
    {
        string folder = CacheFolder;
        string path = CachePath(folder, file.Name);
        if (!File.Exists(path)) throw new IOException($"'{file.Name}' is not downloaded yet.");
        var bytes = File.ReadAllBytes(path);
        if (bytes.LongLength != file.Size || Convert.ToHexStringLower(SHA256.HashData(bytes)) != file.Sha256)
            throw new InvalidDataException($"The cached '{file.Name}' is damaged; download its group again.");
        return bytes;
    }

    private static bool IsCached(string folder, AssetFile file)
    {
        string path = CachePath(folder, file.Name);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != file.Size) return false;
        using var s = info.OpenRead();
        return Convert.ToHexStringLower(SHA256.HashData(s)) == file.Sha256;
    }

    private static string CachePath(string folder, string name)
    {
        // the manifest already refuses such names; this keeps a hand-built one from escaping too
        if (!AssetManifest.IsSafeFileName(name)) throw new InvalidDataException($"Refused asset file name '{name}'.");
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        if (!string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new InvalidDataException($"Refused asset file name '{name}'.");
        return full;
    }

    /// <summary>SHA-256 of bytes as the manifest writes it (64 lowercase hex digits).</summary>
    public static string Sha256Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
