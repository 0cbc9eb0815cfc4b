namespace Game.Dungeon;

/// <summary>The markers of a fixed map: cell → marker name, kept in the order the cells first appear.</summary>
public sealed class MapFlagTable
{
    private readonly List<GridPos> m_order = new();
    private readonly Dictionary<GridPos, string> m_names = new();

    public int Count => m_order.Count;

    /// <summary>A later marker on the same cell replaces the name but keeps the cell's place.</summary>
    public void Set(GridPos grid, string name)
    {
        if (!m_names.ContainsKey(grid)) m_order.Add(grid);
        m_names[grid] = name;
    }

    public bool TryGetValue(GridPos grid, out string name)
    {
        if (m_names.TryGetValue(grid, out var found))
        {
            name = found;
            return true;
        }
        name = "";
        return false;
    }

    /// <summary>Cells and names in first-appearance order.</summary>
    public IEnumerable<KeyValuePair<GridPos, string>> Entries
    {
        get
        {
            foreach (var grid in m_order) yield return new KeyValuePair<GridPos, string>(grid, m_names[grid]);
        }
    }

    /// <summary>Cells carrying the marker name, in table order.</summary>
    public List<GridPos> GetGrids(string name)
    {
        var list = new List<GridPos>();
        foreach (var grid in m_order)
        {
            if (string.Equals(m_names[grid], name, StringComparison.Ordinal)) list.Add(grid);
        }
        return list;
    }

    /// <summary>The first cell carrying the marker name.</summary>
    public bool TryGetFirstGrid(string name, out GridPos grid)
    {
        foreach (var g in m_order)
        {
            if (string.Equals(m_names[g], name, StringComparison.Ordinal))
            {
                grid = g;
                return true;
            }
        }
        grid = default;
        return false;
    }
}
