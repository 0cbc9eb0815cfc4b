using Engine.SceneGraph;

namespace Game.App;

/// <summary>The asset catalogue the asset service sits on: labelled groups and loads by key.</summary>
public interface IAssetCatalogue
{
    IAssetOperation<bool> DownloadGroup(string label);
    IAssetOperation<long> GetDownloadSize(string label);
    IAssetOperation<Template?> LoadTemplate(string key);
    IAssetOperation<byte[]?> LoadBytes(string key);
}
