/*
 * Checks the item arithmetic: plus values, buying, selling and repair prices, endurance and crack
 * draws, and synthesis. Prices are whole numbers, and the cases sit where rounding, a zero rate, a
 * cap or a category changes the result. An endurance of -1 marks an item that does not break,
 * while 0 means broken. The random rules receive a ScriptedRandom, so a test fixes the number
 * drawn and can also check whether a draw took place, and with which bounds.
 */
using Protocol.Rules;

namespace Protocol.Tests.Rules;

public class ItemRulesTests
{
    /// <summary>
    /// Cloth gives half its plus, truncated toward zero, to defence and the rest to attack: 3
    /// splits into 2 and 1, and -1 into -1 and 0. A sword puts it all in attack, a shield all in
    /// defence, and food ignores it.
    /// </summary>
    [Theory]
    [InlineData(EItemCategory.CLOTH, 1, 1, 0)]
    [InlineData(EItemCategory.CLOTH, 3, 2, 1)]
    [InlineData(EItemCategory.CLOTH, 4, 2, 2)]
    [InlineData(EItemCategory.CLOTH, -1, -1, 0)]
    [InlineData(EItemCategory.SWORD, 5, 5, 0)]
    [InlineData(EItemCategory.SHIELD, 5, 0, 5)]
    [InlineData(EItemCategory.FOOD, 5, 0, 0)]
    public void PlusValueSplitsByCategory(EItemCategory category, int plus, int atk, int def)
    {
        Assert.Equal(atk, ItemRules.PlusValueAtk(category, plus));
        Assert.Equal(def, ItemRules.PlusValueDef(category, plus));
    }

    /// <summary>
    /// A sword's price grows by a quarter per plus, compounded: 100 * 1.25 * 1.25 = 156.25, cut to
    /// 156. Arrows are priced per unit of endurance, 15 * 20 = 300, and ignore plus. The
    /// random-card rate also truncates, 301 * 1.5 = 451.5 giving 451. Results stay within 0 and
    /// 99999999; 99999999 * 99 does not fit an int, so the cap has to apply before the value is
    /// narrowed.
    /// </summary>
    [Theory]
    [InlineData(EItemCategory.SWORD, 100, 10, 0, false, 1f, 100)]
    [InlineData(EItemCategory.SWORD, 100, 10, 1, false, 1f, 125)]
    [InlineData(EItemCategory.SWORD, 100, 10, 2, false, 1f, 156)]
    [InlineData(EItemCategory.SWORD, 100, 10, 10, false, 1f, 931)]
    [InlineData(EItemCategory.ARROW, 15, 20, 0, false, 1f, 300)]
    [InlineData(EItemCategory.ARROW, 15, 20, 3, false, 1f, 300)]
    [InlineData(EItemCategory.SHOP_ITEM, 300, 0, 0, true, 1.5f, 450)]
    [InlineData(EItemCategory.SHOP_ITEM, 301, 0, 0, true, 1.5f, 451)]
    [InlineData(EItemCategory.SWORD, 99999999, 10, 5, false, 1f, 99999999)]
    [InlineData(EItemCategory.ARROW, 99999999, 99, 0, false, 1f, 99999999)]
    [InlineData(EItemCategory.SWORD, -5, 10, 0, false, 1f, 0)]
    public void BuyPrice(EItemCategory category, int master, int endurance, int plus, bool randomCard, float rate, int expected)
    {
        Assert.Equal(expected, ItemRules.BuyPrice(category, master, endurance, plus, randomCard, rate));
    }

    /// <summary>
    /// Endurance above 0 divides by the first rate, 301 / 2 = 150 after truncation, and endurance 0
    /// by the second, 300 / 4 = 75. A rate of 0 gives 0 instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(300, 20, 2, 4, 150)]
    [InlineData(300, 0, 2, 4, 75)]
    [InlineData(301, 5, 2, 4, 150)]
    [InlineData(300, 5, 0, 4, 0)]
    public void SellPriceDividesByTheRateForItsState(int buy, int endurance, int sellRate, int brokenRate, int expected)
    {
        Assert.Equal(expected, ItemRules.SellPrice(buy, endurance, sellRate, brokenRate));
    }

    [Theory]
    // endurance 0: broken, repaired by the broken rate
    [InlineData(EItemCategory.SWORD, 400, 0, 5, 200)]
    // endurance 3 with threshold 5: cracked
    [InlineData(EItemCategory.SWORD, 400, 3, 5, 100)]
    // endurance at the threshold is cracked too
    [InlineData(EItemCategory.SHIELD, 400, 5, 5, 100)]
    // above the threshold: nothing to repair
    [InlineData(EItemCategory.SWORD, 400, 6, 5, 0)]
    // categories that cannot crack
    [InlineData(EItemCategory.ARROW, 400, 3, 5, 0)]
    public void RepairPriceFollowsCrackAndBreak(EItemCategory category, int buy, int endurance, int crack, int expected)
    {
        // The crack test feeds the price, with 4 as the cracked rate and 2 as the broken one.
        // Endurance 0 also lies under the threshold of 5 but must cost the broken price, 400 / 2 =
        // 200, not 400 / 4 = 100.
        bool isCrack = ItemRules.IsCrack(category, endurance, crack);
        Assert.Equal(expected, ItemRules.RepairPrice(buy, isCrack, endurance, 4, 2));
    }

    [Fact]
    public void RepairRateOfZeroIsFree()
    {
        // The item is cracked, so the zero cracked rate applies; the broken rate of 2 must not
        // step in.
        Assert.Equal(0, ItemRules.RepairPrice(400, true, 3, 0, 2));
    }

    /// <summary>
    /// Only 0 counts as broken, so -1 can still be equipped. Food is refused by category, whatever
    /// its endurance.
    /// </summary>
    [Theory]
    [InlineData(EItemCategory.SWORD, 0, false)]
    [InlineData(EItemCategory.SWORD, 1, true)]
    [InlineData(EItemCategory.ARROW, 3, true)]
    [InlineData(EItemCategory.FOOD, 3, false)]
    [InlineData(EItemCategory.CLOTH, -1, true)]
    public void CanEquip(EItemCategory category, int endurance, bool expected)
    {
        Assert.Equal(expected, ItemRules.CanEquip(category, endurance));
    }

    /// <summary>
    /// Pairs of factor and weight. The running sums 2000, 8000 and 9000 are the borders tested
    /// below; for a master value of 40 the factors give 32, 40 and 60.
    /// </summary>
    private static readonly EnduranceRate[] Recovery = { new(0.8f, 2000), new(1.0f, 6000), new(1.5f, 1000) };

    [Theory]
    [InlineData(0, 32)]
    [InlineData(1999, 32)]
    [InlineData(2000, 40)]
    [InlineData(7999, 40)]
    [InlineData(8000, 60)]
    // past the weights the master value stands
    [InlineData(9000, 40)]
    public void EnduranceDrawWalksTheRecoveryRows(int draw, int expected)
    {
        var random = new ScriptedRandom(draw);
        Assert.Equal(expected, ItemRules.EnduranceRandom(EItemCategory.SWORD, 40, Recovery, random));
        // Exactly one draw is made, over 0 to 10000 and not over the weight sum of 9000, which is
        // why draws from 9000 up exist.
        Assert.Equal((0, 10000), random.Calls.Single());
    }

    [Fact]
    public void EnduranceDrawNeverPassesTheMaximum()
    {
        // 8500 selects the factor 1.5, and 85 * 1.5 = 127.5 is held at 99.
        Assert.Equal(99, ItemRules.EnduranceRandom(EItemCategory.SWORD, 85, Recovery, new ScriptedRandom(8500)));
    }

    [Theory]
    [InlineData(EItemCategory.FOOD, 10)]
    [InlineData(EItemCategory.SWORD, -1)]
    public void EnduranceWithoutDrawForOthersAndUnbreakable(EItemCategory category, int master)
    {
        // The script is empty and the call list must stay so: these items return their master
        // value without advancing the generator.
        var random = new ScriptedRandom();
        Assert.Equal(master, ItemRules.EnduranceRandom(category, master, Recovery, random));
        Assert.Empty(random.Calls);
    }

    [Fact]
    public void EnduranceWithoutTuningKeepsTheMasterValue()
    {
        var random = new ScriptedRandom();
        Assert.Equal(40, ItemRules.EnduranceRandom(EItemCategory.SHIELD, 40, null, random));
        Assert.Empty(random.Calls);
    }

    [Theory]
    // without tuning every item gets 5, foods included
    [InlineData(EItemCategory.SHIELD, 40, false, -99, 5)]
    [InlineData(EItemCategory.FOOD, 0, false, -99, 5)]
    [InlineData(EItemCategory.FOOD, 0, true, -99, -1)]
    [InlineData(EItemCategory.SWORD, -1, true, -99, -1)]
    [InlineData(EItemCategory.SWORD, 40, true, 2, 7)]
    public void CrackThreshold(EItemCategory category, int master, bool tuned, int index, int expected)
    {
        // A negative index marks rows where no draw is scripted. With tuning present, food and
        // unbreakable items get -1, meaning no crack; otherwise the drawn number is a position in
        // the list, so 2 gives 7 and the bounds must be 0 and the list's length, 3.
        var random = index >= 0 ? new ScriptedRandom(index) : new ScriptedRandom();
        int[]? rates = tuned ? new[] { 3, 5, 7 } : null;
        Assert.Equal(expected, ItemRules.CrackEnduranceRandom(category, master, rates, random));
        if (index >= 0) Assert.Equal((0, 3), random.Calls.Single());
    }

    [Fact]
    public void CrackThresholdWithAnEmptyListMeansNoCrack()
    {
        // An empty list is not treated like a null one: null gives the default of 5, empty gives
        // -1.
        Assert.Equal(-1, ItemRules.CrackEnduranceRandom(EItemCategory.SWORD, 40, Array.Empty<int>(), new ScriptedRandom()));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4999, 1)]
    [InlineData(5000, 2)]
    [InlineData(6999, 2)]
    [InlineData(7000, 3)]
    [InlineData(7499, 3)]
    [InlineData(7500, 0)]
    public void PlusValueDraw(int draw, int expected)
    {
        // Values and rates are parallel lists. The cumulative borders are 5000, 7000 and 7500, and
        // a draw from 7500 up gives a plus of 0.
        int[] values = { 1, 2, 3 };
        int[] rates = { 5000, 2000, 500 };
        Assert.Equal(expected, ItemRules.PlusValueRandom(values, rates, new ScriptedRandom(draw)));
    }

    [Fact]
    public void PlusValueDrawWithoutTuningStillDrawsOnce()
    {
        // The draw keeps the generator's sequence the same whether or not the tuning has arrived.
        var random = new ScriptedRandom(123);
        // This differs from EnduranceRandom, which draws nothing when its tuning is null.
        Assert.Equal(0, ItemRules.PlusValueRandom(null, null, random));
        Assert.Single(random.Calls);
    }

    /// <summary>
    /// Null means the material needs no cap. Otherwise the answer is plusMax - basePlus - 1: base 8
    /// leaves 1 and base 7 leaves 2, while base 6 leaves 3, which the material does not exceed. A
    /// base already at 10 gives -1 even for a material of 0.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 10, 1)]
    [InlineData(5, 3, 10, null)]
    [InlineData(6, 3, 10, null)]
    [InlineData(7, 3, 10, 2)]
    [InlineData(10, 0, 10, -1)]
    public void SynthesisCapsTheMaterialAtWhatTheBaseCanTake(int basePlus, int materialPlus, int plusMax, int? expected)
    {
        Assert.Equal(expected, ItemRules.SynthesisCappedMaterialPlus(basePlus, materialPlus, plusMax));
    }

    /// <summary>
    /// The base and material premiums are subtracted from the result: 56 - 25 - 0 = 31. A loss, 10
    /// - 25 = -15, is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(56, 25, 0, 31)]
    [InlineData(10, 25, 0, 0)]
    public void SynthesisPriceIsThePremiumGained(int result, int basePremium, int material, int expected)
    {
        Assert.Equal(expected, ItemRules.SynthesisPrice(result, basePremium, material));
    }
}
