/*
 * Reads and writes the caller's rows in the items table and checks items that are new or reported
 * by the client. Each statement is bound to the call's person id, so a serial held by another
 * account is simply not found. Insert tests neither the serial nor the space itself, so
 * CheckRoomFor has to come before it.
 */
using Protocol.Rules;
using Server.GameRules;
using ItemRules = Server.GameRules.ItemRules;
using Server.Wire;

namespace Server.Api;

/// <summary>
/// Immutable copy of a row: a change made using a with expression reaches the table only through
/// Update. SerialNo identifies the item within one account.
/// </summary>
internal sealed record OwnedItem(int ItemId, int SerialNo, int Equip, int Endurance, int Crack, int Plus);

/// <summary>The item box rows of one account.</summary>
internal static class Items
{
    /// <summary>
    /// Gives null when there is no such row, and throws if two rows share the person and serial.
    /// </summary>
    public static OwnedItem? Find(Call call, int serial) => call.Rows(
        "SELECT item_id, serial_no, equip, endurance, crack_endurance, plus FROM items WHERE person_id=$p AND serial_no=$s",
        r => new OwnedItem(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)),
        ("$p", call.PersonId), ("$s", serial)).SingleOrDefault();

    public static OwnedItem Owned(Call call, int serial) =>
        Find(call, serial) ?? throw new ApiException(ErrorCodes.ItemInfoNotExist, "no such item");

    public static int Count(Call call) => (int)(call.Long("SELECT COUNT(*) FROM items WHERE person_id=$p", ("$p", call.PersonId)) ?? 0);

    public static void Insert(Call call, OwnedItem item) => call.Exec(
        "INSERT INTO items (person_id, serial_no, item_id, equip, endurance, crack_endurance, plus) VALUES ($p, $s, $i, $e, $d, $c, $x)",
        ("$p", call.PersonId), ("$s", item.SerialNo), ("$i", item.ItemId), ("$e", item.Equip), ("$d", item.Endurance), ("$c", item.Crack), ("$x", item.Plus));

    /// <summary>
    /// Person and serial select the row and so cannot be changed here; the other columns are all
    /// overwritten, including those the caller left as they were.
    /// </summary>
    public static void Update(Call call, OwnedItem item) => call.Exec(
        "UPDATE items SET item_id=$i, equip=$e, endurance=$d, crack_endurance=$c, plus=$x WHERE person_id=$p AND serial_no=$s",
        ("$p", call.PersonId), ("$s", item.SerialNo), ("$i", item.ItemId), ("$e", item.Equip), ("$d", item.Endurance), ("$c", item.Crack), ("$x", item.Plus));

    public static void Remove(Call call, int serial) =>
        call.Exec("DELETE FROM items WHERE person_id=$p AND serial_no=$s", ("$p", call.PersonId), ("$s", serial));

    /// <summary>A new serial must be free and the box must have room, in that order of refusal.</summary>
    public static void CheckRoomFor(Call call, Account account, int serial)
    {
        if (serial <= 0)
        {
            throw ApiException.Invalid("bad serial");
        }
        if (Find(call, serial) is not null)
        {
            throw new ApiException(ErrorCodes.ItemSerialNoOverlapping, "serial in use");
        }
        // The box is full at equality: with MaxItem 30, a count of 29 passes and 30 is refused.
        if (Count(call) >= account.MaxItem)
        {
            throw new ApiException(ErrorCodes.ItemNumOver, "item box full");
        }
    }

    public static MasterItem Master(Call call, int itemId) =>
        call.Data.Item(itemId) ?? throw ApiException.Invalid("unknown item");

    /// <summary>
    /// For arrows a positive plus_max serves as the upper bound on endurance; otherwise the shared
    /// tuning limit applies.
    /// </summary>
    public static int ArrowLimit(Call call, MasterItem item) =>
        item.Row.plus_max > 0 ? item.Row.plus_max : call.Tuning.ARROW_ENDURANCE_LIMIT;

    /// <summary>Bounds of an item the client reports as its own.</summary>
    public static bool Plausible(Call call, Protocol.UserDataItems item)
    {
        var master = call.Data.Item(item.item_id);
        if (master is null || item.serial_no <= 0 || item.equip is not (-1 or 0))
        {
            return false;
        }
        // A master endurance of -1 demands exactly -1. Otherwise 0 is the lowest value, and the
        // top is the arrow limit for arrows or EnduranceMax for the rest, not the endurance in the
        // item's own master row.
        var enduranceOk = master.Row.endurance == -1
            ? item.endurance == -1
            : master.Category == EItemCategory.ARROW
                ? item.endurance >= 0 && item.endurance <= ArrowLimit(call, master)
                : item.endurance >= 0 && item.endurance <= ItemRules.EnduranceMax;
        // Here -1 is accepted for any item, whatever its master says.
        var crackOk = item.crack_endurance == -1 || (item.crack_endurance >= 0 && item.crack_endurance <= ItemRules.EnduranceMax);
        // Arrows use plus_max as their endurance bound, so their own plus must be exactly 0.
        var plusMax = master.Category == EItemCategory.ARROW ? 0 : master.Row.plus_max;
        var plusOk = item.plus >= 0 && item.plus <= plusMax;
        return enduranceOk && crackOk && plusOk;
    }
}
