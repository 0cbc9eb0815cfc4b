using Engine.Assets;
using Protocol;

namespace Game.App;

/// <summary>Groups as sub-folders of a local folder, described the way the game server describes them.</summary>
public sealed class FolderAssetGroups : IAssetGroupHost
{
    public FolderAssetGroups(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    // listed the way the game server lists a group, so a folder reads alike either way
    public Task<AssetGroup> ReadGroupAsync(string label, CancellationToken cancel) => Task.Run(() =>
    {
        string folder = GroupFolder(label);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"There is no asset group folder '{label}'.");
        var listed = AssetListing.List(label, folder);
        return new AssetGroup(label, listed.files.Select(f => new AssetFile(f.name, f.size, f.sha256, null)).ToArray());
    }, cancel);

    public IAssetSource SourceFor(string label) => new LocalFolderAssetSource(GroupFolder(label));

    private string GroupFolder(string label)
    {
        if (!AssetListing.IsListedName(label)) throw new ArgumentException($"Refused asset group '{label}'.", nameof(label));
        return Path.Combine(Root, label);
    }

    public override string ToString() => "folder " + Root;
}
