/*
 * Checks item master data, prices, durability, plus values and the config lookups behind them. The
 * item table and the server configs are static, so the constructor fills them before each test and
 * Dispose resets them afterwards. Tests build items through the Item helper or GetItemInfoNew, and
 * a ScriptedSource supplies fixed random draws where a result depends on chance. Many expected
 * numbers follow from the tuning values set in the constructor.
 */
using Game.Data;
using EEffect = Game.IngameUI.EffectBase.EEffect;

namespace Game.Tests.Data;

public sealed class ItemDataTests : IDisposable
{
    /// <summary>
    /// Every row has attack 7, defence 3 and, unless given, durability 40 and a plus limit of 10.
    /// An endurance of -1 marks an item without durability; only food gets a power.
    /// </summary>
    private static ItemMasterRow Row(int id, string category, int price, int endurance = 40, int plusMax = 10) =>
        new(id, "PP", category, id, 7, 3, category == "FOOD" ? 10 : 0, endurance, plusMax, price, "", "", "FX_AT_002", "SE_PP_SWD_005", "N", "D");

    public ItemDataTests()
    {
        ItemData.PerthServerData(new[]
        {
            Row(5, "SWORD", 100), Row(1005, "SHIELD", 200), Row(1001, "SHIELD", 10, -1), Row(2001, "CLOTH", 50),
            Row(3001, "ARROW", 15, 20), Row(4001, "FOOD", 10, -1), Row(5001, "MONEY", 0, -1), Row(7001, "SHOP_ITEM", 300, -1),
        });
        ConfigData.ServerConfigs = new Protocol.ResponseConfigsData
        {
            SHOP_RANDOM_CARD_ITEM_ID = 7001,
            ITEM_SELL_PRICE_RATE = 2,
            ITEM_SELL_ENDURANCE_PRICE_RATE = 4,
            ITEM_REPAIR_ENDURANCE_PRICE_RATE = 2,
            ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE = 4,
            ITEM_CRACK_ENDURANCE_RATE = new() { 3, 5, 7 },
            ITEM_PLUS_VALUE = new() { 1, 2, 3 },
            ITEM_PLUS_VALUE_RATE = new() { 5000, 2000, 500 },
            DIAMOND_NEED_CONTINUE_LIST = new() { 50, 100, 150 },
            STAGE_GOLD_RATE = new()
            {
                new Protocol.ConfigsStageGoldRate { stage_id = 1, rate = 1.0f },
                new Protocol.ConfigsStageGoldRate { stage_id = 29, rate = 1.5f },
            },
            ENDURANCE_RECOVERY_RATE = new() { new Protocol.ConfigsEnduranceRecoveryRate { correction = 0.5f, rate = 10000 } },
            LIBRARY_ITEM_REGISTERED_STAR_3 = 20,
        };
        // Stage 30 has no rate of its own and lies past the entry for 29, so it picks up that
        // entry's 1.5.
        ConfigData.ArriveStageIDSource = () => 30;
    }

    public void Dispose()
    {
        // These values are shared by the whole process and would otherwise leak into later tests.
        ConfigData.ServerConfigs = null;
        ConfigData.ArriveStageIDSource = () => 0;
        ItemData.s_masterItemDataList = new();
    }

    private static ItemData.ItemInfo Item(int id, int endurance, int crack, int plus)
    {
        var info = ItemData.GetItemInfoUser(new ItemData.UserItemData(id, endurance, crack));
        // Goes through the setter, so an item that cannot carry a plus still reads 0 afterwards.
        info.PlusValue = plus;
        return info;
    }

    [Fact]
    public void ServerRowsMapNamesAndWholeStats()
    {
        var row = ItemData.GetMasterItemData(5)!;
        Assert.Equal((EItemCategory.SWORD, 7f, 3f, EAbility.INVALID, EEffect.FX_AT_002, ESound.SE_PP_SWD_005),
            (row.Category, row.Atk, row.Def, row.Ability, row.AttackEffectID, row.AttackSEID));
        Assert.Same(row, ItemData.GetMasterItemData(5));
        // Loading replaces the whole table, so item 5 is gone afterwards. A row with an unknown
        // category is kept and marked INVALID.
        ItemData.PerthServerData(new[] { Row(9, "nope", 1) });
        Assert.Equal(EItemCategory.INVALID, Assert.Single(ItemData.s_masterItemDataList).Category);
        Assert.Null(ItemData.GetMasterItemData(5));
    }

    /// <summary>
    /// The match is case-sensitive and rejects numbers. Enum.TryParse alone would accept "4", so a
    /// plain call to it would break the last case.
    /// </summary>
    [Theory]
    [InlineData("FX_AT_003", EEffect.FX_AT_003)]
    [InlineData("FX_IG_016_ARW_004_Bomb", EEffect.FX_IG_016_ARW_004_Bomb)]
    [InlineData("", EEffect.Invalid)]
    [InlineData("fx_at_001", EEffect.Invalid)]
    [InlineData("4", EEffect.Invalid)]
    public void An_attack_effect_is_read_as_the_exact_name_of_an_effect(string name, EEffect expected)
    {
        var row = Row(5, "SWORD", 100) with { AttackEffect = name };
        Assert.Equal(expected, ItemData.MasterItemData.FromServer(row).AttackEffectID);
    }

    [Fact]
    public void ItemMasterReplyReplacesTheTable()
    {
        var reply = new Protocol.ResponseItemData();
        // The unknown sound key and the attack effect that is not set both end as Invalid instead
        // of failing the load.
        reply.master_items.Add(new Protocol.MasterItems { id = 42, category_id = "CLOTH", attack = 2, defense = 5, endurance = 30, ability_id = "PROTECT_SLEEP", attack_se_key = "bad" });
        ItemData.PerthServerData(reply);
        var row = Assert.Single(ItemData.s_masterItemDataList);
        Assert.Equal((42, EItemCategory.CLOTH, 5f, EAbility.PROTECT_SLEEP, ESound.Invalid, EEffect.Invalid), (row.ID, row.Category, row.Def, row.Ability, row.AttackSEID, row.AttackEffectID));
    }

    /// <summary>
    /// Each plus raises the price by a quarter: 100 × 1.25² = 156, and selling halves it to 78. At
    /// durability 0 the sale is 100 / 4 = 25 and the repair 100 / 2 = 50. At 3, within the crack
    /// limit of 5, they are 100 / 2 = 50 and 100 / 4 = 25. Above the limit the repair costs
    /// nothing. Arrows are priced per piece: 15 × 20 = 300.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 3, 2, 156, 78, 0)]
    [InlineData(5, 0, 3, 0, 100, 25, 50)]
    [InlineData(5, 3, 5, 0, 100, 50, 25)]
    [InlineData(5, 6, 5, 0, 100, 50, 0)]
    [InlineData(3001, 20, -1, 0, 300, 150, 0)]
    // the random card follows the stage gold rate of the furthest stage (30 → 1.5)
    [InlineData(7001, -1, -1, 0, 450, 225, 0)]
    public void Prices(int id, int endurance, int crack, int plus, int buy, int sell, int repair)
    {
        var item = Item(id, endurance, crack, plus);
        Assert.Equal((buy, sell, repair), (item.BuyPrice, item.SellPrice, item.RepairPrice));
    }

    [Fact]
    public void NewItemsDrawEnduranceThenCrack()
    {
        // The first draw, 1234, falls under the only rate of 10000, whose correction of 0.5 turns
        // 40 into 20. The second draw, 2, is the index into 3, 5, 7 and gives 7.
        using (new ScriptedSource(1234, 2))
        {
            var sword = ItemData.GetItemInfoNew(5)!;
            Assert.Equal((20, 7, -1, -1, 0), (sword.Endurance, sword.CrackEndurance, sword.SerialNo, sword.SlotNo, sword.PlusValue));
            Assert.Equal(EPlayer.Invalid, sword.EquipPlayer);
        }
        // The script is empty because an item without durability needs no draw.
        using (new ScriptedSource())
        {
            var bag = ItemData.GetItemInfoNew(1001)!;
            Assert.Equal((-1, -1), (bag.Endurance, bag.CrackEndurance));
        }
        Assert.Null(ItemData.GetItemInfoNew(424242));
    }

    [Fact]
    public void WithoutTuningEverythingGetsTheDefaultCrack()
    {
        // Without configs a new item keeps its full durability of 40 and makes no draws. Even
        // food, which has no durability, then gets the crack value 5.
        ConfigData.ServerConfigs = null;
        using var none = new ScriptedSource();
        var shield = ItemData.GetItemInfoNew(1005)!;
        Assert.Equal((40, 5), (shield.Endurance, shield.CrackEndurance));
        Assert.Equal(5, ItemData.GetItemInfoNew(4001)!.CrackEndurance);
    }

    [Fact]
    public void EnduranceAndPlusSetters()
    {
        var sword = Item(5, 10, 3, 0);
        // Durability is held between 0 and 99, not at the 40 of the master row. An item that
        // starts at -1 ignores the setter.
        sword.SetEndurance(120);
        Assert.Equal(99, sword.Endurance);
        sword.SetEndurance(-4);
        Assert.Equal(0, sword.Endurance);
        var bag = Item(1001, -1, -1, 0);
        bag.SetEndurance(50);
        Assert.Equal(-1, bag.Endurance);
        var food = Item(4001, -1, -1, 5);
        Assert.Equal((0, 10), (food.PlusValue, food.Power));
        // The plus of 3 is shared out as 7 + 2 attack and 3 + 1 defence, and the sort power is
        // their sum.
        var cloth = Item(2001, 10, 3, 3);
        Assert.Equal((9f, 4f, 13f), (cloth.Atk, cloth.Def, cloth.GetSortPower()));
    }

    [Fact]
    public void GoldPowerIsSetOnceOnMoneyOnly()
    {
        var gold = Item(5001, -1, -1, 0);
        gold.SetGoldPower(30);
        gold.SetGoldPower(50);
        Assert.Equal(30, gold.Power);
        // The amount belongs to the single item; the master row shared by all money must stay at
        // 0.
        Assert.Equal(0, ItemData.GetMasterItemData(5001)!.Power);
    }

    [Fact]
    public void SynthesisPricesOnlyThePlusTheBaseCanTake()
    {
        var baseItem = Item(5, 10, 3, 8);
        var material = Item(5, 10, 3, 3);
        var result = Item(5, 10, 3, 10);
        // base 8 + material 3 + 1 = 12 > 10: the material counts as a fresh copy with plus 1
        int expected = (931 - 100) - (596 - 100) - (125 - 100);
        // Two draws, as many as a new sword takes for its durability and crack value.
        using (new ScriptedSource(0, 0))
        {
            Assert.Equal(expected, ItemData.GetSynthesisPrice(baseItem, material, result));
        }
        // The price is only a quote, so the material passed in must keep its plus.
        Assert.Equal(3, material.PlusValue);
    }

    /// <summary>
    /// The rates 5000, 2000 and 500 add up to limits of 5000, 7000 and 7500. Draw 6999 falls in the
    /// second band and gives plus 2, while 7500 is past the last and gives none. Both raised
    /// shields end at the durability cap of 99.
    /// </summary>
    [Theory]
    [InlineData(6999, 98, 2, 99)]
    [InlineData(0, 98, 1, 99)]
    [InlineData(7500, 30, 0, 30)]
    public void FloorPlusRollAddsDurability(int draw, int endurance, int plus, int expectedEndurance)
    {
        var shield = Item(1005, endurance, 3, 0);
        using (new ScriptedSource(draw)) ItemDropData.LotteryItemPlusValue(shield);
        Assert.Equal((plus, expectedEndurance), (shield.PlusValue, shield.Endurance));
    }

    [Fact]
    public void FloorPlusRollSkipsNonArmament()
    {
        var food = Item(4001, -1, -1, 0);
        using (new ScriptedSource()) ItemDropData.LotteryItemPlusValue(food);
        Assert.Equal(0, food.PlusValue);
    }

    [Fact]
    public void ConfigLookups()
    {
        // The count starts at 1, and anything past the end of the list keeps the last price.
        Assert.Equal((50, 150, 150), (ConfigData.GetContinueDiamond(1), ConfigData.GetContinueDiamond(3), ConfigData.GetContinueDiamond(7)));
        // The star argument starts at 0, so 2 reads the three-star setting, and 3 has no setting
        // and gives 0.
        Assert.Equal(20, ConfigData.GetLibraryItemStarRegisteredCounts(2));
        Assert.Equal(0, ConfigData.GetLibraryItemStarRegisteredCounts(3));
        Assert.Equal(1.5f, ConfigData.GetStageGoldRate());
        // Stage 0 lies before the first entry and still gets a rate of 1.
        Assert.Equal(1.0f, ConfigData.GetStageGoldRate(0));
    }

    [Fact]
    public void CloneSeparatesBothParts()
    {
        var sword = Item(5, 10, 3, 1);
        var copy = sword.Clone();
        copy.PlusValue = 4;
        // Changing the master data of the copy must not reach the source item, so Clone has to
        // copy that part too, not just the reference.
        copy.m_masterItemData.m_buyPrice = 1;
        Assert.Equal((1, 100), (sword.PlusValue, sword.OrgBuyPrice));
    }
}
