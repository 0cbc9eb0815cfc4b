/*
 * Loads the tuning record, the item master and the stage table from one folder into an object that
 * the game rules take as an argument. Load locates each file through Find, parses it and throws
 * when a file is missing or the tuning has faults, so no partly filled GameData is returned. Items
 * keeps the rows in file order for the shop to draw from, while ItemsById serves lookups of the
 * same MasterItem objects.
 */
using System.Globalization;
using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

internal sealed record MasterItem(MasterItems Row, EItemCategory Category)
{
    public int Id => Row.id;
    /// <summary>
    /// A master endurance of -1 means the item carries no endurance, so such an armament cannot
    /// crack. The full name is needed because plain ItemRules binds to this namespace's own class.
    /// </summary>
    public bool CanCrack => Protocol.Rules.ItemRules.IsArmament(Category) && Row.endurance != -1;
}

internal sealed record StageRow(int Id, string Name, int Love, int Hp, int Food, int Gold);

/// <summary>The authored tables the client also ships: the item master, the stage table and the tuning record.</summary>
internal sealed class GameData
{
    public required ResponseConfigsData Tuning { get; init; }
    public required string ConfigsJson { get; init; }
    public required IReadOnlyList<MasterItem> Items { get; init; }
    public required IReadOnlyDictionary<int, MasterItem> ItemsById { get; init; }
    public required IReadOnlyList<StageRow> Stages { get; init; }

    public MasterItem? Item(int id) => ItemsById.GetValueOrDefault(id);

    /// <summary>
    /// Scans in file order, so the first of two rows with the same id wins; null for an unknown id
    /// makes RunSettlement.Start refuse the stage.
    /// </summary>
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
        var configsJson = File.ReadAllText(Find(folder, "ServerConfig", "Configs"));
        // The file is served to the client as it stands; the server reads it with the client's own reader.
        var tuning = ProtocolJson.TryDeserialize<ResponseConfigsData>(configsJson, out var read) ? read : throw new InvalidDataException("the tuning record is unreadable");
        // Faults come as a list so that one failed start names them together.
        var faults = ConfigRules.Faults(tuning);
        if (faults.Count > 0)
        {
            throw new InvalidDataException("Configs.json: " + string.Join("; ", faults));
        }

        var items = new List<MasterItem>();
        var byId = new Dictionary<int, MasterItem>();
        var itemFile = Find(folder, "ItemData");
        foreach (var r in ServerMasterReaders.ReadItemMaster(File.ReadAllText(itemFile), Path.GetFileName(itemFile)))
        {
            var row = new MasterItems
            {
                id = r.Id, prefab_name = r.PrefabName, category_id = r.Category, sort_key = r.SortKey, attack = r.Attack, defense = r.Defense,
                power = r.Power, endurance = r.Endurance, plus_max = r.PlusMax, buy_price = r.BuyPrice, ability_id = r.Ability,
                attack_animation_key = r.AttackAnimation, attack_effect_key = r.AttackEffect, attack_se_key = r.AttackSound,
                name_key = r.NameKey, description_key = r.DescriptionKey,
            };
            var item = new MasterItem(row, r.CategoryId);
            items.Add(item);
            // A repeated id keeps its first row here, while Items holds both rows.
            byId.TryAdd(row.id, item);
        }

        var stageFile = Find(folder, "StageData");
        var stages = ServerMasterReaders.ReadStageValues(File.ReadAllText(stageFile), Path.GetFileName(stageFile))
            .Select(s => new StageRow(s.Id, s.NameKey, s.Love, s.Hp, s.Food, s.Gold))
            .ToList();

        return new GameData { Tuning = tuning, ConfigsJson = configsJson, Items = items, ItemsById = byId, Stages = stages };
    }

    /// <summary>
    /// Name order outranks extension order: with ServerConfig.txt and Configs.csv both present,
    /// ServerConfig.txt is returned. The exception mentions just the first name.
    /// </summary>
    static string Find(string folder, params string[] names)
    {
        foreach (var name in names)
        {
            foreach (var candidate in new[] { name + ".csv", name + ".json", name + ".txt", name })
            {
                var path = Path.Combine(folder, candidate);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        throw new FileNotFoundException($"{names[0]} is missing from {folder}");
    }
}
