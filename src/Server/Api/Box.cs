using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>Changes to owned items that stay in the box: equipment, repair, synthesis, and the box's size.</summary>
internal static class Box
{
    public static object Equip(Call call, Protocol.SendEquipmentsData body)
    {
        foreach (var change in body.items)
        {
            if (change.equip is not (-1 or 0))
            {
                throw ApiException.Invalid("bad equip");
            }
            var owned = Items.Owned(call, change.serial_no);
            if (owned.ItemId != change.item_id)
            {
                throw new ApiException(ErrorCodes.ItemInfoNotExist, "no such item");
            }
            Items.Update(call, owned with { Equip = change.equip });
        }
        return new EmptyReply();
    }

    public static object Repair(Call call, Protocol.SendItemRepairData body)
    {
        var owned = Items.Owned(call, body.serial_no);
        var master = Items.Master(call, owned.ItemId);
        var account = Accounts.Load(call);
        if (!master.CanCrack || !(ItemRules.IsCrack(master, owned.Endurance, owned.Crack) || owned.Endurance == 0))
        {
            throw ApiException.Invalid("nothing to repair");
        }
        Accounts.SpendGold(account, ItemRules.RepairPrice(master, owned.Endurance, owned.Crack, owned.Plus, call.Tuning, account.Arrive));
        Items.Update(call, owned with { Endurance = master.Row.endurance, Crack = ItemRules.DrawCrack(master, call.Tuning, call.State.Random) });
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object Expand(Call call, EmptyBody body)
    {
        var t = call.Tuning;
        var account = Accounts.Load(call);
        var n = account.MaxItem;
        if (n >= t.MAX_ITEM_MAX_NUM_DIAMOND)
        {
            throw new ApiException(ErrorCodes.ItemSlotNumOver, "box at its largest");
        }
        if (n < t.MAX_ITEM_MAX_NUM_GOLD)
        {
            Accounts.SpendGold(account, t.MAX_ITEM_PRICE_LIST_GOLD[Math.Max(n - t.INITIAL_MAX_ITEM, 0)]);
        }
        else
        {
            Accounts.SpendDiamonds(account, t.MAX_ITEM_PRICE_LIST_DIAMOND[n - t.MAX_ITEM_MAX_NUM_GOLD]);
        }
        account.MaxItem = n + 1;
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object Synthesize(Call call, Protocol.SendItemSynthesizeData body)
    {
        var baseItem = Items.Owned(call, body.base_serial_no);
        var material = Items.Owned(call, body.synthesize_serial_no);
        var master = Items.Master(call, baseItem.ItemId);
        var plusMax = master.Row.plus_max;
        if (baseItem.SerialNo == material.SerialNo || baseItem.ItemId != material.ItemId
            || !(material.Crack < material.Endurance) || material.Plus >= plusMax || baseItem.Plus >= plusMax)
        {
            throw ApiException.Invalid("not eligible");
        }
        var account = Accounts.Load(call);
        Accounts.SpendGold(account, ItemRules.SynthesisPrice(master, baseItem.Plus, material.Plus, call.Tuning, account.Arrive));
        Items.Update(call, baseItem with { Plus = Math.Min(baseItem.Plus + material.Plus + 1, plusMax) });
        Items.Remove(call, material.SerialNo);
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }
}

/// <summary>Diamonds into tickets or gold.</summary>
internal static class Exchange
{
    public static object Tickets(Call call, EmptyBody body)
    {
        var account = Accounts.Load(call);
        if (account.Ticket > 0)
        {
            throw new ApiException(ErrorCodes.TicketRemainder, "tickets remain");
        }
        Accounts.SpendDiamonds(account, call.Tuning.TICKET_EXCHANGE_RATE);
        account.Ticket += call.Tuning.RECOVERY_TICKET_MAX;
        if (account.Ticket >= call.Tuning.RECOVERY_TICKET_MAX)
        {
            account.TicketNextUtc = null;
        }
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object Golds(Call call, Protocol.SendExchangeGoldsData body)
    {
        var offer = call.Tuning.EXCHANGE_GOLDS.FirstOrDefault(r => r.diamond == body.diamond && r.diamond > 0)
            ?? throw ApiException.Invalid("no such offer");
        var account = Accounts.Load(call);
        Accounts.SpendDiamonds(account, offer.diamond);
        account.Gold += Math.Max(offer.gold, 0);
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }
}
