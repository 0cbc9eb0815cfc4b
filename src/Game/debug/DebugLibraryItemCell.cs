using Game.Data;

namespace Game.Debug;

/// <summary>The item book editor's row of one item: its registered count and stars from the user's item book.</summary>
public sealed class DebugLibraryItemCell : DebugLibraryCellBase
{
    private int m_itemID;

    public int ItemID => m_itemID;
    public int RegNum => m_count;

    public void Create(int id)
    {
        m_itemID = id;
        var item = ItemData.GetItemInfoNew(id);
        string name = item == null ? "" : TextData.GetText(item.NameKey);
        if (DataManager.Instance?.UserLibraryItemData.LibraryItems.TryGetValue(id, out var entry) == true)
            Fill(name, entry.registered, entry.star_1_flag, entry.star_2_flag, entry.star_3_flag);
        else Fill(name, 0, 0, 0, 0);
    }
}
