using Engine.Device;

namespace Game.Data;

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
