using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

/// <summary>One offer of the item shop.</summary>
internal sealed record ShopOffer(int ShopId, int ItemId, int Plus);

/// <summary>The item shop's lineup: drawn anew at local midnight or by a paid redraw.</summary>
internal static class ShopLineup
{
    // The client fills the slots past these with random cards.
    public const int Size = 5;

    static readonly EItemCategory[] s_offered = [EItemCategory.SWORD, EItemCategory.SHIELD, EItemCategory.CLOTH, EItemCategory.ARROW, EItemCategory.FOOD];

    /// <summary>Whether a lineup that renews at <paramref name="nextUpdateUtc"/> (none yet: null) is due now.</summary>
    public static bool IsDue(long? nextUpdateUtc, GameClock clock) => nextUpdateUtc is null || clock.NowSeconds >= nextUpdateUtc;

    /// <summary>When a lineup drawn now renews.</summary>
    public static long RenewalTime(GameClock clock) => clock.NextLocalMidnight().ToUnixTimeSeconds();

    /// <summary>
    /// The renewal time after a paid redraw: the one already set, unless it has passed, since the next
    /// look would then throw away the lineup just paid for.
    /// </summary>
    public static long RenewalAfterRedraw(long? nextUpdateUtc, GameClock clock) =>
        nextUpdateUtc is { } next && next > clock.NowSeconds ? next : RenewalTime(clock);

    /// <summary>Distinct items with a price, never the random card, each with a drawn plus.</summary>
    public static List<ShopOffer> Draw(GameData data, IRuleRandom random)
    {
        var pool = data.Items
            .Where(i => s_offered.Contains(i.Category) && i.Row.buy_price > 0 && i.Id != data.Tuning.SHOP_RANDOM_CARD_ITEM_ID)
            .ToList();
        var offers = new List<ShopOffer>();
        for (var slot = 1; slot <= Size && pool.Count > 0; slot++)
        {
            var pick = random.Range(0, pool.Count);
            var item = pool[pick];
            pool.RemoveAt(pick);
            offers.Add(new ShopOffer(slot, item.Id, ItemRules.DrawPlus(item, data.Tuning, random)));
        }
        return offers;
    }

    /// <summary>The cards a random-card purchase draws from.</summary>
    public static List<MasterItem> RandomCards(GameData data) =>
        data.Items.Where(i => i.Category == EItemCategory.CARD && i.Id != data.Tuning.SHOP_RANDOM_CARD_ITEM_ID).ToList();

    /// <summary>How many arrows one bought offer adds.</summary>
    public static int ArrowCount(MasterItem arrow) => Math.Max(arrow.Row.endurance, 1);
}
