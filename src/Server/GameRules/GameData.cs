using System.Globalization;
using System.Text.Json;
using Server.Wire;

namespace Server.GameRules;

internal enum EItemCategory
{
    INVALID = -1,
    SWORD = 0,
    SHIELD = 1,
    CLOTH = 2,
    ARROW = 3,
    FOOD = 4,
    MONEY = 5,
    CARD = 6,
    SHOP_ITEM = 7,
    MISSION_ITEM = 8,
}

internal sealed record MasterItem(MasterItems Row, EItemCategory Category)
{
    public int Id => Row.id;
    public bool CanCrack => Category is EItemCategory.SWORD or EItemCategory.SHIELD or EItemCategory.CLOTH && Row.endurance != -1;
}

internal sealed record StageRow(int Id, string Name, int Love, int Hp, int Food, int Gold);

/// <summary>The authored tables the client also ships: the item master, the stage table and the tuning record.</summary>
internal sealed class GameData
{
    public const int UmbrellaItemId = 1;
    public const int BagItemId = 1001;
    public const int StageIdMax = 262;
    public const int MonsterIdMax = 129;

    public required Tuning Tuning { get; init; }
    public required string ConfigsJson { get; init; }
    public required IReadOnlyList<MasterItem> Items { get; init; }
    public required IReadOnlyDictionary<int, MasterItem> ItemsById { get; init; }
    public required IReadOnlyList<StageRow> Stages { get; init; }

    public MasterItem? Item(int id) => ItemsById.GetValueOrDefault(id);

    public StageRow? Stage(int id)
    {
        foreach (var row in Stages)
        {
            if (row.Id == id)
            {
                return row;
            }
        }
        return null;
    }

    public static GameData Load(string folder)
    {
        var configsJson = File.ReadAllText(Find(folder, "Configs", ".json"));
        var tuning = JsonSerializer.Deserialize<Tuning>(configsJson) ?? throw new InvalidDataException("Configs.json is empty");
        tuning.Validate();

        var items = new List<MasterItem>();
        var byId = new Dictionary<int, MasterItem>();
        foreach (var (cells, line) in ReadTable(Find(folder, "ItemData", ".csv"), 17))
        {
            var row = new MasterItems(
                Int(cells[0], line), cells[2], cells[3], Int(cells[4], line),
                (int)Dec(cells[5], line), (int)Dec(cells[6], line), Int(cells[7], line), Int(cells[8], line),
                Int(cells[9], line), Int(cells[10], line), cells[11], cells[12], cells[13], cells[14], cells[15], cells[16]);
            var category = Enum.TryParse<EItemCategory>(row.category_id, false, out var c) && Enum.IsDefined(c) ? c : EItemCategory.INVALID;
            var item = new MasterItem(row, category);
            items.Add(item);
            byId.TryAdd(row.id, item);
        }

        var stages = new List<StageRow>();
        foreach (var (cells, line) in ReadTable(Find(folder, "StageData", ".csv"), 28))
        {
            stages.Add(new StageRow(Int(cells[0], line), cells[18], Int(cells[19], line), Int(cells[2], line), Int(cells[27], line), Int(cells[26], line)));
        }

        return new GameData { Tuning = tuning, ConfigsJson = configsJson, Items = items, ItemsById = byId, Stages = stages };
    }

    static string Find(string folder, string name, string extension)
    {
        foreach (var candidate in new[] { name + extension, name + ".txt", name })
        {
            var path = Path.Combine(folder, candidate);
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new FileNotFoundException($"{name}{extension} is missing from {folder}");
    }

    // Lines whose first cell is empty are headers, comments or blanks, as in the client's reader.
    static IEnumerable<(string[] Cells, string Where)> ReadTable(string path, int columns)
    {
        var number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var cells = raw.TrimEnd('\r').Split(',');
            if (cells[0].Length == 0 || (number == 1 && !int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            {
                continue;
            }
            var where = $"{Path.GetFileName(path)} line {number}";
            if (cells.Length < columns)
            {
                throw new InvalidDataException($"{where}: {cells.Length} columns, {columns} needed");
            }
            yield return (cells, where);
        }
    }

    static int Int(string cell, string where) =>
        int.TryParse(cell.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new InvalidDataException($"{where}: '{cell}' is not an integer");

    static float Dec(string cell, string where) =>
        float.TryParse(cell.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new InvalidDataException($"{where}: '{cell}' is not a number");
}
