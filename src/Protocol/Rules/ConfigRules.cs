namespace Protocol.Rules;

/// <summary>One step of the progress gold multiplier: from this stage on, this rate.</summary>
public readonly record struct StageGoldRate(int StageId, float Rate);

/// <summary>What one more slot of the item box costs: so much gold, or so many diamonds.</summary>
public readonly record struct SlotPrice(bool IsDiamond, int Amount);

/// <summary>
/// Lookups and amounts over the tuning record that the client shows and the server pays: both
/// sides call these, so a shown amount is the amount granted.
/// </summary>
public static class ConfigRules
{
    /// <summary>The log-in bonus runs through this many days, then starts again at day 1.</summary>
    public const int LoginBonusCycleDays = 6;

    /// <summary>The entry of <c>LOGIN_BONUS_GOLD</c> a gold ad pays (scaled like a bonus day).</summary>
    public const int VideoAdGoldBonusDay = 5;

    /// <summary>Diamonds for the n-th continue (1 = first); the last price repeats.</summary>
    public static int ContinueDiamond(IReadOnlyList<int> prices, int continueCount)
    {
        ArgumentNullException.ThrowIfNull(prices);
        if (prices.Count == 0) return 0;
        int index = Math.Clamp(Math.Min(continueCount, prices.Count) - 1, 0, prices.Count - 1);
        return prices[index];
    }

    public static int ContinueDiamond(ResponseConfigsData configs, int continueCount)
    {
        ArgumentNullException.ThrowIfNull(configs);
        return ContinueDiamond(configs.DIAMOND_NEED_CONTINUE_LIST, continueCount);
    }

    /// <summary>
    /// Gold multiplier for the furthest stage reached: the last entry whose stage is reached, 1 when none.
    /// </summary>
    public static float StageGoldRate(IReadOnlyList<StageGoldRate>? rates, int arriveStageId)
    {
        if (rates == null) return 1.0f;
        for (int i = rates.Count - 1; i >= 0; i--)
        {
            if (rates[i].StageId <= arriveStageId) return rates[i].Rate;
        }
        return 1.0f;
    }

    /// <summary>The rate for the furthest stage reached; 1 before the tuning has arrived (null).</summary>
    public static float StageGoldRate(ResponseConfigsData? configs, int arriveStageId) =>
        StageGoldRate(StageGoldRates(configs), arriveStageId);

    public static IReadOnlyList<StageGoldRate>? StageGoldRates(ResponseConfigsData? configs) =>
        configs?.STAGE_GOLD_RATE.Select(r => new StageGoldRate(r.stage_id, r.rate)).ToArray();

    public static IReadOnlyList<EnduranceRate>? EnduranceRates(ResponseConfigsData? configs) =>
        configs?.ENDURANCE_RECOVERY_RATE.Select(r => new EnduranceRate(r.correction, r.rate)).ToArray();

    /// <summary>
    /// The price of the slot after a box of <paramref name="boxSize"/>: gold below <c>MAX_ITEM_MAX_NUM_GOLD</c>
    /// (entry boxSize − <c>INITIAL_MAX_ITEM</c> of <c>MAX_ITEM_PRICE_LIST_GOLD</c>), then diamonds below
    /// <c>MAX_ITEM_MAX_NUM_DIAMOND</c> (entry boxSize − <c>MAX_ITEM_MAX_NUM_GOLD</c> of <c>MAX_ITEM_PRICE_LIST_DIAMOND</c>).
    /// None at the largest box, before the tuning has arrived, or for a size the list has no entry for:
    /// no slot is offered then, and none is sold.
    /// </summary>
    public static SlotPrice? NextSlotPrice(ResponseConfigsData? configs, int boxSize)
    {
        if (configs == null) return null;
        if (boxSize < configs.MAX_ITEM_MAX_NUM_GOLD) return SlotEntry(false, configs.MAX_ITEM_PRICE_LIST_GOLD, boxSize - configs.INITIAL_MAX_ITEM);
        if (boxSize < configs.MAX_ITEM_MAX_NUM_DIAMOND) return SlotEntry(true, configs.MAX_ITEM_PRICE_LIST_DIAMOND, boxSize - configs.MAX_ITEM_MAX_NUM_GOLD);
        return null;
    }

    private static SlotPrice? SlotEntry(bool isDiamond, List<int>? prices, int index) =>
        prices != null && index >= 0 && index < prices.Count ? new SlotPrice(isDiamond, prices[index]) : null;

    /// <summary>The bonus day after <paramref name="lastDay"/> (0 before the first bonus): 1..6, then 1 again.</summary>
    public static int NextLoginBonusDay(int lastDay) => Math.Max(lastDay, 0) % LoginBonusCycleDays + 1;

    /// <summary>
    /// The gold of a bonus day, scaled by the progress rate and cut to a whole number. An entry the
    /// record lacks pays nothing; <paramref name="missing"/> hears why.
    /// </summary>
    public static int LoginBonusGold(ResponseConfigsData? configs, int day, int arriveStageId, Action<string>? missing = null)
    {
        int gold = Entry(configs?.LOGIN_BONUS_GOLD, day, nameof(ResponseConfigsData.LOGIN_BONUS_GOLD), missing);
        return (int)(StageGoldRate(configs, arriveStageId) * gold);
    }

    /// <summary>The row of one ad kind, or null when the record has none.</summary>
    public static ConfigsVideoadsReward? VideoAdRow(ResponseConfigsData? configs, EVideoAdsReward kind)
    {
        if (configs == null) return null;
        foreach (var row in configs.VIDEOADS_REWARD)
        {
            if (row.reward_id == (int)kind) return row;
        }
        return null;
    }

    /// <summary>
    /// What one view of a rewarded ad pays: tickets from its row, the first continue's diamonds (the
    /// continue then charges them back), or the gold of bonus day 5. 0 for anything else or a missing entry.
    /// </summary>
    public static int VideoAdReward(ResponseConfigsData? configs, EVideoAdsReward kind, int arriveStageId, Action<string>? missing = null) => kind switch
    {
        EVideoAdsReward.Ticket => VideoAdRow(configs, kind)?.count ?? 0,
        EVideoAdsReward.Diamond => Entry(configs?.DIAMOND_NEED_CONTINUE_LIST, 0, nameof(ResponseConfigsData.DIAMOND_NEED_CONTINUE_LIST), missing),
        EVideoAdsReward.Gold => LoginBonusGold(configs, VideoAdGoldBonusDay, arriveStageId, missing),
        _ => 0,
    };

    // Book stars are counted from 0 here; outside 0..2 there is no star: nothing needed and nothing paid.
    public static int MonsterKilledStar(ResponseConfigsData configs, int star) => Star(configs, star,
        c => c.LIBRARY_MONSTER_KILLED_STAR_1, c => c.LIBRARY_MONSTER_KILLED_STAR_2, c => c.LIBRARY_MONSTER_KILLED_STAR_3);

    public static int MonsterRewardStarDiamond(ResponseConfigsData configs, int star) => Star(configs, star,
        c => c.LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND, c => c.LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND, c => c.LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND);

    public static int ItemRegisteredStar(ResponseConfigsData configs, int star) => Star(configs, star,
        c => c.LIBRARY_ITEM_REGISTERED_STAR_1, c => c.LIBRARY_ITEM_REGISTERED_STAR_2, c => c.LIBRARY_ITEM_REGISTERED_STAR_3);

    public static int ItemRewardStarDiamond(ResponseConfigsData configs, int star) => Star(configs, star,
        c => c.LIBRARY_ITEM_REWARD_STAR_1_DIAMOND, c => c.LIBRARY_ITEM_REWARD_STAR_2_DIAMOND, c => c.LIBRARY_ITEM_REWARD_STAR_3_DIAMOND);

    /// <summary>The three stars of a book.</summary>
    public const int BookStars = 3;

    private static int Star(ResponseConfigsData configs, int star, Func<ResponseConfigsData, int> first, Func<ResponseConfigsData, int> second, Func<ResponseConfigsData, int> third)
    {
        ArgumentNullException.ThrowIfNull(configs);
        return star switch
        {
            0 => first(configs),
            1 => second(configs),
            2 => third(configs),
            _ => 0,
        };
    }

    /// <summary>
    /// What a record must hold for every rule above to index within range: an empty list means
    /// the record is usable. The server refuses to start on a record with faults.
    /// </summary>
    public static List<string> Faults(ResponseConfigsData c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var faults = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok) faults.Add(what);
        }
        Need(c.INITIAL_MAX_ITEM > 0, "INITIAL_MAX_ITEM must be positive");
        Need(c.ITEM_PLUS_VALUE_RATE.Count == c.ITEM_PLUS_VALUE.Count && c.ITEM_PLUS_VALUE.Count > 0, "ITEM_PLUS_VALUE_RATE and ITEM_PLUS_VALUE need equal, non-zero lengths");
        Need(c.ITEM_CRACK_ENDURANCE_RATE.Count >= 1, "ITEM_CRACK_ENDURANCE_RATE needs an entry");
        Need(c.DIAMOND_NEED_CONTINUE_LIST.Count >= 1, "DIAMOND_NEED_CONTINUE_LIST needs an entry");
        Need(c.RECOVERY_TICKET_MAX > 0 && c.RECOVERY_TIME > 0, "RECOVERY_TICKET_MAX and RECOVERY_TIME must be positive");
        Need(c.MAX_ITEM_MAX_NUM_GOLD >= c.INITIAL_MAX_ITEM && c.MAX_ITEM_MAX_NUM_DIAMOND >= c.MAX_ITEM_MAX_NUM_GOLD, "box sizes must rise");
        Need(c.MAX_ITEM_PRICE_LIST_GOLD.Count >= c.MAX_ITEM_MAX_NUM_GOLD - c.INITIAL_MAX_ITEM, "MAX_ITEM_PRICE_LIST_GOLD is too short");
        Need(c.MAX_ITEM_PRICE_LIST_DIAMOND.Count >= c.MAX_ITEM_MAX_NUM_DIAMOND - c.MAX_ITEM_MAX_NUM_GOLD, "MAX_ITEM_PRICE_LIST_DIAMOND is too short");
        Need(c.LOGIN_BONUS_GOLD.Count >= LoginBonusCycleDays + 1, "LOGIN_BONUS_GOLD needs entries 0..6");
        Need(c.MAX_STATUS_GOLD > 0 && c.MAX_STATUS_FREE_DIAMOND > 0 && c.MAX_STATUS_PAID_DIAMOND > 0, "status limits must be positive");
        Need(c.DATA_INHERIT_EXECUTE_LIMIT_DAYS > 0, "DATA_INHERIT_EXECUTE_LIMIT_DAYS must be positive");
        for (int i = 1; i < c.STAGE_GOLD_RATE.Count; i++)
        {
            Need(c.STAGE_GOLD_RATE[i - 1].stage_id <= c.STAGE_GOLD_RATE[i].stage_id, "STAGE_GOLD_RATE must ascend");
        }
        return faults;
    }

    // A record shorter than the entry asked for pays nothing rather than failing a screen.
    private static int Entry(List<int>? list, int index, string name, Action<string>? missing)
    {
        if (list == null) return 0;
        if (index >= 0 && index < list.Count) return list[index];
        missing?.Invoke($"{name} has {list.Count} entries; entry {index} is missing, the reward counts as 0.");
        return 0;
    }
}
