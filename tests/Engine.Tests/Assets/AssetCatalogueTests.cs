/*
 * Tests the asset catalogue's manifests, downloads, cache and typed loads against sources the
 * tests control: a local folder, streams that fail or stall, and a small HTTP server on loopback.
 * The constructor writes the served files into a scratch folder and points the static catalogue's
 * cache at another. A typical test calls Configure with a manifest and a source, starts an
 * operation, and steps frames until it is done, since results, errors and completion handlers are
 * delivered while the host steps. Expected failures are read from the operation's status and error
 * text rather than caught.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Assets;

public sealed class AssetCatalogueTests : MediaTestHost
{
    private readonly string m_source;
    /// <summary>
    /// 26 bytes repeated 4000 times make 104,000 bytes, far more than the 1000 after which the
    /// failing source drops the connection.
    /// </summary>
    private readonly byte[] m_movie = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("ZORMOVIE 1\nshot 1 #000000\n", 4000)));
    private readonly byte[] m_small = Encoding.UTF8.GetBytes("small file");

    public AssetCatalogueTests()
    {
        m_source = Path.Combine(Scratch, "server");
        Directory.CreateDirectory(m_source);
        // Only two files are served. The manifest also names small.bin.copy, so a test that wants
        // Preload to succeed must create that file first.
        File.WriteAllBytes(Path.Combine(m_source, "movie2.zmv"), m_movie);
        File.WriteAllBytes(Path.Combine(m_source, "small.bin"), m_small);
        // Kept apart from the served folder, so a file found here can only have come through the
        // catalogue.
        AssetCatalogue.CacheFolder = Path.Combine(Scratch, "cache", "assets");
    }

    /// <summary>
    /// Describes the served files truthfully unless a hash or size is passed, which then applies
    /// only to small.bin in the System group. The last argument of each file is its load key; the
    /// copy has none.
    /// </summary>
    private AssetManifest Manifest(string? smallHash = null, long? smallSize = null) => new(new[]
    {
        new AssetGroup("System", new[] { new AssetFile("small.bin", smallSize ?? m_small.Length, smallHash ?? AssetCatalogue.Sha256Of(m_small), "Small") }),
        new AssetGroup("Preload", new[]
        {
            new AssetFile("movie2.zmv", m_movie.Length, AssetCatalogue.Sha256Of(m_movie), "ZOM_002_Scene"),
            new AssetFile("small.bin.copy", m_small.Length, AssetCatalogue.Sha256Of(m_small), null),
        }),
    });

    /// <summary>
    /// Steps an operation to its end and returns its progress as read before the first step and at
    /// each check after it. The value is added before IsDone is tested, so the last entry is the
    /// progress of the finished operation.
    /// </summary>
    private List<float> RunRecordingProgress(AssetOperation op)
    {
        var seen = new List<float> { op.Progress };
        StepUntil(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        }, what: op.Description);
        return seen;
    }

    [Fact]
    public void GroupDownloadReportsRisingProgressAndFillsTheCache()
    {
        // Completes the Preload group, which would otherwise fail on this missing file.
        File.Copy(Path.Combine(m_source, "small.bin"), Path.Combine(m_source, "small.bin.copy"));
        AssetCatalogue.Configure(Manifest(), new LocalFolderAssetSource(m_source));

        var size = AssetCatalogue.GetDownloadSizeAsync("Preload");
        StepUntil(() => size.IsDone);
        // Nothing is cached yet, so the whole group counts: 104,000 + 10 bytes.
        Assert.Equal(m_movie.Length + m_small.Length, size.Result);

        var op = AssetCatalogue.DownloadAsync("Preload");
        var seen = RunRecordingProgress(op);
        Assert.True(op.Succeeded, op.Error);
        // Progress covers the group as a whole and must not fall back when the next file starts.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"progress went back at {i}");
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(m_movie, File.ReadAllBytes(Path.Combine(AssetCatalogue.CacheFolder, "movie2.zmv")));

        var again = AssetCatalogue.GetDownloadSizeAsync("Preload");
        StepUntil(() => again.IsDone);
        // Files already in the cache no longer count towards the download.
        Assert.Equal(0, again.Result);

        // Loaded by its manifest key; the file is stored in the cache under its file name.
        var bytes = AssetCatalogue.LoadAsync<byte[]>("ZOM_002_Scene");
        StepUntil(() => bytes.IsDone);
        Assert.Equal(m_movie, bytes.Result);
    }

    [Fact]
    public void WrongHashOrSizeFailsAndLeavesNothingBehind()
    {
        // The hash has the right length and form, so the manifest is accepted and the failure
        // comes only after the download.
        AssetCatalogue.Configure(Manifest(smallHash: new string('0', 64)), new LocalFolderAssetSource(m_source));
        var op = AssetCatalogue.DownloadAsync("System");
        RunRecordingProgress(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains("SHA-256", op.Error);
        // A failed operation also ends at full progress, so progress alone does not tell success
        // from failure.
        Assert.Equal(1f, op.Progress);
        // Counts files of any name, so a partly written download left behind would fail this too.
        Assert.Empty(Directory.GetFiles(AssetCatalogue.CacheFolder));

        // The manifest promises 4 bytes and the source delivers 10, so the download fails on size.
        AssetCatalogue.Configure(Manifest(smallSize: 4), new LocalFolderAssetSource(m_source));
        var shorter = AssetCatalogue.DownloadAsync("System");
        RunRecordingProgress(shorter);
        Assert.Equal(AssetOperationStatus.Failed, shorter.Status);
        Assert.Contains("larger", shorter.Error);
        Assert.Empty(Directory.GetFiles(AssetCatalogue.CacheFolder));
    }

    [Fact]
    public void SourceFailureEndsTheOperationWithItsStatus()
    {
        // The limit of 1000 bytes falls inside the movie, so the connection drops in the middle of
        // a file.
        AssetCatalogue.Configure(Manifest(), new FailingSource(new LocalFolderAssetSource(m_source), failAfterBytes: 1000));
        var op = AssetCatalogue.DownloadAsync("Preload");
        RunRecordingProgress(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains("connection dropped", op.Error);

        // a file missing on the server fails the same way
        AssetCatalogue.Configure(Manifest(), new LocalFolderAssetSource(m_source));
        // small.bin.copy is listed in the manifest but was not created in this test.
        var missing = AssetCatalogue.DownloadAsync("Preload");
        RunRecordingProgress(missing);
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
    }

    [Fact]
    public void AStalledSourceFailsInsteadOfHanging()
    {
        // Shortened so that the stall is noticed within the test's waiting time.
        AssetCatalogue.StallTimeout = TimeSpan.FromMilliseconds(200);
        // Here the stream opens and then never delivers a byte. The second half never opens at
        // all, and each case has its own error text.
        AssetCatalogue.Configure(Manifest(), new StallingSource(stallOnOpen: false));
        var op = AssetCatalogue.DownloadAsync("System");
        RunRecordingProgress(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains("stalled", op.Error);

        AssetCatalogue.Configure(Manifest(), new StallingSource(stallOnOpen: true));
        var never = AssetCatalogue.DownloadAsync("System");
        RunRecordingProgress(never);
        Assert.Contains("did not start", never.Error);
    }

    [Fact]
    public void UnknownGroupFails()
    {
        AssetCatalogue.Configure(Manifest(), new LocalFolderAssetSource(m_source));
        var op = AssetCatalogue.DownloadAsync("Nope");
        var size = AssetCatalogue.GetDownloadSizeAsync("Nope");
        // An unknown label is reported through the operations themselves; neither call throws.
        StepUntil(() => op.IsDone && size.IsDone);
        Assert.False(op.Succeeded);
        Assert.False(size.Succeeded);
    }

    /// <summary>
    /// Names that climb out of the folder, are absolute, contain a separator or a drive, start with
    /// a dot, or are empty.
    /// </summary>
    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file.bin")]
    [InlineData("sub\\\\file.bin")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("C:evil")]
    public void ManifestNamesThatLeaveTheCacheAreRefused(string name)
    {
        // Size and hash are valid, so the name is the only reason for refusal. The name goes into
        // the JSON unescaped, which is why the backslash case is written with two: JSON reads them
        // as one.
        string json = "{\"groups\":[{\"label\":\"System\",\"files\":[{\"name\":\"" + name + "\",\"size\":1,\"sha256\":\"" + new string('a', 64) + "\"}]}]}";
        var ex = Assert.Throws<InvalidDataException>(() => AssetManifest.Parse(json));
        Assert.Contains("refused", ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ManifestRoundTripsAndChecksHashes()
    {
        var m = Manifest();
        var back = AssetManifest.Parse(m.ToJson());
        Assert.Equal(m.Groups.Select(g => g.Label), back.Groups.Select(g => g.Label));
        // Compares the files by value, so name, size, hash and key must all survive the round
        // trip.
        Assert.Equal(m.Groups[1].Files, back.Groups[1].Files);
        Assert.Throws<InvalidDataException>(() => AssetManifest.Parse("{\"groups\":[{\"label\":\"S\",\"files\":[{\"name\":\"a\",\"size\":1,\"sha256\":\"xyz\"}]}]}"));
    }

    [Fact]
    public void ManifestReadsTheGameServersSingleGroupAnswer()
    {
        // the shape /assets/<group>/manifest.json answers: no labels or keys, one group per document
        string sha = AssetCatalogue.Sha256Of(m_small);
        var m = AssetManifest.Parse("{\"group\":\"Preload\",\"files\":[{\"name\":\"ZOM_002_Scene.txt\",\"size\":" + m_small.Length + ",\"sha256\":\"" + sha + "\"}]}");
        var group = Assert.Single(m.Groups);
        Assert.Equal("Preload", group.Label);
        // This form carries no key, so the file's key is null.
        Assert.Equal(new AssetFile("ZOM_002_Scene.txt", m_small.Length, sha, null), Assert.Single(group.Files));
        // A document that names no group is refused, and so, below, is one whose root is not an
        // object.
        Assert.Throws<InvalidDataException>(() => AssetManifest.Parse("{\"files\":[]}"));
        Assert.Throws<InvalidDataException>(() => AssetManifest.Parse("[]"));
    }

    [Fact]
    public void HttpSourceDownloadsFromALoopbackServer()
    {
        using var server = new TinyHttpServer(m_source);
        // Declared after the server, so it is disposed first, while the server is still running.
        using var source = new HttpAssetSource(server.BaseUrl);
        File.Copy(Path.Combine(m_source, "small.bin"), Path.Combine(m_source, "small.bin.copy"));
        AssetCatalogue.Configure(Manifest(), source);
        var op = AssetCatalogue.DownloadAsync("Preload");
        RunRecordingProgress(op);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(m_movie, File.ReadAllBytes(Path.Combine(AssetCatalogue.CacheFolder, "movie2.zmv")));

        // The Preload download did not include small.bin, so System has to ask the server for it
        // and gets the 404 the error must mention.
        File.Delete(Path.Combine(m_source, "small.bin"));
        var missing = AssetCatalogue.DownloadAsync("System");
        RunRecordingProgress(missing);
        Assert.False(missing.Succeeded);
        Assert.Contains("404", missing.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/")]
    public void HttpSourceTakesOnlyWebUrls(string url)
    {
        // The scheme is checked in the constructor, before any request is made.
        Assert.Throws<ArgumentException>(() => new HttpAssetSource(new Uri(url)));
    }

    [Fact]
    public void AssetsLoadByKeyAndMissingKeysFail()
    {
        // The template is registered under a resource path, and the next line maps the catalogue
        // key "Thing" to that path with the label System.
        Templates.Register("Test/Media/Thing", root => root.AddComponent<UIRect>());
        AssetCatalogue.RegisterTemplate("Thing", "Test/Media/Thing", "System");
        AssetCatalogue.RegisterRecipes(SynthRecipeBook.Samples.Take(1), "Sounds");
        AssetCatalogue.RegisterBytes("Greeting", () => Encoding.UTF8.GetBytes("こんにちは"));
        AssetCatalogue.Configure(Manifest(), new LocalFolderAssetSource(m_source));

        var template = AssetCatalogue.LoadAsync<Template>("Thing");
        var clip = AssetCatalogue.LoadAsync<AudioClip>(SynthRecipeBook.Samples[0].Name);
        // Registered as bytes and asked for as a string: the catalogue decodes them as UTF-8.
        var text = AssetCatalogue.LoadAsync<string>("Greeting");
        var missing = AssetCatalogue.LoadAsync<Template>("NoSuchKey");
        // The key exists but names a template, so asking for a clip must fail rather than return
        // something of another type.
        var wrongType = AssetCatalogue.LoadAsync<AudioClip>("Thing");
        // Nothing was downloaded in this test, and a load does not fetch the missing file by
        // itself.
        var notDownloaded = AssetCatalogue.LoadAsync<byte[]>("ZOM_002_Scene");
        StepUntil(() => new AssetOperation[] { template, clip, text, missing, wrongType, notDownloaded }.All(o => o.IsDone));

        Assert.Equal("Thing", template.Result?.Name);
        Assert.True(clip.Result!.FrameCount > 0);
        Assert.Equal("こんにちは", text.Result);
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        Assert.Contains("NoSuchKey", missing.Error);
        Assert.Null(missing.Result);
        Assert.False(wrongType.Succeeded);
        Assert.False(notDownloaded.Succeeded);
        // A label gathers keys from both origins: "Small" comes from the manifest, "Thing" from
        // RegisterTemplate.
        Assert.Equal(new[] { "Small", "Thing" }, AssetCatalogue.KeysWithLabel("System"));

        // cached: the same clip object comes back
        var again = AssetCatalogue.LoadAsync<AudioClip>(SynthRecipeBook.Samples[0].Name);
        StepUntil(() => again.IsDone);
        Assert.Same(clip.Result, again.Result);
        Assert.True(AssetCatalogue.UnloadUnusedAssets().IsDone);
    }

    [Fact]
    public void UnloadingLetsGoOfWhatNothingHoldsAndKeepsWhatIsStillHeld()
    {
        // Counts loader runs, which tells an asset served again from one loaded anew.
        int loads = 0;
        AssetCatalogue.RegisterBytes("Held", () => { loads++; return new byte[1024]; });
        AssetCatalogue.RegisterBytes("Dropped", () => { loads++; return new byte[1024]; });
        var held = Load("Held");
        // Keeps only a weak reference, so after the unload nothing in the test holds this asset.
        var dropped = LoadWeakly("Dropped");
        Assert.Equal(2, loads);

        Assert.True(AssetCatalogue.UnloadUnusedAssets().IsDone);
        // The second collection frees objects that the first one only queued for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // the catalogue kept nothing of its own: the unheld asset is gone and is loaded afresh
        Assert.False(dropped.TryGetTarget(out _));
        Assert.NotNull(Load("Dropped"));
        // Two first loads plus the reload of the dropped asset. The held asset must not raise this
        // number.
        Assert.Equal(3, loads);
        // the held one is handed out again, the same object, without a second load, and stays cached
        Assert.Same(held, Load("Held"));
        Assert.Same(held, Load("Held"));
        Assert.Equal(3, loads);
        // Stops the runtime from treating held as unused earlier in the method, which would let
        // the collector take it.
        GC.KeepAlive(held);
    }

    /// <summary>
    /// Loads a key to completion and fails the test with the operation's own error if that does not
    /// succeed.
    /// </summary>
    private byte[] Load(string key)
    {
        var op = AssetCatalogue.LoadAsync<byte[]>(key);
        StepUntil(() => op.IsDone);
        Assert.True(op.Succeeded, op.Error);
        return op.Result!;
    }

    /// <summary>
    /// Must not be inlined: the array's strong reference then lives in a stack frame that is gone
    /// before the collection. Inlined, it could linger in the test's own frame and keep the array
    /// alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<byte[]> LoadWeakly(string key) => new(Load(key));

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ALoaderThatThrowsFailsItsLoadAndIsReported(bool offTheFrame, bool rethrow)
    {
        Diagnostics.Clear();
        // With rethrow on, the loader's exception comes out of the stepping as well; with it off,
        // only the failed operation and the diagnostics show it.
        Host.Context.RethrowHookExceptions = rethrow;
        if (offTheFrame)
        {
            AssetCatalogue.RegisterBytes("Broken", () => throw new ArgumentException("no such sample"));
        }
        else
        {
            // A template is found through Resources, so its loader throws along a different route
            // from the byte loader above. Both must end the same way.
            Resources.Register<Template>("Test/Media/Broken", () => throw new ArgumentException("no such sample"));
            AssetCatalogue.RegisterTemplate("Broken", "Test/Media/Broken");
        }
        AssetOperation op = offTheFrame ? AssetCatalogue.LoadAsync<byte[]>("Broken") : AssetCatalogue.LoadAsync<Template>("Broken");
        bool handled = false;
        // Attached before the first step, so it shows that waiters are told of a failure too.
        op.Completed += _ => handled = true;

        var thrown = Record.Exception(() => StepUntil(() => op.IsDone));

        // the load ends, its waiters with it, before a test sees the exception
        Assert.Equal(rethrow, thrown is ArgumentException);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.True(handled);
        Assert.Contains(Diagnostics.Errors(), e => e.Source == "Assets" && e.Message.StartsWith("The loader of 'Broken' threw ArgumentException: no such sample", StringComparison.Ordinal));
    }

    [Fact]
    public void CompletionHandlersRunOnTheMainThreadEvenWhenAddedLate()
    {
        AssetCatalogue.RegisterBytes("B", () => new byte[] { 1 });
        var op = AssetCatalogue.LoadAsync<byte[]>("B");
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        op.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        StepUntil(() => op.IsDone);
        // Added after the operation has finished: it must still be called, and the step below
        // gives it a frame to run in.
        op.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        Host.Step();
        Assert.Equal(new[] { mainThread, mainThread }, threads);
    }

    /// <summary>Never answers, and ignores cancellation, like a dead connection.</summary>
    private sealed class StallingSource : IAssetSource
    {
        private readonly bool m_stallOnOpen;

        public StallingSource(bool stallOnOpen) => m_stallOnOpen = stallOnOpen;

        /// <summary>
        /// A task from a completion source that nobody completes never ends, so the caller's own
        /// timeout is the only way out. The token is ignored on purpose, as the summary says.
        /// </summary>
        public Task<Stream> OpenAsync(string name, CancellationToken cancel) =>
            m_stallOnOpen ? new TaskCompletionSource<Stream>().Task : Task.FromResult<Stream>(new Silent());

        /// <summary>
        /// Only this asynchronous read stalls. A caller using the synchronous Read would get 0 from
        /// the empty stream and take it for the end of the file.
        /// </summary>
        private sealed class Silent : MemoryStream
        {
            public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
                new(new TaskCompletionSource<int>().Task);
        }
    }

    /// <summary>
    /// Passes each request to another source and cuts each opened stream off after a number of
    /// bytes. The limit applies to each stream separately, not to the group as a whole.
    /// </summary>
    private sealed class FailingSource : IAssetSource
    {
        private readonly IAssetSource m_inner;
        private readonly int m_failAfter;

        public FailingSource(IAssetSource inner, int failAfterBytes)
        {
            m_inner = inner;
            m_failAfter = failAfterBytes;
        }

        public async Task<Stream> OpenAsync(string name, CancellationToken cancel) => new Dropping(await m_inner.OpenAsync(name, cancel), m_failAfter);

        private sealed class Dropping : Stream
        {
            private readonly Stream m_inner;
            private readonly int m_limit;
            private int m_read;

            public Dropping(Stream inner, int limit)
            {
                m_inner = inner;
                m_limit = limit;
            }

            public override int Read(byte[] buffer, int offset, int count)
            {
                // Tested before reading, so exactly the limit is delivered and the next read
                // throws. With a limit of 1000 and a larger buffer, the first read asks for at
                // most 1000 bytes. A shorter file ends normally.
                if (m_read >= m_limit) throw new IOException("connection dropped");
                int n = m_inner.Read(buffer, offset, Math.Min(count, m_limit - m_read));
                m_read += n;
                return n;
            }

            public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            {
                // Goes through a temporary array so that the limit is kept in one place, in Read.
                // The exception is thrown directly from this call, which an awaiting caller sees
                // in the same way.
                var array = new byte[buffer.Length];
                int n = Read(array, 0, array.Length);
                array.AsSpan(0, n).CopyTo(buffer.Span);
                return ValueTask.FromResult(n);
            }

            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            /// <summary>
            /// The stream cannot report its length, so a reader has to count the bytes it receives.
            /// </summary>
            public override long Length => throw new NotSupportedException();
            public override long Position { get => m_read; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            protected override void Dispose(bool disposing)
            {
                // The wrapper owns the inner stream and closes it, which releases the served file.
                if (disposing) m_inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>Answers GET requests for files of one folder on 127.0.0.1, one connection at a time.</summary>
    private sealed class TinyHttpServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so test runs do not collide.
        /// </summary>
        private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
        private readonly string m_folder;
        private readonly CancellationTokenSource m_stop = new();
        private readonly Task m_loop;

        public TinyHttpServer(string folder)
        {
            m_folder = folder;
            m_listener.Start();
            // The chosen port can be read only once the listener has started, and the address must
            // be set before a test builds its source from it.
            BaseUrl = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/files/");
            m_loop = Task.Run(Serve);
        }

        public Uri BaseUrl { get; }

        /// <summary>
        /// Handles one connection at a time: reads the request line, skips the headers, sends one
        /// answer and closes. It runs until Dispose cancels the token.
        /// </summary>
        private async Task Serve()
        {
            while (!m_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener ends this wait with an exception,
                // which is the normal way out of the loop.
                try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                    string? request = await reader.ReadLineAsync();
                    // Reads the headers up to the blank line that ends them, or to the end of the
                    // stream if the client has gone.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    // The second word of the request line is the path: "GET /files/small.bin
                    // HTTP/1.1" gives "/files/small.bin".
                    string path = request?.Split(' ')[1] ?? "/";
                    // The prefix "/files/" is seven characters long, so the rest is the file name,
                    // with percent escapes decoded.
                    string name = Uri.UnescapeDataString(path.StartsWith("/files/", StringComparison.Ordinal) ? path[7..] : "");
                    string file = Path.Combine(m_folder, name);
                    // The name is checked after decoding, so an escaped separator is seen as one.
                    // A refused name and a missing file both give an empty body.
                    byte[] body = AssetManifest.IsSafeFileName(name) && File.Exists(file) ? File.ReadAllBytes(file) : Array.Empty<byte>();
                    // An empty body means 404, so an existing file of zero length is answered that
                    // way too.
                    string status = body.Length > 0 ? "200 OK" : "404 Not Found";
                    // The length is counted in bytes of the body, and "Connection: close" matches
                    // the single answer given on each connection.
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    await stream.WriteAsync(body);
                }
            }
        }

        public void Dispose()
        {
            // Cancelled and stopped first so that the loop can end, and waited for before the
            // token source it uses is disposed. The wait is limited to five seconds, so a stuck
            // connection cannot hang the test run.
            m_stop.Cancel();
            m_listener.Stop();
            // An error inside the loop surfaces here and is dropped, so it does not hide the
            // result of the test itself.
            try { m_loop.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
            m_stop.Dispose();
        }
    }
}
