/*
 * Carries the tuning values as public fields, which ProtocolJson writes in declared order and
 * matches by exact, case-sensitive name, so renaming or moving a field changes the JSON. Lists
 * start empty and stay so when the JSON omits them or holds null. ConfigRules turns the fields
 * into prices and rewards, and its Faults method checks the lengths and order those lookups rely
 * on.
 */
namespace Protocol;

/// <summary>The server's tuning record, served whole by "configs/". The key names are the server's own.</summary>
public sealed class ResponseConfigsData
{
    public int INITIAL_MAX_ITEM;
    public long MAX_STATUS_EXP;
    public long MAX_STATUS_GOLD;
    public long MAX_STATUS_DIAMOND;
    public long MAX_STATUS_FREE_DIAMOND;
    public long MAX_STATUS_PAID_DIAMOND;
    public int SHOP_REDRAW_INTERVAL;
    public int SHOP_RANDOM_CARD_ITEM_ID;
    /// <summary>
    /// Must be as long as ITEM_PLUS_VALUE and not empty, or Faults reports the record.
    /// </summary>
    public List<int> ITEM_PLUS_VALUE_RATE = new();
    public List<int> ITEM_PLUS_VALUE = new();
    public List<int> ITEM_CRACK_ENDURANCE_RATE = new();
    /// <summary>
    /// Entry 0 prices the first continue and is also what a diamond ad pays; continues past the end
    /// repeat the last entry.
    /// </summary>
    public List<int> DIAMOND_NEED_CONTINUE_LIST = new();
    public int REDRAW_DIAMOND;
    public int RECOVERY_TICKET_MAX;
    public int RECOVERY_TIME;
    public int TICKET_EXCHANGE_RATE;
    public int MAX_ITEM_MAX_NUM;
    public int MAX_ITEM_MAX_NUM_GOLD;
    /// <summary>
    /// Indexed by box size minus INITIAL_MAX_ITEM: with 20 initial slots and a gold limit of 50,
    /// size 20 reads entry 0, size 49 reads entry 29, and 30 entries are needed.
    /// </summary>
    public List<int> MAX_ITEM_PRICE_LIST_GOLD = new();
    public int MAX_ITEM_MAX_NUM_DIAMOND;
    public List<int> MAX_ITEM_PRICE_LIST_DIAMOND = new();
    public List<int> MAX_ITEM_POSSESSION_NUM_LIST_GOLD = new();
    public List<int> MAX_ITEM_POSSESSION_NUM_LIST_DIAMOND = new();
    public List<int> LOGIN_BONUS_DAY = new();
    /// <summary>
    /// Indexed by the bonus day itself, 1 to 6, so seven entries are needed.
    /// </summary>
    public List<int> LOGIN_BONUS_GOLD = new();
    public int ITEM_BUY_PRICE_POWER_BASE;
    public int ITEM_SELL_PRICE_RATE;
    public int ITEM_SELL_ENDURANCE_PRICE_RATE;
    public int ITEM_REPAIR_ENDURANCE_PRICE_RATE;
    public int ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE;
    public int ITEM_SYNTHESIZE_PRICE_RATE;
    public int ARROW_ENDURANCE_LIMIT;
    public int WORLD_STAGE_MAX;
    public int LIBRARY_MONSTER_KILLED_STAR_1;
    public int LIBRARY_MONSTER_KILLED_STAR_2;
    public int LIBRARY_MONSTER_KILLED_STAR_3;
    public int LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND;
    public int LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND;
    public int LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND;
    public int LIBRARY_ITEM_REGISTERED_STAR_1;
    public int LIBRARY_ITEM_REGISTERED_STAR_2;
    public int LIBRARY_ITEM_REGISTERED_STAR_3;
    public int LIBRARY_ITEM_REWARD_STAR_1_DIAMOND;
    public int LIBRARY_ITEM_REWARD_STAR_2_DIAMOND;
    public int LIBRARY_ITEM_REWARD_STAR_3_DIAMOND;
    public int LIBRARY_ITEM_TAKEOUT_DIAMOND;
    public int DATA_INHERIT_EXECUTE_LIMIT_DAYS;
    public int DATA_INHERIT_RESTART_LIMIT_DAYS;
    /// <summary>
    /// Must ascend by stage_id, because the lookup scans from the end and takes the first stage
    /// already reached.
    /// </summary>
    public List<ConfigsStageGoldRate> STAGE_GOLD_RATE = new();
    public List<ConfigsExchangeGolds> EXCHANGE_GOLDS = new();
    public List<ConfigsClearRewardDiamond> STAGE_CLEAR_REWARD_DIAMOND = new();
    public List<ConfigsEnduranceRecoveryRate> ENDURANCE_RECOVERY_RATE = new();
    public List<ConfigsVideoadsReward> VIDEOADS_REWARD = new();
    /// <summary>The diamond packs the diamond shop lists (display only; there is no purchase request).</summary>
    public List<ConfigsPurchaseProduct> PURCHASE_PRODUCT = new();
}

public sealed class ConfigsStageGoldRate
{
    public int stage_id;
    public float rate;
}

public sealed class ConfigsExchangeGolds
{
    public int diamond;
    public int gold;
}

public sealed class ConfigsClearRewardDiamond
{
    public int stage_id;
    public int diamond;
}

public sealed class ConfigsEnduranceRecoveryRate
{
    public float correction;
    public int rate;
}

public sealed class ConfigsVideoadsReward
{
    public int reward_id;
    /// <summary>-1 places no limit on views.</summary>
    public int max_views;
    /// <summary>
    /// Read as the payout for ticket ads only; gold and diamond ads take theirs from
    /// LOGIN_BONUS_GOLD and DIAMOND_NEED_CONTINUE_LIST.
    /// </summary>
    public int count;
}

public sealed class ConfigsPurchaseProduct
{
    public string product_id = "";
    public int paid_diamond;
    public int free_diamond;
}
