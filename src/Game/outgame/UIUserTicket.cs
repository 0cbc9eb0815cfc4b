/*
 * Runs the ticket counter as a small state machine around the recovery time in the user data. Show
 * rewrites the count and countdown on each update and, when the time is up, moves to
 * ServerConnecting, which starts Refetch. If the network or the sequence is busy, Refetch goes to
 * TicketRecoveryCheckWait and the counter tries again after a second. A successful fetch plays
 * ShakeEffect and returns to Show, while a failed one stays in ServerConnecting and opens an error
 * dialog.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The ticket counter: the count and the time to the next ticket, counted against the server's
/// clock; at zero it fetches the user state again.
/// </summary>
public sealed class UIUserTicket : Component
{
    /// <summary>
    /// Show is the state that refreshes the texts; in the others they keep what was last written.
    /// </summary>
    public enum EState { TicketRecoveryCheckWait = 0, Show = 1, ServerConnecting = 2, ShakeEffect = 3 }

    /// <summary>
    /// Seconds between two attempts while a fetch cannot start, so a busy network is not asked
    /// again on the next frame.
    /// </summary>
    public const float TicketRecoveryCheckWaitTime = 1f;
    public const string TicketMaxTextKey = "UI_USER_TICKET_TIME_MAX";
    public const string TicketTimeTextKey = "UI_REMAINING_TIME";

    /// <summary>The remaining-time text last written (the no-ticket window shows it).</summary>
    public static string s_ticketTimeText = "";

    public UIText? m_ticketNumText;
    public UIText?[] m_ticketTimeTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIRect? m_ticketRectTransform;
    private string m_ticketMaxText = "";
    /// <summary>
    /// A .NET TimeSpan format from the text table, so literal characters in it, such as a colon,
    /// must be escaped.
    /// </summary>
    private string m_ticketTimeFormatText = "";
    private EState m_state = EState.Show;
    private float m_ticketRecoveryCheckWaitTimer;

    public EState State => m_state;

    protected override void OnCreate()
    {
        OutgameLayout.ShowDeviceLanguage(m_ticketTimeTexts);
        m_ticketRecoveryCheckWaitTimer = 0f;
    }

    protected override void OnStart()
    {
        m_ticketMaxText = TextData.GetText(TicketMaxTextKey);
        m_ticketTimeFormatText = TextData.GetText(TicketTimeTextKey);
        ChangeState(EState.Show);
    }

    public void ChangeState(EState state)
    {
        // Set before the entry action, so a further change made from inside it, such as Refetch
        // going to the wait state, is not overwritten.
        m_state = state;
        switch (state)
        {
            case EState.TicketRecoveryCheckWait:
                m_ticketRecoveryCheckWaitTimer = TicketRecoveryCheckWaitTime;
                break;
            case EState.ServerConnecting:
                StartRoutine(Refetch());
                break;
            case EState.ShakeEffect:
                var shaken = m_ticketRectTransform?.Transform ?? Transform;
                // Finishes an earlier punch first, so the new one starts from the resting scale
                // and not from a half-punched one.
                Tweens.System.KillTarget(shaken, complete: true);
                shaken.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.5f, 20, 1f).OnComplete(() =>
                {
                    // ResetState may have moved the counter on during the half second, and the end
                    // of the punch must not pull it out of a newer state such as ServerConnecting.
                    if (m_state == EState.ShakeEffect) ChangeState(EState.Show);
                });
                break;
        }
    }

    /// <summary>Only from Show: the stage start and the no-ticket window call it when tickets change.</summary>
    public void StartShakeEffect()
    {
        if (m_state == EState.Show) ChangeState(EState.ShakeEffect);
    }

    public void ResetState() => ChangeState(EState.Show);

    protected override void OnUpdate()
    {
        // ServerConnecting and ShakeEffect have no case because the routine and the tween's
        // completion move them on.
        switch (m_state)
        {
            case EState.Show:
                UpdateShow();
                break;
            case EState.TicketRecoveryCheckWait:
                m_ticketRecoveryCheckWaitTimer -= Clock.DeltaTime;
                if (m_ticketRecoveryCheckWaitTimer <= 0f)
                {
                    m_ticketRecoveryCheckWaitTimer = 0f;
                    ChangeState(EState.Show);
                }
                break;
        }
    }

    private void UpdateShow()
    {
        var user = DataManager.Instance?.UserData;
        if (user == null) return;
        if (m_ticketNumText != null) m_ticketNumText.Text = user.m_ticket.ToString(CultureInfo.InvariantCulture);
        var timeText = OutgameLayout.DeviceLanguageText(m_ticketTimeTexts);
        // DateTime.MinValue marks that no recovery is running, so the maximum text is shown and
        // s_ticketTimeText is left alone.
        if (user.m_ticketRecoveryTimeUTC == DateTime.MinValue)
        {
            if (timeText != null) timeText.Text = m_ticketMaxText;
            return;
        }
        var net = NetManager.Instance;
        // The device clock stands in when there is no NetManager.
        var now = net?.ServerNowTimeUTC ?? DateTime.UtcNow;
        var remaining = user.m_ticketRecoveryTimeUTC - now;
        // Custom TimeSpan formats print no minus sign, so 3 seconds overdue would read as 3
        // seconds left. The clamp also makes the equality test below hold for overdue times.
        if (remaining <= TimeSpan.Zero) remaining = TimeSpan.Zero;
        s_ticketTimeText = FormatRemaining(remaining, m_ticketTimeFormatText);
        if (timeText != null) timeText.Text = s_ticketTimeText;
        // Leaving Show stops this method from running again, so an elapsed time starts one fetch
        // and not one per frame.
        if (remaining == TimeSpan.Zero) ChangeState(EState.ServerConnecting);
    }

    /// <summary>A remaining time in the text table's time-span format.</summary>
    public static string FormatRemaining(TimeSpan remaining, string format) =>
        remaining.ToString(format, CultureInfo.InvariantCulture);

    private IEnumerator Refetch()
    {
        var net = NetManager.Instance;
        // Starts a request when nothing else is loading and the sequence is in STANDBY. A missing
        // SequenceManager does not block it, but a missing NetManager does.
        if (net == null || net.IsLoading || SequenceManager.Instance is { State: not SequenceManager.EState.STANDBY })
        {
            ChangeState(EState.TicketRecoveryCheckWait);
            yield break;
        }
        OutgameRequest.ShowLoading(true);
        net.GetUserData();
        // Waits for loading to end; the result is read after this.
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (OutgameRequest.Succeeded)
        {
            // The fetched data may also hold new diamond and gold amounts, so those counters are
            // updated too. The ticket count follows once the shake has ended and Show runs again.
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            ChangeState(EState.ShakeEffect);
        }
        else
        {
            // stays here, so no second request starts before the dialog's way back to the title
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
        }
    }

    internal static UIUserTicket Build(SceneObject parent, Vector2 position)
    {
        var plate = UIUserStatusManager.Plate(parent, "UI_UserTicket", position, new Vector2(380f, 110f), OutgameLayout.TicketRed, "UI/Common/Diamond");
        var rect = plate.GetComponent<UIRect>();
        var num = UIBuild.Text(plate, "TicketNum", new Vector2(-90f, 0f), new Vector2(90f, 90f), 58f, Color.White);
        num.RaycastTarget = false;
        var times = OutgameLayout.LanguageTexts(plate, "TicketTime", new Vector2(70f, 0f), new Vector2(220f, 90f), 44f, new Color(1f, 0.93f, 0.8f));
        return plate.AddComponent<UIUserTicket>(t =>
        {
            t.m_ticketNumText = num;
            t.m_ticketTimeTexts = times;
            // The plate's own rect, so the punch scales the icon and texts along with it.
            t.m_ticketRectTransform = rect;
        });
    }
}
