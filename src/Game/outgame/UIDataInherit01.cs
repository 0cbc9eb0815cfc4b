/*
 * Explains the transfer limits, requests a code when the player confirms, and makes way for the
 * next window on success. The buttons react only in Show, which is entered after the start;
 * confirming leads to GetInheritCode and, after a good reply, to ToInherit02. A refusal over the
 * restart limit explains itself and returns to Show, while any other failure leads to the title.
 * BuildTemplate connects the widgets that OnCreate fills with text and handlers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>Transfer step 1 on the old device: explains the time limits and has the server issue a code.</summary>
public sealed class UIDataInherit01 : DataInheritWindow
{
    public const string TemplatePath = "UI/Common/DataInherit/UI_DataInherit01";

    public enum EState { None = 0, Show = 1, GetInheritCode = 2, ToInherit02 = 3 }

    public UIText? m_inheritText;
    public UIButton? m_yesButton;
    public UIButton? m_noButton;
    private EState m_state = EState.None;

    public EState State => m_state;

    protected override void OnCreate()
    {
        Write(m_titleText, "UI_INHERIT_01_TITLE");
        Caption(m_yesButton, "UI_BUTTON_ISSUE");
        Caption(m_noButton, "UI_BUTTON_CANCEL");
        var configs = ConfigData.ServerConfigs;
        if (m_inheritText != null)
        {
            // With limits of 7 and 30 days, <N> becomes 7 and <N2> becomes 30. The closing bracket
            // keeps the first replacement from touching <N2>; without server configs both show 0.
            m_inheritText.Text = TextData.GetText("UI_INHERIT_01_TEXT")
                .Replace("<N>", (configs?.DATA_INHERIT_EXECUTE_LIMIT_DAYS ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("<N2>", (configs?.DATA_INHERIT_RESTART_LIMIT_DAYS ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (m_yesButton != null) m_yesButton.Clicked += OnClickYesButton;
        if (m_noButton != null) m_noButton.Clicked += OnClickNoButton;
        m_state = EState.None;
    }

    /// <summary>
    /// Until Show is entered, taps on either button are ignored.
    /// </summary>
    protected override void OnStart() => StartRoutine(ShowNextFrame(() => ChangeState(EState.Show)));

    public void OnClickYesButton()
    {
        // The tap leaves Show at once, so a second one cannot request another code.
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.GetInheritCode);
    }

    public void OnClickNoButton()
    {
        if (m_state == EState.Show) CloseWithSound(ESound.SE_UI_Cancel);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.GetInheritCode:
                StartRoutine(Issue());
                break;
            case EState.ToInherit02:
                // Placed under this window's parent, so that it does not hang from the window
                // closed next.
                Templates.Get(UIDataInherit02.TemplatePath)?.Instantiate(Owner.Transform.Parent);
                Close();
                break;
        }
    }

    private IEnumerator Issue()
    {
        OutgameRequest.ShowLoading(true);
        // Kept in a local, because the error data is read from the same manager after the wait.
        var net = NetManager.Instance;
        net?.GetDataInheritCode();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (OutgameRequest.Succeeded)
        {
            ChangeState(EState.ToInherit02);
            yield break;
        }
        int code = OutgameRequest.ErrorCode;
        // The server refuses a transfer too soon after the last one. The dialog names the limit in
        // days and the date of that transfer, taken from the error reply.
        if (code == (int)EGameErrorCode.DataInheritRestartRimit)
        {
            var days = (ConfigData.ServerConfigs?.DATA_INHERIT_RESTART_LIMIT_DAYS ?? 0).ToString(CultureInfo.InvariantCulture);
            var done = ParseDate(net?.ErrorData?.data.inherit_done_date);
            var date = FormatDate(done, TextData.GetText("UI_DIALOG_INHERIT_RESTART_DATE_FORMAT"));
            // Show returns only with the dialog's answer, so the window's buttons stay inactive
            // behind it.
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.InheritRestartRimitDay, days, _ => ChangeState(EState.Show), value2: date);
            yield break;
        }
        // The state stays at GetInheritCode, which keeps both buttons inactive while the dialog
        // leads to the title.
        OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, code);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        BuildTextWindow(root, out var window, out var title, out var text, "YesButton", "NoButton", out var yes, out var no);
        root.AddComponent<UIDataInherit01>(w =>
        {
            w.m_windowRoot = window;
            w.m_titleText = title;
            w.m_inheritText = text;
            w.m_yesButton = yes;
            w.m_noButton = no;
        });
    }
}
