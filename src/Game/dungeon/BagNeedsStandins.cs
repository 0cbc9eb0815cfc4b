// Stand-ins for the chest and the floor-item query the item bag and window call; delete them when the floor's
// own are on main (the extension gives way by itself to an instance method of the same name).
using System.Runtime.CompilerServices;
using Engine.SceneGraph;
using Game.Data;

namespace Game.Dungeon;

public sealed class ObjectTreasure : Component
{
    public ItemData.ItemInfo? m_itemInfo;
    public bool m_isOpen;

    public ItemData.ItemInfo? ItemInfo => m_itemInfo;

    public void SetItem(ItemData.ItemInfo item)
    {
        m_itemInfo = item;
        item.UserItemData.m_parentTreasureClass = this;
    }

    public void Open() => m_isOpen = true;

    public void Close() => m_isOpen = false;
}

public static class DungeonManagerBagStandins
{
    private static readonly ConditionalWeakTable<DungeonManager, List<(GridPos Grid, object Item)>> s_items = new();

    /// <summary>Lays a floor item on a cell, for the query below.</summary>
    public static void PutFloorItemStandin(this DungeonManager dungeon, GridPos grid, object item) =>
        s_items.GetOrCreateValue(dungeon).Add((grid, item));

    public static object? GetItemClass(this DungeonManager dungeon, GridPos grid, object? excluded = null)
    {
        if (!s_items.TryGetValue(dungeon, out var list)) return null;
        foreach (var (g, item) in list)
        {
            if (g == grid && !ReferenceEquals(item, excluded)) return item;
        }
        return null;
    }
}
