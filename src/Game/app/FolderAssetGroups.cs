using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine.Assets;

namespace Game.App;

/// <summary>Groups as sub-folders of a local folder, described the way the game server describes them.</summary>
public sealed partial class FolderAssetGroups : IAssetGroupHost
{
    // the same names the game server lists, so a folder reads alike either way
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant)]
    private static partial Regex ListedName();

    public FolderAssetGroups(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public Task<AssetGroup> ReadGroupAsync(string label, CancellationToken cancel) => Task.Run(() =>
    {
        string folder = GroupFolder(label);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"There is no asset group folder '{label}'.");
        var files = Directory.GetFiles(folder)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(n => ListedName().IsMatch(n))
            .Order(StringComparer.Ordinal)
            .Select(n =>
            {
                using var stream = File.OpenRead(Path.Combine(folder, n));
                return new AssetFile(n, stream.Length, Convert.ToHexStringLower(SHA256.HashData(stream)), null);
            })
            .ToArray();
        return new AssetGroup(label, files);
    }, cancel);

    public IAssetSource SourceFor(string label) => new LocalFolderAssetSource(GroupFolder(label));

    private string GroupFolder(string label)
    {
        if (!ListedName().IsMatch(label) || label.Contains("..", StringComparison.Ordinal)) throw new ArgumentException($"Refused asset group '{label}'.", nameof(label));
        return Path.Combine(Root, label);
    }

    public override string ToString() => "folder " + Root;
}
