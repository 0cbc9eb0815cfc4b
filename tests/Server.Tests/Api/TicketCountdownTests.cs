using System.Globalization;
using System.Text.Json;

namespace Server.Tests.Api;

/// <summary>
/// The game counts the next ticket down against the reply's server time and asks again at zero:
/// a recovery time at or before that time would have it ask in a loop.
/// </summary>
public sealed class TicketCountdownTests
{
    private static void AssertCountdownAhead(JsonElement reply, string when)
    {
        string recovery = reply.GetProperty("status").GetProperty("ticket_recovery_time").GetString()!;
        if (recovery.Length == 0) return;
        var now = DateTimeOffset.Parse(reply.GetProperty("server_time").GetString()!, CultureInfo.InvariantCulture);
        var next = DateTimeOffset.Parse(recovery, CultureInfo.InvariantCulture);
        Assert.True(next > now, $"{when}: recovery {recovery} is not after the server time {now:O}");
    }

    [Fact]
    public async Task Every_user_state_reply_has_no_recovery_time_or_one_after_its_server_time()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        for (int i = 0; i < 3; i++)
        {
            // one signed request a second: the server refuses a signature it has seen
            h.Clock.Advance(TimeSpan.FromSeconds(1));
            var started = await p.PutAsync(p.P + "stages/1/start/", "{}");
            AssertCountdownAhead(started.Json, $"start {i}");
        }
        // odd steps land before, on and after each recovery moment
        for (int s = 0; s < 160; s++)
        {
            h.Clock.Advance(TimeSpan.FromSeconds(s % 3 == 0 ? 1 : 29));
            AssertCountdownAhead((await p.GetAsync(p.P)).Json, $"read {s}");
        }
    }
}
