using Protocol.Rules;
using Server.GameRules;
using ItemRules = Server.GameRules.ItemRules;
using Server.Wire;

namespace Server.Api;

/// <summary>The item shop: a lineup renewed at local midnight or by a paid redraw, purchases and sales.</summary>
internal static class Shop
{
    // The client fills the slots past these with random cards.
    const int LineupSize = 5;

    static readonly EItemCategory[] s_offered = [EItemCategory.SWORD, EItemCategory.SHIELD, EItemCategory.CLOTH, EItemCategory.ARROW, EItemCategory.FOOD];

    public static object Get(Call call)
    {
        var next = call.Long("SELECT next_update_utc FROM shops WHERE person_id=$p", ("$p", call.PersonId));
        var renewed = next is null || call.NowSeconds >= next;
        if (renewed)
        {
            NewLineup(call, call.NextLocalMidnight().ToUnixTimeSeconds());
        }
        return Reply(call, renewed);
    }

    public static object Redraw(Call call, EmptyBody body)
    {
        var account = Accounts.Load(call);
        Accounts.SpendDiamonds(account, call.Tuning.REDRAW_DIAMOND);
        Accounts.Save(call, account);
        // keep the shop's renewal time, unless it has already passed: the next fetch would then
        // throw away the lineup just paid for
        var next = call.Long("SELECT next_update_utc FROM shops WHERE person_id=$p", ("$p", call.PersonId));
        if (next == null || next.Value <= call.Now.ToUnixTimeSeconds()) next = call.NextLocalMidnight().ToUnixTimeSeconds();
        NewLineup(call, next.Value);
        return Reply(call, true);
    }

    static void NewLineup(Call call, long nextUpdate)
    {
        var pool = call.Data.Items
            .Where(i => s_offered.Contains(i.Category) && i.Row.buy_price > 0 && i.Id != call.Tuning.SHOP_RANDOM_CARD_ITEM_ID)
            .ToList();
        call.Exec("DELETE FROM shop_rows WHERE person_id=$p", ("$p", call.PersonId));
        for (var slot = 1; slot <= LineupSize && pool.Count > 0; slot++)
        {
            var pick = call.State.Random.Range(0, pool.Count);
            var item = pool[pick];
            pool.RemoveAt(pick);
            call.Exec(
                "INSERT INTO shop_rows (person_id, shop_id, item_id, plus, sold) VALUES ($p, $s, $i, $x, 0)",
                ("$p", call.PersonId), ("$s", slot), ("$i", item.Id), ("$x", ItemRules.DrawPlus(item, call.Tuning, call.State.Random)));
        }
        call.Exec(
            """
            INSERT INTO shops (person_id, shop_date, next_update_utc) VALUES ($p, $d, $n)
            ON CONFLICT (person_id) DO UPDATE SET shop_date=excluded.shop_date, next_update_utc=excluded.next_update_utc
            """,
            ("$p", call.PersonId), ("$d", WireJson.Date(call.Now)), ("$n", nextUpdate));
    }

    static Protocol.ResponseShopData Reply(Call call, bool renewed)
    {
        var (date, next) = call.Rows("SELECT shop_date, next_update_utc FROM shops WHERE person_id=$p", r => (r.GetString(0), r.GetInt64(1)), ("$p", call.PersonId)).Single();
        var rows = call.Rows(
            "SELECT shop_id, item_id, plus FROM shop_rows WHERE person_id=$p ORDER BY shop_id",
            r => Make.Offer(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$p", call.PersonId));
        return new Protocol.ResponseShopData { shop_date = date, next_update_time = WireJson.Date(next), shop_update = renewed, shops = rows };
    }

    public static object Buy(Call call, Protocol.SendShopBuyItemData body)
    {
        var account = Accounts.Load(call);
        var t = call.Tuning;
        if (body.random_card)
        {
            var cards = call.Data.Items.Where(i => i.Category == EItemCategory.CARD && i.Id != t.SHOP_RANDOM_CARD_ITEM_ID).ToList();
            var priced = call.Data.Item(t.SHOP_RANDOM_CARD_ITEM_ID);
            if (body.shop_id != 0 || cards.Count == 0 || priced is null)
            {
                throw new ApiException(ErrorCodes.UserShopInfoNotExist, "no such offer");
            }
            Items.CheckRoomFor(call, account, body.serial_no);
            Accounts.SpendGold(account, ItemRules.BuyPrice(priced, 1, 0, t, account.Arrive));
            var card = cards[call.State.Random.Range(0, cards.Count)];
            Items.Insert(call, new OwnedItem(card.Id, body.serial_no, -1, card.Row.endurance, -1, 0));
            Accounts.Save(call, account);
            return Accounts.Full(call, account);
        }

        var offer = call.Rows(
            "SELECT item_id, plus FROM shop_rows WHERE person_id=$p AND shop_id=$s AND sold=0",
            r => (ItemId: r.GetInt32(0), Plus: r.GetInt32(1)), ("$p", call.PersonId), ("$s", body.shop_id)).SingleOrDefault();
        if (offer == default || body.shop_id <= 0)
        {
            throw new ApiException(ErrorCodes.UserShopInfoNotExist, "no such offer");
        }
        var master = Items.Master(call, offer.ItemId);
        if (master.Category == EItemCategory.ARROW)
        {
            var count = Math.Max(master.Row.endurance, 1);
            var stack = Items.Find(call, body.serial_no);
            if (stack is not null)
            {
                if (stack.ItemId != master.Id)
                {
                    throw new ApiException(ErrorCodes.ItemSerialNoOverlapping, "serial in use");
                }
                if (stack.Endurance + count > Items.ArrowLimit(call, master))
                {
                    throw ApiException.Invalid("arrow stack full");
                }
                Accounts.SpendGold(account, ItemRules.BuyPrice(master, count, 0, t, account.Arrive));
                Items.Update(call, stack with { Endurance = stack.Endurance + count });
            }
            else
            {
                Items.CheckRoomFor(call, account, body.serial_no);
                Accounts.SpendGold(account, ItemRules.BuyPrice(master, count, 0, t, account.Arrive));
                Items.Insert(call, new OwnedItem(master.Id, body.serial_no, -1, count, -1, 0));
            }
        }
        else
        {
            Items.CheckRoomFor(call, account, body.serial_no);
            Accounts.SpendGold(account, ItemRules.BuyPrice(master, master.Row.endurance, offer.Plus, t, account.Arrive));
            var endurance = ItemRules.DrawEndurance(master, t, call.State.Random);
            var crack = ItemRules.DrawCrack(master, t, call.State.Random);
            Items.Insert(call, new OwnedItem(master.Id, body.serial_no, -1, endurance, crack, offer.Plus));
        }
        call.Exec("UPDATE shop_rows SET sold=1 WHERE person_id=$p AND shop_id=$s", ("$p", call.PersonId), ("$s", body.shop_id));
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object Sell(Call call, Protocol.SendShopSellItemData body)
    {
        var owned = Items.Owned(call, body.serial_no);
        var master = Items.Master(call, owned.ItemId);
        var account = Accounts.Load(call);
        account.Gold += ItemRules.SellPrice(master, owned.Endurance, owned.Plus, call.Tuning, account.Arrive);
        Items.Remove(call, owned.SerialNo);
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }
}
