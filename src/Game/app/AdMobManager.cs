using System.Collections;
using System.Globalization;
using System.Numerics;
using Protocol;
using Engine.Ads;
using Engine.Assets;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;

namespace Game.App;

/// <summary>
/// The long-lived ads service: starts the ad network, keeps one rewarded ad loaded ahead per
/// reward, relays each slot's events to the screen that asked, answers views left and what a
/// view gives from the server's configuration, and shows the world map's banner.
/// </summary>
public sealed class AdMobManager : SingletonComponent<AdMobManager>
{
    public enum ERewardAdID { Invalid = -1, Ticket = 0, Continue = 1, Gold = 2, ClearGoldx2 = 3, Max = 4 }

    public enum EPlatform { Invalid = -1, Android = 0, iOS = 1, Max = 2 }

    public sealed class RewardUnitIDArray
    {
        public string[] m_unitIDs = new string[(int)ERewardAdID.Max];
    }

    public const string RewardedSlotTemplatePath = "System/AdMobRewarded";

    /// <summary>The server's reward kind of each slot; the doubled clear gold has none.</summary>
    public static readonly EVideoAdsReward[] ServerVideoRewardIDs =
    {
        EVideoAdsReward.Ticket, EVideoAdsReward.Diamond, EVideoAdsReward.Gold, EVideoAdsReward.Invalid,
    };

    public static readonly Vector2 BannerSizePT = new(320, 50);

    public string[] m_bannerUnitIDs = { "zor-banner-android", "zor-banner-ios" };
    public RewardUnitIDArray[] m_rewardUnitIDs =
    {
        new() { m_unitIDs = new[] { "zor-rewarded-ticket-android", "zor-rewarded-continue-android", "zor-rewarded-gold-android", "zor-rewarded-cleargold-android" } },
        new() { m_unitIDs = new[] { "zor-rewarded-ticket-ios", "zor-rewarded-continue-ios", "zor-rewarded-gold-ios", "zor-rewarded-cleargold-ios" } },
    };
    public Template? m_adMobRewardedPrefab;
    public EPlatform m_platform = EPlatform.Android;
    public float m_deviceScale;
    private bool m_isAdMobInitializeCompleted;
    private BannerAd? m_bannerView;
    private Vector2 m_bannerLoadedPixels;
    private readonly AdMobRewarded?[] m_adMobRewardedClasses = new AdMobRewarded?[(int)ERewardAdID.Max];
    private readonly AdMobRewarded.OnRewardedAdEventCallback?[] m_callbacks = new AdMobRewarded.OnRewardedAdEventCallback?[(int)ERewardAdID.Max];

    public bool IsInitializeCompleted => m_isAdMobInitializeCompleted;
    public BannerAd? Banner => m_bannerView;
    /// <summary>The banner's size in pixels as it loaded; zero before.</summary>
    public Vector2 BannerLoadedPixels => m_bannerLoadedPixels;

    /// <summary>The banner's size in pixels: its size in points times the network's pixels per point.</summary>
    public Vector2 BannerSize => BannerSizePT * m_deviceScale;

    public AdMobRewarded? GetSlot(ERewardAdID id) => Valid(id) ? m_adMobRewardedClasses[(int)id] : null;

    private static bool Valid(ERewardAdID id) => id >= 0 && id < ERewardAdID.Max;

    protected override void OnCreate()
    {
        base.OnCreate();
        AdService.Texts = StandInTexts;
        m_deviceScale = AdService.PixelsPerPoint;
        if (m_adMobRewardedPrefab == null)
        {
            if (!Resources.IsRegistered(RewardedSlotTemplatePath)) Templates.Register(RewardedSlotTemplatePath, o => o.AddComponent<AdMobRewarded>());
            m_adMobRewardedPrefab = Templates.Get(RewardedSlotTemplatePath);
        }
    }

    /// <summary>The stand-in ad panel's words, from the text table of the language loaded last.</summary>
    public static AdTexts StandInTexts()
    {
        string countdown = TextData.GetText("UI_REWARDEDAD_COUNTDOWN");
        return new AdTexts
        {
            FontKey = UIBuild.Font,
            Title = TextData.GetText("UI_REWARDEDAD_TITLE"),
            Note = TextData.GetText("UI_REWARDEDAD_NOTE"),
            Countdown = seconds => countdown.Replace("<N>", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
            Earned = TextData.GetText("UI_REWARDEDAD_EARNED"),
            Banner = TextData.GetText("UI_BANNERAD_STANDIN"),
        };
    }

    protected override void OnStart() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        AdService.Initialize(() => m_isAdMobInitializeCompleted = true);
        while (!m_isAdMobInitializeCompleted) yield return null;
        for (var id = ERewardAdID.Ticket; id < ERewardAdID.Max; id++)
        {
            var o = m_adMobRewardedPrefab?.Instantiate(Owner.Transform);
            var slot = o?.GetComponent<AdMobRewarded>();
            if (o == null || slot == null) continue;
            o.Name = "RewardedAd" + id;
            m_adMobRewardedClasses[(int)id] = slot;
            slot.SetEventCallback(m_callbacks[(int)id]);
            slot.Create(id);
        }
    }

    public void SetEventCallbackRewardedAd(ERewardAdID rewardAdID, AdMobRewarded.OnRewardedAdEventCallback? onRewardedAdEventCallback)
    {
        if (!Valid(rewardAdID)) return;
        m_callbacks[(int)rewardAdID] = onRewardedAdEventCallback;
        m_adMobRewardedClasses[(int)rewardAdID]?.SetEventCallback(onRewardedAdEventCallback);
    }

    public void LoadRewardedAd(ERewardAdID rewardAdID)
    {
        if (!m_isAdMobInitializeCompleted) return;
        GetSlot(rewardAdID)?.LoadRewardedAd();
    }

    public bool IsRewardedAdLoaded(ERewardAdID rewardAdID) =>
        m_isAdMobInitializeCompleted && GetSlot(rewardAdID) is { } slot && slot.IsRewardedLoaded();

    /// <summary>
    /// Shows the slot's loaded ad. False when nothing was shown (the network not ready, no such slot,
    /// no loaded ad): no event of the slot follows, so a caller waiting for one must not wait.
    /// </summary>
    public bool ShowRewardedAd(ERewardAdID rewardAdID)
    {
        if (!m_isAdMobInitializeCompleted) return false;
        return GetSlot(rewardAdID)?.ShowRewardedAd() ?? false;
    }

    public void RetryAllLoadRewardedAd()
    {
        if (!m_isAdMobInitializeCompleted) return;
        foreach (var slot in m_adMobRewardedClasses)
        {
            if (slot == null || slot.IsRewardedLoaded() || slot.IsLoading) continue;
            slot.CreateAndLoadRewardedAd(slot.AdUnitID);
        }
    }

    public string GetRewardUnitID(ERewardAdID rewardedID)
    {
        int p = (int)m_platform;
        if (!Valid(rewardedID) || p < 0 || p >= m_rewardUnitIDs.Length) return "";
        var ids = m_rewardUnitIDs[p].m_unitIDs;
        return (int)rewardedID < ids.Length ? ids[(int)rewardedID] ?? "" : "";
    }

    private static ConfigsVideoadsReward? RewardRow(EVideoAdsReward kind) => ConfigRules.VideoAdRow(ConfigData.ServerConfigs, kind);

    /// <summary>Views left today; -1 when the server sets no limit or the slot has no server reward.</summary>
    public int GetRewardedAdCount(ERewardAdID rewardID)
    {
        if (!Valid(rewardID)) return -1;
        var kind = ServerVideoRewardIDs[(int)rewardID];
        if (kind == EVideoAdsReward.Invalid) return -1;
        var row = RewardRow(kind);
        int max = 0;
        if (row != null)
        {
            if (row.max_views == -1) return -1;
            max = Math.Max(0, row.max_views);
        }
        int used = DataManager.Instance?.UserVideoAdsRewardData.GetCount(kind) ?? 0;
        return Math.Clamp(max - used, 0, max);
    }

    /// <summary>What one view gives: tickets, continue diamonds or gold; 0 for the doubled clear gold.</summary>
    public int GetRewardedAdReward(ERewardAdID rewardID)
    {
        var kind = Valid(rewardID) ? ServerVideoRewardIDs[(int)rewardID] : EVideoAdsReward.Invalid;
        // A configuration shorter than the entry asked for pays nothing rather than failing the screen.
        return ConfigRules.VideoAdReward(ConfigData.ServerConfigs, kind, DataManager.Instance?.UserData.ArriveStageID ?? 0,
            missing => Diagnostics.Warning("Ads", missing));
    }

    public void RequestBanner()
    {
        if (!m_isAdMobInitializeCompleted) return;
        DestroyBanner();
        float scale = m_deviceScale > 0f ? m_deviceScale : 1f;
        int x = (int)((Screen.Width / scale - BannerSizePT.X) * 0.5f);
        var position = new Vector2(x, ZorSystem.AndroidStatusBarHeightPT);
        int p = (int)m_platform;
        string unit = p >= 0 && p < m_bannerUnitIDs.Length ? m_bannerUnitIDs[p] : "";
        var banner = new BannerAd(unit, BannerSizePT, position);
        banner.Loaded += b =>
        {
            m_bannerLoadedPixels = b.SizeInPixels;
            Log.Info("Banner loaded: " + b.SizeInPixels);
        };
        banner.LoadFailed += (_, why) => Log.Info("Banner failed to load: " + why);
        m_bannerView = banner;
        banner.Load();
    }

    public void DestroyBanner()
    {
        m_bannerView?.Destroy();
        m_bannerView = null;
        m_bannerLoadedPixels = Vector2.Zero;
    }

    protected override void OnDestroy() => DestroyBanner();
}
