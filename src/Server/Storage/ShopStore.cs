using Server.GameRules;

namespace Server.Storage;

/// <summary>A player's shop: the lineup, its renewal time and which offers are sold.</summary>
internal sealed class ShopStore(DbSession db, long personId)
{
    public long? NextUpdate() => db.Long("SELECT next_update_utc FROM shops WHERE person_id=$p", ("$p", personId));

    /// <summary>The shop's date text and renewal time; null before the first lineup.</summary>
    public (string Date, long NextUpdate)? Header() =>
        db.Rows("SELECT shop_date, next_update_utc FROM shops WHERE person_id=$p", r => (r.GetString(0), r.GetInt64(1)), ("$p", personId))
            .Select(h => ((string, long)?)h).SingleOrDefault();

    public List<ShopOffer> Offers() => db.Rows(
        "SELECT shop_id, item_id, plus FROM shop_rows WHERE person_id=$p ORDER BY shop_id",
        r => new ShopOffer(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$p", personId));

    /// <summary>An offer still for sale, or null.</summary>
    public ShopOffer? Unsold(int shopId) => db.Rows(
        "SELECT shop_id, item_id, plus FROM shop_rows WHERE person_id=$p AND shop_id=$s AND sold=0",
        r => new ShopOffer(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$p", personId), ("$s", shopId)).SingleOrDefault();

    public void MarkSold(int shopId) =>
        db.Exec("UPDATE shop_rows SET sold=1 WHERE person_id=$p AND shop_id=$s", ("$p", personId), ("$s", shopId));

    /// <summary>A new lineup, nothing sold, with its date text and renewal time.</summary>
    public void Replace(IEnumerable<ShopOffer> offers, string date, long nextUpdate)
    {
        db.Exec("DELETE FROM shop_rows WHERE person_id=$p", ("$p", personId));
        foreach (var offer in offers)
        {
            db.Exec(
                "INSERT INTO shop_rows (person_id, shop_id, item_id, plus, sold) VALUES ($p, $s, $i, $x, 0)",
                ("$p", personId), ("$s", offer.ShopId), ("$i", offer.ItemId), ("$x", offer.Plus));
        }
        db.Exec(
            """
            INSERT INTO shops (person_id, shop_date, next_update_utc) VALUES ($p, $d, $n)
            ON CONFLICT (person_id) DO UPDATE SET shop_date=excluded.shop_date, next_update_utc=excluded.next_update_utc
            """,
            ("$p", personId), ("$d", date), ("$n", nextUpdate));
    }
}
