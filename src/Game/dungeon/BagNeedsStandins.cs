// Stand-ins for the chest's item calls and the floor-item query that the item bag and window make; delete them
// when the floor's own are on main (extension members give way by themselves to real members of the same name).
using System.Runtime.CompilerServices;
using Engine.SceneGraph;
using Game.Data;

namespace Game.Dungeon;

public static class DungeonManagerBagStandins
{
    public static PropItemBase? GetItemClass(this DungeonManager dungeon, GridPos grid, PropItemBase? excluded = null) =>
        dungeon.m_itemClassList.FirstOrDefault(i => i.IsAlive() && !ReferenceEquals(i, excluded) && i.Grid == grid);
}

public static class ObjectTreasureBagStandins
{
    private sealed class Content
    {
        public ItemData.ItemInfo? Item;
    }

    private static readonly ConditionalWeakTable<ObjectTreasure, Content> s_contents = new();

    extension(ObjectTreasure treasure)
    {
        public ItemData.ItemInfo? ItemInfo => s_contents.TryGetValue(treasure, out var c) ? c.Item : null;

        public void SetItem(ItemData.ItemInfo item)
        {
            ArgumentNullException.ThrowIfNull(item);
            s_contents.GetOrCreateValue(treasure).Item = item;
            item.UserItemData.m_parentTreasureClass = treasure;
        }

        public void Open() => treasure.m_state = ObjectTreasure.ETreasureState.OPENED;

        public void Close() => treasure.m_state = ObjectTreasure.ETreasureState.CLOSED;
    }
}
