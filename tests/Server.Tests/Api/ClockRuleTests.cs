/*
 * Checks rules that depend on time by moving the harness clock instead of waiting. Each test
 * starts its own server, since advancing a shared clock would disturb other tests. The expected
 * times rest on the clock starting at 03:00 UTC.
 */
namespace Server.Tests.Api;

/// <summary>Rules that follow the clock: ticket recovery and the daily log-in bonus.</summary>
public sealed class ClockRuleTests
{
    [Fact]
    public async Task Tickets_recover_on_read_and_report_no_time_at_the_maximum()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var started = await p.PutAsync(p.P + "stages/1/start/", "{}");
        var status = started.Json.GetProperty("status");
        Assert.Equal(4, status.GetProperty("ticket").GetInt32());
        // One ticket takes 600 seconds, so a start at 03:00 gives 03:10. The steps of 599 and 1
        // seconds below check both sides of that moment.
        Assert.Equal("2026-01-10T03:10:00Z", status.GetProperty("ticket_recovery_time").GetString());

        h.Clock.Advance(TimeSpan.FromSeconds(599));
        Assert.Equal(4, (await p.GetAsync(p.P)).Json.GetProperty("status").GetProperty("ticket").GetInt32());
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        var full = (await p.GetAsync(p.P)).Json.GetProperty("status");
        Assert.Equal(5, full.GetProperty("ticket").GetInt32());
        Assert.Equal("", full.GetProperty("ticket_recovery_time").GetString());
    }

    [Fact]
    public async Task The_login_bonus_is_reported_once_a_day_and_cycles_through_six_days()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var days = new List<int>();
        // Eight days run past the six-day cycle, so days 7 and 8 must report 1 and 2 again.
        for (var d = 0; d < 8; d++)
        {
            days.Add((await p.GetAsync(p.P)).Json.GetProperty("login_bonus").GetProperty("login_days").GetInt32());
            // A second read on the same day reports 0 and must not pay again; the gold total of
            // 240 below would show it.
            Assert.Equal(0, (await p.GetAsync(p.P)).Json.GetProperty("login_bonus").GetProperty("login_days").GetInt32());
            h.Clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 1, 2], days);
        Assert.Equal(10 + 20 + 30 + 40 + 50 + 60 + 10 + 20, p.State().Gold);
    }

    [Fact]
    public async Task The_shop_renews_at_midnight_and_says_so_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var first = (await p.GetAsync(p.P + "shops/")).Json;
        Assert.True(first.GetProperty("shop_update").GetBoolean());
        Assert.Equal("2026-01-11T00:00:00Z", first.GetProperty("next_update_time").GetString());
        // The lineup is drawn, so only the bounds of its size are fixed.
        Assert.InRange(first.GetProperty("shops").GetArrayLength(), 1, 6);
        Assert.False((await p.GetAsync(p.P + "shops/")).Json.GetProperty("shop_update").GetBoolean());
        // 03:00 plus 21 hours is exactly midnight, the first moment at which the shop must renew.
        h.Clock.Advance(TimeSpan.FromHours(21));
        Assert.True((await p.GetAsync(p.P + "shops/")).Json.GetProperty("shop_update").GetBoolean());
    }
}
