/*
 * Shows a message chosen by type and reports the player's choice through a callback. A caller
 * fills a Param and passes it to Open, which looks up the type's row in DialogInfos, fills the
 * text, shows the icons and buttons that apply and activates the object. Presses arrive through
 * handlers attached in OnCreate and end in Answer, which hides the dialog before it calls back.
 * One instance is reused for successive messages, so Open resets what the previous one left.
 * BuildTemplate creates the object tree and fills the fields the other methods rely on.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>
/// The one shared message dialog: a message by type with up to four values put in, the type's
/// icons, and Close or Yes and No. A press answers once: it sounds, hides the dialog, then calls
/// back, so a dialog opened from the callback stays on screen.
/// </summary>
public sealed class UIMessageDialog : Component
{
    public enum EDialogType { CloseOnly = 0, YesNoButton = 1 }

    /// <summary>
    /// The values index m_buttons, m_buttonTexts and ButtonTextKeys, and Max sizes the first two; a
    /// new button needs an entry in the same place in each.
    /// </summary>
    public enum EButtonType { Yes = 0, No = 1, Close = 2, Max = 3 }

    /// <summary>
    /// The values index m_dispPosRoots and the heights in BuildTemplate, and the names become part
    /// of the anchor objects' names.
    /// </summary>
    public enum EDispPos { Top = 0, Center = 1, Bottom = 2, Max = 3 }

    /// <summary>
    /// ShowIcon appends the member's name to the texture path, so renaming a member changes which
    /// sprite is requested.
    /// </summary>
    public enum ECharaIconType
    {
        Invalid = -1,
        UI_MessageDialog_Icon_MTG = 0,
        UI_MessageDialog_Icon_SSW = 1,
        UI_MessageDialog_Icon_HNY = 2,
        UI_MessageDialog_Icon_KTN = 3,
        UI_MessageDialog_Icon_KDM = 4,
        Max = 5,
    }

    /// <summary>
    /// The number is the row index in DialogInfos. A new type needs its row at the same index, and
    /// the gap at 21 must stay matched by the null row there.
    /// </summary>
    public enum EMessageType
    {
        Invalid = -1,
        IngameEnd = 0,
        ShortGold = 1,
        ShortDiamond = 2,
        ItemBuyFailedItemMax = 3,
        ItemBuyFailedArrowMax = 4,
        ItemSlotAddGold = 5,
        ItemSlotAddDiamond = 6,
        ItemSlotAddFirst = 7,
        GoldShopExchange = 8,
        ItemShopUpdate = 9,
        ItemAllRefresh = 10,
        ItemAllRefreshNone = 11,
        LibraryItemReturn = 12,
        UnlockBook = 13,
        UnlockShop = 14,
        UnlockItem = 15,
        NetworkError = 16,
        NetworkErrorTitle = 17,
        NetworkErrorRetry = 18,
        NetworkMaintenance = 19,
        NetworkNotConnect = 20,
        AppUpdate = 22,
        RewardedAdShowError = 23,
        InheritRestartRimitDay = 24,
        InheritNewGame = 25,
        InheritSuccess = 26,
        InheritFailed = 27,
        DiamondNotSold = 28,
        Max = 29,
    }

    /// <summary>
    /// Called after the dialog is hidden. Close can arrive even from a yes-or-no dialog, because
    /// the corner cross stays available there, so a handler should not expect only Yes or No.
    /// </summary>
    public delegate void OnResult(EButtonType buttonType);

#pragma warning disable IDE1006 // the row keeps the field names of the dialog table
    /// <summary>
    /// The rows are shared by every opening of the same type and their fields are writable, so
    /// treat them as read-only; values for one message belong in Param.
    /// </summary>
    public sealed class DialogInfo
    {
        public string textKey;
        public bool isCautionIcon;
        public ECharaIconType charaIconTypeL;
        public ECharaIconType charaIconTypeR;

        public DialogInfo(string textKey, bool isCautionIcon, ECharaIconType charaIconTypeL, ECharaIconType charaIconTypeR)
        {
            this.textKey = textKey;
            this.isCautionIcon = isCautionIcon;
            this.charaIconTypeL = charaIconTypeL;
            this.charaIconTypeR = charaIconTypeR;
        }
    }
#pragma warning restore IDE1006

    /// <summary>What a caller fills for one dialog; a new one every time.</summary>
    public sealed class Param
    {
        /// <summary>
        /// Left at Invalid, the dialog still opens with its buttons, but with an empty message and
        /// a logged warning.
        /// </summary>
        public EMessageType m_messageType = EMessageType.Invalid;
        public EDialogType m_dialogType = EDialogType.CloseOnly;
        public EDispPos m_dispPos = EDispPos.Center;
        /// <summary>
        /// A text key, not the caption itself; Open looks it up, so a caller may swap in another
        /// key for one dialog.
        /// </summary>
        public string m_yesButtonTextKey = ButtonTextKeys[(int)EButtonType.Yes];
        public string m_noButtonTextKey = ButtonTextKeys[(int)EButtonType.No];
        public string m_closeButtonTextKey = ButtonTextKeys[(int)EButtonType.Close];
        public string? m_messageValue1 = "";
        public string? m_messageValue2 = "";
        public string? m_messageValue3 = "";
        /// <summary>
        /// Null here and the empty strings above have the same effect: FillValues removes the
        /// placeholder.
        /// </summary>
        public string? m_messageValue4;
        /// <summary>
        /// May stay null for a plain notice; a press then only sounds and hides the dialog.
        /// </summary>
        public OnResult? m_onResult;

        /// <summary>
        /// The properties read and write the same fields, so either way of filling a Param gives
        /// the same result.
        /// </summary>
        public EMessageType MessageType { get => m_messageType; set => m_messageType = value; }
        public EDialogType DialogType { get => m_dialogType; set => m_dialogType = value; }
        public EDispPos DispPos { get => m_dispPos; set => m_dispPos = value; }
        public string YesButtonTextKey { get => m_yesButtonTextKey; set => m_yesButtonTextKey = value; }
        public string NoButtonTextKey { get => m_noButtonTextKey; set => m_noButtonTextKey = value; }
        public string CloseButtonTextKey { get => m_closeButtonTextKey; set => m_closeButtonTextKey = value; }
        public string? MessageValue1 { get => m_messageValue1; set => m_messageValue1 = value; }
        public string? MessageValue2 { get => m_messageValue2; set => m_messageValue2 = value; }
        public string? MessageValue3 { get => m_messageValue3; set => m_messageValue3 = value; }
        public string? MessageValue4 { get => m_messageValue4; set => m_messageValue4 = value; }
        public OnResult? OnResult { get => m_onResult; set => m_onResult = value; }
    }

    /// <summary>
    /// Short names that keep the table below readable; they add no values of their own.
    /// </summary>
    private const ECharaIconType NoIcon = ECharaIconType.Invalid;
    private const ECharaIconType SSW = ECharaIconType.UI_MessageDialog_Icon_SSW;
    private const ECharaIconType HNY = ECharaIconType.UI_MessageDialog_Icon_HNY;
    private const ECharaIconType KTN = ECharaIconType.UI_MessageDialog_Icon_KTN;
    private const ECharaIconType KDM = ECharaIconType.UI_MessageDialog_Icon_KDM;

    /// <summary>One row per message type, by its value; 21 has no type and no row.</summary>
    public static readonly DialogInfo?[] DialogInfos =
    {
        new("UI_DIALOG_INGAME_END", true, NoIcon, SSW),
        new("UI_DIALOG_SHORT_GOLD", true, NoIcon, SSW),
        new("UI_DIALOG_SHORT_DIAMOND", true, NoIcon, SSW),
        new("UI_DIALOG_ITEM_BUY_FAILED_ITEM_MAX", true, NoIcon, SSW),
        new("UI_DIALOG_ITEM_BUY_FAILED_ARROW_MAX", true, NoIcon, SSW),
        new("UI_DIALOG_ITEM_SLOT_ADD_GOLD", true, NoIcon, KTN),
        new("UI_DIALOG_ITEM_SLOT_ADD_DIAMOND", true, NoIcon, KTN),
        new("UI_DIALOG_ITEM_SLOT_ADD_FIRST", true, NoIcon, SSW),
        new("UI_DIALOG_GOLD_EXCHANGE", true, NoIcon, KTN),
        new("UI_DIALOG_ITEM_SHOP_ITEM_UPDATE", true, NoIcon, KTN),
        new("UI_DIALOG_ITEM_ALL_REFRESH", true, NoIcon, KTN),
        new("UI_DIALOG_ITEM_ALL_REFRESH_NONE", true, NoIcon, KTN),
        new("UI_DIALOG_LIBRARY_ITEM_RETURN", true, NoIcon, SSW),
        new("UI_DIALOG_UNLOCK_BOOK", false, NoIcon, HNY),
        new("UI_DIALOG_UNLOCK_SHOP", false, NoIcon, HNY),
        new("UI_DIALOG_UNLOCK_ITEM", false, NoIcon, HNY),
        new("UI_DIALOG_NETWORK_ERROR", true, NoIcon, KDM),
        new("UI_DIALOG_NETWORK_ERROR_TITLE", true, NoIcon, KDM),
        new("UI_DIALOG_NETWORK_ERROR_RETRY", true, NoIcon, KDM),
        new("UI_DIALOG_NETWORK_MAINTENANCE", false, NoIcon, KDM),
        new("UI_DIALOG_NETWORK_NOT_CONNECT", true, NoIcon, KDM),
        null,
        new("UI_DIALOG_APP_UPDATE", false, NoIcon, KDM),
        new("UI_DIALOG_REWARDEDAD_SHOW_ERROR", true, NoIcon, SSW),
        new("UI_DIALOG_INHERIT_RESTART_LIMIT_DAY", true, NoIcon, KTN),
        new("UI_DIALOG_INHERIT_NEWGAME", true, NoIcon, SSW),
        new("UI_DIALOG_INHERIT_SUCCESS", false, NoIcon, SSW),
        new("UI_DIALOG_INHERIT_FAILED", true, NoIcon, SSW),
        new("UI_DIALOG_DIAMOND_NOT_SOLD", true, NoIcon, SSW),
    };

    /// <summary>
    /// Default captions in EButtonType order; the Param defaults read them by that index.
    /// </summary>
    public static readonly string[] ButtonTextKeys = { "UI_BUTTON_YES", "UI_BUTTON_NO", "UI_BUTTON_CLOSE" };

    /// <summary>
    /// The window that moves between display positions, not the dialog's own object, which covers
    /// the screen and is switched on and off.
    /// </summary>
    public SceneObject? m_rootObject;
    public UIRect?[] m_dispPosRoots = new UIRect?[(int)EDispPos.Max];
    public UIButton?[] m_buttons = new UIButton?[(int)EButtonType.Max];
    public UIText?[] m_buttonTexts = new UIText?[(int)EButtonType.Max];
    /// <summary>
    /// The corner cross is kept apart from m_buttons, so Open's hiding of the buttons does not
    /// touch it.
    /// </summary>
    public UIButton? m_closeControl;
    public UIImage? m_cautionIconImage;
    public UIImage? m_charaIconLImage;
    public UIImage? m_charaIconRImage;
    public UIText? m_messageText;
    /// <summary>
    /// Found or added at the first Japanese message and kept for later ones.
    /// </summary>
    private JapaneseLineBreakText? m_japaneseLineBreak;
    private EMessageType m_messageType = EMessageType.Invalid;
    private EDialogType m_dialogType;
    private EDispPos m_dispPos = EDispPos.Center;
    /// <summary>
    /// Holds the callback for one answer; Answer clears it before calling.
    /// </summary>
    private OnResult? m_onClickButtonCallback;

    public EMessageType MessageType => m_messageType;
    public EDialogType DialogType => m_dialogType;
    public EDispPos DispPos => m_dispPos;
    /// <summary>
    /// The owner's active flag is the only record of being open, and the press handlers test it.
    /// </summary>
    public bool IsOpen => Owner.ActiveSelf;

    protected override void OnCreate()
    {
        for (int i = 0; i < m_buttons.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own value; capturing i
            // would give them all the value after the last pass.
            var type = (EButtonType)i;
            if (m_buttons[i] != null) m_buttons[i]!.Clicked += () => OnClickButton(type);
        }
        if (m_closeControl != null) m_closeControl.Clicked += OnClickCloseButton;
    }

    /// <summary>The row of a message type; null for a value the table has no row for.</summary>
    public static DialogInfo? InfoOf(EMessageType type) =>
        (int)type >= 0 && (int)type < DialogInfos.Length ? DialogInfos[(int)type] : null;

    /// <summary>
    /// Opening while a dialog is already shown replaces its content and its callback, and the
    /// replaced callback is not called. A caller that needs the first answer must wait for it.
    /// </summary>
    public void Open(Param param)
    {
        ArgumentNullException.ThrowIfNull(param);
        m_messageType = param.m_messageType;
        m_dialogType = param.m_dialogType;
        m_dispPos = param.m_dispPos;
        m_onClickButtonCallback = param.m_onResult;

        // The instance is reused, so everything optional is switched off first and only what this
        // message needs is switched on again; otherwise an icon or button of the last message
        // would remain.
        m_cautionIconImage?.Owner.SetActive(false);
        m_charaIconLImage?.Owner.SetActive(false);
        m_charaIconRImage?.Owner.SetActive(false);
        foreach (var b in m_buttons) b?.Owner.SetActive(false);

        var info = InfoOf(m_messageType);
        string text = "";
        if (info == null)
        {
            // Still shown with its buttons: a caller waiting for the answer must get one.
            Diagnostics.Warning("Dialog", $"Message type {(int)m_messageType} has no row; the dialog opens without a message.");
        }
        else
        {
            if (info.isCautionIcon) m_cautionIconImage?.Owner.SetActive(true);
            ShowIcon(m_charaIconLImage, info.charaIconTypeL);
            ShowIcon(m_charaIconRImage, info.charaIconTypeR);
            text = FillValues(TextData.GetText(info.textKey), param);
        }

        if (m_messageText != null)
        {
            // Japanese text goes through the line-break component on the same object; other
            // languages are written to the text directly.
            if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
            {
                m_japaneseLineBreak ??= m_messageText.GetComponent<JapaneseLineBreakText>() ?? m_messageText.Owner.AddComponent<JapaneseLineBreakText>();
                m_japaneseLineBreak.SetText(text);
            }
            else
            {
                m_messageText.Text = text;
            }
        }

        // The three captions are set whether or not their buttons will show, so no caption of an
        // earlier dialog is left behind.
        SetCaption(EButtonType.Yes, param.m_yesButtonTextKey);
        SetCaption(EButtonType.No, param.m_noButtonTextKey);
        SetCaption(EButtonType.Close, param.m_closeButtonTextKey);

        Owner.SetActive(true);
        // A position outside the table, or one with no anchor, gives null and the window stays
        // where the last dialog put it.
        var anchor = (int)m_dispPos >= 0 && (int)m_dispPos < m_dispPosRoots.Length ? m_dispPosRoots[(int)m_dispPos] : null;
        var window = m_rootObject?.GetComponent<UIRect>();
        if (anchor != null && window != null) window.AnchoredPosition = anchor.AnchoredPosition;

        // Yes and No, or Close alone; the buttons were all hidden above, so a value outside these
        // cases shows none of them.
        switch (m_dialogType)
        {
            case EDialogType.YesNoButton:
                m_buttons[(int)EButtonType.Yes]?.Owner.SetActive(true);
                m_buttons[(int)EButtonType.No]?.Owner.SetActive(true);
                break;
            case EDialogType.CloseOnly:
                m_buttons[(int)EButtonType.Close]?.Owner.SetActive(true);
                break;
        }
    }

    /// <summary>The message with "&lt;N&gt;" to "&lt;N4&gt;" replaced in that order; a value of none removes its placeholder.</summary>
    public static string FillValues(string message, Param param)
    {
        // For example "<N>/<N2>" with "3" and "10" becomes "3/10". A value whose placeholder is
        // not in the message has no effect.
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(param);
        // "<N>" first: the later tags do not contain it, so the order cannot mix them up.
        message = message.Replace("<N>", param.m_messageValue1 ?? "", StringComparison.Ordinal);
        message = message.Replace("<N2>", param.m_messageValue2 ?? "", StringComparison.Ordinal);
        message = message.Replace("<N3>", param.m_messageValue3 ?? "", StringComparison.Ordinal);
        return message.Replace("<N4>", param.m_messageValue4 ?? "", StringComparison.Ordinal);
    }

    private static void ShowIcon(UIImage? image, ECharaIconType type)
    {
        // Returning early leaves the image hidden, since Open has already switched it off.
        if (image == null || type == ECharaIconType.Invalid) return;
        image.Owner.SetActive(true);
        // Joining the enum value to the path yields its name, for example a path ending in
        // "UI_MessageDialog_Icon_SSW".
        image.Sprite = DialogIcons.TexturePath + type;
        // The native size comes from the sprite, so the sprite has to be assigned first.
        image.SetNativeSize();
        DialogIcons.DrawFace(image, type);
    }

    private void SetCaption(EButtonType type, string key)
    {
        var caption = m_buttonTexts[(int)type];
        if (caption != null) caption.Text = TextData.GetText(key);
    }

    public void OnClickButton(EButtonType type)
    {
        // A second press after the answer finds the dialog closed and does nothing, not even
        // sound.
        if (!IsOpen) return;
        // Yes has its own sound; No and Close share the cancel sound.
        SoundManager.Instance?.PlaySE(type == EButtonType.Yes ? ESound.SE_UI_Touch : ESound.SE_UI_Cancel, 0f);
        Answer(type);
    }

    /// <summary>
    /// The cross gives the same answer as the Close button, so the callback cannot tell them apart.
    /// </summary>
    public void OnClickCloseButton()
    {
        if (!IsOpen) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        Answer(EButtonType.Close);
    }

    // Hide first, then call back: a dialog the callback opens must stay shown.
    private void Answer(EButtonType type)
    {
        // Taken out and cleared before the call: the callback may open this same dialog and store
        // a new callback, which clearing afterwards would wipe out.
        var callback = m_onClickButtonCallback;
        m_onClickButtonCallback = null;
        Close();
        callback?.Invoke(type);
    }

    /// <summary>
    /// Called directly, this hides the dialog without an answer. The stored callback is not run,
    /// and the handlers ignore presses until the next Open replaces it.
    /// </summary>
    public void Close() => Owner.SetActive(false);

    /// <summary>Builds the dialog's template: anchors, window, icons, message and buttons.</summary>
    internal static void BuildTemplate(SceneObject root)
    {
        DialogIcons.RegisterSprites();
        // Sort order 800 lies below the loading overlay's 900, so loading covers an open dialog.
        UIBuild.ModalRoot(root, 800);
        var anchors = new UIRect?[(int)EDispPos.Max];
        // Heights in EDispPos order: Top 620, Center 0, Bottom -620.
        float[] ys = { 620f, 0f, -620f };
        for (int i = 0; i < anchors.Length; i++)
        {
            // The anchors have no size and draw nothing; Open only copies their position to the
            // window.
            anchors[i] = UIBuild.Rect(UIBuild.Child(root, "DispPos" + (EDispPos)i), new Vector2(0f, ys[i]), Vector2.Zero);
        }
        // Icons, cross and paper hang under this object, and the message and buttons under the
        // paper, so moving the window carries them all.
        var window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, Vector2.Zero, new Vector2(980f, 780f));
        var message = UIBuild.Text(paper.Owner, "MessageText", new Vector2(0f, 70f), new Vector2(820f, 400f), 50f, UIBuild.Ink);
        message.LineSpacing = 1.15f;
        var caution = DialogIcons.Caution(window, new Vector2(-440f, 340f));
        var iconL = UIBuild.Circle(window, "CharaIconL", new Vector2(-330f, 400f), DialogIcons.FaceSize, Color.White);
        var iconR = UIBuild.Circle(window, "CharaIconR", new Vector2(300f, 420f), DialogIcons.FaceSize, Color.White);
        var yes = UIBuild.Button(paper.Owner, "YesButton", new Vector2(-215f, -265f), new Vector2(380f, 130f), UIBuild.YesColor);
        var no = UIBuild.Button(paper.Owner, "NoButton", new Vector2(215f, -265f), new Vector2(380f, 130f), UIBuild.NoColor);
        // Close spans x from -220 to 220 and overlaps Yes (-405 to -25) and No (25 to 405), which
        // works because Open shows either the pair or Close.
        var close = UIBuild.Button(paper.Owner, "CloseButton", new Vector2(0f, -265f), new Vector2(440f, 130f), UIBuild.NoColor);
        var cross = UIBuild.Button(window, "CloseCross", new Vector2(450f, 350f), new Vector2(96f, 96f), UIBuild.Frame);
        // Turns the standard rounded button into a round one; the equal width and height of 96
        // keep it a circle.
        cross.Button.GetComponent<UIImage>()!.Roundness = 1f;
        cross.Button.GetComponent<UIImage>()!.Sprite = "UI/Common/Circle";
        cross.Caption.Text = "×";
        // Set after the caption is built, so the cross uses this font key whatever the game
        // language is.
        cross.Caption.FontKey = "EN";
        cross.Caption.FontSize = 64f;
        root.AddComponent<UIMessageDialog>(d =>
        {
            d.m_rootObject = window;
            d.m_dispPosRoots = anchors;
            // The order must be Yes, No, Close as in EButtonType, because OnCreate derives the
            // answer from the index. The fields must also be filled before OnCreate runs, or no
            // press handler is attached.
            d.m_buttons = new UIButton?[] { yes.Button, no.Button, close.Button };
            d.m_buttonTexts = new UIText?[] { yes.Caption, no.Caption, close.Caption };
            d.m_closeControl = cross.Button;
            d.m_cautionIconImage = caution;
            d.m_charaIconLImage = iconL;
            d.m_charaIconRImage = iconR;
            d.m_messageText = message;
        });
    }
}
