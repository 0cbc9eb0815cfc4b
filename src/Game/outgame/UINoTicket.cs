/*
 * Offers ways out of a ticket shortage and runs them as a small state machine. Clicks are accepted
 * in the Show state; ChangeState then starts the coroutine for the chosen path, and the callbacks
 * of that coroutine move the state on. The diamond path goes through Eexchangetickets, the ad path
 * through loading, showing and reporting, and both meet in TicketingEffect, which closes the
 * window. OnUpdate keeps the countdown text fresh and closes the window when a ticket turns up
 * while idle. Open lifts the status bar above the window and Close puts it back.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// Opens when a stage start finds no ticket: the time to the next free ticket, tickets for
/// diamonds, and tickets for a rewarded ad. It closes itself as soon as a ticket is there.
/// </summary>
public sealed class UINoTicket : UIHomeMenuBase
{
    /// <summary>
    /// The ad path runs LoadVideoAds, ShowVideoAds, ServerVideoAds, TicketingEffect, Close, and
    /// skips the first when an ad is loaded already. The diamond path runs Eexchangetickets,
    /// TicketingEffect, Close. Errors in loading, showing or exchanging lead back to Show.
    /// </summary>
    public enum EState { None = 0, Show = 1, LoadVideoAds = 2, ShowVideoAds = 3, ServerVideoAds = 4, Eexchangetickets = 5, TicketingEffect = 6, Close = 7 }

    public const string PrefabPath = "UI/Home/NoTicket/UI_NoTicket";

    public UIText? m_noTicketText;
    public UIText? m_nextTicketText;
    public UIText? m_ticketTimeText;
    public UIText? m_ticketAddButtonText;
    public UIText? m_ticketNumText;
    public UIButton? m_ticketAddButton;
    public UIButton? m_ticketAddAdButton;
    public UIText? m_ticketAddAdButtonText;
    public UIText? m_ticketNumAdText;
    public UIBatchIcon? m_uiBatchIconClass;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    /// <summary>
    /// Changed through ChangeState once the window is open, so that the step belonging to the state
    /// starts with it.
    /// </summary>
    private EState m_state = EState.None;
    private readonly RewardedAdFlow m_ad = new(AdMobManager.ERewardAdID.Ticket, nameof(UINoTicket));
    /// <summary>
    /// What StatusBarLift.Lift returned in Open, kept so that Close can hand it to Restore.
    /// </summary>
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;

    public EState State => m_state;

    /// <summary>"+" and the digits; a 0 shows the plus sign alone.</summary>
    public static string PlusNumber(int value) => value.ToString("+#;-#;+", CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_state = EState.None;
        m_ad.ResetFlags();
        Write(m_noTicketText, "UI_TICKET_SHORTAGE");
        Write(m_nextTicketText, "UI_NEXT_TICKET_ISSUANCE");
        Write(m_ticketAddButtonText, "UI_BUTTON_ADD_TICKET");
        Write(m_ticketAddAdButtonText, "UI_BUTTON_ADD_TICKET");
        Write(m_closeButtonText, "UI_BUTTON_CLOSE");
        // A missing server configuration counts as 0 and shows a bare plus sign; a value of 5
        // shows "+5".
        if (m_ticketNumText != null) m_ticketNumText.Text = PlusNumber(ConfigData.ServerConfigs?.RECOVERY_TICKET_MAX ?? 0);
        if (m_ticketNumAdText != null) m_ticketNumAdText.Text = PlusNumber(AdMobManager.Instance?.GetRewardedAdReward(AdMobManager.ERewardAdID.Ticket) ?? 0);
        if (m_ticketAddButton != null) m_ticketAddButton.Clicked += OnClickAddTicketButton;
        if (m_ticketAddAdButton != null) m_ticketAddAdButton.Clicked += OnClickAddTicketAdButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    private static void Write(UIText? text, string key)
    {
        if (text != null) text.Text = TextData.GetText(key);
    }

    /// <summary>
    /// Prepares the status bar and the ad offer first and enters Show last, since Show is what
    /// makes the buttons respond and lets OnUpdate close the window.
    /// </summary>
    public override void Open()
    {
        base.Open();
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top,
            HomeLayers.BarOver(CanvasSortOrder), true, true, false, false, false, false, false), m_oldUIUserStatusDispStatusInfo);
        var ads = AdMobManager.Instance;
        int left = ads?.GetRewardedAdCount(AdMobManager.ERewardAdID.Ticket) ?? 0;
        // With no rewarded ads left, or no ad manager, the ad button is hidden and no ad events
        // are listened to. With 2 left, the button appears and its badge is given 2.
        if (left <= 0)
        {
            m_ticketAddAdButton?.Owner.SetActive(false);
        }
        else
        {
            m_ticketAddAdButton?.Owner.SetActive(true);
            m_uiBatchIconClass?.setValue(left);
            m_ad.Listen(OnRewardedAdEventCallback);
        }
        ChangeState(EState.Show);
    }

    /// <summary>
    /// The status bar is restored whichever way the window is closed, by button, by ticket or after
    /// the effect.
    /// </summary>
    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
    }

    protected override void OnUpdate()
    {
        // The countdown is kept by UIUserTicket; this window copies its current text at each
        // update.
        if (m_ticketTimeText != null) m_ticketTimeText.Text = UIUserTicket.s_ticketTimeText;
        // only while idle: a granted ad reward still waits for the views reply and the ticketing step
        if (m_state == EState.Show && DataManager.Instance is { UserData.m_ticket: > 0 }) ChangeState(EState.Close);
        // a close asked for while the window was still sliding in happens once it has settled
        else if (m_state == EState.Close && m_baseState == EBaseState.Show) Close(false);
    }

    /// <summary>
    /// The state is stored before its step runs, because a step may change the state again within
    /// this call: TicketingEffect goes straight on to Close, and storing afterwards would overwrite
    /// that. None and Show have no step of their own.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.LoadVideoAds:
                // The first callback goes on to showing the ad; the second reports the error and
                // leads back to Show.
                StartRoutine(m_ad.Load(() => ChangeState(EState.ShowVideoAds), ShowAdError));
                break;
            case EState.ShowVideoAds:
                // The middle callback returns to Show without an error message, so the player can
                // choose again.
                StartRoutine(m_ad.Show(() => ChangeState(EState.ServerVideoAds), () => ChangeState(EState.Show), ShowAdError));
                break;
            case EState.ServerVideoAds:
                // The last callback enters this same state again, which starts a new report. No
                // callback here leads back to Show, so the idle check in OnUpdate cannot close the
                // window in the middle of the report.
                StartRoutine(RewardedAdFlow.Report(EVideoAdsReward.Ticket, () => UIUserStatusManager.Instance?.UpdateUserStatus(true),
                    () => ChangeState(EState.TicketingEffect), () => ChangeState(EState.ServerVideoAds)));
                break;
            case EState.Eexchangetickets:
                StartRoutine(ExchangeTickets());
                break;
            case EState.TicketingEffect:
                TicketingEffect();
                break;
            case EState.Close:
                Close(false);
                break;
        }
    }

    public void OnClickCloseButton()
    {
        // Also blocks the button while an exchange or an ad is running, so a close cannot cut into
        // either.
        if (m_state != EState.Show) return;
        ChangeState(EState.Close);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    /// <summary>
    /// Compares the diamonds held with the exchange rate. At a rate of 100, for example, 99
    /// diamonds open the shop and 100 start the exchange. A missing configuration gives a rate of
    /// 0, which passes the check.
    /// </summary>
    public void OnClickAddTicketButton()
    {
        if (m_state != EState.Show) return;
        int rate = ConfigData.ServerConfigs?.TICKET_EXCHANGE_RATE ?? 0;
        if ((DataManager.Instance?.UserData.Diamond ?? 0) < rate)
        {
            // The state stays Show here, so after a visit to the shop the button can be pressed
            // again.
            UIDiamondShop.OpenNew(UIShopWindowBase.OrderOf(this));
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            return;
        }
        ChangeState(EState.Eexchangetickets);
    }

    public void OnClickAddTicketAdButton()
    {
        if (m_state != EState.Show) return;
        // An ad that is loaded already goes straight to being shown.
        ChangeState(m_ad.IsLoaded ? EState.ShowVideoAds : EState.LoadVideoAds);
    }

    /// <summary>
    /// Runs the diamond exchange. Leaving Show before it starts is what keeps a second click from
    /// sending another request.
    /// </summary>
    private IEnumerator ExchangeTickets()
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.Eexchangetickets();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (OutgameRequest.Succeeded)
        {
            // The status display is refreshed before the effect shakes the ticket part of it.
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            ChangeState(EState.TicketingEffect);
            yield break;
        }
        OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
        // Returning to Show makes the buttons respond again after a failed exchange.
        ChangeState(EState.Show);
    }

    /// <summary>
    /// The return to Show is passed on as a callback, so the buttons stay inactive until ShowError
    /// calls it.
    /// </summary>
    private void ShowAdError() => RewardedAdFlow.ShowError(() => ChangeState(EState.Show));

    /// <summary>
    /// Common end of both paths. The shake plays on the status bar rather than in this window, so
    /// the close can follow at once.
    /// </summary>
    private void TicketingEffect()
    {
        UIUserStatusManager.Instance?.UserTicketClass?.StartShakeEffect();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Ticketing, 0f);
        LocalNotificationManager.ClearAll();
        ChangeState(EState.Close);
    }

    /// <summary>
    /// Passes the event to the ad flow, which keeps the flags that Load, Show and IsLoaded work
    /// with.
    /// </summary>
    public void OnRewardedAdEventCallback(AdMobRewarded.ECallbacEvent callbackEvent) => m_ad.OnEvent(callbackEvent);

    /// <summary>
    /// Builds the window's objects in code and connects them to the component's fields at the end.
    /// </summary>
    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.NoTicket);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var size = new Vector2(980f, 1180f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -60f), size);
        var title = HomeWindowLayout.Title(paper, size);
        var next = UIBuild.Text(paper, "NextTicketText", new Vector2(0f, 380f), new Vector2(860f, 80f), 44f, UIBuild.Ink);
        var time = UIBuild.Text(paper, "TicketTimeText", new Vector2(0f, 290f), new Vector2(860f, 100f), 72f, OutgameLayout.TicketRed);
        time.FontKey = "EN";
        var exchange = UIBuild.Button(paper, "TicketAddButton", new Vector2(0f, 90f), new Vector2(760f, 190f), OutgameLayout.DiamondBlue);
        exchange.Caption.Stretch();
        // Taken against the stretched 760 by 190 button, this leaves a caption of 500 by 170.
        // Shifted 100 to the left, it ends at x = 150, clear of the number, whose box begins at
        // 190.
        exchange.Caption.SizeDelta = new Vector2(-260f, -20f);
        exchange.Caption.AnchoredPosition = new Vector2(-100f, 0f);
        var diaIcon = UIBuild.Box(exchange.Button.Owner, "DiamondIcon", new Vector2(-300f, 0f), new Vector2(80f, 80f), Color.White);
        diaIcon.Sprite = "UI/Common/Diamond";
        var exchangeNum = UIBuild.Text(exchange.Button.Owner, "TicketNumText", new Vector2(280f, 0f), new Vector2(180f, 100f), 64f, Color.White);
        exchangeNum.FontKey = "EN";
        var ad = UIBuild.Button(paper, "TicketAddAdButton", new Vector2(0f, -150f), new Vector2(760f, 190f), new Color(0.42f, 0.72f, 0.38f));
        // Same caption arithmetic as on the exchange button; the two buttons share a size, so
        // change both together.
        ad.Caption.Stretch();
        ad.Caption.SizeDelta = new Vector2(-260f, -20f);
        ad.Caption.AnchoredPosition = new Vector2(-100f, 0f);
        var videoIcon = UIBuild.Box(ad.Button.Owner, "VideoIcon", new Vector2(-300f, 0f), new Vector2(80f, 60f), Color.White, 0.3f);
        videoIcon.Sprite = "UI/Common/Panel";
        // The arrow has the button's own green, so it looks cut out of the white panel. Keep the
        // two colours equal.
        UIBuild.Box(videoIcon.Owner, "Play", new Vector2(4f, 0f), new Vector2(30f, 30f), new Color(0.42f, 0.72f, 0.38f)).Sprite = "UI/Common/Arrow";
        var adNum = UIBuild.Text(ad.Button.Owner, "TicketNumAdText", new Vector2(280f, 0f), new Vector2(180f, 100f), 64f, Color.White);
        adNum.FontKey = "EN";
        // Sits near the button's upper right corner, which lies at (380, 95); being a child of the
        // button, it is hidden together with it.
        var badge = OutgameLayout.Badge(ad.Button.Owner, new Vector2(360f, 80f));
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -430f));
        // OnCreate fills and subscribes to whatever is set here and skips nulls, so the references
        // must be in place when it runs.
        root.AddComponent<UINoTicket>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_noTicketText = title;
            w.m_nextTicketText = next;
            w.m_ticketTimeText = time;
            w.m_ticketAddButton = exchange.Button;
            w.m_ticketAddButtonText = exchange.Caption;
            w.m_ticketNumText = exchangeNum;
            w.m_ticketAddAdButton = ad.Button;
            w.m_ticketAddAdButtonText = ad.Caption;
            w.m_ticketNumAdText = adNum;
            w.m_uiBatchIconClass = badge;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
