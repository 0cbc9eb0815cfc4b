using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Server.Wire;

internal static class WireJson
{
    /// <summary>
    /// Strict reading of the shared request records: every member present, no unknown or repeated
    /// member, numbers only as numbers. The client's own reader is tolerant; the server is the side that must not guess.
    /// </summary>
    public static readonly JsonSerializerOptions Strict = CreateStrict();

    /// <summary>Replies are written exactly as the client's records read them.</summary>
    public static JsonSerializerOptions Reply => Protocol.ProtocolJson.Options;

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

    /// <summary>No request member is ever null, in an object or an array; refusing the token is simpler than checking every element.</summary>
    public static void RefuseNulls(byte[] body)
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

    public const string DateFormat = Protocol.RequestSignature.DateFormat;

    public static string Date(DateTimeOffset when) => when.UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static string Date(long unixSeconds) => Date(DateTimeOffset.FromUnixTimeSeconds(unixSeconds));
}
