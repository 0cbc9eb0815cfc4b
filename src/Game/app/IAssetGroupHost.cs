using Engine.Assets;

namespace Game.App;

/// <summary>
/// Where the downloadable asset groups come from: one folder of files per group label, each with
/// its manifest of names, sizes and hashes.
/// </summary>
public interface IAssetGroupHost
{
    /// <summary>The group's manifest as the host describes it (file keys may be missing).</summary>
    Task<AssetGroup> ReadGroupAsync(string label, CancellationToken cancel);

    /// <summary>The source the group's files are read from.</summary>
    IAssetSource SourceFor(string label);
}
