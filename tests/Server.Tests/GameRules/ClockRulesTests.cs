/*
 * Checks the time-based account rules by passing plain records and fixed clock readings to
 * TicketRecovery, LoginBonus and GameClock. A test starts from the fixture's fresh account,
 * changes the fields that matter with a "with" expression, and compares the record that comes
 * back. No server, database or real clock takes part. The tests share just the loaded fixture
 * tables, so they can run in any order.
 */
using Server.GameRules;
using static Server.Tests.GameRules.RuleFixture;

namespace Server.Tests.GameRules;

/// <summary>Ticket recovery and the log-in bonus, over an account record and a clock reading.</summary>
public sealed class ClockRulesTests
{
    // The fixture recovers one ticket every 600 s up to 5.
    [Theory]
    [InlineData(5, null, 1000L, 5, null)]
    [InlineData(5, 1200L, 1000L, 5, null)]
    [InlineData(4, null, 1000L, 4, 1600L)]
    [InlineData(4, 1600L, 1599L, 4, 1600L)]
    [InlineData(4, 1600L, 1600L, 5, null)]
    [InlineData(1, 1600L, 2200L, 3, 2800L)]
    [InlineData(2, 1600L, 2800L, 5, null)]
    [InlineData(0, 1600L, 100000L, 5, null)]
    public void Tickets_recover_one_per_period_up_to_the_maximum(int ticket, long? next, long now, int expectedTicket, long? expectedNext)
    {
        // For 1 ticket, next due at 1600 and now 2200, the tickets of 1600 and 2200 have both
        // arrived, which gives 3 and moves the next one to 2800. Reaching 5 clears the due time,
        // and a full account drops a leftover one.
        var recovered = TicketRecovery.Recover(NewAccount() with { Ticket = ticket, TicketNextUtc = next }, Data.Tuning, now);
        Assert.Equal((expectedTicket, expectedNext), (recovered.Ticket, recovered.TicketNextUtc));
    }

    /// <summary>
    /// Spending from the full 5 starts the clock at 1000 + 600 = 1600. Spending from 3 leaves the
    /// running due time of 1300 alone, so a start does not delay a ticket already on its way.
    /// </summary>
    [Theory]
    [InlineData(5, null, 4, 1600L)]
    [InlineData(3, 1300L, 2, 1300L)]
    public void A_start_at_the_maximum_starts_the_recovery_clock(int ticket, long? next, int expectedTicket, long? expectedNext)
    {
        var spent = TicketRecovery.Spend(NewAccount() with { Ticket = ticket, TicketNextUtc = next }, Data.Tuning, 1000);
        Assert.Equal((expectedTicket, expectedNext), (spent.Ticket, spent.TicketNextUtc));
    }

    [Fact]
    public void Without_a_ticket_a_start_is_refused()
    {
        var e = Assert.Throws<Refusal>(() => TicketRecovery.Spend(NewAccount() with { Ticket = 0, TicketNextUtc = 1600 }, Data.Tuning, 1000));
        Assert.Equal(Protocol.EGameErrorCode.NoTicket, e.Code);
    }

    /// <summary>
    /// Day 6 is followed by day 1, and the nine days missed in the last row do not reset the cycle:
    /// day 5 still leads to day 6.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0, 1, 10)]
    [InlineData(3, "2026-01-09", 0, 4, 40)]
    [InlineData(6, "2026-01-09", 0, 1, 10)]
    [InlineData(5, "2026-01-01", 2, 6, 120)]
    public void A_new_day_pays_the_next_day_of_the_cycle_scaled_by_progress(int lastDay, string lastDate, int arrive, int day, int gold)
    {
        var before = NewAccount() with { LoginDay = lastDay, LastBonusDate = lastDate, Arrive = arrive, Gold = 7 };
        var (after, reported) = LoginBonus.Apply(before, Data.Tuning, "2026-01-10");
        Assert.Equal(day, reported);
        Assert.Equal((day, "2026-01-10", 7L + gold), (after.LoginDay, after.LastBonusDate, after.Gold));
    }

    [Fact]
    public void A_second_look_on_the_same_day_pays_nothing_and_changes_nothing()
    {
        var paid = NewAccount() with { LoginDay = 2, LastBonusDate = "2026-01-10", Gold = 30 };
        var (after, reported) = LoginBonus.Apply(paid, Data.Tuning, "2026-01-10");
        Assert.Equal(0, reported);
        Assert.Equal(paid, after);
    }

    [Fact]
    public void The_day_is_the_players_local_day()
    {
        // 15:30 UTC is 00:30 on the 11th at UTC+9, so the next local midnight is 15:00 UTC on the
        // 11th. The zone is built by hand, so the test needs no time zone data from the machine.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        var clock = new GameClock(new DateTimeOffset(2026, 1, 10, 15, 30, 0, TimeSpan.Zero), tokyo);
        Assert.Equal("2026-01-11", clock.Today);
        Assert.Equal(new DateTimeOffset(2026, 1, 11, 15, 0, 0, TimeSpan.Zero), clock.NextLocalMidnight());
    }
}
