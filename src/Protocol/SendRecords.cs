namespace Protocol;

// Bodies the game sends. Field order is the wire order, and the bytes written are the bytes signed,
// so members must not be reordered or renamed.

public sealed class SendUserMonsterRewardData
{
    public int reward_id;
}

public sealed class SendUserLibraryItemData
{
    public int serial_no;
}

public sealed class SendUserLibraryItemRewardData
{
    public int reward_id;
}

public sealed class SendStageEndData
{
    public StageEndStatus status = new();
    public List<UserDataItems> items = new();
    public List<StageEndStages> stages = new();
    public List<StageEndMonsters> monsters = new();
    public bool clear_flag;
    public string stage_code = "";
    public int continue_count;
}

public sealed class StageEndStatus
{
    public int exp;
    public int gold;
}

public sealed class StageEndStages
{
    public int stage_id;
    public int hp;
    public int attack;
    public int defense;
    public int star;
    public bool touha;
    public int score;
}

public sealed class StageEndMonsters
{
    public int monster_id;
    public int killed;
}

public sealed class SendEquipmentsData
{
    public List<UserDataItems> items = new();
}

public sealed class SendShopBuyItemData
{
    public int shop_id;
    public int serial_no;
    public bool random_card;
}

public sealed class SendShopSellItemData
{
    public int serial_no;
}

public sealed class SendContinueData
{
    public int continue_count;
    public string stage_code = "";
}

public sealed class SendExchangeGoldsData
{
    public int diamond;
}

public sealed class SendItemRepairData
{
    public int serial_no;
}

public sealed class SendItemSynthesizeData
{
    public int base_serial_no;
    public int synthesize_serial_no;
}

public sealed class SendRenameData
{
    public string name = "";
}

public sealed class SendLangData
{
    public int lang;
}

public sealed class SendRequestVideoAdsRewardData
{
    public int reward_id;
}

public sealed class SendRequestDataInheritData
{
    public long user_number;
    public string inherit_code = "";
    public string uuid = "";
}

/// <summary>An owned item as both sides see it: sent in the stage end and equipment bodies, read in the user state.</summary>
public sealed class UserDataItems
{
    public int item_id;
    public int serial_no;
    public int equip;
    public int endurance;
    public int crack_endurance;
    public int plus;
}
