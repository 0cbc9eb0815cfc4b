using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>The monster and item books: counts, earned stars and their diamond rewards.</summary>
internal static class Library
{
    public static object Monsters(Call call) => call.Rows(
        "SELECT monster_id, killed, s1, s2, s3 FROM monster_book WHERE person_id=$p AND monster_id BETWEEN 1 AND $max ORDER BY monster_id",
        r => Make.Monster(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
        ("$p", call.PersonId), ("$max", GameData.MonsterIdMax)).ToArray();

    public static object Items(Call call) => call.Rows(
        "SELECT item_id, registered, s1, s2, s3 FROM item_book WHERE person_id=$p AND item_id NOT IN ($u, $b) ORDER BY item_id",
        r => Make.BookItem(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
        ("$p", call.PersonId), ("$u", GameData.UmbrellaItemId), ("$b", GameData.BagItemId)).ToArray();

    public static object MonsterReward(Call call, Protocol.SendUserMonsterRewardData body)
    {
        var monster = call.RouteInt("mid");
        if (monster is < 1 or > GameData.MonsterIdMax)
        {
            throw ApiException.Invalid("unknown monster");
        }
        return Claim(call, "monster_book", "monster_id", monster, body.reward_id, call.Tuning.MonsterRewardStars);
    }

    public static object ItemReward(Call call, Protocol.SendUserLibraryItemRewardData body)
    {
        var item = call.RouteInt("iid");
        Api.Items.Master(call, item);
        return Claim(call, "item_book", "item_id", item, body.reward_id, call.Tuning.ItemRewardStars);
    }

    // Table and column names come from the two constant call sites above, never from the request.
    static object Claim(Call call, string table, string key, int id, int star, int[] rewards)
    {
        if (star is < 1 or > 3)
        {
            throw ApiException.Invalid("bad star");
        }
        var column = "s" + star.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var flag = call.Long($"SELECT {column} FROM {table} WHERE person_id=$p AND {key}=$id", ("$p", call.PersonId), ("$id", id));
        var account = Accounts.Load(call);
        if (flag == 2)
        {
            // Already paid: a retry of a claim whose reply was lost.
            return Accounts.Full(call, account);
        }
        if (flag != 1)
        {
            throw ApiException.Invalid("star not earned");
        }
        call.Exec($"UPDATE {table} SET {column}=2 WHERE person_id=$p AND {key}=$id", ("$p", call.PersonId), ("$id", id));
        account.FreeDiamond += rewards[star - 1];
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object Register(Call call, Protocol.SendUserLibraryItemData body)
    {
        var owned = Api.Items.Owned(call, body.serial_no);
        var master = Api.Items.Master(call, owned.ItemId);
        if (owned.ItemId is GameData.UmbrellaItemId or GameData.BagItemId || !(owned.Crack < owned.Endurance) || owned.Plus != master.Row.plus_max)
        {
            throw ApiException.Invalid("not eligible");
        }
        Api.Items.Remove(call, owned.SerialNo);
        call.Exec(
            "INSERT INTO item_book (person_id, item_id, registered, s1, s2, s3) VALUES ($p, $i, 0, 0, 0, 0) ON CONFLICT DO NOTHING",
            ("$p", call.PersonId), ("$i", owned.ItemId));
        call.Exec("UPDATE item_book SET registered=registered+1 WHERE person_id=$p AND item_id=$i", ("$p", call.PersonId), ("$i", owned.ItemId));
        var registered = call.Long("SELECT registered FROM item_book WHERE person_id=$p AND item_id=$i", ("$p", call.PersonId), ("$i", owned.ItemId)) ?? 0;
        EarnStars(call, "item_book", "item_id", owned.ItemId, registered, call.Tuning.ItemRegisteredStars);
        var account = Accounts.Load(call);
        return Accounts.Full(call, account);
    }

    public static object TakeOut(Call call, Protocol.SendUserLibraryItemData body)
    {
        var itemId = call.RouteInt("iid");
        var master = Api.Items.Master(call, itemId);
        var registered = call.Long("SELECT registered FROM item_book WHERE person_id=$p AND item_id=$i", ("$p", call.PersonId), ("$i", itemId)) ?? 0;
        if (registered <= 0)
        {
            throw ApiException.Invalid("nothing registered");
        }
        var account = Accounts.Load(call);
        Api.Items.CheckRoomFor(call, account, body.serial_no);
        Accounts.SpendDiamonds(account, call.Tuning.LIBRARY_ITEM_TAKEOUT_DIAMOND);
        Api.Items.Insert(call, new OwnedItem(itemId, body.serial_no, -1, master.Row.endurance, ItemRules.DrawCrack(master, call.Tuning, call.State.Random), master.Row.plus_max));
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    /// <summary>Raises each unearned star whose threshold the count has reached.</summary>
    public static void EarnStars(Call call, string table, string key, int id, long count, int[] thresholds)
    {
        for (var k = 0; k < 3; k++)
        {
            if (thresholds[k] > 0 && count >= thresholds[k])
            {
                var column = "s" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                call.Exec($"UPDATE {table} SET {column}=1 WHERE person_id=$p AND {key}=$id AND {column}=0", ("$p", call.PersonId), ("$id", id));
            }
        }
    }
}
