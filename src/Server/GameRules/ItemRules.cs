using SharedRules = Protocol.Rules.ItemRules;

namespace Server.GameRules;

/// <summary>Prices and draws of owned items, computed as the client computes them so both sides agree on every charge.</summary>
internal static class ItemRules
{
    public const int PriceMax = 99_999_999;
    public const int EnduranceMax = 99;

    // The prices and the endurance and crack draws are the shared rules the client shows; only the
    // shapes of the server's records are adapted here.
    private static Protocol.Rules.EItemCategory Shared(EItemCategory category) => (Protocol.Rules.EItemCategory)(int)category;

    public static int BuyPrice(MasterItem item, int endurance, int plus, Tuning tuning, int arriveStageId) =>
        SharedRules.BuyPrice(Shared(item.Category), item.Row.buy_price, endurance, plus,
            item.Id == tuning.SHOP_RANDOM_CARD_ITEM_ID, tuning.StageGoldRateFor(arriveStageId));

    public static int SellPrice(MasterItem item, int endurance, int plus, Tuning tuning, int arrive) =>
        SharedRules.SellPrice(BuyPrice(item, endurance, plus, tuning, arrive), endurance,
            tuning.ITEM_SELL_PRICE_RATE, tuning.ITEM_SELL_ENDURANCE_PRICE_RATE);

    public static bool IsCrack(MasterItem item, int endurance, int crack) =>
        item.CanCrack && SharedRules.IsCrack(Shared(item.Category), endurance, crack);

    public static int RepairPrice(MasterItem item, int endurance, int crack, int plus, Tuning tuning, int arrive) =>
        SharedRules.RepairPrice(BuyPrice(item, endurance, plus, tuning, arrive), IsCrack(item, endurance, crack), endurance,
            tuning.ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE, tuning.ITEM_REPAIR_ENDURANCE_PRICE_RATE);

    /// <summary>The price of the plus a synthesis adds; a material beyond what the base can take counts only with what it adds.</summary>
    public static int SynthesisPrice(MasterItem item, int basePlus, int materialPlus, Tuning tuning, int arrive)
    {
        var plusMax = item.Row.plus_max;
        materialPlus = SharedRules.SynthesisCappedMaterialPlus(basePlus, materialPlus, plusMax) ?? materialPlus;
        var resultPlus = Math.Min(basePlus + materialPlus + 1, plusMax);
        int Premium(int plus) => BuyPrice(item, 1, plus, tuning, arrive) - item.Row.buy_price;
        return SharedRules.SynthesisPrice(Premium(resultPlus), Premium(basePlus), Premium(Math.Max(materialPlus, 0)));
    }

    public static int DrawEndurance(MasterItem item, Tuning tuning, Random random) =>
        SharedRules.EnduranceRandom(Shared(item.Category), item.Row.endurance,
            tuning.ENDURANCE_RECOVERY_RATE.Select(r => new Protocol.Rules.EnduranceRate(r.correction, r.rate)).ToArray(),
            new Protocol.Rules.SystemRuleRandom(random));

    public static int DrawCrack(MasterItem item, Tuning tuning, Random random) =>
        SharedRules.CrackEnduranceRandom(Shared(item.Category), item.Row.endurance, tuning.ITEM_CRACK_ENDURANCE_RATE,
            new Protocol.Rules.SystemRuleRandom(random));

    public static int DrawPlus(MasterItem item, Tuning tuning, Random random)
    {
        if (item.Category is not (EItemCategory.SWORD or EItemCategory.SHIELD or EItemCategory.CLOTH))
        {
            return 0;
        }
        var total = 0;
        foreach (var rate in tuning.ITEM_PLUS_VALUE_RATE)
        {
            total += Math.Max(rate, 0);
        }
        if (total <= 0)
        {
            return 0;
        }
        var r = random.Next(total);
        for (var i = 0; i < tuning.ITEM_PLUS_VALUE_RATE.Length; i++)
        {
            r -= Math.Max(tuning.ITEM_PLUS_VALUE_RATE[i], 0);
            if (r < 0)
            {
                return Math.Clamp(tuning.ITEM_PLUS_VALUE[i], 0, item.Row.plus_max);
            }
        }
        return 0;
    }
}
