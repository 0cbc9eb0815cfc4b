/*
 * Runs the gold shop's free offer, in which watching an ad earns gold. OnStart fills in the texts
 * and enters InitVideoAds, which reads the views left and either removes the cell or opens it for
 * clicks in Show. A click goes through LoadVideoAds, unless an ad is already loaded, then
 * ShowVideoAds and ServerVideoAds, and back to InitVideoAds. RewardedAdFlow does the work of each
 * step and drives ChangeState through the callbacks given to it.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Protocol;

namespace Game.Outgame;

/// <summary>The gold shop's free offer: gold for a rewarded ad, while views are left today.</summary>
public sealed class UIGoldShopAdCell : Component
{
    public enum EState { None = 0, InitVideoAds = 1, Show = 2, LoadVideoAds = 3, ShowVideoAds = 4, ServerVideoAds = 5 }

    public int m_id;
    public UIButton? m_exchangeButton;
    public UIImage? m_exchangeButtonVideoAdIconImage;
    public UIText? m_exchangeButtonText;
    public UIText? m_goldNumText;
    public UIText? m_priceText;
    public UIBatchIcon? m_uiBatchIconClass;
    private EState m_state = EState.None;
    private int m_goldNum;
    private readonly RewardedAdFlow m_ad = new(AdMobManager.ERewardAdID.Gold, nameof(UIGoldShopAdCell));

    public EState State => m_state;
    public int GoldNum => m_goldNum;

    protected override void OnCreate()
    {
        m_ad.ResetFlags();
        m_state = EState.None;
        m_goldNum = 0;
        if (m_exchangeButton != null) m_exchangeButton.Clicked += OnClickExchangeButton;
    }

    protected override void OnStart()
    {
        // This amount is for display; the report to the server names the reward kind and carries
        // no amount from this cell.
        m_goldNum = AdMobManager.Instance?.GetRewardedAdReward(AdMobManager.ERewardAdID.Gold) ?? 0;
        if (m_goldNumText != null) m_goldNumText.Text = UIFormat.Number(m_goldNum);
        if (m_priceText != null) m_priceText.Text = TextData.GetText("UI_PRICE_FREE");
        ChangeState(EState.InitVideoAds);
    }

    public void ChangeState(EState state)
    {
        // None and Show start nothing; the other states run their step on entry, so entering one
        // again repeats the step.
        m_state = state;
        switch (state)
        {
            case EState.InitVideoAds:
                InitVideoAds();
                break;
            case EState.LoadVideoAds:
                StartRoutine(m_ad.Load(() => ChangeState(EState.ShowVideoAds), ShowAdError));
                break;
            case EState.ShowVideoAds:
                // The first callback goes on to the report, the second returns to Show without
                // one, and the third opens the error dialog, whose answer also returns to Show.
                StartRoutine(m_ad.Show(() => ChangeState(EState.ServerVideoAds), () => ChangeState(EState.Show), ShowAdError));
                break;
            case EState.ServerVideoAds:
                // After the report the gold display is refreshed. Going back through InitVideoAds
                // counts the views again, so using the last one removes the cell. The last
                // callback enters ServerVideoAds again, which repeats the report without another
                // ad.
                StartRoutine(RewardedAdFlow.Report(EVideoAdsReward.Gold, () =>
                {
                    UIUserStatusManager.Instance?.UpdateUserStatus(true);
                    SoundManager.Instance?.PlaySE(ESound.SE_UI_GoldExchange, 0f);
                }, () => ChangeState(EState.InitVideoAds), () => ChangeState(EState.ServerVideoAds)));
                break;
        }
    }

    private void ShowAdError() => RewardedAdFlow.ShowError(() => ChangeState(EState.Show));

    private void InitVideoAds()
    {
        int left = AdMobManager.Instance?.GetRewardedAdCount(AdMobManager.ERewardAdID.Gold) ?? 0;
        // Zero views left removes the whole offer, and so does a missing AdMobManager, which
        // counts as 0.
        if (left == 0)
        {
            Objects.Destroy(Owner);
            return;
        }
        // A negative count keeps the offer but hides the badge; a positive one, such as 3, is
        // shown on it.
        if (left < 0) m_uiBatchIconClass?.Owner.SetActive(false);
        else
        {
            m_uiBatchIconClass?.Owner.SetActive(true);
            m_uiBatchIconClass?.setValue(left);
        }
        m_ad.Listen(OnRewardedAdEventCallback);
        m_ad.ResetFlags();
        // Set last, once the listener and flags are ready, because a click is accepted from here
        // on.
        m_state = EState.Show;
    }

    public void OnClickExchangeButton()
    {
        if (m_state != EState.Show) return;
        Log.Info("UIGoldShopAdCell OnClickExchangeButton()");
        ChangeState(m_ad.IsLoaded ? EState.ShowVideoAds : EState.LoadVideoAds);
    }

    public void OnRewardedAdEventCallback(AdMobRewarded.ECallbacEvent callbackEvent) => m_ad.OnEvent(callbackEvent);

    public void SetButtonActive(bool isActive)
    {
        if (m_exchangeButton == null) return;
        m_exchangeButton.Interactable = isActive;
        // The icon and the text are given the button's own tint, so the whole offer dims or lights
        // up together.
        var tint = isActive ? m_exchangeButton.NormalTint : m_exchangeButton.DisabledTint;
        if (m_exchangeButtonVideoAdIconImage != null) m_exchangeButtonVideoAdIconImage.Color = tint;
        if (m_exchangeButtonText != null) m_exchangeButtonText.Color = tint;
    }
}
