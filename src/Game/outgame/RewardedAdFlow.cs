using System.Collections;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The road a home offer takes for a rewarded ad: load it (a bounded wait), show it, report the
/// watched ad to the server (offering a retry) and refresh the views used. Ad events only set
/// the flags the steps poll.
/// </summary>
public sealed class RewardedAdFlow
{
    /// <summary>Longest an ad load may go unanswered (real seconds) before it counts as failed.</summary>
    public const float LoadTimeoutSec = 10f;

    private readonly AdMobManager.ERewardAdID m_slot;
    private readonly string m_owner;

    public RewardedAdFlow(AdMobManager.ERewardAdID slot, string owner)
    {
        m_slot = slot;
        m_owner = owner;
    }

    public bool IsRewardedAdLoading { get; private set; }
    public bool IsRewardedAdShowFailed { get; private set; }
    public bool IsRewardedAdEarned { get; private set; }
    public bool IsRewardedAdClose { get; private set; }

    public void ResetFlags() => IsRewardedAdLoading = IsRewardedAdShowFailed = IsRewardedAdEarned = IsRewardedAdClose = false;

    public bool IsLoaded => AdMobManager.Instance?.IsRewardedAdLoaded(m_slot) ?? false;

    /// <summary>Makes the caller's event receiver the slot's one.</summary>
    public void Listen(AdMobRewarded.OnRewardedAdEventCallback callback) => AdMobManager.Instance?.SetEventCallbackRewardedAd(m_slot, callback);

    public void OnEvent(AdMobRewarded.ECallbacEvent callbackEvent)
    {
        Log.Info(m_owner + " OnRewardedAdEventCallback() " + callbackEvent);
        switch (callbackEvent)
        {
            case AdMobRewarded.ECallbacEvent.OnAdLoaded:
            case AdMobRewarded.ECallbacEvent.OnAdFailedToLoad:
                IsRewardedAdLoading = false;
                break;
            case AdMobRewarded.ECallbacEvent.OnAdOpening:
                SoundManager.Instance?.SetMuteBGM(true);
                break;
            case AdMobRewarded.ECallbacEvent.OnAdFailedToShow:
                IsRewardedAdShowFailed = true;
                IsRewardedAdClose = true;
                break;
            case AdMobRewarded.ECallbacEvent.OnUserEarnedReward:
                IsRewardedAdEarned = true;
                break;
            case AdMobRewarded.ECallbacEvent.OnAdClosed:
                IsRewardedAdClose = true;
                SoundManager.Instance?.SetMuteBGM(!(DataManager.Instance?.LocalUserData.m_isOptionBGM ?? true));
                break;
        }
    }

    /// <summary>The dialog of an ad that could not load or show; its answer goes back to the offer.</summary>
    public static void ShowError(Action back) =>
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.RewardedAdShowError, OutgameRequest.CodeText(OutgameRequest.ErrorCode), _ => back());

    /// <summary>Loads the ad under the loading overlay; an ad service that never answers is given up after a bound.</summary>
    public IEnumerator Load(Action loaded, Action failed)
    {
        OutgameRequest.ShowLoading(true);
        IsRewardedAdLoading = true;
        AdMobManager.Instance?.LoadRewardedAd(m_slot);
        double deadline = Clock.UnscaledTime + LoadTimeoutSec;
        while (IsRewardedAdLoading && Clock.UnscaledTime < deadline) yield return null;
        if (IsRewardedAdLoading) Diagnostics.Warning("Ads", $"{m_owner}: the {m_slot} ad did not answer its load within {LoadTimeoutSec:0} s.");
        IsRewardedAdLoading = false;
        OutgameRequest.ShowLoading(false);
        if (IsLoaded) loaded();
        else failed();
    }

    /// <summary>
    /// Shows the ad and waits for it to close, however long it stays on screen. A show the ad
    /// service refused without an event counts as a failed show.
    /// </summary>
    public IEnumerator Show(Action earned, Action closedEarly, Action failed)
    {
        IsRewardedAdShowFailed = IsRewardedAdEarned = IsRewardedAdClose = false;
        var ads = AdMobManager.Instance;
        if (ads == null)
        {
            failed();
            yield break;
        }
        if (!ads.ShowRewardedAd(m_slot))
        {
            Diagnostics.Warning("Ads", $"{m_owner}: the {m_slot} ad was not shown and raised no event; it counts as a failed show.");
            IsRewardedAdShowFailed = IsRewardedAdClose = true;
        }
        while (!IsRewardedAdClose) yield return null;
        Log.Info($"m_isRewardedAdClose: {IsRewardedAdClose} m_isRewardedAdEarned: {IsRewardedAdEarned} m_isRewardedAdShowFailed: {IsRewardedAdShowFailed}");
        if (IsRewardedAdShowFailed) failed();
        else if (IsRewardedAdEarned) earned();
        else closedEarly();
    }

    /// <summary>
    /// Reports the watched ad. On success the caller's rewarded step runs, then the views used are
    /// fetched again before done; a refused report offers a retry or the title.
    /// </summary>
    public static IEnumerator Report(EVideoAdsReward kind, Action rewarded, Action done, Action retry)
    {
        OutgameRequest.ShowLoading(true);
        var net = NetManager.Instance;
        net?.RequestVideoReward(kind);
        yield return OutgameRequest.WhileLoading();
        if (!OutgameRequest.Succeeded)
        {
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkErrorRetry, OutgameRequest.CodeText(OutgameRequest.ErrorCode), answer =>
            {
                if (answer == UIMessageDialog.EButtonType.Close) return;
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
                if (answer == UIMessageDialog.EButtonType.Yes) retry();
                else OutgameRequest.ReturnToTitle();
            }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_RETRY", "UI_BUTTON_TO_TITLE");
            OutgameRequest.ShowLoading(false);
            yield break;
        }
        rewarded();
        net?.GetUserVideoAdsInfo();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (!OutgameRequest.Succeeded)
        {
            Log.Info("GetUserVideoAdsInfo() Failed.");
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
            yield break;
        }
        done();
    }
}
