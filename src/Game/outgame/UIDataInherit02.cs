/*
 * Shows the issued transfer code with the player's user number, the code's expiry date and the
 * waiting days. OnCreate fills the whole text once through Body, from the code reply held by
 * NetManager and the loaded user data, so both must be there before the window is created. OnStart
 * then schedules the switch to Show, and the OK button closes the window with a sound.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>Transfer step 2: the user number, the issued code and the date until which the code is valid.</summary>
public sealed class UIDataInherit02 : DataInheritWindow
{
    public const string TemplatePath = "UI/Common/DataInherit/UI_DataInherit02";

    public enum EState { None = 0, Show = 1 }

    public UIText? m_inheritText;
    public UIButton? m_okButton;
    public UIButton? m_deleteButton;
    private EState m_state = EState.None;

    public EState State => m_state;

    protected override void OnCreate()
    {
        Write(m_titleText, "UI_INHERIT_01_TITLE");
        Caption(m_okButton, "UI_BUTTON_OK");
        Caption(m_deleteButton, "UI_BUTTON_DELETE");
        if (m_inheritText != null) m_inheritText.Text = Body(NetManager.Instance?.InheritCodeData, DataManager.Instance?.UserData.m_userNumber ?? 0);
        if (m_okButton != null) m_okButton.Clicked += OnClickOKButton;
        m_state = EState.None;
    }

    /// <summary>The body: number (ten digits), code, expiry date and the waiting days.</summary>
    public static string Body(Protocol.ResponseInheritCodeData? issued, long userNumber)
    {
        var configs = ConfigData.ServerConfigs;
        // Without server configs the limit is 0 days, so the expiry shown is the start date
        // itself.
        int executeDays = configs?.DATA_INHERIT_EXECUTE_LIMIT_DAYS ?? 0;
        var start = ParseDate(issued?.inherit_start_date);
        // DateTime.MinValue counts as no start date and leaves the expiry blank. Otherwise a start
        // of 1 March with a limit of 7 days shows 8 March.
        string expiry = start == DateTime.MinValue ? "" : FormatDate(start.AddDays(executeDays), TextData.GetText("UI_INHERIT_EXPIRY_DATE_FORMAT"));
        // D10 pads but does not cut: 12345 becomes 0000012345. The N placeholder includes its
        // closing bracket, so it does not match inside N2, N3 or N4.
        return TextData.GetText("UI_INHERIT_02_TEXT")
            .Replace("<N>", userNumber.ToString("D10", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N2>", issued?.inherit_code ?? "", StringComparison.Ordinal)
            .Replace("<N3>", expiry, StringComparison.Ordinal)
            .Replace("<N4>", (configs?.DATA_INHERIT_RESTART_LIMIT_DAYS ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    protected override void OnStart() => StartRoutine(ShowNextFrame(() => ChangeState(EState.Show)));

    public void ChangeState(EState state) => m_state = state;

    public void OnClickOKButton()
    {
        CloseWithSound(ESound.SE_UI_Touch);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        BuildTextWindow(root, out var window, out var title, out var text, "OKButton", "DeleteButton", out var ok, out var delete);
        root.AddComponent<UIDataInherit02>(w =>
        {
            w.m_windowRoot = window;
            w.m_titleText = title;
            w.m_inheritText = text;
            w.m_okButton = ok;
            w.m_deleteButton = delete;
        });
    }
}
