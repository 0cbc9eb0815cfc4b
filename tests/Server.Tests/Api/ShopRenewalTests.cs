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

        h.Clock.Now = new DateTimeOffset(2026, 1, 11, 0, 1, 0, TimeSpan.Zero);
        var redraw = await player.PutAsync(player.P + "shops/redraw/", "{}");
        Assert.Equal(0, redraw.Code);
        var after = await player.GetAsync(player.P + "shops/");
        Assert.Equal(0, after.Code);

        Assert.False(after.Json.GetProperty("shop_update").GetBoolean());
        Assert.Equal(redraw.Json.GetProperty("shops").GetRawText(), after.Json.GetProperty("shops").GetRawText());
    }
}
