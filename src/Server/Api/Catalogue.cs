/*
 * Builds the replies for the authored tables: configs go out as ready JSON text, while item and
 * stage rows are copied into a new array on each call.
 */
using Protocol;
using Server.Wire;

namespace Server.Api;

/// <summary>The authored tables, served to any signed-in client.</summary>
internal static class Catalogue
{
    public static object Configs(Call call) => new RawJson(call.Data.ConfigsJson);

    public static object ItemMaster(Call call) => call.Data.Items.Select(i => i.Row).ToArray();

    public static object StageValues(Call call) =>
        call.Data.Stages.Select(s => new ServerStages { id = s.Id, name = s.Name, love = s.Love, hp = s.Hp, food = s.Food, gold = s.Gold }).ToArray();
}
