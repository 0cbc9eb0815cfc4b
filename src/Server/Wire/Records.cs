using Protocol;

namespace Server.Wire;

/// <summary>A body that must be exactly "{}".</summary>
internal sealed class EmptyBody;

/// <summary>The reply of the equipment change: the client reads nothing.</summary>
internal sealed class EmptyReply;

/// <summary>Shorthands that fill the shared wire records in one expression.</summary>
internal static class Make
{
    public static ResponseErrorData Error(int code, string message, string inheritDoneDate) => new()
    {
        error_code = code,
        errors = new ResponseErrorDataErrors { message = message },
        data = new ResponseErrorDataData { inherit_done_date = inheritDoneDate },
    };

    public static UserDataItems Item(int itemId, int serialNo, int equip, int endurance, int crack, int plus) => new()
    {
        item_id = itemId, serial_no = serialNo, equip = equip, endurance = endurance, crack_endurance = crack, plus = plus,
    };

    public static UserDataStages Stage(int stageId, int star, bool touha, int score) => new() { stage_id = stageId, star = star, touha = touha, score = score };

    public static UserDataMonsters Monster(int id, int killed, int s1, int s2, int s3) => new()
    {
        monster_id = id, killed = killed, star_1_flag = s1, star_2_flag = s2, star_3_flag = s3,
    };

    public static UserDataLibraryItems BookItem(int id, int registered, int s1, int s2, int s3) => new()
    {
        item_id = id, registered = registered, star_1_flag = s1, star_2_flag = s2, star_3_flag = s3,
    };

    public static ShopItems Offer(int shopId, int itemId, int plus) => new() { shop_id = shopId, item_id = itemId, plus = plus };
}
