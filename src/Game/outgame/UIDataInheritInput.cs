/*
 * Takes a user number and a transfer code and asks the server to move that account to this device.
 * The end of an edit copies a field's text and refreshes the OK button; OK enters
 * ServerDataInherit, which starts Transfer. Transfer checks the number, sends the request, waits
 * for the loading to end and opens a dialog for the result. A refused number or code leads back to
 * Show for another try, while success and other errors lead to the title.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The transfer input on the new device: the user number and the code; the server attaches the
/// account to this device and the game starts again at the title.
/// </summary>
public sealed class UIDataInheritInput : DataInheritWindow
{
    public enum EState { None = 0, Show = 1, ServerDataInherit = 2 }

    public UIInputField? m_userNumberInputField;
    public UIInputField? m_inheritCodeInputField;
    public UIText? m_userNumberText;
    public UIText? m_inheritCodeText;
    public UIButton? m_okButton;
    public UIButton? m_cancelButton;
    /// <summary>
    /// Gates both buttons: their clicks count in Show alone, so a second request or a cancel is
    /// ignored while Transfer runs or its result dialog is open.
    /// </summary>
    private EState m_state = EState.None;
    /// <summary>
    /// Copies taken when an edit ends. The OK check and Transfer use these, not the live text of
    /// the fields.
    /// </summary>
    private string m_userNumber = "";
    private string m_inheritCode = "";

    public EState State => m_state;
    public bool IsOKEnabled => m_okButton?.Interactable ?? false;

    protected override void OnCreate()
    {
        Write(m_titleText, "UI_OPTION_INHERIT");
        Write(m_userNumberText, "UI_INHERIT_INPUT_USER_NUMBER");
        Write(m_inheritCodeText, "UI_INHERIT_INPUT_CODE");
        Caption(m_okButton, "UI_BUTTON_OK");
        Caption(m_cancelButton, "UI_BUTTON_CANCEL");
        if (m_userNumberInputField != null) m_userNumberInputField.EndEdit += _ => OnUserNumberEndEdit();
        if (m_inheritCodeInputField != null) m_inheritCodeInputField.EndEdit += _ => OnInheritCodeEndEdit();
        if (m_okButton != null) m_okButton.Clicked += OnClickOKButton;
        if (m_cancelButton != null) m_cancelButton.Clicked += OnClickCancelButton;
        m_state = EState.None;
        m_userNumber = "";
        m_inheritCode = "";
        // Both copies are empty here, so the window starts with OK disabled.
        UpdateEnableOKButton();
    }

    protected override void OnStart() => ChangeState(EState.Show);

    public void OnUserNumberEndEdit()
    {
        m_userNumber = m_userNumberInputField?.Text ?? "";
        UpdateEnableOKButton();
    }

    public void OnInheritCodeEndEdit()
    {
        m_inheritCode = m_inheritCodeInputField?.Text ?? "";
        UpdateEnableOKButton();
    }

    public void UpdateEnableOKButton()
    {
        // Tests for presence alone: "abc" as a user number enables OK and is turned down later, in
        // Transfer.
        if (m_okButton != null) m_okButton.Interactable = m_userNumber.Length > 0 && m_inheritCode.Length > 0;
    }

    public void OnClickOKButton()
    {
        if (m_state != EState.Show) return;
        ChangeState(EState.ServerDataInherit);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickCancelButton()
    {
        if (m_state == EState.Show) CloseWithSound(ESound.SE_UI_Cancel);
    }

    public void ChangeState(EState state)
    {
        // The state is set before the routine starts, so the click guards already hold when
        // Transfer begins.
        m_state = state;
        if (state == EState.ServerDataInherit) StartRoutine(Transfer());
    }

    /// <summary>The user number as typed, when it is a decimal that fits 64 bits (leading zeros allowed).</summary>
    public static bool TryReadUserNumber(string text, out long userNumber) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out userNumber);

    private IEnumerator Transfer()
    {
        // NumberStyles.None accepts bare digits: "0000012345" reads as 12345, so a zero-padded
        // number can be typed as displayed. A sign, a space, a separator or 9223372036854775808
        // (one above the 64-bit maximum) fails.
        if (!TryReadUserNumber(m_userNumber, out long userNumber))
        {
            // never sent: the server could only refuse it, and the player can correct it here
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.InheritFailed, onResult: _ => ChangeState(EState.Show));
            yield break;
        }
        OutgameRequest.ShowLoading(true);
        var data = DataManager.Instance;
        NetManager.Instance?.DataInherit(userNumber, m_inheritCode, data?.LocalUserData.m_uuid ?? "");
        // The outcome is not returned here; it is read from OutgameRequest once WhileLoading has
        // finished. Without a DataManager the device id goes out as an empty string.
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (OutgameRequest.Succeeded)
        {
            // The state stays ServerDataInherit, so both buttons remain dead until the dialog's
            // answer returns the game to the title.
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.InheritSuccess, onResult: _ => OutgameRequest.ReturnToTitle());
            yield break;
        }
        int code = OutgameRequest.ErrorCode;
        switch ((EGameErrorCode)code)
        {
            // The same dialog as for an unreadable number. Its answer restores Show with the typed
            // values kept, so the player can correct them.
            case EGameErrorCode.DataInheritNotExist:
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.InheritFailed, onResult: _ => ChangeState(EState.Show));
                break;
            case EGameErrorCode.Maintenance:
                OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkMaintenance, code);
                break;
            // Errors without a case of their own give up the input and go to the title, with the
            // code passed to the dialog.
            default:
                OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkError, code);
                break;
        }
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var paper = BuildFrame(root, new Vector2(1000f, 1200f), out var window, out var title);
        // Positions are offsets from the centre of the paper: each label sits 110 above its field,
        // and the two 400-wide buttons at -220 and 220 leave a gap of 40.
        var numberLabel = UIBuild.Text(paper, "UserNumberText", new Vector2(0f, 330f), new Vector2(800f, 80f), 44f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var number = OutgameLayout.InputField(paper, "UserNumberInputField", new Vector2(0f, 220f), new Vector2(800f, 120f), 20);
        var codeLabel = UIBuild.Text(paper, "InheritCodeText", new Vector2(0f, 60f), new Vector2(800f, 80f), 44f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var code = OutgameLayout.InputField(paper, "InheritCodeInputField", new Vector2(0f, -50f), new Vector2(800f, 120f), 32);
        var ok = UIBuild.Button(paper, "OKButton", new Vector2(-220f, -420f), new Vector2(400f, 130f), UIBuild.YesColor);
        var cancel = UIBuild.Button(paper, "CancelButton", new Vector2(220f, -420f), new Vector2(400f, 130f), UIBuild.NoColor);
        root.AddComponent<UIDataInheritInput>(w =>
        {
            w.m_windowRoot = window;
            w.m_titleText = title;
            w.m_userNumberText = numberLabel;
            w.m_inheritCodeText = codeLabel;
            w.m_userNumberInputField = number;
            w.m_inheritCodeInputField = code;
            w.m_okButton = ok.Button;
            w.m_cancelButton = cancel.Button;
        });
    }
}
