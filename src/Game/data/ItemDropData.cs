namespace Game.Data;

/// <summary>Weighted drop tables for floor items and monster drops, and the plus roll of found equipment.</summary>
public static class ItemDropData
{
    public const string FilePath = "MasterData/ItemDropData";

    public static List<ItemDropInfo> s_itemDropDataList = new();

    public sealed class ItemRateInfo
    {
        public int m_itemID;
        public int m_rate;

        public ItemRateInfo(int itemID, int rate)
        {
            m_itemID = itemID;
            m_rate = rate;
        }

        public int ItemID => m_itemID;
        public int Rate => m_rate;
    }

    public sealed class ItemDropInfo
    {
        public int m_tableID;
        public List<ItemRateInfo> m_itemRateInfoList;

        public ItemDropInfo(int tableID, List<ItemRateInfo> itemRateInfoList)
        {
            m_tableID = tableID;
            m_itemRateInfoList = itemRateInfoList;
        }

        public int TableID => m_tableID;
        public List<ItemRateInfo> ItemRateInfoList => m_itemRateInfoList;

        public ItemDropInfo Clone() => new(m_tableID, new List<ItemRateInfo>(m_itemRateInfoList));
    }

    public static void Init()
    {
        s_itemDropDataList = MasterTable.Load(FilePath, () => Read(MasterTable.ReadRows(FilePath, ',')));
    }

    internal static List<ItemDropInfo> Read(List<MasterRow> rows)
    {
        var tables = new List<ItemDropInfo>();
        if (rows.Count == 0) return tables;
        foreach (var row in rows)
        {
            for (int c = 0; c < row.Count; c++) row.Int(c);
        }
        var ids = rows[0];
        for (int c = 1; c < ids.Count; c++)
        {
            var list = new List<ItemRateInfo>();
            for (int r = 1; r < rows.Count; r++)
            {
                var row = rows[r];
                if (row.Count < ids.Count) throw row.Fail(row.Count, $"row has {row.Count} cells, the id row {ids.Count}");
                list.Add(new ItemRateInfo(row.Int(0), row.Int(c)));
            }
            tables.Add(new ItemDropInfo(ids.Int(c), list));
        }
        return tables;
    }

    /// <summary>The table's own rate list; null for a table id without a table.</summary>
    public static List<ItemRateInfo>? GetItemRateInfo(int tableID)
    {
        foreach (var table in s_itemDropDataList)
        {
            if (table.m_tableID == tableID) return table.m_itemRateInfoList;
        }
        return null;
    }

    private static DropRate[] Rates(int tableID) =>
        GetItemRateInfo(tableID)?.Select(r => new DropRate(r.m_itemID, r.m_rate)).ToArray() ?? [];

    /// <summary>One weighted draw; -1 for no item (also for a table that does not exist).</summary>
    public static int LotteryItemDrop(int tableID) => DropRules.Draw(Rates(tableID), GameRuleRandom.Instance);

    /// <summary>A draw that is never gold.</summary>
    public static int LotteryItemDropItemOnly(int tableID) =>
        DropRules.DrawExcluding(Rates(tableID), ItemData.GoldItemID, GameRuleRandom.Instance);

    /// <summary>Rolls the plus value of a floor weapon, shield or armour; found plus also adds durability.</summary>
    public static void LotteryItemPlusValue(ItemData.ItemInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!ItemRules.IsArmament(item.Category)) return;
        var c = ConfigData.ServerConfigs;
        int plus = ItemRules.PlusValueRandom(c?.ITEM_PLUS_VALUE, c?.ITEM_PLUS_VALUE_RATE, GameRuleRandom.Instance);
        item.PlusValue = plus;
        item.SetEndurance(item.Endurance + plus);
    }
}
