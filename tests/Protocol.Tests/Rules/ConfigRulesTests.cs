/*
 * Checks the rules that read prices, rates and rewards out of the server's configuration record.
 * Most lookups turn a stage, box size, day or star into a list position, so the cases sit on both
 * sides of the first and last valid position. Outside them a rule answers with a fallback, such as
 * zero, null or the last entry, instead of throwing. Faults is the matching check on a whole
 * record, and it reports lists that those lookups could not use properly.
 */
using Protocol.Rules;

namespace Protocol.Tests.Rules;

public class ConfigRulesTests
{
    /// <summary>
    /// Pairs of stage threshold and rate. A threshold counts as reached at equality: 92 is past 29
    /// but short of 93 and gives 1.5, while 93 gives 2.0. Stage 0 reaches none and still gives 1.0.
    /// </summary>
    private static readonly StageGoldRate[] Ascending = { new(1, 1.0f), new(29, 1.5f), new(93, 2.0f) };

    [Theory]
    [InlineData(92, 1.5f)]
    [InlineData(93, 2.0f)]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0f)]
    public void StageGoldRateTakesTheHighestReachedThreshold(int arrive, float expected)
    {
        Assert.Equal(expected, ConfigRules.StageGoldRate(Ascending, arrive));
    }

    /// <summary>
    /// The gold list starts at the initial size of 10, so box 11 reads entry 1, 500. From 12 on the
    /// diamond list takes over and counts from its own start: 12 reads entry 0, 20, and 13 would
    /// need an entry 1 that is not there.
    /// </summary>
    private static readonly ResponseConfigsData Slots = new()
    {
        INITIAL_MAX_ITEM = 10,
        MAX_ITEM_MAX_NUM_GOLD = 12,
        MAX_ITEM_MAX_NUM_DIAMOND = 14,
        MAX_ITEM_PRICE_LIST_GOLD = new() { 0, 500 },
        MAX_ITEM_PRICE_LIST_DIAMOND = new() { 20 },
    };

    // -1: no slot on sale
    [Theory]
    [InlineData(10, false, 0)]
    [InlineData(11, false, 500)]
    [InlineData(12, true, 20)]
    [InlineData(13, true, -1)] // past the diamond list
    [InlineData(14, true, -1)] // the largest box
    [InlineData(9, false, -1)] // a box smaller than the first one the gold list prices
    public void NextSlotPriceIndexesTheListOfItsCurrencyAndAnswersNoneOutsideIt(int boxSize, bool isDiamond, int amount)
    {
        // A price of 0 is a real offer, as for box 10, and must stay distinct from null, which
        // means no offer. A null record also gives null.
        var expected = amount < 0 ? (SlotPrice?)null : new SlotPrice(isDiamond, amount);
        Assert.Equal(expected, ConfigRules.NextSlotPrice(Slots, boxSize));
        Assert.Null(ConfigRules.NextSlotPrice(null, boxSize));
    }

    [Fact]
    public void StageGoldRateInDescendingOrderFindsTheLowestThreshold()
    {
        // The table is used in the order given, not sorted. Stage 200 reaches all three thresholds
        // and the last reached row wins: 2.0 when ascending, 1.0 here. A null table gives 1.0 as
        // well.
        var descending = Ascending.Reverse().ToArray();
        Assert.Equal(1.0f, ConfigRules.StageGoldRate(descending, 200));
        Assert.Equal(1.0f, ConfigRules.StageGoldRate((IReadOnlyList<StageGoldRate>?)null, 200));
    }

    /// <summary>
    /// The count starts at one, so 1 reads entry 0 and 3 reads entry 2. Values outside are clamped
    /// to the nearest end: 7 pays 150 and 0 pays 50.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(3, 150)]
    [InlineData(7, 150)]
    [InlineData(0, 50)]
    public void ContinuePriceRepeatsTheLastEntry(int continueCount, int expected)
    {
        Assert.Equal(expected, ConfigRules.ContinueDiamond(new[] { 50, 100, 150 }, continueCount));
    }

    /// <summary>
    /// Built anew on each call because some tests change the lists. Its numbers explain the ad
    /// rewards: a ticket ad pays the row's count of 3, and a gold ad pays login entry 5, 50, times
    /// the stage rate, so arriving at stage 12 gives 50 * 1.5 = 75.
    /// </summary>
    private static ResponseConfigsData Configs() => new()
    {
        DIAMOND_NEED_CONTINUE_LIST = [10, 20],
        LOGIN_BONUS_GOLD = [0, 10, 20, 30, 40, 50, 60],
        STAGE_GOLD_RATE = [new() { stage_id = 1, rate = 1.0f }, new() { stage_id = 10, rate = 1.5f }],
        VIDEOADS_REWARD = [new() { reward_id = 1, max_views = 2, count = 3 }],
        LIBRARY_MONSTER_KILLED_STAR_1 = 5,
        LIBRARY_MONSTER_KILLED_STAR_3 = 50,
        LIBRARY_ITEM_REWARD_STAR_2_DIAMOND = 7,
    };

    /// <summary>
    /// Day 6 wraps to 1, not 0, and a negative day also restarts at 1. Entry 0 of the seven-entry
    /// bonus list is thus no day.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(6, 1)]
    [InlineData(-3, 1)]
    public void LoginBonusDaysRunOneToSixAndStartAgain(int lastDay, int next)
    {
        Assert.Equal(next, ConfigRules.NextLoginBonusDay(lastDay));
    }

    [Theory]
    [InlineData(EVideoAdsReward.Ticket, 0, 3)]
    [InlineData(EVideoAdsReward.Diamond, 0, 10)]
    [InlineData(EVideoAdsReward.Gold, 0, 50)]
    [InlineData(EVideoAdsReward.Gold, 12, 75)]
    [InlineData(EVideoAdsReward.Invalid, 12, 0)]
    public void AnAdPaysWhatTheRecordSaysForItsKind(EVideoAdsReward kind, int arrive, int expected)
    {
        Assert.Equal(expected, ConfigRules.VideoAdReward(Configs(), kind, arrive));
    }

    [Fact]
    public void AMissingEntryPaysNothingAndSaysWhichIsMissing()
    {
        var configs = Configs();
        // Two entries leave entry 5, which the gold ad reads, out of range. The report is checked
        // before the next call because that call receives the same callback.
        configs.LOGIN_BONUS_GOLD = [0, 10];
        var missing = new List<string>();
        Assert.Equal(0, ConfigRules.VideoAdReward(configs, EVideoAdsReward.Gold, 0, missing.Add));
        Assert.Contains("LOGIN_BONUS_GOLD has 2 entries; entry 5", Assert.Single(missing), StringComparison.Ordinal);
        Assert.Equal(0, ConfigRules.VideoAdReward(null, EVideoAdsReward.Diamond, 0, missing.Add));
    }

    [Fact]
    public void BookStarsAreCountedFromZeroAndNothingOutsideThree()
    {
        var configs = Configs();
        // Index 0 reads STAR_1 and index 2 reads STAR_3. Index 1 gives 0 because STAR_2 is unset
        // in the record, index 3 because it is out of range.
        Assert.Equal((5, 0, 50, 0), (ConfigRules.MonsterKilledStar(configs, 0), ConfigRules.MonsterKilledStar(configs, 1), ConfigRules.MonsterKilledStar(configs, 2), ConfigRules.MonsterKilledStar(configs, 3)));
        Assert.Equal(7, ConfigRules.ItemRewardStarDiamond(configs, 1));
        Assert.Equal(0, ConfigRules.ItemRewardStarDiamond(configs, -1));
    }

    [Fact]
    public void ARecordTheRulesWouldIndexOutOfRangeHasFaults()
    {
        var configs = Configs();
        configs.LOGIN_BONUS_GOLD = [0, 10, 20];
        // Reversing in place puts stage 10 before stage 1, and the last-reached-row lookup would
        // then return 1.0 for high stages.
        configs.STAGE_GOLD_RATE.Reverse();
        var faults = ConfigRules.Faults(configs);
        Assert.Contains(faults, f => f.Contains("LOGIN_BONUS_GOLD", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("STAGE_GOLD_RATE", StringComparison.Ordinal));
    }
}
