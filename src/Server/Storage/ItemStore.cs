/*
 * Reads and writes one account's rows in the items table; each statement is bound to the person id
 * given at construction. The reads that return items share one column list and one row mapper,
 * while the writes name their columns themselves, so a new column has to be added in all of those
 * places. ReplaceAll empties the account's rows and then goes through Insert for each new item.
 */
using Server.GameRules;

namespace Server.Storage;

/// <summary>The item box rows of one account.</summary>
internal sealed class ItemStore(DbSession db, long personId)
{
    /// <summary>
    /// Read picks these up by position, 0 for item_id to 5 for plus. All six are integers, so a
    /// changed order would swap values without any type error.
    /// </summary>
    const string Columns = "item_id, serial_no, equip, endurance, crack_endurance, plus";

    static OwnedItem Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5));

    /// <summary>
    /// Two rows with the same serial would make SingleOrDefault throw.
    /// </summary>
    public OwnedItem? Find(int serial) =>
        db.Rows($"SELECT {Columns} FROM items WHERE person_id=$p AND serial_no=$s", Read, ("$p", personId), ("$s", serial)).SingleOrDefault();

    /// <summary>The whole box, by serial.</summary>
    public List<OwnedItem> All() => db.Rows($"SELECT {Columns} FROM items WHERE person_id=$p ORDER BY serial_no", Read, ("$p", personId));

    public int Count() => (int)(db.Long("SELECT COUNT(*) FROM items WHERE person_id=$p", ("$p", personId)) ?? 0);

    /// <summary>
    /// MAX over no rows is NULL, which becomes 0 here. Serials 1, 2 and 7 give 7, where Count gives
    /// 3.
    /// </summary>
    public int MaxSerial() => (int)(db.Long("SELECT MAX(serial_no) FROM items WHERE person_id=$p", ("$p", personId)) ?? 0);

    public void Insert(OwnedItem item) => db.Exec(
        "INSERT INTO items (person_id, serial_no, item_id, equip, endurance, crack_endurance, plus) VALUES ($p, $s, $i, $e, $d, $c, $x)",
        ("$p", personId), ("$s", item.SerialNo), ("$i", item.ItemId), ("$e", item.Equip), ("$d", item.Endurance), ("$c", item.Crack), ("$x", item.Plus));

    public void Update(OwnedItem item) => db.Exec(
        "UPDATE items SET item_id=$i, equip=$e, endurance=$d, crack_endurance=$c, plus=$x WHERE person_id=$p AND serial_no=$s",
        ("$p", personId), ("$s", item.SerialNo), ("$i", item.ItemId), ("$e", item.Equip), ("$d", item.Endurance), ("$c", item.Crack), ("$x", item.Plus));

    public void Remove(int serial) =>
        db.Exec("DELETE FROM items WHERE person_id=$p AND serial_no=$s", ("$p", personId), ("$s", serial));

    /// <summary>The box becomes exactly these items.</summary>
    public void ReplaceAll(IEnumerable<OwnedItem> items)
    {
        // The old rows go first, so an item passed in again does not meet its earlier row. The
        // sequence is enumerated after this, so it must not be read lazily from the same rows.
        db.Exec("DELETE FROM items WHERE person_id=$p", ("$p", personId));
        foreach (var item in items)
        {
            Insert(item);
        }
    }
}
