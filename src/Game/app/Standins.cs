using Engine;

// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame calls; delete a class here once the real one is on main.
namespace Game;

public sealed class DataManager : SingletonComponent<DataManager>
{
    private readonly LocalUserData m_localUserData = new();
    private readonly UserData m_userData = new();
    private readonly UserVideoAdsRewardData m_userVideoAdsRewardData = new();

    public LocalUserData LocalUserData => m_localUserData;
    public UserData UserData => m_userData;
    public UserVideoAdsRewardData UserVideoAdsRewardData => m_userVideoAdsRewardData;
    /// <summary>How often the record was written (the save file itself is not here yet).</summary>
    public int SaveCount { get; private set; }

    public void SaveLocalUserData() => SaveCount++;
}

/// <summary>The user's server state: only the furthest reached stage.</summary>
public sealed class UserData
{
    public int m_arriveStageID;
    public int ArriveStageID { get => m_arriveStageID; set => m_arriveStageID = value; }
}

/// <summary>Views of each rewarded-ad kind already used today.</summary>
public sealed class UserVideoAdsRewardData
{
    public Dictionary<Protocol.EVideoAdsReward, int> m_rewardedAdDic = new();
    public int GetCount(Protocol.EVideoAdsReward reward) => m_rewardedAdDic.TryGetValue(reward, out int count) ? count : 0;
}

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

/// <summary>The local save record: only the switches the app frame reads and writes.</summary>
public sealed class LocalUserData
{
    public int m_agreement;
    public bool m_isOptionBGM = true;
    public bool m_isOptionSE = true;
    public bool m_isStoreReviewNotOpen;
}
