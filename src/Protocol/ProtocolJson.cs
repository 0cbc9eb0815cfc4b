using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Protocol;

/// <summary>
/// The one JSON form both sides use for request bodies and replies.
/// Writing: compact, field names as keys, members in declared order, a missing text as "" and a missing list as [].
/// Reading: members by name, unknown members skipped, a missing or null member keeps its default.
/// </summary>
public static class ProtocolJson
{
    /// <summary>The body of a request that carries no data.</summary>
    public const string EmptyBody = "{}";

    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(ApplyWireRules);
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General)
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            // Names in any script stay readable; the characters that matter in markup are still escaped.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a reply object. Throws <see cref="JsonException"/> when the text is not a JSON object of this shape.</summary>
    public static T Deserialize<T>(string json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("The reply is empty.");
        return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The reply is null.");
    }

    /// <summary>Reads a reply that is a bare JSON array. Null elements are dropped.</summary>
    public static List<T> DeserializeList<T>(string json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("The reply is empty.");
        var list = JsonSerializer.Deserialize<List<T>>(json, Options) ?? throw new JsonException("The reply is null.");
        list.RemoveAll(static e => e is null);
        return list;
    }

    public static bool TryDeserialize<T>(string? json, [NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or FormatException or OverflowException or InvalidOperationException)
        {
            return false;
        }
    }

    // Only the wire records get these rules; anything else keeps the serializer's defaults.
    private static void ApplyWireRules(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Type.Namespace != nameof(Protocol)) return;

        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is FieldInfo field)
            {
                // Metadata tokens follow source order, so the wire order never depends on reflection's whims.
                property.Order = field.MetadataToken;
            }

            var type = property.PropertyType;
            if (type.IsValueType)
            {
                property.CustomConverter = ScalarConverterFor(type) ?? property.CustomConverter;
                continue;
            }

            var get = property.Get;
            if (get is not null)
            {
                property.Get = owner => get(owner) ?? DefaultFor(type);
            }

            var set = property.Set;
            if (set is not null)
            {
                property.Set = (owner, value) =>
                {
                    if (value is null) return;
                    if (value is IList list)
                    {
                        for (int i = list.Count - 1; i >= 0; i--)
                        {
                            if (list[i] is null) list.RemoveAt(i);
                        }
                    }
                    set(owner, value);
                };
            }
        }
    }

    private static readonly TolerantInt32Converter s_int32 = new();
    private static readonly TolerantInt64Converter s_int64 = new();
    private static readonly TolerantSingleConverter s_single = new();
    private static readonly TolerantBooleanConverter s_boolean = new();

    private static JsonConverter? ScalarConverterFor(Type type) =>
        type == typeof(int) ? s_int32
        : type == typeof(long) ? s_int64
        : type == typeof(float) ? s_single
        : type == typeof(bool) ? s_boolean
        : null;

    private static object? DefaultFor(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(type);
        return null;
    }
}
