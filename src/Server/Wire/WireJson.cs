using System.Globalization;
using System.Text.Json;

namespace Server.Wire;

internal static class WireJson
{
    /// <summary>Strict reading: every member present, no unknown or repeated member, no nulls, numbers only as numbers.</summary>
    public static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        AllowDuplicateProperties = false,
        MaxDepth = 8,
    };

    public static readonly JsonSerializerOptions Reply = new() { WriteIndented = false, Converters = { new Api.RawJsonConverter() } };

    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string Date(DateTimeOffset when) => when.UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static string Date(long unixSeconds) => Date(DateTimeOffset.FromUnixTimeSeconds(unixSeconds));
}
