namespace Engine.Assets;

/// <summary>Where downloadable files come from.</summary>
public interface IAssetSource
{
    /// <summary>Opens a file of the manifest for reading; throws when it cannot be had.</summary>
    Task<Stream> OpenAsync(string name, CancellationToken cancel);
}
