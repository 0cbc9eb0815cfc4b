using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Protocol;

/// <summary>One file of an asset group as its manifest lists it.</summary>
public sealed class AssetGroupFile
{
    public string name = "";
    public long size;
    /// <summary>Lower-case hex of the file's SHA-256.</summary>
    public string sha256 = "";
}

/// <summary>The manifest of one asset group, as the server answers it.</summary>
public sealed class ResponseAssetGroup
{
    public string group = "";
    public List<AssetGroupFile> files = new();
}

/// <summary>
/// How an asset group folder is listed: which names count, in which order, with which hash. The
/// server's manifest and a local folder read by the game must describe a folder alike.
/// </summary>
public static partial class AssetListing
{
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant)]
    private static partial Regex ListedNamePattern();

    /// <summary>A group label or file name that may be listed and asked for: a plain name, no "..".</summary>
    public static bool IsListedName(string? name) =>
        name != null && ListedNamePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Whether a folder entry is a file of the folder's own: a symbolic link is not, wherever it points,
    /// since a name in the folder must never reach a file outside it.
    /// </summary>
    public static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget == null && (info.Attributes & FileAttributes.ReparsePoint) == 0 && info.Exists;
    }

    /// <summary>Whether a folder is one of its parent's own, not a symbolic link to another.</summary>
    public static bool IsPlainFolder(string path)
    {
        var info = new DirectoryInfo(path);
        return info.LinkTarget == null && (info.Attributes & FileAttributes.ReparsePoint) == 0 && info.Exists;
    }

    /// <summary>The listed files of a folder (its own files, no links), in ordinal name order, each with its size and hash.</summary>
    public static ResponseAssetGroup List(string group, string folder)
    {
        var files = Directory.GetFiles(folder)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(IsListedName)
            .Where(name => IsPlainFile(Path.Combine(folder, name)))
            .Order(StringComparer.Ordinal)
            .Select(name =>
            {
                using var stream = File.OpenRead(Path.Combine(folder, name));
                return new AssetGroupFile { name = name, size = stream.Length, sha256 = Hash(stream) };
            })
            .ToList();
        return new ResponseAssetGroup { group = group, files = files };
    }

    public static string Hash(Stream content) => Convert.ToHexStringLower(SHA256.HashData(content));
}
