// Stand-in: the least of the message log, the item bag and the mini-map that the floor calls; delete each type here when its real one lands.
using Engine.SceneGraph;
using Game.Data;

namespace Game.IngameUI;

public sealed class UIIngameLog : Component
{
    public enum ELogType
    {
        INGAME_LOG_GIM_RIDE,
        INGAME_LOG_GIM_NOACTION,
        INGAME_LOG_GIM_001_01,
        INGAME_LOG_GIM_002_01,
        INGAME_LOG_GIM_003_01,
        INGAME_LOG_GIM_004_01,
        INGAME_LOG_GIM_005_01,
        INGAME_LOG_GIM_006_01,
        INGAME_LOG_GIM_007_01,
        INGAME_LOG_GIM_007_02,
        INGAME_LOG_ST_013_STAN_03,
        INGAME_LOG_ITEM_ARROW_OVER,
        INGAME_LOG_ITEM_ARROW_BOMB,
        INGAME_LOG_MONSTER_TURN_SPAWN,
    }

    /// <summary>The queued lines: type, character name key, item or gimmick name key, value.</summary>
    public readonly List<(ELogType Type, string? Chara, string? Name, int Value)> m_lines = new();

    public void AddMessageLog(ELogType type, string? charaNameKey, int value) => m_lines.Add((type, charaNameKey, null, value));

    public void AddMessageLogItem(ELogType type, string? charaNameKey, string itemNameKey, int value) => m_lines.Add((type, charaNameKey, itemNameKey, value));

    public void AddMessageLogGimmick(ELogType type, string? charaNameKey, string gimmickNameKey, int value) => m_lines.Add((type, charaNameKey, gimmickNameKey, value));
}

public sealed class UIItemMenu : Component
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

public sealed class UIMiniMap : Component
{
    public enum EMapStatus
    {
        Invalid = 0,
        MapHide = 1,
        EyeDrop = 2,
        Max = 3,
    }

    public EMapStatus m_mapStatus = EMapStatus.Invalid;

    public bool CheckMapStatus(EMapStatus status) => m_mapStatus == status;
}
