namespace Engine.Assets;

/// <summary>
/// One resource namespace: text assets are files under the assets folder, resolved by their path
/// without extension ("MasterData/TextData_JP"); templates and sprites are registered factories
/// under the same kind of path.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = { ".txt", ".csv", ".tsv", ".json", ".bytes", ".map" };
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    private static string? s_assetsRoot;

    /// <summary>The folder text assets are read from (the output's Assets/ unless set).</summary>
    public static string AssetsRoot
    {
        get => s_assetsRoot ??= Path.Combine(AppContext.BaseDirectory, "Assets");
        set => s_assetsRoot = Path.GetFullPath(value);
    }

    /// <summary>
    /// Full file path of a text asset, or null when none exists. The match is exact-case and
    /// never leaves the assets folder.
    /// </summary>
    public static string? ResolveTextPath(string path)
    {
        if (!IsSafeRelativePath(path)) return null;
        string root = Path.GetFullPath(AssetsRoot);
        foreach (var ext in TextExtensions)
        {
            string candidate = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(candidate) && ExactCase(root, path + ext)) return candidate;
        }
        return null;
    }

    /// <summary>Text of a text asset, or null when it does not exist.</summary>
    public static string? LoadText(string path)
    {
        string? file = ResolveTextPath(path);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>Bytes of a text asset, or null when it does not exist.</summary>
    public static byte[]? LoadBytes(string path)
    {
        string? file = ResolveTextPath(path);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>Registers a factory (template, sprite, ...) under a resource path.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        s_factories[path] = factory;
    }

    public static bool IsRegistered(string path) => s_factories.ContainsKey(path);

    /// <summary>A registered resource of the given type, or null when the path holds none.</summary>
    public static T? Load<T>(string path) where T : class
    {
        return s_factories.TryGetValue(path, out var f) ? f() as T : null;
    }

    public static IEnumerable<string> RegisteredPaths => s_factories.Keys.OrderBy(k => k, StringComparer.Ordinal);

    internal static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260) return false;
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
        }
        return true;
    }

    private static bool ExactCase(string root, string relative)
    {
        // File systems that ignore case would otherwise accept "masterdata/textdata_jp".
        string current = root;
        foreach (var part in relative.Split('/'))
        {
            bool found = false;
            foreach (var entry in Directory.EnumerateFileSystemEntries(current))
            {
                if (string.Equals(Path.GetFileName(entry), part, StringComparison.Ordinal))
                {
                    current = entry;
                    found = true;
                    break;
                }
            }
            if (!found) return false;
        }
        return true;
    }
}
