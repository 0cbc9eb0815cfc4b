using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Outgame;
using Game.Tests.Data;
using Protocol;

namespace Game.Tests.Debug;

/// <summary>Which offer the bot buys: in reach of its gold, not arrows, the random card only as the last choice, never into a full box.</summary>
public sealed class BotShopperTests : IDisposable
{
    private readonly DataTestHost m_host = new();
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;
    private readonly ResponseConfigsData? m_savedConfigs = ConfigData.ServerConfigs;

    public BotShopperTests()
    {
        ItemData.InitCSV();
        ConfigData.ServerConfigs = new ResponseConfigsData { SHOP_RANDOM_CARD_ITEM_ID = 7001 };
    }

    public void Dispose()
    {
        ItemData.s_masterItemDataList = m_savedItems;
        ConfigData.ServerConfigs = m_savedConfigs;
        m_host.Dispose();
    }

    // items: 2 a sword for 60, 4004 ramen for 100, 3001 arrows for 5, 7001 the random card for 300;
    // a '*' marks a sold-out slot; the answer is the slot bought, -1 for none
    [Theory]
    [InlineData("3001 7001 2", 500, 0, 2)]
    [InlineData("7001 3001", 500, 0, 0)]
    [InlineData("2 3001 7001", 59, 0, -1)]
    [InlineData("2 4004", 60, 0, 0)]
    [InlineData("2* 7001 4004", 500, 0, 2)]
    [InlineData("2* 4004*", 500, 0, -1)]
    [InlineData("2 4004", 500, 30, -1)]
    public void The_bot_picks_the_first_offer_in_reach_and_the_random_card_only_when_nothing_else_is(string lineup, int gold, int boxed, int expected)
    {
        var offers = lineup.Split(' ').Select((word, slot) => new ShopItemManager.ShopItemInfo
        {
            m_slotID = slot,
            m_shopID = slot + 1,
            m_itemID = int.Parse(word.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture),
            m_isSoldOut = word.EndsWith('*'),
        }).ToList();
        var user = new UserData { m_gold = gold, m_itemBoxNum = 30 };
        for (int i = 0; i < boxed; i++) user.m_itemBoxInfo.m_itemList.Add(new ItemData.UserItemData(2, 100 + i, true, -1, EPlayer.Invalid, 30, -1, 0, false, false, null));

        var pick = BotShopper.Pick(offers, user);

        Assert.Equal(expected, pick?.SlotID ?? -1);
    }
}
