/*
 * Lets the player type a name and sends it to the server, either as a first-run step or as a
 * rename from the options. BuildTemplate lays out the objects and hands their references to the
 * component, OnCreate writes the texts and hooks up the buttons, and Create then sets the window
 * up for one of the two modes. The typed text is judged when editing ends, which enables or
 * disables the complete button. A click on that button runs the Rename coroutine, which closes the
 * window through Delete on success and leaves it open behind an error dialog otherwise.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The name window: the first run's last step, and the options' rename. The name goes to the
/// server as typed; the field holds at most as many characters as the server accepts.
/// </summary>
public sealed class UINameInput : Component
{
    public enum EDispMode { FirstNameInput = 0, OptionNameInput = 1 }

    public delegate void OnCloseCallback();

    public UIInputField? m_inputField;
    public UIButton? m_completeButton;
    public UIButton? m_cancelButton;
    public UIButton? m_closeButton;
    public UIImage? m_imageBGImage;
    public UIRect? m_windowRoot;
    public UIRect? m_dispRootCenter;
    public UIRect? m_dispRootBottom;
    public UIText? m_titleText;
    public UIText? m_dicriptionText;
    public UIText? m_supplementText;
    public UIText? m_completeButtonText;
    public UIText? m_cancelButtonText;
    /// <summary>
    /// Held from Create until Delete, which calls it and then clears it.
    /// </summary>
    private OnCloseCallback? m_onCloseCallback;
    private string m_playerName = "";
    /// <summary>
    /// Filled when an edit ends, not by Create, so InputName stays empty until the first edit ends
    /// even if a name was preset.
    /// </summary>
    private string m_inputName = "";

    public string InputName => m_inputName;
    public bool IsCompleteEnabled => m_completeButton?.Interactable ?? false;

    protected override void OnCreate()
    {
        Write(m_titleText, "UI_WINDOW_TITLE_NAME_SELECT");
        Write(m_dicriptionText, "UI_NAME_SELECT_DICRIPTION");
        Write(m_supplementText, "UI_NAME_SELECT_SUPPLEMENT");
        Write(m_completeButtonText, "UI_BUTTON_COMPLETE");
        Write(m_cancelButtonText, "UI_BUTTON_CANCEL");
        if (m_inputField != null)
        {
            if (m_inputField.Placeholder != null) m_inputField.Placeholder.Text = TextData.GetText("UI_NAME_SELECT_PLACEHOLDER");
            // The event's argument is ignored; OnEndEdit reads the text from the field itself.
            m_inputField.EndEdit += _ => OnEndEdit();
        }
        if (m_completeButton != null) m_completeButton.Clicked += OnClickCompleteButton;
        if (m_cancelButton != null) m_cancelButton.Clicked += OnClickCancelButton;
        m_playerName = "";
        m_inputName = "";
    }

    /// <summary>
    /// Tolerates a missing text object, so a layout may leave one out.
    /// </summary>
    private static void Write(UIText? text, string key)
    {
        if (text != null) text.Text = TextData.GetText(key);
    }

    /// <summary>
    /// Call this after OnCreate, which clears m_playerName. The mode decides three things: the
    /// backdrop, the anchor the window sits on, and whether Cancel exists beside Done. A null name
    /// counts as empty.
    /// </summary>
    public void Create(string playerName, EDispMode dispMode, OnCloseCallback? onCloseCallback)
    {
        m_onCloseCallback = onCloseCallback;
        m_playerName = playerName ?? "";
        // No notification goes out for this preset text, so the button state has to be set by hand
        // at the end of the method.
        m_inputField?.SetTextWithoutNotify(m_playerName);
        bool first = dispMode == EDispMode.FirstNameInput;
        m_imageBGImage?.Owner.SetActive(first);
        var anchor = first ? m_dispRootBottom : m_dispRootCenter;
        // With the template's anchors, the first run moves the window to (0, -560) and the options
        // put it at (0, 0).
        if (m_windowRoot != null && anchor != null) m_windowRoot.AnchoredPosition = anchor.AnchoredPosition;
        m_cancelButton?.Owner.SetActive(!first);
        // alone, Done sits in the middle; beside Cancel, each takes one half
        var done = m_completeButton?.GetComponent<UIRect>();
        // -230 mirrors Cancel's place at +230 in the template; Y is kept as laid out.
        if (done != null) done.AnchoredPosition = new Vector2(first ? 0f : -230f, done.AnchoredPosition.Y);
        // A first run with an empty name starts with the button disabled, while a rename that
        // presets the current name can be confirmed at once.
        if (m_completeButton != null) m_completeButton.Interactable = m_playerName.Length > 0;
    }

    /// <summary>
    /// Length is the one test here: an empty field disables the button, and a single character of
    /// any kind enables it.
    /// </summary>
    public void OnEndEdit()
    {
        m_inputName = m_inputField?.Text ?? "";
        if (m_completeButton != null) m_completeButton.Interactable = m_inputName.Length > 0;
    }

    public void OnClickCompleteButton()
    {
        // The field is read afresh at the click; m_inputName stands in when there is no field.
        StartRoutine(Rename(m_inputField?.Text ?? m_inputName));
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickCancelButton()
    {
        Delete();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    /// <summary>
    /// Shared end of the cancel and success paths. The callback runs before the object is
    /// destroyed, and clearing it keeps a later call from reporting the close again.
    /// </summary>
    public void Delete()
    {
        m_onCloseCallback?.Invoke();
        m_onCloseCallback = null;
        Objects.Destroy(Owner);
    }

    /// <summary>
    /// Coroutine that covers the request with the loading display, waits for it to finish, and then
    /// acts on the result held by OutgameRequest.
    /// </summary>
    private IEnumerator Rename(string name)
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.Rename(name);
        yield return OutgameRequest.WhileLoading();
        // Taken down before the result is looked at, so neither outcome leaves the loading display
        // up.
        OutgameRequest.ShowLoading(false);
        if (OutgameRequest.Succeeded) Delete();
        else OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
    }

    /// <summary>The window's template: full-screen backdrop, the window and its two anchor points.</summary>
    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 300);
        root.AddComponent<UIRect>(r => r.Stretch());
        var bg = UIBuild.Box(root, "ImageBG", Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.2f, 0.3f));
        bg.Stretch();
        // Makes the backdrop a pointer target while it is shown; Create deactivates it for the
        // options.
        bg.RaycastTarget = true;
        OutgameArt.NameBackdrop(bg.Owner);
        // The two anchors have zero size and draw nothing. Create copies their positions to the
        // window, so moving an anchor moves the window in that mode.
        var center = UIBuild.Rect(UIBuild.Child(root, "DispRootCenter"), new Vector2(0f, 0f), Vector2.Zero);
        var bottom = UIBuild.Rect(UIBuild.Child(root, "DispRootBottom"), new Vector2(0f, -560f), Vector2.Zero);
        var window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, Vector2.Zero, new Vector2(1000f, 900f));
        var windowRect = window.GetComponent<UIRect>()!;
        var title = UIBuild.Text(paper.Owner, "TitleText", new Vector2(0f, 350f), new Vector2(900f, 110f), 62f, UIBuild.Frame);
        var description = UIBuild.Text(paper.Owner, "DicriptionText", new Vector2(0f, 200f), new Vector2(880f, 150f), 44f, UIBuild.Ink);
        var field = OutgameLayout.InputField(paper.Owner, "InputField", new Vector2(0f, 30f), new Vector2(800f, 130f), Protocol.PlayerNameRules.MaxLength);
        var supplement = UIBuild.Text(paper.Owner, "SupplementText", new Vector2(0f, -100f), new Vector2(880f, 90f), 36f, new Color(0.5f, 0.4f, 0.3f));
        // X is 0 just until Create runs, which moves the button to suit the mode.
        var complete = UIBuild.Button(paper.Owner, "CompleteButton", new Vector2(0f, -290f), new Vector2(400f, 140f), UIBuild.YesColor);
        var cancel = UIBuild.Button(paper.Owner, "CancelButton", new Vector2(230f, -290f), new Vector2(400f, 140f), UIBuild.NoColor);
        // OnCreate skips references that are null, so these must be set by the time it runs or the
        // texts and clicks stay unconnected.
        root.AddComponent<UINameInput>(n =>
        {
            n.m_inputField = field;
            n.m_completeButton = complete.Button;
            n.m_cancelButton = cancel.Button;
            n.m_imageBGImage = bg;
            n.m_windowRoot = windowRect;
            n.m_dispRootCenter = center;
            n.m_dispRootBottom = bottom;
            n.m_titleText = title;
            n.m_dicriptionText = description;
            n.m_supplementText = supplement;
            n.m_completeButtonText = complete.Caption;
            n.m_cancelButtonText = cancel.Caption;
        });
    }
}
