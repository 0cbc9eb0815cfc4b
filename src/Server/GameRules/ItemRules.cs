/*
 * Feeds the shared price, crack and draw rules with the right master columns and tuning rates,
 * holding no state of its own. Prices build on one another: BuyPrice is the base of SellPrice,
 * RepairPrice and SynthesisPrice, so changing it moves them too. The draw methods take their
 * randomness from the caller, and Plausible bounds the items a client reports at a stage end.
 */
using Protocol;
using Protocol.Rules;
using Shared = Protocol.Rules.ItemRules;

namespace Server.GameRules;

/// <summary>The shared item rules, fed from the server's master rows and tuning record.</summary>
internal static class ItemRules
{
    public const int EnduranceMax = Shared.EnduranceMax;

    static bool IsRandomCard(MasterItem item, ResponseConfigsData tuning) => item.Id == tuning.SHOP_RANDOM_CARD_ITEM_ID;

    public static int BuyPrice(MasterItem item, int endurance, int plus, ResponseConfigsData tuning, int arriveStageId) =>
        Shared.BuyPrice(item.Category, item.Row.buy_price, endurance, plus, IsRandomCard(item, tuning), ConfigRules.StageGoldRate(tuning, arriveStageId));

    public static int SellPrice(MasterItem item, int endurance, int plus, ResponseConfigsData tuning, int arrive) =>
        Shared.SellPrice(BuyPrice(item, endurance, plus, tuning, arrive), endurance, tuning.ITEM_SELL_PRICE_RATE, tuning.ITEM_SELL_ENDURANCE_PRICE_RATE);

    public static bool IsCrack(MasterItem item, int endurance, int crack) => Shared.IsCrack(item.Category, endurance, crack);

    public static int RepairPrice(MasterItem item, int endurance, int crack, int plus, ResponseConfigsData tuning, int arrive) =>
        Shared.RepairPrice(BuyPrice(item, endurance, plus, tuning, arrive), IsCrack(item, endurance, crack), endurance,
            tuning.ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE, tuning.ITEM_REPAIR_ENDURANCE_PRICE_RATE);

    /// <summary>The price of the plus a synthesis adds; a material beyond what the base can take counts only with what it adds.</summary>
    public static int SynthesisPrice(MasterItem item, int basePlus, int materialPlus, ResponseConfigsData tuning, int arrive)
    {
        var plusMax = item.Row.plus_max;
        // Null from the shared cap means the material is priced at its own plus.
        var pricedMaterial = Shared.SynthesisCappedMaterialPlus(basePlus, materialPlus, plusMax) ?? materialPlus;
        // A synthesis yields both pluses and one more, up to the item's limit: 2 and 3 give 6, or
        // 5 when plus_max is 5.
        var resultPlus = Math.Min(basePlus + materialPlus + 1, plusMax);
        // The share of the price owed to the plus alone: both prices use endurance 1, so what they
        // have in common cancels out.
        int Premium(int plus) => BuyPrice(item, 1, plus, tuning, arrive) - BuyPrice(item, 1, 0, tuning, arrive);
        // The capped material plus is floored at 0 so that a negative one is never priced.
        return Shared.SynthesisPrice(Premium(resultPlus), Premium(basePlus), Premium(Math.Max(pricedMaterial, 0)));
    }

    public static int DrawEndurance(MasterItem item, ResponseConfigsData tuning, IRuleRandom random) =>
        Shared.EnduranceRandom(item.Category, item.Row.endurance, ConfigRules.EnduranceRates(tuning), random);

    public static int DrawCrack(MasterItem item, ResponseConfigsData tuning, IRuleRandom random) =>
        Shared.CrackEnduranceRandom(item.Category, item.Row.endurance, tuning.ITEM_CRACK_ENDURANCE_RATE, random);

    /// <summary>
    /// Other categories get 0 without using up a random number. For armaments plus_max must not be
    /// negative, because Math.Clamp throws when its upper bound is below its lower.
    /// </summary>
    public static int DrawPlus(MasterItem item, ResponseConfigsData tuning, IRuleRandom random) =>
        Shared.IsArmament(item.Category)
            ? Math.Clamp(Shared.PlusValueRandom(tuning.ITEM_PLUS_VALUE, tuning.ITEM_PLUS_VALUE_RATE, random), 0, item.Row.plus_max)
            : 0;

    /// <summary>How many arrows one stack may hold.</summary>
    public static int ArrowLimit(MasterItem item, ResponseConfigsData tuning) =>
        Shared.ArrowLimit(item.Row.plus_max, tuning.ARROW_ENDURANCE_LIMIT);

    /// <summary>Bounds of an item the client reports as its own.</summary>
    public static bool Plausible(MasterItem? master, UserDataItems item, ResponseConfigsData tuning)
    {
        if (master is null || item.serial_no <= 0 || item.equip is not (-1 or 0))
        {
            return false;
        }
        // Without master endurance the item must report exactly -1. For arrows, endurance is the
        // number in the stack, so ArrowLimit bounds it instead of EnduranceMax.
        var enduranceOk = master.Row.endurance == -1
            ? item.endurance == -1
            : master.Category == EItemCategory.ARROW
                ? item.endurance >= 0 && item.endurance <= ArrowLimit(master, tuning)
                : item.endurance >= 0 && item.endurance <= EnduranceMax;
        var crackOk = item.crack_endurance == -1 || (item.crack_endurance >= 0 && item.crack_endurance <= EnduranceMax);
        // An arrow's plus_max feeds its stack limit in ArrowLimit, so it is no allowance for plus,
        // which must be 0.
        var plusMax = master.Category == EItemCategory.ARROW ? 0 : master.Row.plus_max;
        var plusOk = item.plus >= 0 && item.plus <= plusMax;
        return enduranceOk && crackOk && plusOk;
    }
}
