/*
 * Holds one rewarded ad at a time and passes its events to a single registered receiver. Create
 * looks up the unit ID and starts the first load; the ad's events then update the loading flag,
 * log failures and reach the receiver through Forward. Closing an ad starts the next load by
 * itself, whereas a failed load or show starts none, so another attempt needs LoadRewardedAd.
 * ShowRewardedAd works only once the current ad reports itself loaded.
 */
using Engine.Ads;
using Engine.Device;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>One rewarded-ad slot: its current ad, reloaded after every close, and the screen's event receiver.</summary>
public sealed class AdMobRewarded : Component
{
    public enum ECallbacEvent
    {
        OnAdLoaded = 0,
        OnAdFailedToLoad = 1,
        OnAdOpening = 2,
        OnAdFailedToShow = 3,
        OnUserEarnedReward = 4,
        OnAdClosed = 5,
    }

    public delegate void OnRewardedAdEventCallback(ECallbacEvent callbackEvent);

    private AdMobManager.ERewardAdID m_rewardAdID = AdMobManager.ERewardAdID.Invalid;
    private string m_adUnitID = "";
    private RewardedAd? m_rewardedAd;
    private bool m_isRewardedAdLoading;
    private OnRewardedAdEventCallback? m_onRewardedAdEventCallback;

    public AdMobManager.ERewardAdID RewardAdID => m_rewardAdID;
    public string AdUnitID => m_adUnitID;
    public bool IsLoading => m_isRewardedAdLoading;
    public RewardedAd? Ad => m_rewardedAd;

    public void Create(AdMobManager.ERewardAdID rewardAdID)
    {
        m_rewardAdID = rewardAdID;
        m_adUnitID = AdMobManager.Instance?.GetRewardUnitID(rewardAdID) ?? "";
        CreateAndLoadRewardedAd(m_adUnitID);
    }

    public void CreateAndLoadRewardedAd(string adUnitID)
    {
        // Raised before Load, so a result delivered during that call would still leave the flag
        // cleared.
        m_isRewardedAdLoading = true;
        // the old ad must not raise events for the new one
        m_rewardedAd?.Destroy();
        var ad = new RewardedAd(adUnitID);
        ad.Loaded += _ => HandleOnAdLoaded();
        ad.LoadFailed += (_, why) => HandleOnAdFailedToLoad(why);
        ad.Opening += _ => Forward(ECallbacEvent.OnAdOpening);
        ad.ShowFailed += (_, why) => HandleOnAdFailedToShow(why);
        ad.RewardEarned += (_, _) => Forward(ECallbacEvent.OnUserEarnedReward);
        ad.Closed += _ => HandleOnAdClosed();
        // Stored before Load, so a receiver told of OnAdLoaded finds this ad, not the previous
        // one, through Ad and IsRewardedLoaded.
        m_rewardedAd = ad;
        ad.Load();
    }

    private void HandleOnAdLoaded()
    {
        m_isRewardedAdLoading = false;
        Forward(ECallbacEvent.OnAdLoaded);
    }

    private void HandleOnAdFailedToLoad(string why)
    {
        m_isRewardedAdLoading = false;
        Log.Info($"Rewarded ad {m_rewardAdID} failed to load: {why}");
        Forward(ECallbacEvent.OnAdFailedToLoad);
    }

    private void HandleOnAdFailedToShow(string why)
    {
        Log.Info($"Rewarded ad {m_rewardAdID} failed to show: {why}");
        Forward(ECallbacEvent.OnAdFailedToShow);
    }

    private void HandleOnAdClosed()
    {
        // The receiver hears of the close while the closed ad is still the current one; the reload
        // below destroys and replaces it.
        Forward(ECallbacEvent.OnAdClosed);
        CreateAndLoadRewardedAd(m_adUnitID);
    }

    private void Forward(ECallbacEvent e) => m_onRewardedAdEventCallback?.Invoke(e);

    public bool IsRewardedLoaded() => m_rewardedAd != null && m_rewardedAd.IsLoaded;

    public void LoadRewardedAd()
    {
        // Only a load in progress is left alone. An ad that is already loaded is destroyed and
        // requested anew.
        if (m_isRewardedAdLoading) return;
        CreateAndLoadRewardedAd(m_adUnitID);
    }

    /// <summary>Shows the loaded ad; false when nothing was shown and no event will follow.</summary>
    public bool ShowRewardedAd()
    {
        if (!IsRewardedLoaded())
        {
            Log.Info("ShowRewardedAd() No loaded. " + m_rewardAdID);
            return false;
        }
        return m_rewardedAd!.Show();
    }

    /// <summary>
    /// There is one receiver: a new one replaces the last, and null stops delivery while loading
    /// carries on.
    /// </summary>
    public void SetEventCallback(OnRewardedAdEventCallback? onRewardedAdEventCallback) => m_onRewardedAdEventCallback = onRewardedAdEventCallback;

    protected override void OnDestroy()
    {
        m_rewardedAd?.Destroy();
        m_rewardedAd = null;
    }
}
