/*
 * Answers requests for the authored tables from the data held in the server state. Items and
 * stages are projected into fresh arrays on each call, while configs are sent as prepared JSON
 * text in a RawJson wrapper, which the pipeline writes straight to the response.
 */
using System.Text.Json;
using Server.Wire;

namespace Server.Api;

/// <summary>The authored tables, served to any signed-in client.</summary>
internal static class Catalog
{
    public static object Configs(Call call) => new RawJson(call.Data.ConfigsJson);

    public static object ItemMaster(Call call) => call.Data.Items.Select(i => i.Row).ToArray();

    public static object StageValues(Call call) =>
        call.Data.Stages.Select(s => new Protocol.ServerStages { id = s.Id, name = s.Name, love = s.Love, hp = s.Hp, food = s.Food, gold = s.Gold }).ToArray();
}

/// <summary>A reply already written as JSON, sent unchanged.</summary>
internal sealed class RawJson(string text)
{
    public string Text { get; } = text;
}

internal sealed class RawJsonConverter : System.Text.Json.Serialization.JsonConverter<RawJson>
{
    public override RawJson Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

    /// <summary>
    /// Lets the serializer embed the text as it stands; WriteRawValue still checks that it is
    /// well-formed JSON.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, RawJson value, JsonSerializerOptions options) => writer.WriteRawValue(value.Text);
}
