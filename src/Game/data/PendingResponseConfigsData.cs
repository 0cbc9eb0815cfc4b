/*
 * Carries tuning values as plain auto-properties, with two small nested records for the entries of
 * the last two arrays. It does no checking or computing: numbers read 0 and arrays read as empty
 * until something assigns them, so readers have to cope with both.
 */
namespace Game;

// Stand-in for the server's tuning record until the shared wire record is merged; only the members
// the data rules read, under their wire names.
#pragma warning disable CA1707, IDE1006
public sealed class PendingResponseConfigsData
{
    public int SHOP_RANDOM_CARD_ITEM_ID { get; set; }
    /// <summary>
    /// An empty array instead of null lets a loop or a Length test run before values arrive;
    /// reading by index still needs the length checked first.
    /// </summary>
    public int[] ITEM_PLUS_VALUE_RATE { get; set; } = [];
    public int[] ITEM_PLUS_VALUE { get; set; } = [];
    public int[] ITEM_CRACK_ENDURANCE_RATE { get; set; } = [];
    public int[] DIAMOND_NEED_CONTINUE_LIST { get; set; } = [];
    public int ITEM_SELL_PRICE_RATE { get; set; }
    public int ITEM_SELL_ENDURANCE_PRICE_RATE { get; set; }
    public int ITEM_REPAIR_ENDURANCE_PRICE_RATE { get; set; }
    public int ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE { get; set; }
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
    public Rate[] STAGE_GOLD_RATE { get; set; } = [];
    public Endurance[] ENDURANCE_RECOVERY_RATE { get; set; } = [];

    public sealed class Rate
    {
        public int stage_id { get; set; }
        public float rate { get; set; }
    }

    public sealed class Endurance
    {
        public float correction { get; set; }
        /// <summary>
        /// A whole number, unlike the float of the same name in Rate, so dividing it by another int
        /// drops the fraction.
        /// </summary>
        public int rate { get; set; }
    }
}
#pragma warning restore CA1707, IDE1006
