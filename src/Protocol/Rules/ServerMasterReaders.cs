namespace Protocol.Rules;

/// <summary>One row of the item master as the server serves it (attack and defence are whole numbers on the wire).</summary>
public sealed record ItemMasterRow(
    int Id,
    string PrefabName,
    string Category,
    int SortKey,
    int Attack,
    int Defense,
    int Power,
    int Endurance,
    int PlusMax,
    int BuyPrice,
    string Ability,
    string AttackAnimation,
    string AttackEffect,
    string AttackSound,
    string NameKey,
    string DescriptionKey)
{
    public EItemCategory CategoryId => EnumNames<EItemCategory>.ParseExact(Category, EItemCategory.INVALID);
}

/// <summary>The four stage values the server owns, with the id and name key they belong to.</summary>
public sealed record StageValueRow(int Id, string NameKey, int Love, int Hp, int Food, int Gold);

/// <summary>
/// Readers of the authored item and stage tables that need no game engine, so the server serves
/// the very rows the client ships.
/// </summary>
public static class ServerMasterReaders
{
    public const int ItemColumns = 17;
    public const int StageColumns = 28;

    public static List<ItemMasterRow> ReadItemMaster(string text, string file = "MasterData/ItemData")
    {
        var items = new List<ItemMasterRow>();
        foreach (var row in MasterText.ReadRows(text, ',', file))
        {
            if (row.Count < ItemColumns) throw row.Fail(row.Count, $"missing column (the row has {row.Count} cells, {ItemColumns} needed)");
            items.Add(new ItemMasterRow(
                row.Int(0), row.Text(2), row.Text(3), row.Int(4),
                WholeNumber(row, 5), WholeNumber(row, 6),
                row.Int(7), row.Int(8), row.Int(9), row.Int(10),
                row.Text(11), row.Text(12), row.Text(13), row.Text(14), row.Text(15), row.Text(16)));
        }
        return items;
    }

    public static List<StageValueRow> ReadStageValues(string text, string file = "MasterData/StageData")
    {
        var stages = new List<StageValueRow>();
        foreach (var row in MasterText.ReadRows(text, ',', file))
        {
            if (row.Count < StageColumns) throw row.Fail(row.Count, $"missing column (the row has {row.Count} cells, {StageColumns} needed)");
            stages.Add(new StageValueRow(row.Int(0), row.Text(18), row.Int(19), row.Int(2), row.Int(27), row.Int(26)));
        }
        return stages;
    }

    private static int WholeNumber(MasterRow row, int column)
    {
        float value = row.Float(column);
        if (value != MathF.Truncate(value) || value > int.MaxValue || value < int.MinValue)
        {
            throw row.Fail(column, $"'{row.Cell(column)}' must be a whole number");
        }
        return (int)value;
    }
}
