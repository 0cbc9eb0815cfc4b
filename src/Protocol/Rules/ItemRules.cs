namespace Protocol.Rules;

/// <summary>One row of the endurance roll: a multiplier and its weight in 1/10000.</summary>
public readonly record struct EnduranceRate(float Correction, int Rate);

/// <summary>
/// Item rules that the client shows and the server charges: they must give the same number on both
/// sides, so both call these.
/// </summary>
public static class ItemRules
{
    public const int EnduranceMin = 0;
    public const int EnduranceMax = 99;
    public const int PriceMin = 0;
    public const int PriceMax = 99999999;

    /// <summary>The crack threshold a new item gets before the server's tuning has arrived.</summary>
    public const int DefaultCrackEndurance = 5;

    /// <summary>Each plus step raises a price by this factor.</summary>
    public const float PlusPriceBase = 1.25f;

    /// <summary>Weapons, shields and armour: the items with plus values, durability and cracks.</summary>
    public static bool IsArmament(EItemCategory category) =>
        category is EItemCategory.SWORD or EItemCategory.SHIELD or EItemCategory.CLOTH;

    /// <summary>How many arrows one stack may hold: the item's own plus maximum, else the tuning's limit.</summary>
    public static int ArrowLimit(int plusMax, int tuningLimit) => plusMax > 0 ? plusMax : tuningLimit;

    public static int ClampPrice(long value) => (int)Math.Clamp(value, PriceMin, PriceMax);

    private static int ClampPrice(float value)
    {
        // Truncate toward zero first, in double so that huge products do not wrap.
        double truncated = Math.Truncate((double)value);
        return (int)Math.Clamp(truncated, PriceMin, PriceMax);
    }

    public static int ClampEndurance(int value) => Math.Clamp(value, EnduranceMin, EnduranceMax);

    public static int PlusValueAtk(EItemCategory category, int plus) => category switch
    {
        EItemCategory.SWORD => plus,
        EItemCategory.CLOTH => (int)MathF.Round(plus * 0.5f, MidpointRounding.AwayFromZero),
        _ => 0,
    };

    public static int PlusValueDef(EItemCategory category, int plus) => category switch
    {
        EItemCategory.SHIELD => plus,
        EItemCategory.CLOTH => (int)(plus * 0.5f),
        _ => 0,
    };

    public static bool CanEquip(EItemCategory category, int endurance) =>
        category is EItemCategory.SWORD or EItemCategory.SHIELD or EItemCategory.CLOTH or EItemCategory.ARROW
        && endurance != 0;

    public static bool IsCrack(EItemCategory category, int endurance, int crackEndurance) =>
        IsArmament(category) && endurance > 0 && crackEndurance >= endurance;

    /// <summary>
    /// Buy price: arrows by the stack, the shop's random card by the progress rate, anything else
    /// by 1.25 to the power of its plus value.
    /// </summary>
    public static int BuyPrice(EItemCategory category, int masterPrice, int endurance, int plus, bool isRandomCard, float stageGoldRate)
    {
        if (category == EItemCategory.ARROW) return ClampPrice((long)masterPrice * endurance);
        if (isRandomCard) return ClampPrice(masterPrice * stageGoldRate);
        return ClampPrice(masterPrice * MathF.Pow(PlusPriceBase, plus));
    }

    /// <summary>The rates are divisors: 2 sells for half. A rate of 0 gives 0.</summary>
    public static int SellPrice(int buyPrice, int endurance, int sellRate, int sellBrokenRate) =>
        Divide(buyPrice, endurance != 0 ? sellRate : sellBrokenRate);

    public static int RepairPrice(int buyPrice, bool isCrack, int endurance, int crackRepairRate, int brokenRepairRate)
    {
        if (isCrack) return Divide(buyPrice, crackRepairRate);
        if (endurance == 0) return Divide(buyPrice, brokenRepairRate);
        return 0;
    }

    private static int Divide(int price, int rate) => rate == 0 ? 0 : ClampPrice(price / rate);

    /// <summary>
    /// Starting durability of a new item. Without tuning rows (null) the master value stands. A
    /// correction above 1 never lifts it past the durability maximum.
    /// </summary>
    public static int EnduranceRandom(EItemCategory category, int masterEndurance, IReadOnlyList<EnduranceRate>? rates, IRuleRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!IsArmament(category) || masterEndurance == -1) return masterEndurance;
        if (rates == null) return masterEndurance;
        int r = random.RandomRate();
        int sum = 0;
        foreach (var row in rates)
        {
            sum += row.Rate;
            if (sum > r) return ClampEndurance((int)(masterEndurance * row.Correction));
        }
        return masterEndurance;
    }

    /// <summary>
    /// Crack threshold of a new item: one of the tuning's values, drawn uniformly. Without tuning
    /// (null) every item gets the default; an empty list means nothing cracks.
    /// </summary>
    public static int CrackEnduranceRandom(EItemCategory category, int masterEndurance, IReadOnlyList<int>? crackRates, IRuleRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (crackRates == null) return DefaultCrackEndurance;
        if (!IsArmament(category) || masterEndurance == -1) return -1;
        if (crackRates.Count == 0) return -1;
        return crackRates[random.Range(0, crackRates.Count)];
    }

    /// <summary>
    /// Plus value of an armament found on a floor: 0 when no entry is drawn or there is no tuning.
    /// Only armaments draw at all; the caller skips the rest.
    /// </summary>
    public static int PlusValueRandom(IReadOnlyList<int>? plusValues, IReadOnlyList<int>? plusRates, IRuleRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int r = random.RandomRate();
        if (plusValues == null || plusRates == null) return 0;
        int count = Math.Min(plusValues.Count, plusRates.Count);
        int sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += plusRates[i];
            if (r < sum) return plusValues[i];
        }
        return 0;
    }

    /// <summary>
    /// A synthesis can add only what the base can still take: the material's plus to price when the
    /// sum would pass the base's maximum, or null when the material counts in full.
    /// </summary>
    public static int? SynthesisCappedMaterialPlus(int basePlus, int materialPlus, int basePlusMax)
    {
        int total = basePlus + materialPlus + 1;
        if (total <= basePlusMax) return null;
        return materialPlus + basePlusMax - total;
    }

    /// <summary>The price of the plus gained: each premium is buy price minus master price.</summary>
    public static int SynthesisPrice(int resultPremium, int basePremium, int materialPremium) =>
        ClampPrice((long)resultPremium - basePremium - materialPremium);
}
