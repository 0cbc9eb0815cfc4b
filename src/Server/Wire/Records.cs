using Protocol;
using Server.GameRules;

namespace Server.Wire;

/// <summary>A body that must be exactly "{}".</summary>
internal sealed class EmptyBody;

/// <summary>The reply of the equipment change: the client reads nothing.</summary>
internal sealed class EmptyReply;

/// <summary>Shorthands that fill the shared wire records in one expression.</summary>
internal static class Make
{
    public static ResponseErrorData Error(EGameErrorCode code, string message, string inheritDoneDate) => new()
    {
        error_code = (int)code,
        errors = new ResponseErrorDataErrors { message = message },
        data = new ResponseErrorDataData { inherit_done_date = inheritDoneDate },
    };

    public static UserDataItems Item(OwnedItem item) => new()
    {
        item_id = item.ItemId, serial_no = item.SerialNo, equip = item.Equip, endurance = item.Endurance, crack_endurance = item.Crack, plus = item.Plus,
    };

    public static ShopItems Offer(ShopOffer offer) => new() { shop_id = offer.ShopId, item_id = offer.ItemId, plus = offer.Plus };
}
