using System.Globalization;
using System.Text.Json;
using Server.Tests.GameRules;

namespace Server.Tests.Api;

/// <summary>
/// The game counts the next ticket down against the reply's server time and asks again at zero:
/// a recovery time at or before that time would have it ask in a loop, and a missing one below the
/// maximum would leave it never asking.
/// </summary>
public sealed class TicketCountdownTests
{
    private static readonly int Max = RuleFixture.Data.Tuning.RECOVERY_TICKET_MAX;

    /// <summary>Checks the reply and says whether its tickets were below the maximum.</summary>
    private static bool AssertCountdown(JsonElement reply, string when)
    {
        var status = reply.GetProperty("status");
        int tickets = status.GetProperty("ticket").GetInt32();
        string recovery = status.GetProperty("ticket_recovery_time").GetString()!;
        Assert.InRange(tickets, 0, Max);
        if (tickets == Max)
        {
            Assert.True(recovery.Length == 0, $"{when}: {tickets} tickets, at the maximum, yet a recovery time {recovery}");
            return false;
        }
        Assert.True(recovery.Length > 0, $"{when}: {tickets} tickets, below the maximum {Max}, and no recovery time");
        var now = DateTimeOffset.Parse(reply.GetProperty("server_time").GetString()!, CultureInfo.InvariantCulture);
        var next = DateTimeOffset.Parse(recovery, CultureInfo.InvariantCulture);
        Assert.True(next > now, $"{when}: recovery {recovery} is not after the server time {now:O}");
        return true;
    }

    [Fact]
    public async Task A_recovery_time_after_the_server_time_comes_below_the_maximum_and_none_at_it()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        Assert.False(AssertCountdown((await p.GetAsync(p.P)).Json, "new account"));
        for (int i = 0; i < 3; i++)
        {
            // one signed request a second: the server refuses a signature it has seen
            h.Clock.Advance(TimeSpan.FromSeconds(1));
            var started = await p.PutAsync(p.P + "stages/1/start/", "{}");
            Assert.True(AssertCountdown(started.Json, $"start {i}"));
        }
        // odd steps land before, on and after each recovery moment, until all three have come back
        var below = new List<bool>();
        for (int s = 0; s < 160; s++)
        {
            h.Clock.Advance(TimeSpan.FromSeconds(s % 3 == 0 ? 1 : 29));
            below.Add(AssertCountdown((await p.GetAsync(p.P)).Json, $"read {s}"));
        }
        Assert.True(below[0], "the first read after the starts is below the maximum");
        Assert.False(below[^1], "three recovery times later the tickets are back at the maximum");
    }
}
