/*
 * Holds tuning values under their JSON names, together with the row types of its tables. Getters
 * gather the numbered star properties into arrays, StageGoldRateFor looks up the gold rate for a
 * player's progress, and Validate checks the lengths, ranges and order that lookups by index rely
 * on. Setting a property checks nothing, so Validate has to run after the record is filled and
 * before its values are used.
 */
namespace Server.GameRules;

// The tuning record as the server reads it. Members carry the JSON names so one authored file serves
// both the client (verbatim) and the server's own rules.
internal sealed class Tuning
{
    public int INITIAL_MAX_ITEM { get; set; }
    public long MAX_STATUS_EXP { get; set; }
    public long MAX_STATUS_GOLD { get; set; }
    public long MAX_STATUS_DIAMOND { get; set; }
    public long MAX_STATUS_FREE_DIAMOND { get; set; }
    public long MAX_STATUS_PAID_DIAMOND { get; set; }
    public int SHOP_REDRAW_INTERVAL { get; set; }
    /// <summary>
    /// The shop rules keep this item out of both the drawn offers and the cards a random-card
    /// purchase can yield, and BuyPrice passes a flag for it to the shared price rule.
    /// </summary>
    public int SHOP_RANDOM_CARD_ITEM_ID { get; set; }
    /// <summary>
    /// Must have as many entries as ITEM_PLUS_VALUE; Validate refuses unequal or empty lists.
    /// </summary>
    public int[] ITEM_PLUS_VALUE_RATE { get; set; } = [];
    public int[] ITEM_PLUS_VALUE { get; set; } = [];
    public int[] ITEM_CRACK_ENDURANCE_RATE { get; set; } = [];
    public int[] DIAMOND_NEED_CONTINUE_LIST { get; set; } = [];
    public int REDRAW_DIAMOND { get; set; }
    public int RECOVERY_TICKET_MAX { get; set; }
    /// <summary>
    /// Counted in seconds: TicketRecovery adds it to Unix seconds to get the next recovery.
    /// </summary>
    public int RECOVERY_TIME { get; set; }
    public int TICKET_EXCHANGE_RATE { get; set; }
    public int MAX_ITEM_MAX_NUM { get; set; }
    public int MAX_ITEM_MAX_NUM_GOLD { get; set; }
    public int[] MAX_ITEM_PRICE_LIST_GOLD { get; set; } = [];
    public int MAX_ITEM_MAX_NUM_DIAMOND { get; set; }
    public int[] MAX_ITEM_PRICE_LIST_DIAMOND { get; set; } = [];
    public int[] LOGIN_BONUS_GOLD { get; set; } = [];
    public int ITEM_SELL_PRICE_RATE { get; set; }
    public int ITEM_SELL_ENDURANCE_PRICE_RATE { get; set; }
    public int ITEM_REPAIR_ENDURANCE_PRICE_RATE { get; set; }
    public int ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE { get; set; }
    public int ARROW_ENDURANCE_LIMIT { get; set; }
    public int LIBRARY_MONSTER_KILLED_STAR_1 { get; set; }
    public int LIBRARY_MONSTER_KILLED_STAR_2 { get; set; }
    public int LIBRARY_MONSTER_KILLED_STAR_3 { get; set; }
    public int LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND { get; set; }
    public int LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND { get; set; }
    public int LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND { get; set; }
    public int LIBRARY_ITEM_REGISTERED_STAR_1 { get; set; }
    public int LIBRARY_ITEM_REGISTERED_STAR_2 { get; set; }
    public int LIBRARY_ITEM_REGISTERED_STAR_3 { get; set; }
    public int LIBRARY_ITEM_REWARD_STAR_1_DIAMOND { get; set; }
    public int LIBRARY_ITEM_REWARD_STAR_2_DIAMOND { get; set; }
    public int LIBRARY_ITEM_REWARD_STAR_3_DIAMOND { get; set; }
    public int LIBRARY_ITEM_TAKEOUT_DIAMOND { get; set; }
    public int DATA_INHERIT_EXECUTE_LIMIT_DAYS { get; set; }
    public int DATA_INHERIT_RESTART_LIMIT_DAYS { get; set; }
    public StageGoldRate[] STAGE_GOLD_RATE { get; set; } = [];
    public ExchangeGold[] EXCHANGE_GOLDS { get; set; } = [];
    public ClearRewardDiamond[] STAGE_CLEAR_REWARD_DIAMOND { get; set; } = [];
    public EnduranceRecoveryRate[] ENDURANCE_RECOVERY_RATE { get; set; } = [];
    public VideoAdsReward[] VIDEOADS_REWARD { get; set; } = [];

    /// <summary>
    /// Index 0 holds star 1, so star n is read at n - 1. Each read builds a new array, so writing
    /// to the result does not change the record; the three getters below work alike.
    /// </summary>
    public int[] MonsterKilledStars => [LIBRARY_MONSTER_KILLED_STAR_1, LIBRARY_MONSTER_KILLED_STAR_2, LIBRARY_MONSTER_KILLED_STAR_3];
    public int[] MonsterRewardStars => [LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND, LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND, LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND];
    public int[] ItemRegisteredStars => [LIBRARY_ITEM_REGISTERED_STAR_1, LIBRARY_ITEM_REGISTERED_STAR_2, LIBRARY_ITEM_REGISTERED_STAR_3];
    public int[] ItemRewardStars => [LIBRARY_ITEM_REWARD_STAR_1_DIAMOND, LIBRARY_ITEM_REWARD_STAR_2_DIAMOND, LIBRARY_ITEM_REWARD_STAR_3_DIAMOND];

    /// <summary>The rate of the last entry whose stage is at most the reached stage, else 1.</summary>
    public float StageGoldRateFor(int arriveStageId)
    {
        // Stays 1 when the table is empty or the reached stage lies before the first row.
        var rate = 1.0f;
        foreach (var row in STAGE_GOLD_RATE)
        {
            if (row.stage_id <= arriveStageId)
            {
                // The loop runs on, so a later match overwrites an earlier one, which gives the
                // right row only in ascending order. With rows for stages 1, 10 and 20, a reached
                // stage of 12 ends on the row for 10.
                rate = row.rate;
            }
        }
        return rate;
    }

    /// <summary>Refuses a record the rules would index out of range, so a bad file stops start-up rather than a purchase.</summary>
    public void Validate()
    {
        // Faults are collected rather than thrown one by one, so a single exception lists
        // everything to correct.
        var faults = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok)
            {
                faults.Add(what);
            }
        }
        Need(INITIAL_MAX_ITEM > 0, "INITIAL_MAX_ITEM must be positive");
        Need(ITEM_PLUS_VALUE_RATE.Length == ITEM_PLUS_VALUE.Length && ITEM_PLUS_VALUE.Length > 0, "ITEM_PLUS_VALUE_RATE and ITEM_PLUS_VALUE need equal, non-zero lengths");
        Need(ITEM_CRACK_ENDURANCE_RATE.Length >= 1, "ITEM_CRACK_ENDURANCE_RATE needs an entry");
        Need(DIAMOND_NEED_CONTINUE_LIST.Length >= 1, "DIAMOND_NEED_CONTINUE_LIST needs an entry");
        // Recovery divides the elapsed seconds by RECOVERY_TIME, so zero would throw there.
        Need(RECOVERY_TICKET_MAX > 0 && RECOVERY_TIME > 0, "RECOVERY_TICKET_MAX and RECOVERY_TIME must be positive");
        // Rising sizes also keep the two differences below from going negative, which would let a
        // price list of any length pass.
        Need(MAX_ITEM_MAX_NUM_GOLD >= INITIAL_MAX_ITEM && MAX_ITEM_MAX_NUM_DIAMOND >= MAX_ITEM_MAX_NUM_GOLD, "box sizes must rise");
        // One price is needed for each step between the sizes: growing from 20 to 50 takes at
        // least 30 entries, and extra ones are allowed.
        Need(MAX_ITEM_PRICE_LIST_GOLD.Length >= MAX_ITEM_MAX_NUM_GOLD - INITIAL_MAX_ITEM, "MAX_ITEM_PRICE_LIST_GOLD is too short");
        Need(MAX_ITEM_PRICE_LIST_DIAMOND.Length >= MAX_ITEM_MAX_NUM_DIAMOND - MAX_ITEM_MAX_NUM_GOLD, "MAX_ITEM_PRICE_LIST_DIAMOND is too short");
        Need(LOGIN_BONUS_GOLD.Length >= 7, "LOGIN_BONUS_GOLD needs entries 0..6");
        Need(MAX_STATUS_GOLD > 0 && MAX_STATUS_FREE_DIAMOND > 0 && MAX_STATUS_PAID_DIAMOND > 0, "status limits must be positive");
        Need(DATA_INHERIT_EXECUTE_LIMIT_DAYS > 0, "DATA_INHERIT_EXECUTE_LIMIT_DAYS must be positive");
        // Compares each row with the one before it, so an empty or single-row table passes. Equal
        // stages are allowed, and StageGoldRateFor then uses the later row.
        for (var i = 1; i < STAGE_GOLD_RATE.Length; i++)
        {
            Need(STAGE_GOLD_RATE[i - 1].stage_id <= STAGE_GOLD_RATE[i].stage_id, "STAGE_GOLD_RATE must ascend");
        }
        if (faults.Count > 0)
        {
            throw new InvalidDataException("Configs.json: " + string.Join("; ", faults));
        }
    }
}

/// <summary>
/// A row applies from its stage_id until a later row's stage is reached.
/// </summary>
internal sealed class StageGoldRate
{
    public int stage_id { get; set; }
    public float rate { get; set; }
}

internal sealed class ExchangeGold
{
    public int diamond { get; set; }
    public int gold { get; set; }
}

/// <summary>
/// When a first clear is settled, a stage without a row pays no diamonds and a negative amount
/// counts as 0.
/// </summary>
internal sealed class ClearRewardDiamond
{
    public int stage_id { get; set; }
    public int diamond { get; set; }
}

internal sealed class EnduranceRecoveryRate
{
    public float correction { get; set; }
    public int rate { get; set; }
}

internal sealed class VideoAdsReward
{
    public int reward_id { get; set; }
    /// <summary>
    /// The ad rules read -1 as no daily limit, while 0 refuses even the first view.
    /// </summary>
    public int max_views { get; set; }
    public int count { get; set; }
}
