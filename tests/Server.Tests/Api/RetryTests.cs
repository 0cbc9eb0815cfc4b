/*
 * Sends the same stage continue, stage end and ad reward requests again and again, then reads
 * balances and table rows to see how often each was paid. A stage run is tied together by the
 * stage_code that its start returns, and the continue and end bodies carry that code. Every test
 * starts its own harness server and player, and moves h.Clock by hand where the gap between
 * requests matters.
 */
using System.Globalization;

namespace Server.Tests.Api;

/// <summary>The client re-sends stage end, continue and ad rewards after a lost reply; each must be paid once.</summary>
public sealed class RetryTests
{
    /// <summary>
    /// With the $$ prefix single braces are plain JSON and only {{code}} is filled in. The 100 gold
    /// and the one kill are the amounts the tests later look for in the account.
    /// </summary>
    static string EndBody(string code) =>
        $$"""{"status":{"exp":0,"gold":100},"items":[],"stages":[{"stage_id":1,"hp":1,"attack":1,"defense":1,"star":0,"touha":false,"score":0}],"monsters":[{"monster_id":5,"killed":1}],"clear_flag":true,"stage_code":"{{code}}","continue_count":1}""";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Stage_end_and_continue_sent_twenty_times_grant_once(bool concurrently)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // The bonus date is set to the harness day so that a daily bonus does not disturb the
        // exact balances checked below.
        p.Set($"last_bonus_date='{h.Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}'");
        p.Give(free: 15);
        var start = await p.PutAsync(p.P + "stages/1/start/", "{}");
        Assert.Equal(0, start.Code);
        var code = start.Json.GetProperty("stage_code").GetString()!;
        Assert.True(code.Length >= 32);

        var continueBody = $$"""{"continue_count":1,"stage_code":"{{code}}"}""";
        await Repeat(concurrently, () => p.PutAsync(p.P + "stages/1/continue/", continueBody));
        // One continue takes 10 of the 15 given. A second charge could not be met from the 5 left,
        // so an error in any reply would show it too.
        Assert.Equal(5, p.State().Free);

        await Repeat(concurrently, () => p.PutAsync(p.P + "stages/1/end/", EndBody(code)));
        var after = p.State();
        Assert.Equal(100, after.Gold);
        // 5 left after the continue, plus 3 that the stage end pays once.
        Assert.Equal(5 + 3, after.Free);
        Assert.Equal(1, after.Arrive);
        Assert.Equal(1, h.Scalar("SELECT killed FROM monster_book WHERE person_id=$p", ("$p", p.PersonId)));
        Assert.Equal(1, h.Scalar("SELECT clears FROM stage_records WHERE person_id=$p", ("$p", p.PersonId)));
    }

    /// <summary>
    /// Each repeat must answer code 0, not just the first, because a client that lost the reply
    /// needs a success to go on.
    /// </summary>
    static async Task Repeat(bool concurrently, Func<Task<Reply>> send)
    {
        var replies = new List<Reply>();
        if (concurrently)
        {
            // Task.Run puts each send on the thread pool, so the requests overlap from their first
            // step.
            replies.AddRange(await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(send))));
        }
        else
        {
            for (var i = 0; i < 20; i++)
            {
                replies.Add(await send());
            }
        }
        Assert.All(replies, r => Assert.Equal(0, r.Code));
    }

    [Fact]
    public async Task An_ad_reward_repeated_within_the_window_is_one_view()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // The sends fall at 0, 2 and 4 seconds and pay 10 once. The clock then stands at 6, and 10
        // more seconds put the fourth send at 16, where it counts as a second view.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0, (await p.PutAsync(p.P + "videoads/reward/", """{"reward_id":3}""")).Code);
            h.Clock.Advance(TimeSpan.FromSeconds(2));
        }
        Assert.Equal(10, p.State().Free);
        h.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(0, (await p.PutAsync(p.P + "videoads/reward/", """{"reward_id":3}""")).Code);
        Assert.Equal(20, p.State().Free);
        var counts = (await p.GetAsync(p.P + "videoads/")).Json;
        Assert.Contains(counts.EnumerateArray(), e => e.GetProperty("reward_id").GetInt32() == 3 && e.GetProperty("count").GetInt32() == 2);
    }

    [Fact]
    public async Task Ended_runs_stay_settled_and_a_new_start_closes_the_open_run()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var first = (await p.PutAsync(p.P + "stages/1/start/", "{}")).Json.GetProperty("stage_code").GetString()!;
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await p.PutAsync(p.P + "stages/1/start/", "{}")).Code);
        // The second start closed the first run, so its code is refused and its 100 gold is not
        // paid.
        Assert.Equal(9001, (await p.PutAsync(p.P + "stages/1/end/", EndBody(first))).Code);
        Assert.Equal(0, p.State().Gold);
    }
}
