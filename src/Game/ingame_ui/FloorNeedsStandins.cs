// Stand-in: the least of the message log, the item bag and the mini-map that the floor calls; delete each type here when its real one lands.
using Engine.SceneGraph;
using Game.Data;

namespace Game.IngameUI;

public sealed partial class UIIngameLog
{
    public void AddMessageLogGimmick(ELogType type, string? charaKey, string? gimmickKey, int value) => m_raised.Add((type, charaKey, gimmickKey, value));
}

public sealed partial class UIItemMenu
{
    /// <summary>What the next AddItemSlotWithGetEffect answers; a bag with room answers a slot above 0.</summary>
    public int m_nextAddResult = 1;
    public readonly List<ItemData.ItemInfo> m_addedItems = new();

    public int AddItemSlotWithGetEffect(ItemData.ItemInfo item, bool isAddUserItemBox, bool isFootSlot, bool isGetEffect)
    {
        if (m_nextAddResult >= 0) m_addedItems.Add(item);
        return m_nextAddResult;
    }
}
