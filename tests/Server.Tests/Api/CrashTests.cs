/*
 * Kills a real server process four times in the middle of a stream of purchases and compares the
 * database file with a ledger the test keeps. Each round starts a server on the same database,
 * sends signed requests one at a time, and enters a request in the ledger only after its 200 reply
 * has been read. Once the process has exited, the file is opened directly, checked for integrity
 * and compared. The request in flight at the kill may have landed or not, so either result is
 * accepted, and the ledger carries over into the next round.
 */
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;

namespace Server.Tests.Api;

/// <summary>A server process killed in the middle of purchases loses nothing it answered and applies nothing twice.</summary>
public sealed class CrashTests
{
    /// <summary>
    /// The set is sorted so that Key lists serials in the same ascending order as the query in
    /// Read.
    /// </summary>
    sealed record Ledger(long Gold, long Diamonds, SortedSet<int> Serials);

    [Fact]
    public async Task Killed_mid_purchase_the_database_stays_whole_and_matches_the_answers()
    {
        var folder = Directory.CreateTempSubdirectory("zor-crash-").FullName;
        var db = Path.Combine(folder, "server.db");
        // The fixed seed repeats the sequence of kill delays from run to run.
        var random = new Random(7);
        try
        {
            string token;
            long person;
            await using (var first = await ServerProcess.StartAsync(db))
            {
                using var http = new HttpClient { BaseAddress = new Uri(first.BaseUrl) };
                using var content = new FormUrlEncodedContent([new("uuid", Guid.NewGuid().ToString())]);
                http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", Player.UserAgent);
                var login = System.Text.Json.JsonDocument.Parse(await (await http.PostAsync("authentications/uuid/", content)).Content.ReadAsStringAsync()).RootElement;
                token = login.GetProperty("access_token").GetString()!;
                person = login.GetProperty("person_id").GetInt64();
            }
            // The ledger below must begin with these same 100000 diamonds, no gold and no items,
            // or the first comparison fails.
            Write(db, "UPDATE accounts SET free_diamond=100000, max_item=100000 WHERE person_id=$p", person);
            var ledger = new Ledger(0, 100000, []);
            var nextSerial = 1;

            for (var kill = 0; kill < 4; kill++)
            {
                await using var child = await ServerProcess.StartAsync(db);
                using var http = new HttpClient { BaseAddress = new Uri(child.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
                // the kill comes at a random moment once the process has answered, so that however slow a
                // loaded machine starts it, every run has purchases to lose
                var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Gives 150 to 549 milliseconds.
                int delay = 150 + random.Next(400);
                var killer = Task.Run(async () =>
                {
                    // The 20 second cap makes the kill happen even if no request is ever answered.
                    await Task.WhenAny(answered.Task, Task.Delay(TimeSpan.FromSeconds(20)));
                    await Task.Delay(delay);
                    child.Process.Kill();
                });
                (string Kind, int Serial)? inFlight = null;
                while (true)
                {
                    // Serial 1 finds no gold, so it exchanges: 1000 gold, 99990 diamonds. Serial 2
                    // buys, leaving 960 gold. Serial 3 is divisible by three, so it exchanges
                    // again: 1960 gold, 99980 diamonds. Exchanges use up a number too, so item
                    // serials have gaps.
                    var buy = ledger.Gold >= 40 && nextSerial % 3 != 0;
                    var body = buy ? $$"""{"shop_id":0,"serial_no":{{nextSerial}},"random_card":true}""" : """{"diamond":10}""";
                    var path = buy ? $"persons/{person}/shops/buy/" : $"persons/{person}/exchange/golds/";
                    inFlight = (buy ? "buy" : "gold", nextSerial);
                    try
                    {
                        using var request = Signed(path, body, token);
                        using var response = await http.SendAsync(request);
                        await response.Content.ReadAsStringAsync();
                        // Leaving here keeps inFlight set, so a refused request is judged like one
                        // that was cut off.
                        if (response.StatusCode != HttpStatusCode.OK)
                        {
                            break;
                        }
                    }
                    catch (HttpRequestException)
                    {
                        break;
                    }
                    catch (TaskCanceledException)
                    {
                        break;
                    }
                    // Reached only after the whole reply was read, so everything in the ledger is
                    // something the server has confirmed.
                    ledger = Apply(ledger, inFlight.Value);
                    nextSerial++;
                    inFlight = null;
                    answered.TrySetResult();
                }
                // Frees the killer when the loop ended before any answer; otherwise it would sit
                // out its full cap.
                answered.TrySetResult();
                await killer;
                await child.Process.WaitForExitAsync();

                Assert.Equal("ok", Integrity(db));
                var actual = Read(db, person);
                // A match means the pending request did not commit, and its serial is used again
                // in the next round. Otherwise the request is applied and the serial moves on, so
                // that it isn't bought twice. Any third state fails the assertion below.
                if (actual != Key(ledger) && inFlight is { } pending)
                {
                    // The last request was cut off: it either committed whole or not at all.
                    ledger = Apply(ledger, pending);
                    nextSerial++;
                }
                Assert.Equal(Key(ledger), actual);
            }
            Assert.True(ledger.Serials.Count > 0 && ledger.Gold >= 0);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Returns a new ledger with a newly built set, leaving the old one as it was. From 1000/99990,
    /// buying serial 2 gives 960/99990/2.
    /// </summary>
    static Ledger Apply(Ledger l, (string Kind, int Serial) request) => request.Kind == "buy"
        ? l with { Gold = l.Gold - 40, Serials = [.. l.Serials, request.Serial] }
        : l with { Gold = l.Gold + 1000, Diamonds = l.Diamonds - 10 };

    /// <summary>
    /// Must keep the format Read produces, because the two strings are compared directly. With no
    /// items it ends in a slash, as in 1000/99990/.
    /// </summary>
    static string Key(Ledger l) => $"{l.Gold}/{l.Diamonds}/{string.Join(",", l.Serials)}";

    static HttpRequestMessage Signed(string path, string body, string token)
    {
        // One date string goes into both the header and the signature, and the signed body is the
        // one sent; they have to stay identical.
        var date = DateTimeOffset.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("User-Agent", Player.UserAgent);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        request.Headers.TryAddWithoutValidation("ZorAppSignatureDate", date);
        request.Headers.TryAddWithoutValidation("ZorAppSignature", Player.Sign(date, token, body));
        return request;
    }

    /// <summary>
    /// Without pooling, disposing the connection closes the file, so no handle of the test lingers
    /// when the next server starts.
    /// </summary>
    static SqliteConnection Open(string db)
    {
        var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        return c;
    }

    static void Write(string db, string sql, long person)
    {
        using var c = Open(db);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", person);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite answers with a single row "ok" for a sound file and with descriptions of the problems
    /// otherwise; only the first row is read.
    /// </summary>
    static string Integrity(string db)
    {
        using var c = Open(db);
        using var command = c.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Free and paid diamonds are added up because the ledger keeps one total. Serials go into a
    /// list, not a set, so a purchase stored twice would show.
    /// </summary>
    static string Read(string db, long person)
    {
        using var c = Open(db);
        using var command = c.CreateCommand();
        command.CommandText = "SELECT gold, free_diamond + paid_diamond FROM accounts WHERE person_id=$p";
        command.Parameters.AddWithValue("$p", person);
        using var r = command.ExecuteReader();
        r.Read();
        var money = $"{r.GetInt64(0)}/{r.GetInt64(1)}";
        // The command is reused with its $p parameter, and its text can't be changed while a
        // reader is open.
        r.Close();
        command.CommandText = "SELECT serial_no FROM items WHERE person_id=$p ORDER BY serial_no";
        using var items = command.ExecuteReader();
        var serials = new List<long>();
        while (items.Read())
        {
            serials.Add(items.GetInt64(0));
        }
        return money + "/" + string.Join(",", serials);
    }
}
