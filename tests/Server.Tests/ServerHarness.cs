/*
 * Runs the real server inside the test process and gives tests a client to drive it.
 * ServerHarness.StartAsync builds the options, starts the server on a database in a temporary
 * folder and opens an HttpClient to it. NewPlayerAsync then logs in a Player, whose requests come
 * back as Reply values. Player.Give, AddItem and Set change the database directly, and State reads
 * it back for comparison. The server and the players' signature dates share one ManualClock, so
 * time moves only when a test moves it.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    /// <summary>
    /// The server receives this clock as its TimeProvider, so a change of Now is seen the next time
    /// it asks for the time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A real server on 127.0.0.1 with a file database in a temporary folder.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public static readonly string FixtureData = Path.Combine(AppContext.BaseDirectory, "Fixtures", "MasterData");

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 1, 10, 3, 0, 0, TimeSpan.Zero));
    public string Folder { get; } = Directory.CreateTempSubdirectory("zor-server-").FullName;
    public ServerOptions Options { get; }
    /// <summary>
    /// Null until StartAsync has set it, as is Http; a configure callback must not use either.
    /// </summary>
    public LocalServerHandle Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string DatabasePath => Options.DatabasePath;

    /// <summary>
    /// Private, because the object is usable only after StartAsync has also started the server.
    /// </summary>
    ServerHarness(Action<ServerOptions>? configure)
    {
        Options = new ServerOptions
        {
            DatabasePath = Path.Combine(Folder, "server.db"),
            DataFolder = FixtureData,
            Clock = Clock,
            DayZone = TimeZoneInfo.Utc,
            MinimumAppVersion = "1.0.0",
        };
        // Runs after the defaults, so a test can override any of them. If it replaces Clock, the
        // harness's own Clock no longer moves the server's time.
        configure?.Invoke(Options);
    }

    public static async Task<ServerHarness> StartAsync(Action<ServerOptions>? configure = null)
    {
        var harness = new ServerHarness(configure);
        harness.Server = await LocalServer.StartAsync(harness.Options);
        harness.Http = new HttpClient { BaseAddress = new Uri(harness.Server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
        return harness;
    }

    /// <summary>Stops the server and starts a new one on the same database file and clock, as after a restart.</summary>
    public async Task RestartAsync()
    {
        // The old server must be gone before the new one opens the same database file. The client
        // is made anew because the new server may listen at another address. Existing players read
        // Http at each call, so they keep working with the tokens they hold.
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await LocalServer.StartAsync(Options);
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task<Player> NewPlayerAsync()
    {
        var player = new Player(this, Guid.NewGuid().ToString());
        await player.LoginAsync();
        return player;
    }

    public SqliteConnection OpenDb()
    {
        // Without pooling, disposing the connection really closes the file.
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    public long Scalar(string sql, params (string, object)[] args)
    {
        using var connection = OpenDb();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (n, v) in args)
        {
            command.Parameters.AddWithValue(n, v);
        }
        // A query without rows gives 0, the same as a stored zero. A NULL value arrives as DBNull
        // and throws, so a query that may yield NULL needs COALESCE.
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    public void Exec(string sql, params (string, object)[] args)
    {
        using var connection = OpenDb();
        using var command = connection.CreateCommand();
        // The running server may hold the write lock; this waits up to ten seconds for it instead
        // of failing at once.
        command.CommandText = "PRAGMA busy_timeout=10000; " + sql;
        foreach (var (n, v) in args)
        {
            command.Parameters.AddWithValue(n, v);
        }
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The client goes first, then the server, then the pooled connections that may still hold the
    /// database file open. Only after that can the folder be deleted everywhere. An IOException is
    /// swallowed, so a leftover temporary folder does not fail a test that passed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed record Reply(int Status, string Body)
{
    /// <summary>
    /// Parses the body anew at each access and throws when it is not JSON.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    /// <summary>0 for a success, else the error code of the body (-1 when there is none).</summary>
    public int Code => Status < 400 ? 0 : TryCode();

    int TryCode()
    {
        try
        {
            return Json.GetProperty("error_code").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Covers a body that is not JSON, an object without error_code, and a body or value of
            // another JSON type.
            return -1;
        }
    }
}

/// <summary>One signed-in client, signing its PUTs as the game does.</summary>
public sealed class Player(ServerHarness harness, string uuid)
{
    /// <summary>
    /// The version 1.0.0 equals the harness's MinimumAppVersion; a test that raises that minimum
    /// makes this client outdated.
    /// </summary>
    public const string UserAgent = "System/Linux Model/Desktop ZOR/1.0.0";

    public string Uuid { get; } = uuid;
    public ServerHarness Harness => harness;
    public long PersonId { get; private set; }
    /// <summary>
    /// Filled by LoginAsync. After a test sets another value, a PUT both sends it and signs with
    /// it.
    /// </summary>
    public string Token { get; set; } = "";
    /// <summary>
    /// Path prefix of the person's own resources; it holds the id 0 until LoginAsync has run.
    /// </summary>
    public string P => $"persons/{PersonId}/";

    /// <summary>
    /// Can be called again for the same Uuid, and then replaces PersonId and Token with those of
    /// the new answer. A refused log-in fails the test and shows the body.
    /// </summary>
    public async Task LoginAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "authentications/uuid/")
        {
            Content = new FormUrlEncodedContent([new("uuid", Uuid)]),
        };
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        using var response = await harness.Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        var json = JsonDocument.Parse(body).RootElement;
        PersonId = json.GetProperty("person_id").GetInt64();
        Token = json.GetProperty("access_token").GetString()!;
    }

    /// <summary>
    /// The HMAC key is the text "date|token" and the message is the body, written as lower-case
    /// hex. A signature therefore fits one date, one token and one exact body.
    /// </summary>
    public static string Sign(string date, string token, string body) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(date + "|" + token), Encoding.UTF8.GetBytes(body)));

    /// <summary>
    /// At the harness's start time this gives 2026-01-10T03:00:00Z, and a skew of five minutes
    /// gives 03:05:00Z. The skew changes only the text, not the clock.
    /// </summary>
    public string DateText(TimeSpan? skew = null) =>
        (harness.Clock.Now + (skew ?? TimeSpan.Zero)).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public async Task<Reply> GetAsync(string path, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (token ?? Token));
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        return await SendAsync(request);
    }

    public Task<Reply> PutAsync(string path, string body, string? signature = null, string? date = null) =>
        SendAsync(BuildPut(path, body, signature, date));

    public HttpRequestMessage BuildPut(string path, string body, string? signature = null, string? date = null)
    {
        // The same date must go into the header and the default signature. A caller can pass its
        // own signature or date to build a request that does not match.
        date ??= DateText();
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain type, with its charset, that StringContent sets by itself.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Token);
        request.Headers.TryAddWithoutValidation("ZorAppSignatureDate", date);
        request.Headers.TryAddWithoutValidation("ZorAppSignature", signature ?? Sign(date, Token, body));
        return request;
    }

    /// <summary>
    /// Disposes the request, so a message can be sent once; to repeat a PUT, build it again.
    /// </summary>
    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using (request)
        {
            using var response = await harness.Http.SendAsync(request);
            return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }
    }

    public State State() => Server.Tests.State.Read(harness, PersonId);

    /// <summary>
    /// Adds to the stored amounts without asking the server, so no game rule limits the result;
    /// negative amounts take away.
    /// </summary>
    public void Give(long gold = 0, long free = 0, long paid = 0) =>
        harness.Exec("UPDATE accounts SET gold=gold+$g, free_diamond=free_diamond+$f, paid_diamond=paid_diamond+$d WHERE person_id=$p",
            ("$g", gold), ("$f", free), ("$d", paid), ("$p", PersonId));

    public void AddItem(int serial, int itemId, int endurance = 20, int crack = 3, int plus = 0, int equip = -1) =>
        harness.Exec("INSERT INTO items (person_id, serial_no, item_id, equip, endurance, crack_endurance, plus) VALUES ($p,$s,$i,$e,$d,$c,$x)",
            ("$p", PersonId), ("$s", serial), ("$i", itemId), ("$e", equip), ("$d", endurance), ("$c", crack), ("$x", plus));

    /// <summary>
    /// The argument is SQL text, such as "ticket=0, arrive_stage_id=3".
    /// </summary>
    public void Set(string assignments) =>
        harness.Exec($"UPDATE accounts SET {assignments} WHERE person_id=$p", ("$p", PersonId));
}

/// <summary>What a request may change, read straight from the database.</summary>
public sealed record State(long Gold, long Free, long Paid, long Ticket, long MaxItem, long Arrive, long Items, long ItemHash, long Name, long Book)
{
    public static State Read(ServerHarness h, long person)
    {
        // The values come from separate queries, so read a state when no request is running.
        long Q(string sql) => h.Scalar(sql, ("$p", person));
        // ItemHash sums the item fields with different weights, so row order does not matter:
        // serial 1, item 101, endurance 20, crack 3, plus 0, equip -1 gives 7 + 1313 + 340 + 57 +
        // 0 - 29 = 1688. Name combines only the name's length and the language, so a new name of
        // equal length leaves it unchanged.
        return new State(
            Q("SELECT gold FROM accounts WHERE person_id=$p"),
            Q("SELECT free_diamond FROM accounts WHERE person_id=$p"),
            Q("SELECT paid_diamond FROM accounts WHERE person_id=$p"),
            Q("SELECT ticket FROM accounts WHERE person_id=$p"),
            Q("SELECT max_item FROM accounts WHERE person_id=$p"),
            Q("SELECT arrive_stage_id FROM accounts WHERE person_id=$p"),
            Q("SELECT COUNT(*) FROM items WHERE person_id=$p"),
            Q("SELECT COALESCE(SUM(serial_no*7 + item_id*13 + endurance*17 + crack_endurance*19 + plus*23 + equip*29), 0) FROM items WHERE person_id=$p"),
            Q("SELECT length(name) + lang*100 FROM accounts WHERE person_id=$p"),
            Q("SELECT (SELECT COALESCE(SUM(killed*10 + s1 + s2*3 + s3*5), 0) FROM monster_book WHERE person_id=$p) + (SELECT COALESCE(SUM(registered*10 + s1 + s2*3 + s3*5), 0) FROM item_book WHERE person_id=$p)"));
    }
}
