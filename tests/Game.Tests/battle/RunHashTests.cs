using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Server;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

/// <summary>
/// A seeded run against the in-process server, hashed: the turn trace and the account the server
/// returns at the end. Every source that would differ between two runs is seeded or fixed: the
/// stage's rule draws, the cosmetic draws, the random player, the server's own draws and both clocks.
/// The run is kept beside this file (<c>Golden/</c>): its hash, and its trace and account as text, so a
/// change of the rules shows in review as a changed file. <c>ZOR_GOLDEN_UPDATE=1</c> writes them anew.
/// </summary>
[Collection("Stage play")]
public sealed class RunHashTests(ITestOutputHelper output)
{
    private const int Stage = 1;
    private const int StageSeed = 11;
    private const int PlayerSeed = 5;
    private const int ServerSeed = 3;
    private const int Turns = 40;

    private static readonly DateTimeOffset s_start = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>Fields that tell when, not what; the hash leaves them out.</summary>
    private static readonly string[] s_wallClockFields = { "server_time", "last_login", "updated", "inserted", "shop_date" };

    /// <summary>Fields the server draws from its secure generator (identity and the stage's one-time code), which no seed reaches.</summary>
    private static readonly string[] s_issuedFields = { "user_number", "stage_code", "access_token" };

    /// <summary>The client's clock: one instant throughout.</summary>
    private sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
    }

    /// <summary>
    /// The server's clock: a second later at every reading. The server reads it once a request, so
    /// the same requests see the same times, and each request signs in a later second than the last.
    /// </summary>
    private sealed class TickingClock(DateTimeOffset start) : TimeProvider
    {
        private long m_reads;
        public override DateTimeOffset GetUtcNow() => start.AddSeconds(Interlocked.Increment(ref m_reads));
    }

    private sealed class SeededCosmetics(int seed) : ZorRandom.IRandomSource
    {
        private readonly Random m_random = new(seed);
        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_random.Next(min, maxExclusive);
        public float Range(float min, float max) => min + (float)m_random.NextDouble() * (max - min);
    }

    private sealed record RunResult(string Hash, List<string> Trace, string Account)
    {
        /// <summary>The run as the golden file holds it: a choice a line, then the account indented, a field a line.</summary>
        public string Text()
        {
            var indented = JsonNode.Parse(Account)!.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            return string.Join("\n", Trace) + "\n" + indented.ReplaceLineEndings("\n") + "\n";
        }
    }

    private static string GoldenFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Golden");

    /// <summary>Steps frames while a request is out, in real time for the server; the request must succeed.</summary>
    private static void Request(StageRun run, Func<bool> send, string what)
    {
        var net = NetManager.Instance!;
        Assert.True(send(), $"{what} not sent");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (net.IsLoading)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what}: no reply");
            run.Boot.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(net.IsSuccess, $"{what} refused: {net.GameErrorCode} {net.DownloadHandlerText}");
    }

    private static async Task<RunResult> Run()
    {
        var folder = Directory.CreateTempSubdirectory("zor-runhash-").FullName;
        var options = new ServerOptions
        {
            DatabasePath = Path.Combine(folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
            Clock = new TickingClock(s_start),
            DayZone = TimeZoneInfo.Utc,
            RandomSeed = ServerSeed,
        };
        ZorRandom.SetSystemSourceForTests(new SeededCosmetics(StageSeed));
        var server = await LocalServer.StartAsync(options);
        try
        {
            NetManager.Domain = server.BaseUrl;
            using var run = new StageRun(Stage, StageSeed).ToFirstChoice();
            var net = NetManager.Instance!;
            net.UseClient(new NetClient(TimeSpan.FromSeconds(10), new FixedClock(s_start)));
            var data = DataManager.Instance!;
            // a new account, and the stage started on it, before the first move
            Request(run, () => net.Login(data.LocalUserData.m_uuid), "log-in");
            Request(run, net.GetUserData, "user state");
            Request(run, () => net.StageStart(Stage), "stage start");
            run.Play.m_stageCode = net.UserData.stage_code;

            var player = new RandomPlayer(PlayerSeed);
            player.PlayOn(run, Stage, StageSeed, Turns);
            Assert.Empty(player.Faults);

            Request(run, net.StageEnd, "stage end");
            Request(run, net.GetUserData, "user state");
            var account = Account(net.DownloadHandlerText);
            var text = string.Join("\n", player.Trace) + "\n" + account;
            return new RunResult(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text))), player.Trace, account);
        }
        finally
        {
            ZorRandom.SetSystemSourceForTests(null);
            NetManager.Domain = NetManager.DefaultDomain;
            await server.DisposeAsync();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The server's user state as it sent it, without its wall-clock and issued fields.</summary>
    private static string Account(string reply)
    {
        var root = JsonNode.Parse(reply)!;
        Strip(root);
        return root.ToJsonString();
    }

    private static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in s_wallClockFields.Concat(s_issuedFields)) o.Remove(key);
                foreach (var (_, child) in o) Strip(child);
                break;
            case JsonArray a:
                foreach (var child in a) Strip(child);
                break;
        }
    }

    [Fact]
    public async Task A_seeded_run_against_the_server_hashes_the_same_twice()
    {
        var first = await Run();
        var second = await Run();
        output.WriteLine($"run hash (stage {Stage}, seeds {StageSeed}/{PlayerSeed}/{ServerSeed}, {first.Trace.Count} choices): {first.Hash}");
        output.WriteLine($"account: {first.Account}");
        Assert.True(first.Trace.Count >= Turns / 2, $"only {first.Trace.Count} choices");
        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Account, second.Account);
        Assert.Equal(first.Hash, second.Hash);

        string hashFile = Path.Combine(GoldenFolder(), "run-hash.txt");
        string traceFile = Path.Combine(GoldenFolder(), "run-trace.txt");
        if (Environment.GetEnvironmentVariable("ZOR_GOLDEN_UPDATE") == "1")
        {
            Directory.CreateDirectory(GoldenFolder());
            File.WriteAllText(hashFile, first.Hash + "\n");
            File.WriteAllText(traceFile, first.Text());
            output.WriteLine($"golden run written to {GoldenFolder()}");
            return;
        }
        // the trace first: where two runs part is the line to read
        Assert.True(File.Exists(traceFile), $"no golden run at {traceFile}: ZOR_GOLDEN_UPDATE=1 writes it");
        var golden = File.ReadAllText(traceFile).ReplaceLineEndings("\n").Split('\n');
        var now = first.Text().Split('\n');
        int parted = Enumerable.Range(0, Math.Min(golden.Length, now.Length)).FirstOrDefault(i => golden[i] != now[i], -1);
        Assert.True(parted < 0 && golden.Length == now.Length,
            $"the seeded run differs from {traceFile}" + (parted >= 0 ? $" from line {parted + 1}: '{golden[parted]}' became '{now[parted]}'" : $": {golden.Length} lines became {now.Length}")
            + "; if the rules changed on purpose, write it anew with ZOR_GOLDEN_UPDATE=1 and commit it");
        Assert.Equal(File.ReadAllText(hashFile).Trim(), first.Hash);
    }
}
