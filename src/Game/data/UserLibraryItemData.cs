using Protocol;

namespace Game.Data;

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
