/*
 * Checks when reading a player's state may write and when it has to wait. The tests move the
 * harness clock or set columns directly to make a ticket or a bonus due, read over HTTP, and then
 * compare the reply with the stored row. One test holds the server's write gate itself to tell
 * reads that pass it from requests that queue.
 */
using System.Globalization;

namespace Server.Tests.Api;

/// <summary>Reads of the user state: they run beside the writer, write nothing when nothing changed, and pay a due bonus once.</summary>
public sealed class ReadPathTests
{
    /// <summary>
    /// Uses the harness clock's date, since that clock and not the real one decides what today is.
    /// </summary>
    static void BonusPaidToday(ServerHarness h, Player p) =>
        p.Set($"last_bonus_date='{h.Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}'");

    [Fact]
    public async Task A_look_that_changes_nothing_leaves_the_account_row_alone()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // This first look may pay the login bonus and so write the row; the baseline is taken
        // after it.
        var first = (await p.GetAsync(p.P)).Json.GetProperty("status").GetProperty("updated").GetString();
        var stored = h.Scalar("SELECT updated_utc FROM accounts WHERE person_id=$p", ("$p", p.PersonId));

        // Moves time on so that a needless write would leave a later timestamp.
        h.Clock.Advance(TimeSpan.FromMinutes(3));
        var again = await p.GetAsync(p.P);

        Assert.Equal(first, again.Json.GetProperty("status").GetProperty("updated").GetString());
        Assert.Equal(stored, h.Scalar("SELECT updated_utc FROM accounts WHERE person_id=$p", ("$p", p.PersonId)));
        Assert.Equal(h.Clock.Now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), again.Json.GetProperty("server_time").GetString());
    }

    [Fact]
    public async Task A_look_that_recovers_a_ticket_stores_it()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        BonusPaidToday(h, p);
        // Starting a stage spends a ticket, and ten minutes are enough to bring the count back to
        // 5.
        Assert.Equal(0, (await p.PutAsync(p.P + "stages/1/start/", "{}")).Code);
        h.Clock.Advance(TimeSpan.FromMinutes(10));

        var status = (await p.GetAsync(p.P)).Json.GetProperty("status");

        Assert.Equal(5, status.GetProperty("ticket").GetInt32());
        Assert.Equal(5, p.State().Ticket);
        // The row carries the time of this look, so the recovered ticket was stored by it.
        Assert.Equal(h.Clock.Now.ToUnixTimeSeconds(), h.Scalar("SELECT updated_utc FROM accounts WHERE person_id=$p", ("$p", p.PersonId)));
    }

    [Fact]
    public async Task Pure_reads_pass_while_a_writer_holds_the_gate_and_a_read_with_a_bonus_due_waits_for_it()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        BonusPaidToday(h, p);
        var gate = h.Server.State.Gate;
        await gate.WaitAsync();
        Task<Reply> write;
        Task<Reply> bonusRead;
        try
        {
            // Each of these would hang while the gate is held if it queued behind the writer.
            foreach (var path in new[] { p.P, p.P + "library/monsters/", p.P + "library/items/", p.P + "videoads/", "configs/", "items/", "stages/" })
            {
                Assert.Equal(0, (await p.GetAsync(path)).Code);
            }
            // Neither request is awaited here, as both need the gate this test holds. The bonus is
            // made due only after the loop, or the first read there would have blocked.
            write = p.PutAsync(p.P + "status/lang/", """{"lang":1}""");
            p.Set("last_bonus_date=''");
            bonusRead = p.GetAsync(p.P);
            // Gives both requests time to finish if they wrongly ignored the gate.
            await Task.Delay(200);
            Assert.False(write.IsCompleted);
            Assert.False(bonusRead.IsCompleted);
        }
        finally
        {
            // Released even when an assertion fails, or the waiting requests would stay blocked.
            gate.Release();
        }
        Assert.Equal(0, (await write).Code);
        Assert.Equal(1, (await bonusRead).Json.GetProperty("login_bonus").GetProperty("login_days").GetInt32());
        Assert.Equal(10, p.State().Gold);
    }

    [Fact]
    public async Task Many_looks_on_a_new_day_pay_the_bonus_once_and_report_it_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // Task.Run lets the 16 reads overlap, so several can find the bonus due before one has
        // paid it.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => p.GetAsync(p.P))));

        Assert.All(replies, r => Assert.Equal(0, r.Code));
        // Exactly one reply reports the bonus; the other 15 must give 0 days, and the gold must be
        // 10, not a multiple.
        Assert.Single(replies, r => r.Json.GetProperty("login_bonus").GetProperty("login_days").GetInt32() > 0);
        Assert.Equal(10, p.State().Gold);
    }
}
