namespace Protocol;

// Replies the game reads. Members are matched by name; a member the server leaves out keeps the default
// given here, and members the game does not know are skipped.

public sealed class ResponseErrorData
{
    public int error_code;
    public ResponseErrorDataErrors errors = new();
    public ResponseErrorDataData data = new();
}

public sealed class ResponseErrorDataErrors
{
    public string message = "";
}

public sealed class ResponseErrorDataData
{
    public string inherit_done_date = "";
}

public sealed class ResponseLoginData
{
    public long person_id;
    public string access_token = "";
}

public sealed class ResponseUserData
{
    public UserDataStatus status = new();
    public List<UserDataStages> stages = new();
    public List<UserDataItems> items = new();
    public string server_time = "";
    public UserDataLoginBonus login_bonus = new();
    public string stage_code = "";
}

public sealed class UserDataStatus
{
    public long person_id;
    public long user_number;
    public string name = "";
    public int lang;
    public int level;
    public int exp;
    public int ticket;
    public int free_diamond;
    public int paid_diamond;
    public int gold;
    public int max_item;
    public string login_days = "";
    public int arrive_stage_id;
    public string ticket_recovery_time = "";
    public string last_login = "";
    public string updated = "";
    public string inserted = "";
}

public sealed class UserDataStages
{
    public int stage_id;
    public int star;
    public bool touha;
    public int score;
}

public sealed class UserDataLoginBonus
{
    public int login_days;
}

/// <summary>Wrapper for the monster book; the server sends the bare array.</summary>
public sealed class ResponseUserMonsters
{
    public List<UserDataMonsters> monsters = new();
}

public sealed class UserDataMonsters
{
    public int monster_id;
    public int killed;
    public int star_1_flag;
    public int star_2_flag;
    public int star_3_flag;
}

/// <summary>Wrapper for the item book; the server sends the bare array.</summary>
public sealed class ResponseLibraryItems
{
    public List<UserDataLibraryItems> items = new();
}

public sealed class UserDataLibraryItems
{
    public int item_id;
    public int registered;
    public int star_1_flag;
    public int star_2_flag;
    public int star_3_flag;
}

public sealed class ResponseShopData
{
    public string shop_date = "";
    public string next_update_time = "";
    public bool shop_update;
    public List<ShopItems> shops = new();
}

public sealed class ShopItems
{
    public int shop_id;
    public int item_id;
    public int plus;
}

/// <summary>Wrapper for the item master; the server sends the bare array.</summary>
public sealed class ResponseItemData
{
    public List<MasterItems> master_items = new();
}

public sealed class MasterItems
{
    public int id;
    public string prefab_name = "";
    public string category_id = "";
    public int sort_key;
    public int attack;
    public int defense;
    public int power;
    public int endurance;
    public int plus_max;
    public int buy_price;
    public string ability_id = "";
    public string attack_animation_key = "";
    public string attack_effect_key = "";
    public string attack_se_key = "";
    public string name_key = "";
    public string description_key = "";
}

/// <summary>Wrapper for the server's stage values; the server sends the bare array.</summary>
public sealed class ResponseStageData
{
    public List<ServerStages> stages = new();
}

public sealed class ServerStages
{
    public int id;
    public string name = "";
    public int love;
    public int hp;
    public int food;
    public int gold;
}

/// <summary>Wrapper for the ad views used; the server sends the bare array.</summary>
public sealed class ResponseUserVideoAdsData
{
    public List<UserVideoAds> video_ads = new();
}

public sealed class UserVideoAds
{
    public int reward_id;
    public int count;
}

public sealed class ResponseInheritCodeData
{
    public string inherit_code = "";
    public string inherit_start_date = "";
}

public sealed class ResponseDataInheritData
{
    public string result = "";
    public ResponseDataInheritItem items = new();
}

public sealed class ResponseDataInheritItem
{
    public int max_serial_no;
}
