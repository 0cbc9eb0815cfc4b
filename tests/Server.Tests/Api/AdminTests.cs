/*
 * Checks the operator commands and the handling of oversized request bodies against a started
 * server. Each test starts its own ServerHarness, so accounts and switches do not carry over
 * between tests. The commands go through Cli.Admin with the harness's options, and their effect is
 * then read from the database, from player requests or from the command's output. Cli.Admin
 * returns 0 on success and another number on refusal.
 */
namespace Server.Tests.Api;

/// <summary>The operator commands work on the database file while the server runs.</summary>
public sealed class AdminTests
{
    [Fact]
    public async Task Maintenance_switch_closes_and_reopens_login_on_a_running_server()
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Equal(0, Cli.Admin(h.Options, new[] { "maintenance", "on" }));
        var player = new Player(h, Guid.NewGuid().ToString());
        await Assert.ThrowsAnyAsync<Exception>(player.LoginAsync);
        // The refused login must not leave an account behind; the count becomes 1 only after the
        // switch is turned off.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(0, Cli.Admin(h.Options, new[] { "maintenance", "off" }));
        await player.LoginAsync();
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM accounts"));
    }

    [Fact]
    public async Task Reset_account_removes_everything_it_owned_and_the_next_login_starts_fresh()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await h.NewPlayerAsync();
        var other = await h.NewPlayerAsync();
        // The command takes the user number, while the tables are keyed by person_id, so the
        // number is looked up first.
        long number = h.Scalar("SELECT user_number FROM accounts WHERE person_id=$p", ("$p", player.PersonId));
        Assert.Equal(0, (await player.PutAsync(player.P + "stages/1/start/", "{}")).Code);
        // Proves there is a run to delete; without it the zero count after the reset would show
        // nothing.
        Assert.True(h.Scalar("SELECT COUNT(*) FROM runs WHERE person_id=$p", ("$p", player.PersonId)) > 0);

        Assert.Equal(0, Cli.Admin(h.Options, new[] { "reset-account", number.ToString(System.Globalization.CultureInfo.InvariantCulture) }));

        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM accounts WHERE person_id=$p", ("$p", player.PersonId)));
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM runs WHERE person_id=$p", ("$p", player.PersonId)));
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM tokens WHERE person_id=$p", ("$p", player.PersonId)));
        // The old token went with the account, so the old player gets 1000, while the other
        // player's session still works.
        Assert.Equal(1000, (await player.GetAsync(player.P)).Code);
        Assert.Equal(0, (await other.GetAsync(other.P)).Code);
        // The same device id logs in again and must get a new person id, not the deleted one.
        var again = new Player(h, player.Uuid);
        await again.LoginAsync();
        Assert.NotEqual(player.PersonId, again.PersonId);
        // A well-formed number that is refused returns 1; a negative number returns 2.
        Assert.Equal(1, Cli.Admin(h.Options, new[] { "reset-account", "1" }));
        Assert.Equal(2, Cli.Admin(h.Options, new[] { "reset-account", "-5" }));
    }

    [Fact]
    public async Task List_accounts_shows_each_players_user_number_and_name()
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await h.NewPlayerAsync();
        Assert.Equal(0, (await player.PutAsync(player.P + "status/name/", """{"name":"Hero"}""")).Code);
        await h.NewPlayerAsync();
        long number = h.Scalar("SELECT user_number FROM accounts WHERE person_id=$p", ("$p", player.PersonId));

        var output = new StringWriter();
        Assert.Equal(0, Cli.Admin(h.Options, new[] { "list-accounts" }, output));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two accounts give three lines, so lines[0] is not an account and lines[1] is the player
        // created first.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\tHero\t0\t", lines[1], StringComparison.Ordinal);
    }
}

public sealed class OversizedBodyTests
{
    /// <summary>
    /// Past the game's own limit the body is read to its end and refused with an error body. Past the web
    /// server's limit it is refused before it is read; the client asks first (Expect: 100-continue) and
    /// waits for the answer, so it gets the error body instead of a connection closed while it still writes.
    /// </summary>
    [Theory]
    [InlineData(200 * 1024)]
    [InlineData(3 * 1024 * 1024)]
    public async Task A_body_past_the_limit_gets_an_error_body_not_a_bare_failure(int size)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await h.NewPlayerAsync();
        // The handler's default wait for 100-continue is short, after which it sends the body
        // anyway. Sixty seconds keeps it waiting for the server's answer.
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromSeconds(60) })
        {
            BaseAddress = h.Http.BaseAddress,
            Timeout = TimeSpan.FromSeconds(60),
        };
        // The JSON around the name adds 11 bytes, so the body is slightly larger than size.
        using var request = player.BuildPut(player.P + "status/name/", "{\"name\":\"" + new string('a', size) + "\"}");
        request.Headers.ExpectContinue = true;
        using var response = await http.SendAsync(request);
        var reply = new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        Assert.True(reply.Status is >= 400 and < 500, reply.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(9001, reply.Code);
        // The account must still answer normally after the refusal.
        Assert.Equal(0, (await player.GetAsync(player.P)).Code);
    }
}
