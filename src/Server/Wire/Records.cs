namespace Server.Wire;

// Request bodies are positional records: with the strict reader options every member is required
// and nothing else is allowed, so a malformed body never reaches a handler half-filled.

internal sealed record SendRewardData(int reward_id);
internal sealed record SendSerialData(int serial_no);
internal sealed record StageEndStatus(int exp, int gold);
internal sealed record StageEndStages(int stage_id, int hp, int attack, int defense, int star, bool touha, int score);
internal sealed record StageEndMonsters(int monster_id, int killed);
internal sealed record SendStageEndData(
    StageEndStatus status,
    UserDataItems[] items,
    StageEndStages[] stages,
    StageEndMonsters[] monsters,
    bool clear_flag,
    string stage_code,
    int continue_count);
internal sealed record SendEquipmentsData(UserDataItems[] items);
internal sealed record SendShopBuyItemData(int shop_id, int serial_no, bool random_card);
internal sealed record SendContinueData(int continue_count, string stage_code);
internal sealed record SendExchangeGoldsData(int diamond);
internal sealed record SendItemSynthesizeData(int base_serial_no, int synthesize_serial_no);
internal sealed record SendRenameData(string name);
internal sealed record SendLangData(int lang);
internal sealed record SendRequestDataInheritData(long user_number, string inherit_code, string uuid);
internal sealed record EmptyBody;

internal sealed record UserDataItems(int item_id, int serial_no, int equip, int endurance, int crack_endurance, int plus);

internal sealed record ResponseErrorData(int error_code, ResponseErrorDataErrors errors, ResponseErrorDataData data);
internal sealed record ResponseErrorDataErrors(string message);
internal sealed record ResponseErrorDataData(string inherit_done_date);

internal sealed record ResponseLoginData(long person_id, string access_token);

internal sealed record UserDataStatus(
    long person_id,
    long user_number,
    string name,
    int lang,
    int level,
    int exp,
    int ticket,
    int free_diamond,
    int paid_diamond,
    int gold,
    int max_item,
    string login_days,
    int arrive_stage_id,
    string ticket_recovery_time,
    string last_login,
    string updated,
    string inserted);

internal sealed record UserDataStages(int stage_id, int star, bool touha, int score);
internal sealed record UserDataLoginBonus(int login_days);

internal sealed record ResponseUserData(
    UserDataStatus status,
    UserDataStages[] stages,
    UserDataItems[] items,
    string server_time,
    UserDataLoginBonus login_bonus,
    string stage_code);

internal sealed record UserDataMonsters(int monster_id, int killed, int star_1_flag, int star_2_flag, int star_3_flag);
internal sealed record UserDataLibraryItems(int item_id, int registered, int star_1_flag, int star_2_flag, int star_3_flag);
internal sealed record ShopItems(int shop_id, int item_id, int plus);
internal sealed record ResponseShopData(string shop_date, string next_update_time, bool shop_update, ShopItems[] shops);
internal sealed record ServerStages(int id, string name, int love, int hp, int food, int gold);
internal sealed record UserVideoAds(int reward_id, int count);
internal sealed record ResponseInheritCodeData(string inherit_code, string inherit_start_date);
internal sealed record ResponseDataInheritItem(int max_serial_no);
internal sealed record ResponseDataInheritData(string result, ResponseDataInheritItem items);

internal sealed record MasterItems(
    int id,
    string prefab_name,
    string category_id,
    int sort_key,
    int attack,
    int defense,
    int power,
    int endurance,
    int plus_max,
    int buy_price,
    string ability_id,
    string attack_animation_key,
    string attack_effect_key,
    string attack_se_key,
    string name_key,
    string description_key);

internal sealed record EmptyReply;
