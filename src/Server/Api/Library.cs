/*
 * Keeps the monster and item books and pays for their stars. A star passes two steps: Earn marks
 * it once a count reaches its threshold, and Claim later pays its diamonds and marks it claimed.
 * Register removes an item from the box and counts it in the item book, which may earn stars;
 * TakeOut sells a fresh copy of a registered item for diamonds and leaves the registered count
 * alone.
 */
using Protocol;
using Protocol.Rules;
using Server.GameRules;
using Server.Storage;
using ItemRules = Server.GameRules.ItemRules;

namespace Server.Api;

/// <summary>The monster and item books: counts, earned stars and their diamond rewards.</summary>
internal static class Library
{
    public static object Monsters(Call call) => call.Books.Monsters();

    public static object Items(Call call) => call.Books.Items();

    public static object MonsterReward(Call call, SendUserMonsterRewardData body)
    {
        var monster = call.RouteInt(ApiRoutes.MonsterIdName);
        if (monster is < 1 or > SharedIds.MonsterIdMax)
        {
            throw Refusal.Invalid("unknown monster");
        }
        return Claim(call, EBook.Monster, monster, body.reward_id, ConfigRules.MonsterRewardStarDiamond);
    }

    public static object ItemReward(Call call, SendUserLibraryItemRewardData body)
    {
        var item = call.RouteInt(ApiRoutes.ItemIdName);
        // Called only for its refusal of an unknown item; the result is not needed.
        call.Master(item);
        return Claim(call, EBook.Item, item, body.reward_id, ConfigRules.ItemRewardStarDiamond);
    }

    /// <summary>
    /// Shared by both books, which differ in the reward function passed in. The star number comes
    /// from the client, so it is checked before it is used to look up the flag.
    /// </summary>
    static object Claim(Call call, EBook book, int id, int star, Func<ResponseConfigsData, int, int> reward)
    {
        BookStars.CheckStar(star);
        var flag = call.Books.Flag(book, id, star);
        var account = call.LoadAccount();
        if (BookStars.Claim(flag, star, reward, call.Tuning) is not { } diamonds)
        {
            // Already paid: a retry of a claim whose reply was lost.
            return Replies.Full(call, account);
        }
        // The mark and the diamonds are written in the same transaction, so neither can be stored
        // without the other.
        call.Books.MarkClaimed(book, id, star);
        account = call.SaveAccount(account with { FreeDiamond = account.FreeDiamond + diamonds });
        return Replies.Full(call, account);
    }

    public static object Register(Call call, SendUserLibraryItemData body)
    {
        var owned = call.Owned(body.serial_no);
        var master = call.Master(owned.ItemId);
        // Umbrella and bag are never accepted. Other items need a crack point below their
        // endurance and a plus exactly at the maximum.
        if (owned.ItemId is SharedIds.UmbrellaItemId or SharedIds.BagItemId || !(owned.Crack < owned.Endurance) || owned.Plus != master.Row.plus_max)
        {
            throw Refusal.Invalid("not eligible");
        }
        call.Items.Remove(owned.SerialNo);
        var registered = call.Books.Register(owned.ItemId);
        // Uses the count after this registration, so the item just given up can itself earn the
        // star.
        Earn(call, EBook.Item, owned.ItemId, registered, ConfigRules.ItemRegisteredStar);
        return Replies.Full(call, call.LoadAccount());
    }

    public static object TakeOut(Call call, SendUserLibraryItemData body)
    {
        var itemId = call.RouteInt(ApiRoutes.ItemIdName);
        var master = call.Master(itemId);
        // The book must hold at least one registration; a valid item id alone is not enough.
        if (call.Books.Registered(itemId) <= 0)
        {
            throw Refusal.Invalid("nothing registered");
        }
        var account = call.LoadAccount();
        call.CheckRoomFor(account, body.serial_no);
        account = Wallet.SpendDiamonds(account, call.Tuning.LIBRARY_ITEM_TAKEOUT_DIAMOND);
        // The new item has full endurance, a newly drawn crack point and the highest plus, under
        // the serial the client chose and CheckRoomFor accepted.
        call.Items.Insert(new OwnedItem(itemId, body.serial_no, -1, master.Row.endurance, ItemRules.DrawCrack(master, call.Tuning, call.State.Random), master.Row.plus_max));
        account = call.SaveAccount(account);
        return Replies.Full(call, account);
    }

    /// <summary>Raises each unearned star whose threshold the count has reached.</summary>
    public static void Earn(Call call, EBook book, int id, long count, Func<ResponseConfigsData, int, int> threshold)
    {
        foreach (var star in BookStars.Reached(count, threshold, call.Tuning))
        {
            call.Books.MarkEarned(book, id, star);
        }
    }
}
