/*
 * Hosts the server inside the benchmark process on a temporary folder, logs in one account and
 * times blocking HTTP calls against it. Setup has to run first, since it fills the client, token
 * and person id that the benchmark methods read. The GET benchmarks go straight to Send, which
 * throws on a failed status; the stage benchmarks go through Put, which steps the shared clock and
 * signs the body before calling Send. Cleanup stops the server before it deletes the database
 * folder.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Server;
using Engine.Core;

namespace Bench;

/// <summary>Signed requests over loopback against a file database: the user-state read and a stage run,
/// against the unauthenticated health check (the HTTP round trip alone) measured in the same run.</summary>
[MemoryDiagnoser]
public class ServerRequestBench
{
    readonly SteppingClock m_clock = new();
    LocalServerHandle? m_server;
    HttpClient m_http = null!;
    string m_folder = "";
    string m_token = "";
    string m_person = "";

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Directory.CreateTempSubdirectory("zor-bench-").FullName;
        var options = new ServerOptions
        {
            DatabasePath = Path.Combine(m_folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "ServerData"),
            Clock = m_clock,
            DayZone = TimeZoneInfo.Utc,
        };
        m_server = LocalServer.StartAsync(options).GetAwaiter().GetResult();
        m_http = new HttpClient { BaseAddress = new Uri(m_server.BaseUrl) };
        m_http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", "System/Linux Model/Desktop ZOR/1.0.0");
        using var form = new FormUrlEncodedContent([new("uuid", Guid.NewGuid().ToString())]);
        var login = JsonDocument.Parse(m_http.PostAsync("authentications/uuid/", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        m_token = login.GetProperty("access_token").GetString()!;
        // The id arrives as a JSON number and goes into URL paths, so it is formatted without
        // regard to the machine's culture.
        m_person = login.GetProperty("person_id").GetInt64().ToString(CultureInfo.InvariantCulture);
        // Possible only after the login, which supplies the token; as a default header it then
        // goes out with every request, the health check included.
        m_http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + m_token);
        // Enough tickets for every run the benchmark makes.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={options.DatabasePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // With no WHERE clause this sets the tickets of every account row, so the login above must
        // already have created the account.
        command.CommandText = "UPDATE accounts SET ticket=1000000000";
        command.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_http.Dispose();
        m_server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled connections can keep the database file open after the server stops, which can
        // make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    string Send(HttpRequestMessage request)
    {
        using (request)
        {
            using var response = m_http.Send(request);
            // Read before the status check so that a failure's message can carry the server's
            // answer.
            var body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"{request.RequestUri} {(int)response.StatusCode} {body}");
            }
            return body;
        }
    }

    string Put(string path, string body)
    {
        // The server reads this same clock, so the signed date equals its current time: the first
        // call after 03:00:00 signs 03:00:01.
        var date = m_clock.Step();
        // The signature covers this exact body text, so the content sent below must be built from
        // the same string.
        var signature = Protocol.RequestSignature.Sign(date, m_token, body);
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain type with a charset that StringContent sets by default.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("ZorAppSignatureDate", date);
        request.Headers.TryAddWithoutValidation("ZorAppSignature", signature);
        return Send(request);
    }

    [Benchmark(Baseline = true)]
    public string HealthCheck() => Send(new HttpRequestMessage(HttpMethod.Get, "health"));

    [Benchmark]
    public string UserStateGet() => Send(new HttpRequestMessage(HttpMethod.Get, $"persons/{m_person}/"));

    [Benchmark]
    public string StageStart() => Put($"persons/{m_person}/stages/1/start/", "{}");

    /// <summary>A start and its end; the end alone costs this minus <see cref="StageStart"/>.</summary>
    [Benchmark]
    public string StageStartThenEnd()
    {
        var start = Put($"persons/{m_person}/stages/1/start/", "{}");
        // Each end request has to name the run it closes, so the code is taken from the start's
        // answer just received.
        var code = JsonDocument.Parse(start).RootElement.GetProperty("stage_code").GetString();
        var end = "{\"status\":{\"exp\":0,\"gold\":10},\"items\":[{\"item_id\":101,\"serial_no\":1,\"equip\":-1,\"endurance\":20,\"crack_endurance\":3,\"plus\":0}],"
            + "\"stages\":[{\"stage_id\":1,\"hp\":1,\"attack\":1,\"defense\":1,\"star\":0,\"touha\":false,\"score\":0}],\"monsters\":[{\"monster_id\":3,\"killed\":2}],"
            + "\"clear_flag\":true,\"stage_code\":\"" + code + "\",\"continue_count\":0}";
        return Put($"persons/{m_person}/stages/1/end/", end);
    }
}
