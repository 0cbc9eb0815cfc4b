/*
 * Starts the server on databases that are damaged, out of room or in a folder that cannot be
 * written, and on bad command lines. Most tests first build a good database with
 * StoppedDatabaseAsync, spoil it or its surroundings, and expect a DatabaseStartException whose
 * Problem names the cause. They then read the file again to see that the refused start left it as
 * it was. The last test runs the executable itself through RunAsync and checks exit codes and
 * error text. Each test works in a temporary folder of its own and deletes it at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Server.Tests.Api;

/// <summary>A start on a database that cannot serve: told apart by what is wrong, and nothing changed by the telling.</summary>
public sealed class StartupTests
{
    static ServerOptions Options(string folder, string name = "server.db") => new()
    {
        DatabasePath = Path.Combine(folder, name),
        DataFolder = ServerHarness.FixtureData,
    };

    /// <summary>A database with two accounts, its server stopped; returns its path.</summary>
    static async Task<string> StoppedDatabaseAsync(string folder)
    {
        var options = Options(folder);
        // The inner block stops the server before the path is returned, so callers can change the
        // file while nothing has it open.
        await using (var server = await LocalServer.StartAsync(options))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            for (var i = 0; i < 2; i++)
            {
                // A new uuid on each pass makes two separate accounts, the number later tests
                // count on.
                using var form = new FormUrlEncodedContent([new("uuid", Guid.NewGuid().ToString())]);
                using var request = new HttpRequestMessage(HttpMethod.Post, "authentications/uuid/") { Content = form };
                request.Headers.TryAddWithoutValidation("User-Agent", "System/Test Model/Test ZOR/1.0.0");
                (await http.SendAsync(request)).EnsureSuccessStatusCode();
            }
        }
        return options.DatabasePath;
    }

    static long Count(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each row has a name for messages, a function from the good bytes to the broken ones, and
    /// whether to put a log file beside them. An SQLite header is 100 bytes long, so 60 bytes end
    /// inside it, while 5000 bytes end inside the second page at the usual page size of 4096.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Damages => new()
    {
        { "noise", good => RandomBytes(good.Length), false },
        { "cut inside the header", good => good[..60], false },
        { "cut after the first page", good => good[..5000], false },
        { "cut in half", good => good[..(good.Length / 2)], false },
        { "noise with a log of its own", good => RandomBytes(good.Length), true },
    };

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_stops_the_start_as_it_is_and_once_set_aside_a_new_database_starts(string kind, Func<byte[], byte[]> damage, bool withLog)
    {
        var folder = Directory.CreateTempSubdirectory("zor-damaged-").FullName;
        try
        {
            var path = await StoppedDatabaseAsync(folder);
            var broken = damage(await File.ReadAllBytesAsync(path));
            await File.WriteAllBytesAsync(path, broken);
            // The log must be written after the server has stopped, beside the already broken
            // file; its three bytes are easy to recognise in the backup.
            if (withLog) await File.WriteAllBytesAsync(path + "-wal", [1, 2, 3]);

            var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServer.StartAsync(Options(folder)));
            // Assert.True is used in place of Assert.Equal so that a failure shows the kind of
            // damage and the server's message.
            Assert.True(refused.Problem == EDatabaseProblem.Damaged, kind + ": " + refused.Message);
            Assert.Contains(path, refused.Message, StringComparison.Ordinal);
            // The refused start must not repair, shorten or replace the file: its bytes are what
            // the owner may still want to rescue.
            Assert.Equal(broken, await File.ReadAllBytesAsync(path));

            // The name is built from the time passed in: 2026-03-04 05:06:07 becomes
            // 20260304-050607.
            var backup = DamagedDatabase.BackupPath(path, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
            Assert.Equal(path + ".broken-20260304-050607", backup);
            DamagedDatabase.SetAside(path, backup);
            Assert.Equal(broken, await File.ReadAllBytesAsync(backup));
            if (withLog)
            {
                Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(backup + "-wal"));
            }
            // SQLite looks for -wal and -shm files by the database's name, so leftovers here would
            // be taken as belonging to the new database.
            Assert.False(File.Exists(path + "-wal"));
            Assert.False(File.Exists(path + "-shm"));
            // The first backup now exists, so asking again for the same second must give a name
            // with -1 added and not one that would overwrite it.
            Assert.Equal(path + ".broken-20260304-050607-1", DamagedDatabase.BackupPath(path, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc)));

            // The empty body is enough: the server has to start on the freed path and stop again.
            await using (await LocalServer.StartAsync(Options(folder)))
            {
            }
            Assert.Equal(0, Count(path, "SELECT COUNT(*) FROM accounts"));
            Assert.Equal(broken, await File.ReadAllBytesAsync(backup));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The two cases reach a full disk by different ways. A first start gets a limit of 2 pages,
    /// too few for its tables. An older file is capped at the size it already has, so the update
    /// has no page to grow into.
    /// </summary>
    [Theory]
    [InlineData("a first start")]
    [InlineData("bringing an older file up to date")]
    public async Task A_full_disk_is_named_by_its_folder_and_the_file_keeps_its_accounts(string when)
    {
        var folder = Directory.CreateTempSubdirectory("zor-full-").FullName;
        try
        {
            var options = Options(folder);
            long accounts = 0;
            if (when != "a first start")
            {
                options.DatabasePath = await StoppedDatabaseAsync(folder);
                // as a file of the version before: the last step's table still to come
                using (var connection = new SqliteConnection($"Data Source={options.DatabasePath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // VACUUM is needed after the drop: the dropped table's pages would otherwise
                    // stay in the file as free ones, and the update could reuse them without
                    // meeting the limit.
                    command.CommandText = "DROP TABLE used_signatures; PRAGMA user_version=1; VACUUM;";
                    command.ExecuteNonQuery();
                }
                accounts = Count(options.DatabasePath, "SELECT COUNT(*) FROM accounts");
                // Read after the VACUUM, so the limit is exactly the packed size.
                options.MaxPageCount = (int)Count(options.DatabasePath, "PRAGMA page_count");
            }
            else
            {
                options.MaxPageCount = 2;
            }

            var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServer.StartAsync(options));
            Assert.True(refused.Problem == EDatabaseProblem.DiskFull, refused.Message);
            Assert.Equal(folder, refused.Place);
            Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
            // The admin command opens the same database with the same limit and must fail with
            // exit code 1, not with an exception.
            Assert.Equal(1, Cli.Admin(options, ["list-accounts"], new StringWriter()));
            // Stays 0 for a first start, where there are no accounts to keep.
            if (accounts > 0)
            {
                Assert.Equal(accounts, Count(options.DatabasePath, "SELECT COUNT(*) FROM accounts"));
                // Still version 1: the failed update must not mark the file as brought up to date.
                Assert.Equal(1, Count(options.DatabasePath, "PRAGMA user_version"));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [ReadOnlyFolderFact]
    public async Task A_folder_that_cannot_be_written_is_named_whether_the_file_is_there_or_not()
    {
        var folder = Directory.CreateTempSubdirectory("zor-readonly-").FullName;
        try
        {
            var existing = await StoppedDatabaseAsync(folder);
            using (ReadOnlyFolder.Make(folder))
            {
                // The first name is the database already in the folder, the second a file the
                // server would have to create.
                foreach (var name in new[] { Path.GetFileName(existing), "new.db" })
                {
                    var options = Options(folder, name);
                    var refused = await Assert.ThrowsAsync<DatabaseStartException>(() => LocalServer.StartAsync(options));
                    Assert.True(refused.Problem == EDatabaseProblem.ReadOnly, name + ": " + refused.Message);
                    Assert.Equal(folder, refused.Place);
                    Assert.Equal(1, Cli.Admin(options, ["list-accounts"], new StringWriter()));
                }
                // No new.db and no -wal, -shm or journal file may be left by the refused starts.
                Assert.Equal(["server.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
            }
            // Counted after the read-only block has ended, as is the deletion of the folder.
            Assert.Equal(2, Count(existing, "SELECT COUNT(*) FROM accounts"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The server executable's start: exit code and what it wrote to standard error.</summary>
    static async Task<(int Code, string Error)> RunAsync(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Server.dll lies beside the test assembly and is run through the dotnet host.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe could block the process and it would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The kill closes the output, which lets the awaited text in the next message
            // complete.
            process.Kill();
            throw new TimeoutException($"Server {string.Join(' ', args)} did not end: {await output}");
        }
        return (process.ExitCode, await error);
    }

    [Fact]
    public async Task The_server_refuses_a_bad_start_in_one_line_without_a_stack_trace()
    {
        var folder = Directory.CreateTempSubdirectory("zor-cli-").FullName;
        // Port 0 lets the system pick a free port. The listener holds it through all cases, so the
        // address already in use case has a port that is surely taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var damaged = Path.Combine(folder, "damaged.db");
            await File.WriteAllBytesAsync(damaged, RandomBytes(8192));
            var db = Path.Combine(folder, "server.db");
            var busy = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
            // Exit code 2 goes with arguments that cannot be understood, 1 with a start that fails
            // on what the arguments point to.
            var cases = new (string[] Args, int Code, string Says)[]
            {
                (["--port", "abc"], 2, "--port needs a port number from 0 to 65535 (0 picks a free one), not 'abc'"),
                (["--port", "99999"], 2, "not '99999'"),
                (["--port", "-1"], 2, "not '-1'"),
                (["--seed", "x"], 2, "--seed needs a whole number, not 'x'"),
                (["--db"], 2, "--db needs a value"),
                (["--verbose"], 2, "unknown argument '--verbose'"),
                (["--db", db, "--data", ServerHarness.FixtureData, "--port", busy], 1, "address already in use"),
                (["--db", damaged, "--data", ServerHarness.FixtureData, "--port", "0"], 1, "is damaged and cannot be read"),
                (["--db", damaged, "admin", "list-accounts"], 1, "is damaged and cannot be read"),
                (["--db", db, "--data", Path.Combine(folder, "no-such-folder"), "--port", "0"], 1, "missing from"),
            };
            foreach (var (args, code, says) in cases)
            {
                var (exit, error) = await RunAsync(args);
                var what = string.Join(' ', args) + ": " + error;
                Assert.True(exit == code, what);
                Assert.Contains("server: ", error, StringComparison.Ordinal);
                Assert.Contains(says, error, StringComparison.Ordinal);
                // .NET begins each stack trace line with these spaces and "at".
                Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
                // An argument error writes two non-empty lines, a failed start just one.
                Assert.Equal(code == 2 ? 2 : 1, error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            }
            // Both the server start and the admin command have met this file by now, and its
            // length is unchanged.
            Assert.Equal(8192, new FileInfo(damaged).Length);
        }
        finally
        {
            taken.Stop();
            Directory.Delete(folder, true);
        }
    }
}
