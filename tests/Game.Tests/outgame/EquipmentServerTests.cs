using Game.Data;

namespace Game.Tests.Outgame;

/// <summary>Equipment changes against the real game server, which refuses a signature it has already taken.</summary>
public sealed class EquipmentServerTests
{
    private const int WoodenSword = 2;

    /// <summary>A clock that stands still until the test moves it.</summary>
    private sealed class StandingClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task Equip_take_off_and_equip_again_within_one_second_all_land()
    {
        var clock = new StandingClock();
        await using var host = await HomeShopHost.StartAsync(clock);
        host.Run(new[] { host.Owned(WoodenSword, 20) });
        var sword = host.User.m_itemBoxInfo.m_itemList.Single(r => r.m_itemID == WoodenSword);

        sword.m_equip = EPlayer.MTG;
        host.Request(n => n.Equipments([sword]));
        sword.m_equip = EPlayer.Invalid;
        host.Request(n => n.Equipments([sword]));

        // the first change again, on a signing clock still in the same second: it waits for the next one
        sword.m_equip = EPlayer.MTG;
        Assert.True(host.Net.Equipments([sword]));
        host.Frames(30);
        Assert.True(host.Net.IsLoading);
        clock.Now += TimeSpan.FromSeconds(1);
        host.RunUntil(() => !host.Net.IsLoading, "the third change");
        Assert.True(host.Net.IsSuccess, "refused: " + (int)host.Net.GameErrorCode);

        host.Request(n => n.GetUserData());
        Assert.Equal(EPlayer.MTG, host.User.m_itemBoxInfo.m_itemList.Single(r => r.m_itemID == WoodenSword).m_equip);
    }
}
