/*
 * Describes downloadable files in labelled groups and converts that description to and from JSON.
 * Parse reads the text, ReadGroup turns each JSON group into records, and the constructor then
 * checks the whole set, so a manifest built in code obeys the same rules as one read from JSON. A
 * broken rule surfaces as InvalidDataException. ToJson writes a form that Parse accepts, and the
 * asset sources call IsSafeFileName again before they open a file.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>One downloadable file: its name in the cache, size in bytes, SHA-256, and the asset key it provides.</summary>
public sealed record AssetFile(string Name, long Size, string Sha256, string? Key);

/// <summary>A labelled group of files downloaded together.</summary>
public sealed record AssetGroup(string Label, IReadOnlyList<AssetFile> Files)
{
    public long TotalSize => Files.Sum(f => f.Size);
}

/// <summary>
/// The description of the downloadable groups. File names are plain names inside the cache
/// folder: separators, "..", rooted paths and control characters are refused when read.
/// </summary>
public sealed class AssetManifest
{
    /// <summary>No single file is accepted above this size.</summary>
    public const long MaxFileSize = 1L << 30;

    public AssetManifest(IEnumerable<AssetGroup> groups)
    {
        var list = groups.ToList();
        // Names are compared without case and across all groups, since "A.bin" and "a.bin" would
        // be one file in a cache folder that ignores case. Keys and labels are case-sensitive.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var labels = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in list)
        {
            if (string.IsNullOrEmpty(g.Label)) throw new InvalidDataException("An asset group has no label.");
            if (!labels.Add(g.Label)) throw new InvalidDataException($"Asset group '{g.Label}' appears twice.");
            foreach (var f in g.Files)
            {
                if (!IsSafeFileName(f.Name)) throw new InvalidDataException($"Asset file name '{f.Name}' is refused: it must be a plain name inside the cache folder.");
                if (!names.Add(f.Name)) throw new InvalidDataException($"Asset file '{f.Name}' appears twice.");
                // Zero and exactly MaxFileSize (1,073,741,824 bytes) both pass.
                if (f.Size < 0 || f.Size > MaxFileSize) throw new InvalidDataException($"Asset file '{f.Name}' has an impossible size {f.Size.ToString(CultureInfo.InvariantCulture)}.");
                if (!IsSha256(f.Sha256)) throw new InvalidDataException($"Asset file '{f.Name}' has no valid SHA-256.");
                if (f.Key != null && !keys.Add(f.Key)) throw new InvalidDataException($"Asset key '{f.Key}' is provided twice.");
            }
        }
        Groups = list;
    }

    public IReadOnlyList<AssetGroup> Groups { get; }

    public AssetGroup? Find(string label) => Groups.FirstOrDefault(g => g.Label == label);

    /// <summary>
    /// Reads {"groups":[{"label":..,"files":[{"name":..,"size":..,"sha256":..,"key":..}]}]}, or the
    /// single group {"group":..,"files":[..]} that the game server answers for one asset group.
    /// </summary>
    public static AssetManifest Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The manifest is not a JSON object.");
            var result = new List<AssetGroup>();
            // A "groups" value that is not an array falls through to the single-group form, where
            // the root object itself carries "files".
            if (root.TryGetProperty("groups", out var groups) && groups.ValueKind == JsonValueKind.Array)
            {
                foreach (var g in groups.EnumerateArray()) result.Add(ReadGroup(g.GetProperty("label").GetString() ?? "", g));
            }
            else if (root.TryGetProperty("group", out var single) && single.ValueKind == JsonValueKind.String)
            {
                result.Add(ReadGroup(single.GetString() ?? "", root));
            }
            else
            {
                throw new InvalidDataException("The manifest has no \"groups\" array.");
            }
            return new AssetManifest(result);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Missing properties, wrong JSON types and sizes that do not fit a long all arrive
            // here as one exception type. The InvalidDataException thrown by the checks above or
            // by the constructor does not match the filter and passes through with its own
            // message.
            throw new InvalidDataException("The manifest is malformed: " + ex.Message, ex);
        }
    }

    private static AssetGroup ReadGroup(string label, JsonElement g)
    {
        var files = new List<AssetFile>();
        foreach (var f in g.GetProperty("files").EnumerateArray())
        {
            // A missing key and a JSON null both give null, meaning the file provides no asset
            // key.
            string? key = f.TryGetProperty("key", out var k) ? k.GetString() : null;
            // A JSON null for name or hash becomes an empty string, which the constructor then
            // refuses. The hash is lowercased here because IsSha256 accepts only lowercase digits:
            // "AB12..." is stored as "ab12...".
            files.Add(new AssetFile(f.GetProperty("name").GetString() ?? "", f.GetProperty("size").GetInt64(),
                (f.GetProperty("sha256").GetString() ?? "").ToLowerInvariant(), key));
        }
        return new AssetGroup(label, files);
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer needs its own block: disposing it flushes the buffered JSON into the stream
        // before ToArray copies the bytes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("groups");
            foreach (var g in Groups)
            {
                w.WriteStartObject();
                w.WriteString("label", g.Label);
                w.WriteStartArray("files");
                foreach (var f in g.Files)
                {
                    w.WriteStartObject();
                    w.WriteString("name", f.Name);
                    w.WriteNumber("size", f.Size);
                    w.WriteString("sha256", f.Sha256);
                    if (f.Key != null) w.WriteString("key", f.Key);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A name that stays a single entry of the folder it is put in.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        // The leading-dot test also refuses hidden-style names such as ".cache".
        if (name == "." || name == ".." || name.StartsWith('.')) return false;
        // Both separators and the colon are tested by hand because GetInvalidFileNameChars depends
        // on the platform. On Linux it lists only the slash and the null character, so "a\b" would
        // pass there without this line.
        if (Path.IsPathRooted(name) || name.Contains('/') || name.Contains('\\') || name.Contains(':')) return false;
        foreach (char c in name) if (char.IsControl(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>
    /// 32 hash bytes make 64 hex digits; uppercase fails, so code that builds an AssetFile directly
    /// must supply lowercase.
    /// </summary>
    private static bool IsSha256(string s) => s.Length == 64 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
