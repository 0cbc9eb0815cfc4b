/*
 * Handles requests that change items the caller owns, and sells further box slots. The paid
 * methods share one path: load through the call, check eligibility, charge the account with
 * Wallet, write the item rows, then save the account and build the reply from its saved form. All
 * of it runs in the request's single transaction, so a charge and its item change stand or fall
 * together.
 */
using Protocol;
using Protocol.Rules;
using Server.GameRules;
using Server.Wire;
using ItemRules = Server.GameRules.ItemRules;

namespace Server.Api;

/// <summary>Changes to owned items that stay in the box: equipment, repair, synthesis, and the box's size.</summary>
internal static class Box
{
    public static object Equip(Call call, SendEquipmentsData body)
    {
        // Rows are written one by one, so a bad entry late in the list relies on the transaction
        // to undo the earlier ones. If a serial appears twice, the last entry wins.
        foreach (var change in body.items)
        {
            if (change.equip is not (-1 or 0))
            {
                throw Refusal.Invalid("bad equip");
            }
            var owned = call.Owned(change.serial_no);
            if (owned.ItemId != change.item_id)
            {
                throw new Refusal(EGameErrorCode.ItemInfoNotExist, "no such item");
            }
            call.Items.Update(owned with { Equip = change.equip });
        }
        return new EmptyReply();
    }

    public static object Repair(Call call, SendItemRepairData body)
    {
        var owned = call.Owned(body.serial_no);
        var master = call.Master(owned.ItemId);
        var account = call.LoadAccount();
        // An item qualifies when it is cracked or its endurance is down to 0, but one whose master
        // cannot crack is refused even at 0.
        if (!master.CanCrack || !(ItemRules.IsCrack(master, owned.Endurance, owned.Crack) || owned.Endurance == 0))
        {
            throw Refusal.Invalid("nothing to repair");
        }
        account = Wallet.SpendGold(account, ItemRules.RepairPrice(master, owned.Endurance, owned.Crack, owned.Plus, call.Tuning, account.Arrive));
        // Endurance returns to the master's full value and a new crack point is drawn; the old one
        // is not kept.
        call.Items.Update(owned with { Endurance = master.Row.endurance, Crack = ItemRules.DrawCrack(master, call.Tuning, call.State.Random) });
        return Replies.Full(call, call.SaveAccount(account));
    }

    public static object Expand(Call call, EmptyBody body)
    {
        var t = call.Tuning;
        var account = call.LoadAccount();
        var n = account.MaxItem;
        if (n >= t.MAX_ITEM_MAX_NUM_DIAMOND)
        {
            throw new Refusal(EGameErrorCode.ItemSlotNumOver, "box at its largest");
        }
        // a size the price lists have no entry for is offered no slot by the client, and sold none here
        var price = ConfigRules.NextSlotPrice(t, n) ?? throw new Refusal(EGameErrorCode.ItemSlotNumOver, $"no slot price for a box of {n}");
        account = price.IsDiamond ? Wallet.SpendDiamonds(account, price.Amount) : Wallet.SpendGold(account, price.Amount);
        return Replies.Full(call, call.SaveAccount(account with { MaxItem = n + 1 }));
    }

    public static object Synthesize(Call call, SendItemSynthesizeData body)
    {
        var baseItem = call.Owned(body.base_serial_no);
        var material = call.Owned(body.synthesize_serial_no);
        var master = call.Master(baseItem.ItemId);
        var plusMax = master.Row.plus_max;
        // Needs two different rows of the same item, the material's crack point below its
        // endurance, and both plus values under the maximum.
        if (baseItem.SerialNo == material.SerialNo || baseItem.ItemId != material.ItemId
            || !(material.Crack < material.Endurance) || material.Plus >= plusMax || baseItem.Plus >= plusMax)
        {
            throw Refusal.Invalid("not eligible");
        }
        var account = call.LoadAccount();
        account = Wallet.SpendGold(account, ItemRules.SynthesisPrice(master, baseItem.Plus, material.Plus, call.Tuning, account.Arrive));
        // With a maximum of 5, base 2 and material 1 give 4, while base 4 and material 3 give 8,
        // cut to 5.
        call.Items.Update(baseItem with { Plus = Math.Min(baseItem.Plus + material.Plus + 1, plusMax) });
        call.Items.Remove(material.SerialNo);
        return Replies.Full(call, call.SaveAccount(account));
    }
}
