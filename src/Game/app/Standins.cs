using Engine;

// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame calls; delete a class here once the real one is on main.
namespace Game;

public sealed class EffectManager : SingletonComponent<EffectManager>
{
    /// <summary>While true, taps show the in-game ripple; the scene base clears it.</summary>
    public bool m_isUITouchEffectIG;
}

/// <summary>Everything already on the device: sizes are 0, downloads finish at once, keys resolve to registered templates and text assets.</summary>
public sealed class LocalAssetCatalogue : IAssetCatalogue
{
    public IAssetOperation<bool> DownloadGroup(string label) => AssetOperation<bool>.Done(true, true);

    public IAssetOperation<long> GetDownloadSize(string label) => AssetOperation<long>.Done(0, true);

    public IAssetOperation<Template?> LoadTemplate(string key)
    {
        var t = Templates.Get("Character/" + key);
        return AssetOperation<Template?>.Done(t, t != null);
    }

    public IAssetOperation<byte[]?> LoadBytes(string key)
    {
        var bytes = Resources.LoadBytes("Movie/" + key);
        return AssetOperation<byte[]?>.Done(bytes, bytes != null);
    }
}
