/*
 * Checks what surrounds the game API: asset files, fault logging, the health route, the bind
 * address, the admin command and the shipped tables. Most tests start their own server through the
 * harness, adjust its options in a callback and then look at replies over HTTP. Two go another
 * way: the bind test calls LocalServer directly, and the admin test runs the server program as a
 * second process on the harness's database. AuthoredDataTests loads the shipped tables itself and
 * uses them as the expected values for what a server returns.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;

namespace Server.Tests.Api;

public sealed class HostingTests
{
    [Fact]
    public async Task Asset_groups_are_served_with_a_manifest_and_nothing_outside_them()
    {
        var assets = Directory.CreateTempSubdirectory("zor-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "sound"));
            await File.WriteAllBytesAsync(Path.Combine(assets, "sound", "bgm01.ogg"), [1, 2, 3, 4]);
            // Lies beside the group, not in it, as the target for the paths below that try to
            // climb out.
            await File.WriteAllTextAsync(Path.Combine(assets, "secret.txt"), "no");
            await using var h = await ServerHarness.StartAsync(o => o.AssetsFolder = assets);

            var manifest = JsonDocument.Parse(await h.Http.GetStringAsync("assets/sound/manifest.json")).RootElement.GetProperty("files")[0];
            Assert.Equal("bgm01.ogg", manifest.GetProperty("name").GetString());
            Assert.Equal(4, manifest.GetProperty("size").GetInt64());
            // The comparison is case-sensitive, so the manifest must give the hash in lower-case
            // hex.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(new byte[] { 1, 2, 3, 4 })), manifest.GetProperty("sha256").GetString());
            Assert.Equal([1, 2, 3, 4], await h.Http.GetByteArrayAsync("assets/sound/bgm01.ogg"));

            // The slash is written as %2F so that the client doesn't resolve the dots before
            // sending. The last two paths name a missing file and a missing group, and all four
            // must give the same 404.
            foreach (var path in new[] { "assets/sound/..%2Fsecret.txt", "assets/..%2F/secret.txt", "assets/sound/missing.ogg", "assets/nogroup/manifest.json" })
            {
                using var response = await h.Http.GetAsync(path);
                Assert.Equal(404, (int)response.StatusCode);
            }
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    /// <summary>The harness's clock, until told to fail as a fault of ours would.</summary>
    sealed class FailingClock(TimeProvider inner) : TimeProvider
    {
        /// <summary>
        /// Stays false while the server starts and the player logs in, since those need a working
        /// clock.
        /// </summary>
        public bool Fail { get; set; }

        public override DateTimeOffset GetUtcNow() => Fail ? throw new InvalidOperationException("clock gone") : inner.GetUtcNow();
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum EFault
    {
        Database,
        Unexpected,
    }

    [Theory]
    [InlineData(EFault.Database, 9003, "database fault")]
    [InlineData(EFault.Unexpected, 9000, "unexpected InvalidOperationException")]
    public async Task A_fault_reaches_the_fault_log_once_and_the_line_per_request_does_not(EFault fault, int code, string line)
    {
        var faults = new List<string>();
        var requests = new List<string>();
        // Assigned inside the options callback, so it is set only once StartAsync has run that
        // callback.
        FailingClock? clock = null;
        await using var h = await ServerHarness.StartAsync(o =>
        {
            o.Clock = clock = new FailingClock(o.Clock);
            // The callback can run on a server thread while the test reads the list, so both sides
            // take the lock.
            o.FaultLog = l => { lock (faults) { faults.Add(l); } };
            o.RequestLog = l => { lock (requests) { requests.Add(l); } };
        });
        var p = await h.NewPlayerAsync();
        // The same request succeeds first, so the code seen later comes from the fault and not
        // from the account or its token.
        Assert.Equal(0, (await p.GetAsync(p.P)).Code);
        // Dropping the table makes a query fail inside SQLite, while the clock throws an exception
        // unrelated to the database; the two must be reported under different codes.
        if (fault == EFault.Database) h.Exec("DROP TABLE tokens");
        else clock!.Fail = true;

        Assert.Equal(code, (await p.GetAsync(p.P)).Code);
        lock (faults)
        {
            // Fails on a second entry as well as on none, so neither a repeated report nor the
            // line of the earlier successful request may appear here.
            var only = Assert.Single(faults);
            Assert.StartsWith(line, only, StringComparison.Ordinal);
            Assert.EndsWith($"GET /{p.P}", only, StringComparison.Ordinal);
        }
        // the request log still has every line, faults among them
        lock (requests) Assert.Contains(requests, r => r.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_link_in_the_assets_folder_is_neither_listed_nor_served()
    {
        var assets = Directory.CreateTempSubdirectory("zor-assets-").FullName;
        var outside = Directory.CreateTempSubdirectory("zor-outside-").FullName;
        try
        {
            var group = Directory.CreateDirectory(Path.Combine(assets, "sound")).FullName;
            await File.WriteAllBytesAsync(Path.Combine(group, "bgm01.ogg"), [1, 2, 3, 4]);
            await File.WriteAllTextAsync(Path.Combine(outside, "secret.txt"), "no");
            // a file link out of the group, one to a file beside it, and a group that is a link to another folder
            File.CreateSymbolicLink(Path.Combine(group, "leak.txt"), Path.Combine(outside, "secret.txt"));
            // Points to a file that is itself served, so its 404 below must come from being a
            // link, not from where it leads.
            File.CreateSymbolicLink(Path.Combine(group, "alias.ogg"), Path.Combine(group, "bgm01.ogg"));
            Directory.CreateSymbolicLink(Path.Combine(assets, "linked"), outside);
            await using var h = await ServerHarness.StartAsync(o => o.AssetsFolder = assets);

            var files = JsonDocument.Parse(await h.Http.GetStringAsync("assets/sound/manifest.json")).RootElement.GetProperty("files");
            // Compares the whole list, so one extra name would fail it.
            Assert.Equal(["bgm01.ogg"], files.EnumerateArray().Select(f => f.GetProperty("name").GetString()));
            Assert.Equal([1, 2, 3, 4], await h.Http.GetByteArrayAsync("assets/sound/bgm01.ogg"));
            foreach (var path in new[] { "assets/sound/leak.txt", "assets/sound/alias.ogg", "assets/linked/manifest.json", "assets/linked/secret.txt" })
            {
                using var response = await h.Http.GetAsync(path);
                Assert.Equal(404, (int)response.StatusCode);
            }
        }
        finally
        {
            Directory.Delete(assets, true);
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public async Task Health_answers_without_a_token()
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Contains("ok", await h.Http.GetStringAsync("health"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_refuses_to_bind_beyond_loopback()
    {
        var options = new ServerOptions { Host = "0.0.0.0", DataFolder = ServerHarness.FixtureData, DatabasePath = Path.Combine(Path.GetTempPath(), "never.db") };
        // Accepts exactly ArgumentException; a derived type would fail the test.
        await Assert.ThrowsAsync<ArgumentException>(() => LocalServer.StartAsync(options));
    }

    [Fact]
    public async Task The_admin_command_grants_diamonds_from_the_command_line_only()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // The command identifies the account by user number, not by the person id used in the
        // paths.
        var number = h.Scalar("SELECT user_number FROM accounts WHERE person_id=$p", ("$p", p.PersonId));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so folders with spaces need no quoting.
        // The harness server keeps running while this process changes its database.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--db", h.DatabasePath, "--data", ServerHarness.FixtureData, "admin", "grant-diamonds", number.ToString(System.Globalization.CultureInfo.InvariantCulture), "25" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        await process.WaitForExitAsync();
        Assert.Equal(0, process.ExitCode);
        // The grant must be counted as paid diamonds.
        Assert.Equal(25, p.State().Paid);
        // The same action asked for over HTTP is refused, even with a valid player.
        Assert.Equal(9001, (await p.PutAsync("admin/grant-diamonds/", "{}")).Code);
    }
}

public sealed class AuthoredDataTests
{
    /// <summary>
    /// The copy of the tables beside the test binaries.
    /// </summary>
    static readonly string s_shipped = Path.Combine(AppContext.BaseDirectory, "MasterData");

    [Fact]
    public async Task The_shipped_tables_load_and_are_served_in_file_order()
    {
        var data = Server.GameRules.GameData.Load(s_shipped);
        Assert.NotEmpty(data.Items);
        // Stage ids up to the shared maximum need at least that many stages.
        Assert.True(data.Stages.Count >= Protocol.SharedIds.StageIdMax);

        await using var h = await ServerHarness.StartAsync(o => o.DataFolder = s_shipped);
        var p = await h.NewPlayerAsync();
        var stages = (await p.GetAsync("stages/")).Json;
        Assert.Equal(data.Stages.Count, stages.GetArrayLength());
        // Sequences are compared element by element, so a different order fails even with the same
        // ids.
        Assert.Equal(data.Stages.Select(s => s.Id), stages.EnumerateArray().Select(s => s.GetProperty("id").GetInt32()));
        Assert.Equal(data.Items.Count, (await p.GetAsync("items/")).Json.GetArrayLength());
        var configs = (await p.GetAsync("configs/")).Json;
        Assert.Equal(data.Tuning.INITIAL_MAX_ITEM, configs.GetProperty("INITIAL_MAX_ITEM").GetInt32());
        // A new account must be able to open the shop and start the first stage with these tables,
        // which goes beyond merely loading them.
        Assert.Equal(0, (await p.GetAsync(p.P + "shops/")).Code);
        Assert.Equal(0, (await p.PutAsync(p.P + "stages/1/start/", "{}")).Code);
    }
}
