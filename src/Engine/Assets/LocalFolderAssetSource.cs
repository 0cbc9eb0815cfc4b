/*
 * Serves manifest files from one folder on disk; a refused name or a missing file throws directly
 * from the OpenAsync call, not through the returned task.
 */
namespace Engine.Assets;

/// <summary>Files in a local folder (a development stand-in for the content server).</summary>
public sealed class LocalFolderAssetSource : IAssetSource
{
    public LocalFolderAssetSource(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    public Task<Stream> OpenAsync(string name, CancellationToken cancel)
    {
        if (!AssetManifest.IsSafeFileName(name)) throw new ArgumentException($"Refused asset name '{name}'.", nameof(name));
        string path = Path.Combine(Folder, name);
        // Other readers may share the file, but it cannot be opened for writing while this stream
        // is open.
        return Task.FromResult<Stream>(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true));
    }

    public override string ToString() => "folder " + Folder;
}
