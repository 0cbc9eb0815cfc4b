/*
 * Runs the server as a process of its own, holds one request half sent, signals the process and
 * follows the stop to its end. The order matters: the request must be open before the signal,
 * answered after it, and the process gone before the database file is examined. The file is then
 * opened directly to see that it is whole and holds the change that was answered.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Server.Tests.Api;

/// <summary>The standalone server stops on a signal: the request in flight is answered, then the database is closed and the process exits cleanly.</summary>
public sealed class SignalTests
{
    /// <summary>
    /// Process.Kill ends a process on Unix without letting it react, so the signal is sent through
    /// the C library. A result of 0 means it was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Kill(int pid, int signal);

    // The same numbers on Linux and macOS.
    public const int SigInt = 2;
    public const int SigTerm = 15;

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_signal_finishes_the_request_in_flight_closes_the_database_and_exits_cleanly(int signal)
    {
        // There is no libc kill to call on Windows; the test returns early and counts as passed
        // there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = Directory.CreateTempSubdirectory("zor-signal-").FullName;
        var db = Path.Combine(folder, "server.db");
        try
        {
            await using var server = await ServerProcess.StartAsync(db, interruptible: true);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", Player.UserAgent);
            using var form = new FormUrlEncodedContent([new("uuid", Guid.NewGuid().ToString())]);
            var login = System.Text.Json.JsonDocument.Parse(await (await http.PostAsync("authentications/uuid/", form)).Content.ReadAsStringAsync()).RootElement;
            var token = login.GetProperty("access_token").GetString()!;
            var person = login.GetProperty("person_id").GetInt64();

            // A signed request whose body is still on its way when the signal comes.
            const string Body = """{"lang":2}""";
            // The server process runs on real time, so the signature is dated from the system
            // clock and not from a harness clock.
            var date = DateTimeOffset.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            using var tcp = new TcpClient();
            await tcp.ConnectAsync("127.0.0.1", server.Port);
            var stream = tcp.GetStream();
            // The request is written by hand because HttpClient would send the body whole. Body is
            // plain ASCII, so its length in characters is also the Content-Length in bytes.
            var head = $"PUT /persons/{person}/status/lang/ HTTP/1.1\r\nHost: 127.0.0.1\r\nUser-Agent: {Player.UserAgent}\r\nContent-Type: application/json\r\n"
                + $"Authorization: Bearer {token}\r\nZorAppSignatureDate: {date}\r\nZorAppSignature: {Player.Sign(date, token, Body)}\r\nContent-Length: {Body.Length}\r\n\r\n";
            // Sends 4 of the 10 body bytes, which leaves the server waiting for the other 6.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + Body[..4]));
            await stream.FlushAsync();
            // Gives the server time to read the head; otherwise the signal could arrive before any
            // request is in flight.
            await Task.Delay(300);

            Assert.Equal(0, Kill(server.Process.Id, signal));
            await Task.Delay(300);
            Assert.False(server.Process.HasExited, "the server left before answering the request in flight");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Body[4..]));
            var reply = await new StreamReader(stream, Encoding.ASCII).ReadLineAsync();
            Assert.Equal("HTTP/1.1 200 OK", reply);

            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await server.Process.WaitForExitAsync(exit.Token);
            }
            catch (OperationCanceledException)
            {
                // say how far the stop got before it stalled
                server.Process.Kill();
                // Reading the output to its end finishes only when the process is gone, hence the
                // kill before it.
                Assert.Fail($"the server did not exit within 15 s of answering; it wrote:\n{await server.Output}\n{await server.Process.StandardError.ReadToEndAsync()}");
            }
            Assert.Equal(0, server.Process.ExitCode);
            Assert.Contains("stopped", await server.Output, StringComparison.Ordinal);
            // Closed cleanly: the write-ahead log is folded back and removed, and the answered change is there.
            Assert.False(File.Exists(db + "-wal"), "the database was left open");
            using var check = new SqliteConnection($"Data Source={db};Pooling=False");
            check.Open();
            using var command = check.CreateCommand();
            command.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", command.ExecuteScalar());
            command.CommandText = $"SELECT lang FROM accounts WHERE person_id={person}";
            // SQLite integers come back as a boxed long, so the expected value must be 2L and not
            // 2.
            Assert.Equal(2L, command.ExecuteScalar());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
