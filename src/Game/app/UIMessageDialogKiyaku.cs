/*
 * Presents one of four long texts in a scroll view and reports a yes or no through a callback when
 * consent is asked. BuildTemplate creates the layout and wires the fields; OnCreate captions and
 * subscribes the buttons, then hides them and the window. Open picks the texts and the buttons for
 * the mode, and a routine shows the window a frame later and fits the scrolled height to the text.
 * A button press latches m_answered before it acts, and the dialog ends by destroying its owner.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>
/// One legal text in a scrolling window: agreed to with Yes or No, or only read and closed.
/// Every button destroys the dialog.
/// </summary>
public sealed class UIMessageDialogKiyaku : Component
{
    public enum EType { Terms = 0, Policy = 1, Tokutei = 2, Shikin = 3 }

    public enum EMode { None = 0, Agree = 1, View = 2 }

    public delegate void OnAgreementCallback(bool isAgree);

    /// <summary>
    /// Titles and bodies are parallel tables indexed by EType: Policy (1) takes the second entry of
    /// both. A new type needs an entry at the same position in each.
    /// </summary>
    private static readonly string[] TitleKeys = { "UI_OPTION_TERMSOFSERVICE", "UI_OPTION_POLICY", "UI_OPTION_TOKUTEI", "UI_OPTION_SHIKIN" };
    private static readonly string[] BodyKeys = { "UI_TERMSOFSERVICE_TEXT", "UI_POLICY_TEXT", "UI_TOKUTEI_TEXT", "UI_SHIKIN_TEXT" };
    public const string YesKey = "UI_BUTTON_TERMS_YES";
    public const string NoKey = "UI_BUTTON_TERMS_NO";
    public const string CloseKey = "UI_BUTTON_CLOSE";

    public SceneObject? m_windowRoot;
    public UIText? m_titleText;
    public UIText? m_prohibitionText;
    public UIScrollView? m_scrollView;
    public UIButton? m_yesButton;
    public UIButton? m_noButton;
    public UIButton? m_closeButton;
    private EMode m_mode;
    private OnAgreementCallback? m_onAgreementCallback;
    /// <summary>
    /// Set by the first button press and not reset, so a second press before the object is gone
    /// does nothing.
    /// </summary>
    private bool m_answered;

    public EMode Mode => m_mode;
    /// <summary>
    /// Stays false until the frame after Open, because ShowNextFrame is what activates the window.
    /// </summary>
    public bool IsShown => m_windowRoot != null && m_windowRoot.ActiveSelf;

    protected override void OnCreate()
    {
        Caption(m_yesButton, YesKey);
        Caption(m_noButton, NoKey);
        Caption(m_closeButton, CloseKey);
        if (m_yesButton != null) m_yesButton.Clicked += OnClickYesButton;
        if (m_noButton != null) m_noButton.Clicked += OnClickNoButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        // Open switches on the buttons its mode needs; until then the window and its buttons stay
        // hidden.
        m_yesButton?.Owner.SetActive(false);
        m_noButton?.Owner.SetActive(false);
        m_closeButton?.Owner.SetActive(false);
        m_windowRoot?.SetActive(false);
    }

    private static void Caption(UIButton? button, string key)
    {
        var text = button?.GetComponentInChildren<UIText>();
        if (text != null) text.Text = TextData.GetText(key);
    }

    public void Open(EType type, EMode mode, OnAgreementCallback? onAgreementCallback)
    {
        m_mode = mode;
        m_onAgreementCallback = onAgreementCallback;
        int i = (int)type;
        // A type outside the table leaves the title and body as they were, but the dialog still
        // opens with the buttons of its mode.
        if (i >= 0 && i < TitleKeys.Length)
        {
            if (m_titleText != null) m_titleText.Text = TextData.GetText(TitleKeys[i]);
            string body = TextData.GetText(BodyKeys[i]);
            if (m_prohibitionText != null)
            {
                if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
                {
                    // Japanese text goes through a line-breaking component, which is added on
                    // first use and found again if Open is called once more.
                    var breaker = m_prohibitionText.GetComponent<JapaneseLineBreakText>() ?? m_prohibitionText.Owner.AddComponent<JapaneseLineBreakText>();
                    breaker.SetText(body);
                }
                else
                {
                    m_prohibitionText.Text = body;
                }
            }
        }
        // View shows Close alone, Agree shows Yes and No, and None shows no button, so the caller
        // must then end the dialog through Close().
        m_closeButton?.Owner.SetActive(mode == EMode.View);
        m_yesButton?.Owner.SetActive(mode == EMode.Agree);
        m_noButton?.Owner.SetActive(mode == EMode.Agree);
        StartRoutine(ShowNextFrame());
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        // The window is made active before the body is measured, and both happen a frame after
        // Open has set the text.
        m_windowRoot?.SetActive(true);
        FitBody();
    }

    /// <summary>Sizes the scrolled body to its text and scrolls to its top.</summary>
    private void FitBody()
    {
        if (m_prohibitionText == null || m_scrollView?.Content == null) return;
        var content = m_scrollView.Content;
        float width = content.SizeDelta.X;
        // The width is set before PreferredHeight is read; the height of 10 is only provisional. A
        // preferred height of 1000 gives 1040 for both the content and the text.
        m_prohibitionText.SizeDelta = new Vector2(width, 10f);
        float height = m_prohibitionText.PreferredHeight + 40f;
        content.SizeDelta = new Vector2(width, height);
        m_prohibitionText.SizeDelta = new Vector2(width, height);
        // Set last, once the content has its final height.
        m_scrollView.VerticalNormalizedPosition = 1f;
    }

    public void OnClickYesButton() => Answer(ESound.SE_UI_Touch, true);

    public void OnClickNoButton() => Answer(ESound.SE_UI_Error, false);

    public void OnClickCloseButton()
    {
        // Shares the latch with Yes and No but does not call the callback: closing a text that was
        // only read is not an answer.
        if (m_answered) return;
        m_answered = true;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        Close();
    }

    private void Answer(ESound sound, bool agreed)
    {
        if (m_answered) return;
        // Latched before the callback runs, so an answer triggered from inside the callback is
        // ignored. The dialog still exists during the callback and is destroyed after it returns.
        m_answered = true;
        SoundManager.Instance?.PlaySE(sound, 0f);
        m_onAgreementCallback?.Invoke(agreed);
        Close();
    }

    /// <summary>
    /// Destroys the whole dialog object at once, with no sound and no callback, whether or not an
    /// answer was given.
    /// </summary>
    public void Close() => Objects.Destroy(Owner);

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, 820, 0.7f);
        var window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, new Vector2(0f, -40f), new Vector2(1040f, 1980f));
        var title = UIBuild.Text(paper.Owner, "TitleText", new Vector2(0f, 880f), new Vector2(960f, 120f), 62f, UIBuild.Frame);
        UIBuild.Box(paper.Owner, "Rule", new Vector2(0f, 812f), new Vector2(940f, 6f), UIBuild.Frame);
        var viewObj = UIBuild.Child(paper.Owner, "ScrollView");
        viewObj.AddComponent<UIImage>(i => { i.AnchoredPosition = new Vector2(0f, 40f); i.SizeDelta = new Vector2(940f, 1500f); i.Color = new Color(1f, 1f, 1f, 0.55f); i.Roundness = 0.04f; });
        viewObj.AddComponent<UIMask>(m => m.ShowMaskGraphic = true);
        var contentObj = UIBuild.Child(viewObj, "Content");
        var content = contentObj.AddComponent<UIRect>(r =>
        {
            // Anchored and pivoted at the top centre, so when FitBody changes the height the top
            // edge stays put and the content grows downwards. The body text below uses the same
            // anchors to stay aligned with it.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -20f);
            r.SizeDelta = new Vector2(880f, 1400f);
        });
        var body = UIBuild.Text(contentObj, "ProhibitionText", Vector2.Zero, new Vector2(880f, 1400f), 38f, UIBuild.Ink, TextAnchor.UpperLeft);
        body.AnchorMin = body.AnchorMax = new Vector2(0.5f, 1f);
        body.Pivot = new Vector2(0.5f, 1f);
        body.LineSpacing = 1.1f;
        var scroll = viewObj.AddComponent<UIScrollView>(s => { s.Content = content; s.Vertical = true; s.Horizontal = false; });
        // the wheel scrolls the terms as it does the other lists
        viewObj.AddComponent<Game.Outgame.UIWheelScroll>();
        // Yes spans x -440 to -20 and No 20 to 440. Close can sit in the middle of the same row
        // because Open does not show it together with them.
        var yes = UIBuild.Button(paper.Owner, "YesButton", new Vector2(-230f, -850f), new Vector2(420f, 140f), UIBuild.YesColor);
        var no = UIBuild.Button(paper.Owner, "NoButton", new Vector2(230f, -850f), new Vector2(420f, 140f), UIBuild.NoColor);
        var close = UIBuild.Button(paper.Owner, "CloseButton", new Vector2(0f, -850f), new Vector2(460f, 140f), UIBuild.NoColor);
        root.AddComponent<UIMessageDialogKiyaku>(d =>
        {
            d.m_windowRoot = window;
            d.m_titleText = title;
            d.m_prohibitionText = body;
            d.m_scrollView = scroll;
            d.m_yesButton = yes.Button;
            d.m_noButton = no.Button;
            d.m_closeButton = close.Button;
        });
    }
}
