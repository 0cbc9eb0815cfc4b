/*
 * Serves the item shop from a stored lineup and settles purchases and sales against the account
 * and its items. Get and Redraw both replace the lineup through NewLineup and answer through
 * Reply, which reads back what was stored. Buy has three paths: a random card, arrows that may
 * join an existing stack, and a single item with drawn endurance and crack. In each path the
 * checks and the payment come before the item is written, and the account is saved last.
 */
using Protocol;
using Protocol.Rules;
using Server.GameRules;
using Server.Wire;
using ItemRules = Server.GameRules.ItemRules;

namespace Server.Api;

/// <summary>The item shop: a lineup renewed at local midnight or by a paid redraw, purchases and sales.</summary>
internal static class Shop
{
    public static object Get(Call call)
    {
        var renewed = ShopLineup.IsDue(call.Shop.NextUpdate(), call.Clock);
        if (renewed)
        {
            NewLineup(call, ShopLineup.RenewalTime(call.Clock));
        }
        return Reply(call, renewed);
    }

    public static object Redraw(Call call, EmptyBody body)
    {
        // Payment goes first: if SpendDiamonds refuses, the old lineup stays in place.
        call.SaveAccount(Wallet.SpendDiamonds(call.LoadAccount(), call.Tuning.REDRAW_DIAMOND));
        // The stored renewal time is read here, before NewLineup overwrites it.
        NewLineup(call, ShopLineup.RenewalAfterRedraw(call.Shop.NextUpdate(), call.Clock));
        return Reply(call, true);
    }

    static void NewLineup(Call call, long nextUpdate) =>
        call.Shop.Replace(ShopLineup.Draw(call.Data, call.State.Random), WireDate.Text(call.Now), nextUpdate);

    static ResponseShopData Reply(Call call, bool renewed)
    {
        // Throws if nothing was ever stored, so a lineup must exist before Reply is called.
        var (date, next) = call.Shop.Header() ?? throw new InvalidOperationException("the shop has no lineup");
        return new ResponseShopData { shop_date = date, next_update_time = WireDate.Text(next), shop_update = renewed, shops = call.Shop.Offers().Select(Make.Offer).ToList() };
    }

    public static object Buy(Call call, SendShopBuyItemData body)
    {
        var account = call.LoadAccount();
        var t = call.Tuning;
        // A random card belongs to no offer, so shop_id must be 0 and nothing is marked sold
        // afterwards.
        if (body.random_card)
        {
            var cards = ShopLineup.RandomCards(call.Data);
            var priced = call.Data.Item(t.SHOP_RANDOM_CARD_ITEM_ID);
            if (body.shop_id != 0 || cards.Count == 0 || priced is null)
            {
                throw new Refusal(EGameErrorCode.UserShopInfoNotExist, "no such offer");
            }
            call.CheckRoomFor(account, body.serial_no);
            // The price comes from the item set in the tuning, not from the card drawn below, so
            // each card costs the same.
            account = Wallet.SpendGold(account, ItemRules.BuyPrice(priced, 1, 0, t, account.Arrive));
            // The upper bound is exclusive: with 5 cards the index runs from 0 to 4.
            var card = cards[call.State.Random.Range(0, cards.Count)];
            call.Items.Insert(new OwnedItem(card.Id, body.serial_no, -1, card.Row.endurance, -1, 0));
            return Replies.Full(call, call.SaveAccount(account));
        }

        // An id of 0 or less is not looked up and gets the same refusal as an offer that Unsold
        // does not return.
        var offer = body.shop_id > 0 ? call.Shop.Unsold(body.shop_id) : null;
        if (offer is null)
        {
            throw new Refusal(EGameErrorCode.UserShopInfoNotExist, "no such offer");
        }
        var master = call.Master(offer.ItemId);
        if (master.Category == EItemCategory.ARROW)
        {
            var count = ShopLineup.ArrowCount(master);
            // For arrows the serial number may name a stack already owned, which then grows;
            // otherwise it becomes the serial of a new stack. Endurance holds the number of
            // arrows.
            var stack = call.Items.Find(body.serial_no);
            if (stack is not null)
            {
                if (stack.ItemId != master.Id)
                {
                    throw new Refusal(EGameErrorCode.ItemSerialNoOverlapping, "serial in use");
                }
                // The purchase is refused whole, not cut to fit. With a limit of 100 and 20 arrows
                // bought, a stack of 80 passes and one of 81 does not.
                if (stack.Endurance + count > ItemRules.ArrowLimit(master, t))
                {
                    throw Refusal.Invalid("arrow stack full");
                }
                account = Wallet.SpendGold(account, ItemRules.BuyPrice(master, count, 0, t, account.Arrive));
                call.Items.Update(stack with { Endurance = stack.Endurance + count });
            }
            else
            {
                call.CheckRoomFor(account, body.serial_no);
                account = Wallet.SpendGold(account, ItemRules.BuyPrice(master, count, 0, t, account.Arrive));
                call.Items.Insert(new OwnedItem(master.Id, body.serial_no, -1, count, -1, 0));
            }
        }
        else
        {
            call.CheckRoomFor(account, body.serial_no);
            // Priced on the master endurance; the item's own endurance is drawn only after payment
            // and does not alter the price.
            account = Wallet.SpendGold(account, ItemRules.BuyPrice(master, master.Row.endurance, offer.Plus, t, account.Arrive));
            var endurance = ItemRules.DrawEndurance(master, t, call.State.Random);
            var crack = ItemRules.DrawCrack(master, t, call.State.Random);
            call.Items.Insert(new OwnedItem(master.Id, body.serial_no, -1, endurance, crack, offer.Plus));
        }
        call.Shop.MarkSold(body.shop_id);
        return Replies.Full(call, call.SaveAccount(account));
    }

    public static object Sell(Call call, SendShopSellItemData body)
    {
        var owned = call.Owned(body.serial_no);
        var master = call.Master(owned.ItemId);
        var account = call.LoadAccount();
        // The price follows the item's present endurance and plus, read before the item is
        // removed.
        account = account with { Gold = account.Gold + ItemRules.SellPrice(master, owned.Endurance, owned.Plus, call.Tuning, account.Arrive) };
        call.Items.Remove(owned.SerialNo);
        return Replies.Full(call, call.SaveAccount(account));
    }
}
