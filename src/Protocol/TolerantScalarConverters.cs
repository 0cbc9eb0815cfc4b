/*
 * Gives the wire records lenient reading of int, long, float and bool, one stateless converter per
 * type. Each Read branches on the token type: null and native tokens are handled directly, text is
 * parsed with the invariant culture, and the rest ends in a JsonException. Leniency covers the
 * form only, so a value that doesn't fit the type still fails.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Protocol;

// Scalar members of the wire records read a JSON null as their default and accept a number written as text.
// Writing is the plain JSON number or literal.

internal sealed class TolerantInt32Converter : JsonConverter<int>
{
    public override bool HandleNull => true;

    /// <summary>
    /// Text may carry a sign and surrounding white space, so " -5 " gives -5, while "1.5", "1,000"
    /// and "" throw. A number token must also be whole and fit 32 bits, or GetInt32 throws.
    /// </summary>
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => 0,
        JsonTokenType.Number => reader.GetInt32(),
        JsonTokenType.String => int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : throw new JsonException("Expected an integer."),
        _ => throw new JsonException("Expected an integer."),
    };

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>
/// Same rules as the 32-bit converter with a wider range: 3000000000 passes here and fails there.
/// </summary>
internal sealed class TolerantInt64Converter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => 0,
        JsonTokenType.Number => reader.GetInt64(),
        JsonTokenType.String => long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)
            ? v : throw new JsonException("Expected an integer."),
        _ => throw new JsonException("Expected an integer."),
    };

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

internal sealed class TolerantSingleConverter : JsonConverter<float>
{
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float value = reader.TokenType switch
        {
            JsonTokenType.Null => 0f,
            JsonTokenType.Number => reader.GetSingle(),
            JsonTokenType.String => float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
                ? v : throw new JsonException("Expected a number."),
            _ => throw new JsonException("Expected a number."),
        };
        // The check covers both input forms: text such as "NaN" parses under NumberStyles.Float,
        // and a number too large for a float can come back as infinity.
        if (!float.IsFinite(value)) throw new JsonException("Expected a finite number.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

internal sealed class TolerantBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    /// <summary>
    /// Numbers other than 0 and 1 fail the guard and fall through to the last arm, so 2 or 1.5
    /// throws. Text is matched exactly: "True" or " 1" is refused.
    /// </summary>
    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => false,
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        JsonTokenType.Number when reader.TryGetInt64(out long n) && (n == 0 || n == 1) => n == 1,
        JsonTokenType.String => reader.GetString() switch
        {
            "true" or "1" => true,
            "false" or "0" => false,
            _ => throw new JsonException("Expected a boolean."),
        },
        _ => throw new JsonException("Expected a boolean."),
    };

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}
