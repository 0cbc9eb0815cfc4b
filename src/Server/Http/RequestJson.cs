using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Server.GameRules;

namespace Server.Http;

/// <summary>
/// Strict reading of the shared request records: every member present, no unknown or repeated
/// member, numbers only as numbers, no null anywhere. The client's own reader is tolerant; the server
/// is the side that must not guess.
/// </summary>
internal static class RequestJson
{
    public static readonly JsonSerializerOptions Strict = CreateStrict();

    static JsonSerializerOptions CreateStrict()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Kind == JsonTypeInfoKind.Object)
            {
                foreach (var property in info.Properties)
                {
                    property.IsRequired = true;
                }
            }
        });
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
            RespectNullableAnnotations = true,
            AllowDuplicateProperties = false,
            MaxDepth = 8,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The body as the record, or a refusal with 9001.</summary>
    public static T Parse<T>(byte[] body)
    {
        try
        {
            RefuseNulls(body);
            return JsonSerializer.Deserialize<T>(body, Strict) ?? throw Refusal.Invalid("empty body");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            throw Refusal.Invalid("malformed body");
        }
    }

    // No request member is ever null, in an object or an array; refusing the token is simpler than checking every element.
    static void RefuseNulls(byte[] body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 8 });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                throw new JsonException("null member");
            }
        }
    }
}
