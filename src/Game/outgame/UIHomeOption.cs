/*
 * Builds the option window, refreshes it at every opening and turns its buttons into actions.
 * BuildTemplate creates the rows and fills the component's fields, OnCreate creates the diamond
 * window and binds the clicks, and Open writes the captions and shows the switches according to
 * the local save. The music and sound handlers change SoundManager and the save data in memory at
 * once, and Close then has DataManager store that data. The diamond window is created once and
 * reused, whereas the name input, legal texts, credits and account transfer are instantiated anew
 * at each click.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The option window: music and sound switches (kept in the local save), the name change, the
/// legal texts, credits, the account transfer, the contact mail, the user number, the diamond
/// details, the social link and the way back to the title.
/// </summary>
public sealed class UIHomeOption : UIHomeMenuBase
{
    public const string PrefabPath = "UI/Home/Option/UI_HomeOption";
    public const string CreditPrefabPath = "UI/Home/Option/UI_HomeOptionCredit";

    /// <summary>Where the contact mail goes (a setting).</summary>
    public static string SupportMailAddress { get; set; } = "support@zor-game.example";

    /// <summary>
    /// Not filled by BuildTemplate. OnCreate takes it from DialogManager unless one is already
    /// assigned; while it is null the legal buttons just play their sound.
    /// </summary>
    public Template? m_kiyakuDialogPrefab;
    public UIText? m_titleText;
    public UIVerticalLayout? m_content;
    public UIText? m_userNumberText;
    public UIText? m_diamondButtonText;
    public UIText? m_nameChangeButtonText;
    public UIButton? m_bgmOnButton;
    public UIButton? m_bgmOffButton;
    public UIButton? m_seOnButton;
    public UIButton? m_seOffButton;
    public UIButton? m_nameChangeButton;
    public UIButton? m_diamondButton;
    public UIButton? m_kiyakuButton;
    public UIButton? m_policyButton;
    public UIButton? m_tokuteiButton;
    public UIButton? m_shikinButton;
    public UIButton? m_creditButton;
    public UIButton? m_inheritButton;
    public UIButton? m_contactButton;
    public UIButton? m_twitterButton;
    public UIButton? m_powerButton;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    /// <summary>
    /// One instance for the life of this window, made in OnCreate; null when the template or its
    /// component is missing.
    /// </summary>
    private UIHomeOptionDiamond? m_uiOptionDiamondClass;
    /// <summary>
    /// Holds the most recently opened name input and is overwritten by the next click.
    /// </summary>
    private UINameInput? m_uiNameInputClass;

    public UIHomeOptionDiamond? OptionDiamondClass => m_uiOptionDiamondClass;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_kiyakuDialogPrefab ??= DialogManager.Instance?.UIMessageDialogKiyakuPrefab;
        // The diamond window is placed beside this one under the same parent and closed straight
        // away, so it waits hidden for its button.
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_HomeOptionDiamond);
        m_uiOptionDiamondClass = template?.Instantiate(Owner.Transform.Parent)?.GetComponent<UIHomeOptionDiamond>();
        m_uiOptionDiamondClass?.Close();
        // The flag tells which of the two buttons was pressed, that is the state being left: true
        // comes from the On button and switches the music off.
        Bind(m_bgmOnButton, () => OnClickBGMButton(true));
        Bind(m_bgmOffButton, () => OnClickBGMButton(false));
        Bind(m_seOnButton, () => OnClickSEButton(true));
        Bind(m_seOffButton, () => OnClickSEButton(false));
        Bind(m_nameChangeButton, OnClickNameInputButton);
        Bind(m_diamondButton, OnClickDiamondDetailsButton);
        Bind(m_kiyakuButton, OnClickKiyakuButton);
        Bind(m_policyButton, OnClickPolicyButton);
        Bind(m_tokuteiButton, OnClickTokuteiButton);
        Bind(m_shikinButton, OnClickShikinButton);
        Bind(m_creditButton, OnClickCreditButton);
        Bind(m_inheritButton, OnClickInheritButton);
        Bind(m_contactButton, OnClickContactButton);
        Bind(m_twitterButton, OnClickTwitterButton);
        Bind(m_powerButton, OnClickPowerButton);
        Bind(m_closeButton, OnClickCloseButton);
    }

    /// <summary>
    /// Lets OnCreate list the buttons without checks of its own; a button that is not assigned is
    /// skipped.
    /// </summary>
    private static void Bind(UIButton? button, Action action)
    {
        if (button != null) button.Clicked += action;
    }

    private static void Caption(UIButton? button, string key)
    {
        // Takes the first text found at or below the button, so a second text added ahead of the
        // caption would receive the words instead.
        var text = button?.GetComponentInChildren<UIText>();
        if (text != null) text.Text = TextData.GetText(key);
    }

    /// <summary>
    /// Looked up afresh at each use, and null without a DataManager. Readers then fall back to a
    /// default and the switch handlers skip the store.
    /// </summary>
    private static LocalUserData? Local => DataManager.Instance?.LocalUserData;

    /// <summary>A user number as the player sees it: ten digits.</summary>
    public static string UserNumberText(long userNumber) => userNumber.ToString("D10", CultureInfo.InvariantCulture);

    public override void Open()
    {
        // The texts below are fetched at each opening rather than in OnCreate, so a change of
        // language or user number is picked up the next time the window opens.
        base.Open();
        if (m_titleText != null) m_titleText.Text = TextData.GetText("UI_WINDOW_TITLE_OPTION");
        if (m_diamondButtonText != null) m_diamondButtonText.Text = TextData.GetText("UI_WINDOW_TITLE_DIAMOND_DETAILS");
        if (m_nameChangeButtonText != null) m_nameChangeButtonText.Text = TextData.GetText("UI_WINDOW_TITLE_NAME_SELECT");
        Caption(m_kiyakuButton, "UI_OPTION_TERMSOFSERVICE");
        Caption(m_policyButton, "UI_OPTION_POLICY");
        Caption(m_tokuteiButton, "UI_OPTION_TOKUTEI");
        Caption(m_shikinButton, "UI_OPTION_SHIKIN");
        Caption(m_creditButton, "UI_OPTION_CREDIT");
        Caption(m_inheritButton, "UI_OPTION_INHERIT");
        Caption(m_contactButton, "UI_OPTION_CONTACT");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_userNumberText != null)
        {
            // The number is padded to ten digits before it replaces the <N> mark: 12345 appears as
            // 0000012345. Without a DataManager ten zeros are shown, and a longer number is not
            // cut.
            m_userNumberText.Text = TextData.GetText("UI_OPTION_USER_NUMBER")
                .Replace("<N>", UserNumberText(DataManager.Instance?.UserData.m_userNumber ?? 0), StringComparison.Ordinal);
        }
        // Without a save both switches count as on. The On and Off buttons get opposite values, so
        // one of each pair is visible.
        bool bgm = Local?.m_isOptionBGM ?? true;
        bool se = Local?.m_isOptionSE ?? true;
        m_bgmOnButton?.Owner.SetActive(bgm);
        m_bgmOffButton?.Owner.SetActive(!bgm);
        m_seOnButton?.Owner.SetActive(se);
        m_seOffButton?.Owner.SetActive(!se);
        // those two notices exist only in Japanese
        bool jp = ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP;
        // Set in both directions, so the two rows also come back if the language has become
        // Japanese since the last opening.
        m_tokuteiButton?.Owner.SetActive(jp);
        m_shikinButton?.Owner.SetActive(jp);
        // The fit is skipped while the window is inactive, so a caller that wants it has to
        // activate the object before calling Open.
        if (Owner.ActiveInHierarchy) StartRoutine(FitContentNextFrame());
    }

    private IEnumerator FitContentNextFrame()
    {
        // Waits a frame so that the rows switched on or off by Open are settled before the column
        // is laid out again.
        yield return null;
        m_content?.Apply();
    }

    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        // The switch handlers change the data in memory without storing it; this call is what
        // writes their changes out.
        DataManager.Instance?.SaveLocalUserData();
    }

    /// <summary>
    /// flag is the state before the press. Pressing the On button passes true: On is hidden, Off
    /// appears, the cancel sound plays, the music is muted and m_isOptionBGM becomes false.
    /// Pressing Off passes false and reverses all of it.
    /// </summary>
    public void OnClickBGMButton(bool flag)
    {
        m_bgmOnButton?.Owner.SetActive(!flag);
        m_bgmOffButton?.Owner.SetActive(flag);
        SoundManager.Instance?.PlaySE(flag ? ESound.SE_UI_Cancel : ESound.SE_UI_Touch, 0f);
        SoundManager.Instance?.SetMuteBGM(flag);
        // The save holds "is on" while the flag means "was on", hence the negation. Open reads
        // this value back to choose the visible button.
        if (Local != null) Local.m_isOptionBGM = !flag;
    }

    /// <summary>
    /// Works like OnClickBGMButton, with the sound effects as its target.
    /// </summary>
    public void OnClickSEButton(bool flag)
    {
        m_seOnButton?.Owner.SetActive(!flag);
        m_seOffButton?.Owner.SetActive(flag);
        // Requested before SetMuteSE, so the cancel sound for switching off is asked for while
        // effects are still enabled.
        SoundManager.Instance?.PlaySE(flag ? ESound.SE_UI_Cancel : ESound.SE_UI_Touch, 0f);
        SoundManager.Instance?.SetMuteSE(flag);
        if (Local != null) Local.m_isOptionSE = !flag;
    }

    public void OnClickNameInputButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_NameSelect);
        m_uiNameInputClass = template?.Instantiate(null)?.GetComponent<UINameInput>();
        // Starts from the current name, or from an empty one without a DataManager, and tells the
        // input that it was opened from the options.
        m_uiNameInputClass?.Create(DataManager.Instance?.UserData.m_name ?? "", UINameInput.EDispMode.OptionNameInput, null);
    }

    public void OnClickDiamondDetailsButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        // Opening the kept instance also makes it read the diamond counts again.
        m_uiOptionDiamondClass?.Open();
    }

    public void OnClickKiyakuButton() => OpenLegal(UIMessageDialogKiyaku.EType.Terms);

    public void OnClickPolicyButton() => OpenLegal(UIMessageDialogKiyaku.EType.Policy);

    public void OnClickTokuteiButton() => OpenLegal(UIMessageDialogKiyaku.EType.Tokutei);

    public void OnClickShikinButton() => OpenLegal(UIMessageDialogKiyaku.EType.Shikin);

    /// <summary>
    /// Common path of the four legal buttons: they differ just in the type passed on. The dialog is
    /// opened in View mode, and a missing prefab or component ends the chain quietly.
    /// </summary>
    private void OpenLegal(UIMessageDialogKiyaku.EType type)
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        m_kiyakuDialogPrefab?.Instantiate(null)?.GetComponent<UIMessageDialogKiyaku>()?.Open(type, UIMessageDialogKiyaku.EMode.View, null);
    }

    public void OnClickCreditButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        // No reference is kept, because the credits destroy their own object when closed.
        Templates.Get(CreditPrefabPath)?.Instantiate(null);
    }

    public void OnClickInheritButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        Templates.Get(UIDataInherit01.TemplatePath)?.Instantiate(null);
    }

    /// <summary>The contact mail's body: two blank lines, the mail text, then the device lines.</summary>
    public static string ContactMailBody(string mailText, string device, string os, string version, long userNumber) =>
        "\n\n" + mailText + "\n" + "Device: " + device + "\n" + "OS: " + os + "\n" + "Ver.: " + version + "\n"
        + "UserID: " + UserNumberText(userNumber) + "\n";

    /// <summary>
    /// Subject and body are percent-encoded so that spaces, line breaks and characters such as
    /// &amp; cannot break up the query: a line break becomes %0A and a space %20. The address is
    /// inserted as it stands, so it must already be valid in a link.
    /// </summary>
    public static string ContactMailLink(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    public void OnClickContactButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        // The body carries the device model, system, app version and user number, so the player
        // need not type them. Without a DataManager the number is written as ten zeros.
        string body = ContactMailBody(TextData.GetText("UI_OPTION_CONTACT_MAIL_TEXT"), Platform.DeviceModel, Platform.OperatingSystem,
            Platform.AppVersion, DataManager.Instance?.UserData.m_userNumber ?? 0);
        ExternalLinks.Open(ContactMailLink(SupportMailAddress, TextData.GetText("UI_OPTION_CONTACT"), body));
    }

    /// <summary>
    /// The link itself comes from the text data, so it is changed there and not in code.
    /// </summary>
    public void OnClickTwitterButton() => OutgameLayout.OpenWebLink(TextData.GetText("SNS_TWITTER_URL"));

    public void OnClickPowerButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        OutgameRequest.ReturnToTitle();
    }

    public void OnClickCloseButton()
    {
        // Goes through the override above, so leaving by this button also stores the switches.
        Close(false);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.Option);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var size = new Vector2(1000f, 1800f);
        // The paper is 1000 by 1800 and the positions below are measured from its centre.
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -120f), size);
        var title = HomeWindowLayout.Title(paper, size);
        // The list spans 40 - 730 = -690 to 40 + 730 = 770 on the paper, which leaves 130 above it
        // for the title and 210 below it for the close button.
        HomeWindowLayout.ScrollList(paper, new Vector2(0f, 40f), new Vector2(920f, 1460f), out var content);
        // The content grows with its rows so that it can scroll, while the rows keep their own
        // width and are centred.
        var layout = content.AddComponent<UIVerticalLayout>(l => { l.Spacing = 20f; l.FitHeight = true; l.ControlChildWidth = false; l.ChildAlignX = 0.5f; l.Padding = new UIPadding(0f, 0f, 20f, 20f); });
        var number = UIBuild.Text(content, "UserNumber", Vector2.Zero, new Vector2(860f, 90f), 44f, UIBuild.Ink);
        // The order of these calls is the order of the rows in the column, since the layout stacks
        // the children as they are added.
        Switch(content, "BGM", "UI_OPTION_BGM", out var bgmOn, out var bgmOff);
        Switch(content, "SE", "UI_OPTION_SE", out var seOn, out var seOff);
        // Most rows are created without words here, because Open writes their captions.
        var name = Row(content, "NameChangeButton", UIBuild.YesColor);
        var diamond = Row(content, "DiamondButton", OutgameLayout.DiamondBlue);
        var kiyaku = Row(content, "KiyakuButton", UIBuild.NoColor);
        var policy = Row(content, "PolicyButton", UIBuild.NoColor);
        var tokutei = Row(content, "TokuteiButton", UIBuild.NoColor);
        var shikin = Row(content, "ShikinButton", UIBuild.NoColor);
        var credit = Row(content, "CreditButton", UIBuild.NoColor);
        var inherit = Row(content, "InheritButton", UIBuild.YesColor);
        var contact = Row(content, "ContactButton", UIBuild.NoColor);
        var twitter = Row(content, "TwitterButton", new Color(0.2f, 0.2f, 0.25f));
        // The captions of this row and of the title row below are set while building and are not
        // touched by Open.
        twitter.Caption.Text = "SNS";
        twitter.Caption.FontKey = "EN";
        var power = Row(content, "PowerButton", new Color(0.75f, 0.3f, 0.3f));
        power.Caption.Text = TextData.GetText("UI_BUTTON_TO_TITLE");
        // -1800 / 2 + 100 = -800, which is 100 above the paper's lower edge.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 100f));
        root.AddComponent<UIHomeOption>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_titleText = title;
            w.m_content = layout;
            w.m_userNumberText = number;
            w.m_bgmOnButton = bgmOn;
            w.m_bgmOffButton = bgmOff;
            w.m_seOnButton = seOn;
            w.m_seOffButton = seOff;
            w.m_nameChangeButton = name.Button;
            w.m_nameChangeButtonText = name.Caption;
            w.m_diamondButton = diamond.Button;
            w.m_diamondButtonText = diamond.Caption;
            w.m_kiyakuButton = kiyaku.Button;
            w.m_policyButton = policy.Button;
            w.m_tokuteiButton = tokutei.Button;
            w.m_shikinButton = shikin.Button;
            w.m_creditButton = credit.Button;
            w.m_inheritButton = inherit.Button;
            w.m_contactButton = contact.Button;
            w.m_twitterButton = twitter.Button;
            w.m_powerButton = power.Button;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }

    private static (UIButton Button, TextEx Caption) Row(SceneObject content, string name, Color color)
    {
        // The position is zero because the vertical layout places the row; the size does count, as
        // the layout leaves the width alone.
        var row = UIBuild.Button(content, name, Vector2.Zero, new Vector2(760f, 120f), color);
        row.Caption.FontSize = 46f;
        return row;
    }

    /// <summary>A switch row: its label and a pair of buttons of which one is shown ("on" turns it off, "off" turns it on).</summary>
    private static void Switch(SceneObject content, string name, string labelKey, out UIButton on, out UIButton off)
    {
        // The row's name also serves as the parent for its two buttons, which therefore can be
        // called OnButton and OffButton in both switches.
        var row = UIBuild.Child(content, name);
        row.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(760f, 120f));
        // The label covers -370 to -30 and the buttons 40 to 360, so both fit in the row's half
        // width of 380 without touching.
        var label = UIBuild.Text(row, "Label", new Vector2(-200f, 0f), new Vector2(340f, 110f), 48f, UIBuild.Ink, TextAnchor.MiddleLeft);
        label.Text = TextData.GetText(labelKey);
        var onButton = UIBuild.Button(row, "OnButton", new Vector2(200f, 0f), new Vector2(320f, 110f), new Color(0.42f, 0.72f, 0.38f));
        onButton.Caption.Text = TextData.GetText("UI_OPTION_ON");
        // Sits at exactly the same place as the On button. Both are active after building, and it
        // is Open that hides one of them.
        var offButton = UIBuild.Button(row, "OffButton", new Vector2(200f, 0f), new Vector2(320f, 110f), new Color(0.55f, 0.55f, 0.6f));
        offButton.Caption.Text = TextData.GetText("UI_OPTION_OFF");
        // Just the buttons are handed back; their captions are final here and need no field in the
        // window.
        on = onButton.Button;
        off = offButton.Button;
    }
}
