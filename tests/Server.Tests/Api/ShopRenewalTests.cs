/*
 * Checks how shop lineups are drawn and how long they last. The first class walks the harness
 * clock over midnight and compares a bought redraw with the next shop read. The second starts a
 * separate server for each run and compares the lineups drawn under equal and different seeds.
 * Lineups are compared as raw JSON text, so a change in order or in any field counts as a
 * difference.
 */
namespace Server.Tests.Api;

public sealed class ShopRenewalTests
{
    [Fact]
    public async Task A_redraw_bought_after_the_renewal_time_keeps_its_lineup_until_the_next_midnight()
    {
        await using var h = await ServerHarness.StartAsync();
        // the harness day runs in UTC: fetch the shop a minute before midnight
        h.Clock.Now = new DateTimeOffset(2026, 1, 10, 23, 59, 0, TimeSpan.Zero);
        var player = await h.NewPlayerAsync();
        h.Exec("UPDATE accounts SET free_diamond=1000 WHERE person_id=$p", ("$p", player.PersonId));
        Assert.Equal(0, (await player.GetAsync(player.P + "shops/")).Code);

        // Two minutes later, but on the next day: the lineup fetched before is now due for
        // renewal, and the redraw is the first shop request to meet that.
        h.Clock.Now = new DateTimeOffset(2026, 1, 11, 0, 1, 0, TimeSpan.Zero);
        var redraw = await player.PutAsync(player.P + "shops/redraw/", "{}");
        Assert.Equal(0, redraw.Code);
        var after = await player.GetAsync(player.P + "shops/");
        Assert.Equal(0, after.Code);

        // The redraw already stands as the new day's lineup, so this read must neither report a
        // renewal nor replace what was paid for.
        Assert.False(after.Json.GetProperty("shop_update").GetBoolean());
        Assert.Equal(redraw.Json.GetProperty("shops").GetRawText(), after.Json.GetProperty("shops").GetRawText());
    }
}

public sealed class SeededDrawTests
{
    /// <summary>The first lineup and three redraws of a fresh account on a fresh server.</summary>
    private static async Task<List<string>> Lineups(int? seed)
    {
        await using var h = await ServerHarness.StartAsync(o => o.RandomSeed = seed);
        var player = await h.NewPlayerAsync();
        // Gives the account enough diamonds to pay for the three redraws.
        h.Exec("UPDATE accounts SET free_diamond=1000 WHERE person_id=$p", ("$p", player.PersonId));
        var first = await player.GetAsync(player.P + "shops/");
        Assert.Equal(0, first.Code);
        var lineups = new List<string> { first.Json.GetProperty("shops").GetRawText() };
        for (int i = 0; i < 3; i++)
        {
            // a signature is taken once: each redraw signs in a later second
            h.Clock.Advance(TimeSpan.FromSeconds(2));
            var redraw = await player.PutAsync(player.P + "shops/redraw/", "{}");
            Assert.Equal(0, redraw.Code);
            lineups.Add(redraw.Json.GetProperty("shops").GetRawText());
        }
        return lineups;
    }

    [Fact]
    public async Task The_same_seed_draws_the_same_lineups_and_another_seed_others()
    {
        var first = await Lineups(7);
        Assert.Equal(first, await Lineups(7));
        // One differing lineup among the four is enough to pass here, while the check above needs
        // all four equal and in order.
        Assert.NotEqual(first, await Lineups(8));
    }
}
