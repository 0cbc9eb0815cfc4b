/*
 * Measures how long a batch of simultaneous reads takes over HTTP while another task keeps the
 * server busy with writes. Each benchmark has its own setup, which starts a Target with or without
 * ReadsTakeWriteGate and then sets its writer going. The two benchmark bodies are the same call,
 * so the difference lies in the server's option alone. Target holds the server, the client, the
 * login and the writer task, and cleanup takes them down in order.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Server;

namespace Bench;

/// <summary>
/// Eight user-state reads sent together while a client keeps writing (signed settings changes, one
/// after another), against a server whose reads run beside the writer and, as the baseline in the
/// same run, one whose reads queue at the writers' gate.
/// </summary>
[MemoryDiagnoser]
public class ServerReadsBesideWriteBench
{
    const int Reads = 8;

    /// <summary>
    /// Usable only after StartAsync, which fills in the server, client, token and person id that
    /// the other methods rely on.
    /// </summary>
    sealed class Target : IAsyncDisposable
    {
        /// <summary>
        /// One clock serves both the server and the dates that WriteAsync signs, so the two agree
        /// on the time.
        /// </summary>
        readonly SteppingClock m_clock = new();
        LocalServerHandle m_server = null!;
        HttpClient m_http = null!;
        string m_folder = "";
        string m_token = "";
        string m_person = "";
        int m_lang;

        public static async Task<Target> StartAsync(bool serializedReads)
        {
            var t = new Target { m_folder = Directory.CreateTempSubdirectory("zor-bench-").FullName };
            var options = new ServerOptions
            {
                DatabasePath = Path.Combine(t.m_folder, "server.db"),
                DataFolder = Path.Combine(AppContext.BaseDirectory, "ServerData"),
                Clock = t.m_clock,
                DayZone = TimeZoneInfo.Utc,
                ReadsTakeWriteGate = serializedReads,
            };
            t.m_server = await LocalServer.StartAsync(options);
            t.m_http = new HttpClient { BaseAddress = new Uri(t.m_server.BaseUrl) };
            t.m_http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", "System/Linux Model/Desktop ZOR/1.0.0");
            using var form = new FormUrlEncodedContent([new("uuid", Guid.NewGuid().ToString())]);
            using var reply = await t.m_http.PostAsync("authentications/uuid/", form);
            var login = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            // The token is needed twice: as the bearer header on each later request and as an
            // input to the write signature.
            t.m_token = login.GetProperty("access_token").GetString()!;
            t.m_person = login.GetProperty("person_id").GetInt64().ToString(CultureInfo.InvariantCulture);
            t.m_http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + t.m_token);
            // The first look pays the day's bonus; every later one only reads.
            await t.ReadAsync();
            return t;
        }

        /// <summary>
        /// Takes over the request and disposes it. Any status outside the 2xx range throws with the
        /// reply's body, so a refused request fails the run and does not pass for a quick one.
        /// </summary>
        async Task Send(HttpRequestMessage request)
        {
            using (request)
            {
                using var response = await m_http.SendAsync(request);
                var body = await response.Content.ReadAsStringAsync();
                if (!response.IsSuccessStatusCode)
                {
                    throw new InvalidOperationException($"{request.RequestUri} {(int)response.StatusCode} {body}");
                }
            }
        }

        public Task ReadAsync() => Send(new HttpRequestMessage(HttpMethod.Get, $"persons/{m_person}/"));

        public Task WriteAsync()
        {
            // The clock moves on for each write, so consecutive writes carry different dates. The
            // same date string goes into the signature and the header.
            var date = m_clock.Step();
            // The increment comes before the remainder, so the values run 1, 2, 0, 1 and so on,
            // and each write differs from the one before. The plain counter is enough because only
            // the writer loop calls this method, one write at a time.
            var body = "{\"lang\":" + (++m_lang % 3).ToString(CultureInfo.InvariantCulture) + "}";
            var signature = Protocol.RequestSignature.Sign(date, m_token, body);
            var request = new HttpRequestMessage(HttpMethod.Put, $"persons/{m_person}/status/lang/") { Content = new StringContent(body, Encoding.UTF8) };
            // StringContent sets text/plain with a charset by default; this replaces it with bare
            // application/json.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.TryAddWithoutValidation("ZorAppSignatureDate", date);
            request.Headers.TryAddWithoutValidation("ZorAppSignature", signature);
            return Send(request);
        }

        readonly CancellationTokenSource m_stopWriting = new();
        /// <summary>
        /// Starts as a completed task so that DisposeAsync can await it even if StartWriting was
        /// never called.
        /// </summary>
        Task m_writer = Task.CompletedTask;

        /// <summary>A second client that writes without pause until disposal.</summary>
        public void StartWriting() => m_writer = Task.Run(async () =>
        {
            // Cancellation is looked at only between writes, so a write under way runs to its end.
            // A failed write ends the loop, and its exception appears when DisposeAsync awaits
            // m_writer.
            while (!m_stopWriting.IsCancellationRequested)
            {
                await WriteAsync();
            }
        });

        public Task ReadsTogether()
        {
            // All eight requests are started before any is awaited, so the batch takes as long as
            // its slowest read.
            var all = new Task[Reads];
            for (var i = 0; i < Reads; i++)
            {
                all[i] = ReadAsync();
            }
            return Task.WhenAll(all);
        }

        public async ValueTask DisposeAsync()
        {
            // The order matters: the writer must have stopped before its client and server go.
            // Pooled SQLite connections can keep the database file open, so the pools are cleared
            // before the folder is deleted.
            await m_stopWriting.CancelAsync();
            await m_writer;
            m_http.Dispose();
            await m_server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(m_folder, true);
        }
    }

    Target m_target = null!;

    void Start(bool serializedReads)
    {
        m_target = Target.StartAsync(serializedReads).GetAwaiter().GetResult();
        m_target.StartWriting();
    }

    /// <summary>
    /// Naming the benchmark ties this setup to it alone, so each one runs against a server started
    /// with its own setting.
    /// </summary>
    [GlobalSetup(Target = nameof(ReadsQueuedAtTheGate))]
    public void SetupSerialized() => Start(serializedReads: true);

    [GlobalSetup(Target = nameof(ReadsBesideTheWriter))]
    public void SetupConcurrent() => Start(serializedReads: false);

    [GlobalCleanup]
    public void Cleanup() => m_target.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public Task ReadsQueuedAtTheGate() => m_target.ReadsTogether();

    [Benchmark]
    public Task ReadsBesideTheWriter() => m_target.ReadsTogether();
}
