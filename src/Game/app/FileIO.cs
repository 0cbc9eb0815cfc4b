using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Device;

namespace Game.App;

/// <summary>
/// Keeps one object in a file as its JSON text: a plain record's fields under their own names.
/// Reading a path with no file gives null; a file that does not hold an object of the type asked
/// for (another type's members, another kind of value) is an error.
/// </summary>
public static class FileIO
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The object in the file, or null when there is none; throws <see cref="JsonException"/> when the file holds something else.</summary>
    public static T? Read<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        Log.Info("FileIO::Read() " + path);
        if (!File.Exists(path))
        {
            Log.Info("No file.");
            return null;
        }
        T? value;
        using (var stream = File.OpenRead(path)) value = JsonSerializer.Deserialize<T>(stream, s_options);
        if (value == null) throw new JsonException($"The file holds no {typeof(T).Name}.");
        Log.Info("Success!");
        return value;
    }

    /// <summary>Writes the object into the file, which is made or emptied first.</summary>
    public static void Write<T>(string path, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(value);
        Log.Info("FileIO::Write() " + path);
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)) JsonSerializer.Serialize(stream, value, s_options);
        Log.Info("Success!");
    }
}
