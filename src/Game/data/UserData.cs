using Protocol;
using Engine.Device;
using Game.Data.Net;

namespace Game.Data;

/// <summary>The client copy of the server's user state: status, currencies, tickets, the item box and the stage records.</summary>
public sealed class UserData
{
    public long m_userNumber;
    public string m_name = "";
    public int m_lang;
    public int m_userLevel;
    public int m_exp;
    public int m_ticket;
    public DateTime m_ticketRecoveryTimeUTC;
    public int m_freeDiamond;
    public int m_paidDiamond;
    public int m_gold;
    public int m_playerType;
    public ulong m_lastLoginDate;
    public ulong m_lastUpdateData;
    public int m_arriveStageID;
    public int m_loginBonusDays;
    public int m_itemBoxNum;
    public UserItemBoxInfo m_itemBoxInfo = new();
    public List<UserStageInfo> m_stageInfo = new();

    public long UserNumber { get => m_userNumber; set => m_userNumber = value; }
    public string Name { get => m_name; set => m_name = value ?? ""; }
    public int Lang { get => m_lang; set => m_lang = value; }
    public int Ticket { get => m_ticket; set => m_ticket = value; }
    public DateTime TicketRecoveryTimeUTC { get => m_ticketRecoveryTimeUTC; set => m_ticketRecoveryTimeUTC = value; }
    public int FreeDiamond { get => m_freeDiamond; set => m_freeDiamond = value; }
    public int PaidDiamond { get => m_paidDiamond; set => m_paidDiamond = value; }
    public int Gold { get => m_gold; set => m_gold = value; }
    public int PlayerType { get => m_playerType; set => m_playerType = value; }
    public int ArriveStageID { get => m_arriveStageID; set => m_arriveStageID = value; }
    public int LoginBonusDays { get => m_loginBonusDays; set => m_loginBonusDays = value; }
    public int ItemBoxNum { get => m_itemBoxNum; set => m_itemBoxNum = value; }
    public UserItemBoxInfo ItemBoxInfo => m_itemBoxInfo;

    public List<UserStageInfo> StageInfo
    {
        get => m_stageInfo;
        set => m_stageInfo = value ?? new List<UserStageInfo>();
    }

    /// <summary>Diamonds of both kinds; the 64-bit sum keeps two large balances from wrapping.</summary>
    public int Diamond => (int)Math.Clamp((long)m_freeDiamond + m_paidDiamond, int.MinValue, int.MaxValue);

    public void Reset()
    {
        m_userNumber = 0;
        m_name = "";
        m_lang = 0;
        m_userLevel = 0;
        m_exp = 0;
        m_ticket = 0;
        m_ticketRecoveryTimeUTC = DateTime.Now;
        m_freeDiamond = 0;
        m_paidDiamond = 0;
        m_gold = 0;
        m_playerType = 0;
        m_lastLoginDate = 0;
        m_lastUpdateData = 0;
        m_arriveStageID = 0;
        m_loginBonusDays = 0;
        m_itemBoxNum = 4;
        m_itemBoxInfo.Reset();
        m_stageInfo.Clear();
    }

    /// <summary>The stage's record; a new all-zero record (not added) when the player has none.</summary>
    public UserStageInfo GetStageInfo(int stageID)
    {
        foreach (var info in m_stageInfo)
        {
            if (info.m_stageID == stageID) return info;
        }
        return new UserStageInfo();
    }

    /// <summary>The status members of a user-state reply; the box, the login bonus and the stage records stay.</summary>
    public void ApplyStatus(UserDataStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        m_userNumber = status.user_number;
        m_name = status.name;
        m_lang = status.lang;
        m_ticket = status.ticket;
        m_ticketRecoveryTimeUTC = ServerDate.TryParseUtc(status.ticket_recovery_time, out var recovery) ? recovery : DateTime.MinValue;
        m_freeDiamond = status.free_diamond;
        m_paidDiamond = status.paid_diamond;
        m_gold = status.gold;
        m_itemBoxNum = status.max_item;
        m_arriveStageID = status.arrive_stage_id;
    }

    /// <summary>A whole user-state reply: status, item box, pending login bonus and stage records.</summary>
    public void ApplyFull(ResponseUserData reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        ApplyStatus(reply.status);

        // The reply is the whole box: an item it leaves out is no longer owned.
        m_itemBoxInfo.m_itemList.Clear();
        foreach (var item in reply.items)
        {
            var record = new ItemData.UserItemData(item.item_id, item.endurance, item.crack_endurance)
            {
                m_serialNo = item.serial_no,
                m_equip = (EPlayer)item.equip,
                m_plus = item.plus,
            };
            m_itemBoxInfo.m_itemList.Add(record);
        }

        // Only a new bonus is taken; the home clears the day once it has shown it.
        if (reply.login_bonus.login_days > 0) m_loginBonusDays = reply.login_bonus.login_days;

        m_stageInfo.Clear();
        foreach (var stage in reply.stages)
        {
            m_stageInfo.Add(new UserStageInfo(stage.stage_id, stage.star, stage.touha, stage.score));
        }
    }
}

/// <summary>The player's result on one stage.</summary>
public sealed class UserStageInfo
{
    public int m_stageID;
    public int m_star;
    public bool m_isTouha;
    public int m_score;

    public UserStageInfo()
    {
    }

    public UserStageInfo(int stageID, int star, bool isTouha, int score)
    {
        m_stageID = stageID;
        m_star = star;
        m_isTouha = isTouha;
        m_score = score;
    }

    public int StageID => m_stageID;
    public int Star => m_star;
    public bool IsTouha => m_isTouha;
    public int Score => m_score;
}

/// <summary>
/// The owned items in box order. While a stage runs the run record holds this very object, so the save file
/// carries the box as the run changes it.
/// </summary>
public sealed class UserItemBoxInfo
{
    public List<ItemData.UserItemData> m_itemList = new();

    public List<ItemData.UserItemData> ItemList => m_itemList;

    public void Reset() => m_itemList.Clear();

    public void ResetChangedAll()
    {
        foreach (var item in m_itemList) item.m_isChanged = false;
    }

    /// <summary>Adds the item's own user record (not a copy).</summary>
    public bool AddItem(ItemData.ItemInfo item, bool isBring = true)
    {
        ArgumentNullException.ThrowIfNull(item);
        return AddItem(item.UserItemData, isBring);
    }

    /// <summary>
    /// Adds the record unless the box is full or its serial number is already owned. A record without a serial
    /// (-1) takes the local counter's value, and the counter moves on. The local save file is written.
    /// </summary>
    public bool AddItem(ItemData.UserItemData record, bool isBring = true)
    {
        ArgumentNullException.ThrowIfNull(record);
        var data = DataManager.Instance ?? throw new InvalidOperationException("the data manager is not running");
        if (m_itemList.Count >= data.UserData.m_itemBoxNum) return false;
        if (GetItemBoxUserItemData(record.m_serialNo) != null)
        {
            Log.Warning("Error：シリアルナンバー重複");
            return false;
        }
        if (record.m_serialNo == -1)
        {
            record.m_serialNo = data.LocalUserData.m_itemSerialNoCount;
            data.LocalUserData.IncrementItemSerialNoCount();
        }
        record.m_isBring = isBring;
        m_itemList.Add(record);
        data.SaveLocalUserData();
        return true;
    }

    /// <summary>Removes the item with that serial, if owned, and writes the local save file.</summary>
    public void RemoveItem(int serialNo)
    {
        int index = m_itemList.FindIndex(i => i.m_serialNo == serialNo);
        if (index >= 0) m_itemList.RemoveAt(index);
        DataManager.Instance?.SaveLocalUserData();
    }

    public ItemData.UserItemData? GetItemBoxUserItemData(int serialNo)
    {
        foreach (var item in m_itemList)
        {
            if (item.m_serialNo == serialNo) return item;
        }
        return null;
    }

    /// <summary>Marks the owned copy of the item as equipped by the player type; false when another one wears it.</summary>
    public bool AttachEquipItem(ItemData.ItemInfo item, EPlayer playerType)
    {
        ArgumentNullException.ThrowIfNull(item);
        var owned = GetItemBoxUserItemData(item.SerialNo);
        if (owned == null) return false;
        if (owned.m_equip != EPlayer.Invalid && owned.m_equip != playerType) return false;
        owned.m_equip = playerType;
        owned.m_isChanged = true;
        return true;
    }

    public bool DetachEquipItem(ItemData.ItemInfo item, EPlayer playerType)
    {
        ArgumentNullException.ThrowIfNull(item);
        var owned = GetItemBoxUserItemData(item.SerialNo);
        if (owned == null || owned.m_equip != playerType) return false;
        owned.m_equip = EPlayer.Invalid;
        owned.m_isChanged = true;
        return true;
    }

    /// <summary>Every item the player type equips, in box order; each shares the owned record.</summary>
    public List<ItemData.ItemInfo> GetEquipItems(EPlayer playerType)
    {
        var items = new List<ItemData.ItemInfo>();
        foreach (var record in m_itemList)
        {
            if (record.m_equip == playerType) items.Add(ItemData.GetItemInfoUser(record));
        }
        return items;
    }

    public ItemData.ItemInfo? GetEquipItem(EPlayer playerType, EItemCategory category)
    {
        foreach (var item in GetEquipItems(playerType))
        {
            if (item.Category == category) return item;
        }
        return null;
    }

    /// <summary>
    /// The owned items that can be merged into the base: same item, another serial, neither cracked nor
    /// unbreakable, and still below the plus maximum. Null when the base is not owned.
    /// </summary>
    public List<ItemData.UserItemData>? GetSynthesizeableItems(int baseSerialNo)
    {
        var baseItem = GetItemBoxUserItemData(baseSerialNo);
        if (baseItem == null) return null;
        var materials = new List<ItemData.UserItemData>();
        foreach (var record in m_itemList)
        {
            if (record.m_serialNo == baseItem.m_serialNo || record.m_itemID != baseItem.m_itemID) continue;
            if (record.m_crackEndurance >= record.m_endurance) continue;
            int plusMax = ItemData.GetMasterItemData(record.m_itemID)?.m_plusMax ?? 0;
            if (record.m_plus >= plusMax) continue;
            materials.Add(record);
        }
        return materials;
    }
}

/// <summary>The monster book: one entry per monster id, 131 in all.</summary>
public sealed class UserMonsterData
{
    public const int MonsterCount = 131;

    public UserDataMonsters[] m_monsters;

    public UserMonsterData()
    {
        m_monsters = new UserDataMonsters[MonsterCount];
        for (int i = 0; i < MonsterCount; i++) m_monsters[i] = new UserDataMonsters { monster_id = i };
    }

    public UserDataMonsters[] Monsters => m_monsters;

    public bool IsRewardMonster(EMonster monsterID)
    {
        int index = (int)monsterID;
        if (index < 0 || index >= MonsterCount) return false;
        var entry = m_monsters[index];
        const int claimable = (int)ELibraryStarFlag.RewardNotGet;
        return entry.star_1_flag == claimable || entry.star_2_flag == claimable || entry.star_3_flag == claimable;
    }

    public bool IsRewardAll()
    {
        for (int id = 0; id < MonsterCount - 1; id++)
        {
            if (IsRewardMonster((EMonster)id)) return true;
        }
        return false;
    }

    /// <summary>The ids 1..130 the player has killed at least once, in id order.</summary>
    public List<EMonster> GetBookRegistMonsterIDs()
    {
        var ids = new List<EMonster>();
        for (int id = 1; id < MonsterCount; id++)
        {
            if (m_monsters[id].killed > 0) ids.Add((EMonster)id);
        }
        return ids;
    }

    /// <summary>Applies the listed entries; ids outside the book are skipped, entries not listed keep their values.</summary>
    public void Apply(IEnumerable<UserDataMonsters> monsters)
    {
        ArgumentNullException.ThrowIfNull(monsters);
        foreach (var m in monsters)
        {
            if (m.monster_id < 0 || m.monster_id >= MonsterCount) continue;
            var entry = m_monsters[m.monster_id];
            entry.killed = m.killed;
            entry.star_1_flag = m.star_1_flag;
            entry.star_2_flag = m.star_2_flag;
            entry.star_3_flag = m.star_3_flag;
        }
    }
}

/// <summary>The item book by item id.</summary>
public sealed class UserLibraryItemData
{
    public Dictionary<int, UserDataLibraryItems> m_libraryItems = new();

    public Dictionary<int, UserDataLibraryItems> LibraryItems => m_libraryItems;

    public bool IsRewardItem(int itemID)
    {
        if (!m_libraryItems.TryGetValue(itemID, out var entry)) return false;
        const int claimable = (int)ELibraryStarFlag.RewardNotGet;
        return entry.star_1_flag == claimable || entry.star_2_flag == claimable || entry.star_3_flag == claimable;
    }

    public bool IsRewardAll()
    {
        foreach (var row in LibraryItemData.GetLibraryItemInfos())
        {
            if (IsRewardItem(row.m_itemID)) return true;
        }
        return false;
    }

    /// <summary>
    /// Replaces the book with the reply's entries, then adds the umbrella and the bag, which the server never
    /// lists but which always show as known.
    /// </summary>
    public void Replace(IEnumerable<UserDataLibraryItems> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        m_libraryItems.Clear();
        foreach (var item in items)
        {
            m_libraryItems[item.item_id] = new UserDataLibraryItems
            {
                item_id = item.item_id,
                registered = item.registered,
                star_1_flag = item.star_1_flag,
                star_2_flag = item.star_2_flag,
                star_3_flag = item.star_3_flag,
            };
        }
        m_libraryItems[ItemData.UmbrellaItemID] = new UserDataLibraryItems { item_id = ItemData.UmbrellaItemID, registered = -1 };
        m_libraryItems[ItemData.BagItemID] = new UserDataLibraryItems { item_id = ItemData.BagItemID, registered = -1 };
    }
}

/// <summary>How many rewarded ads of each kind the player has already watched for a reward.</summary>
public sealed class UserVideoAdsRewardData
{
    public Dictionary<EVideoAdsReward, int> m_rewardedAdDic = new();

    public Dictionary<EVideoAdsReward, int> RewardedAds => m_rewardedAdDic;

    /// <summary>Views used of the kind; 0 when the server listed none.</summary>
    public int GetCount(EVideoAdsReward reward) => m_rewardedAdDic.TryGetValue(reward, out int count) ? count : 0;

    public void Replace(IEnumerable<UserVideoAds> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        m_rewardedAdDic.Clear();
        foreach (var view in views) m_rewardedAdDic[(EVideoAdsReward)view.reward_id] = view.count;
    }
}
