namespace Server.GameRules;

/// <summary>Prices and draws of owned items, computed as the client computes them so both sides agree on every charge.</summary>
internal static class ItemRules
{
    public const int PriceMax = 99_999_999;
    public const int EnduranceMax = 99;

    public static int BuyPrice(MasterItem item, int endurance, int plus, Tuning tuning, int arriveStageId)
    {
        long price;
        if (item.Category == EItemCategory.ARROW)
        {
            price = (long)item.Row.buy_price * endurance;
        }
        else if (item.Id == tuning.SHOP_RANDOM_CARD_ITEM_ID)
        {
            price = (long)(item.Row.buy_price * tuning.StageGoldRateFor(arriveStageId));
        }
        else
        {
            price = (long)(item.Row.buy_price * MathF.Pow(1.25f, plus));
        }
        return (int)Math.Clamp(price, 0, PriceMax);
    }

    public static int SellPrice(MasterItem item, int endurance, int plus, Tuning tuning, int arrive)
    {
        var rate = endurance != 0 ? tuning.ITEM_SELL_PRICE_RATE : tuning.ITEM_SELL_ENDURANCE_PRICE_RATE;
        return rate == 0 ? 0 : Math.Clamp(BuyPrice(item, endurance, plus, tuning, arrive) / rate, 0, PriceMax);
    }

    public static bool IsCrack(MasterItem item, int endurance, int crack) => item.CanCrack && endurance > 0 && crack >= endurance;

    public static int RepairPrice(MasterItem item, int endurance, int crack, int plus, Tuning tuning, int arrive)
    {
        int rate;
        if (IsCrack(item, endurance, crack))
        {
            rate = tuning.ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE;
        }
        else if (endurance == 0)
        {
            rate = tuning.ITEM_REPAIR_ENDURANCE_PRICE_RATE;
        }
        else
        {
            return 0;
        }
        return rate == 0 ? 0 : Math.Clamp(BuyPrice(item, endurance, plus, tuning, arrive) / rate, 0, PriceMax);
    }

    /// <summary>The price of the plus a synthesis adds; a material beyond what the base can take counts only with what it adds.</summary>
    public static int SynthesisPrice(MasterItem item, int basePlus, int materialPlus, Tuning tuning, int arrive)
    {
        var plusMax = item.Row.plus_max;
        var total = basePlus + materialPlus + 1;
        if (total > plusMax)
        {
            materialPlus = materialPlus + plusMax - total;
        }
        var resultPlus = Math.Min(total, plusMax);
        int Gain(int plus) => BuyPrice(item, 1, plus, tuning, arrive) - item.Row.buy_price;
        var price = (long)Gain(resultPlus) - Gain(basePlus) - Gain(Math.Max(materialPlus, 0));
        return (int)Math.Clamp(price, 0, PriceMax);
    }

    public static int DrawEndurance(MasterItem item, Tuning tuning, Random random)
    {
        if (!item.CanCrack)
        {
            return item.Row.endurance;
        }
        var r = random.Next(10000);
        var sum = 0;
        foreach (var row in tuning.ENDURANCE_RECOVERY_RATE)
        {
            sum += row.rate;
            if (sum > r)
            {
                return Math.Clamp((int)(item.Row.endurance * row.correction), 0, EnduranceMax);
            }
        }
        return item.Row.endurance;
    }

    public static int DrawCrack(MasterItem item, Tuning tuning, Random random) =>
        item.CanCrack ? tuning.ITEM_CRACK_ENDURANCE_RATE[random.Next(tuning.ITEM_CRACK_ENDURANCE_RATE.Length)] : -1;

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
