/*
 * Puts a question with three possible answers and passes the chosen one to the caller's callback.
 * BuildTemplate makes the layout and wires the fields, OnCreate sets the texts and click handlers,
 * and Open stores the callback and starts the slide-in of UISlideDialog. The base reaches the Show
 * state after the animation and the input delay; an answer then runs the callback and starts the
 * slide-out, at whose end the base destroys the owner.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>Asks for a store review: Positive, Negative (do not ask again) or Later. It answers once.</summary>
public sealed class UIMessageDialogReview : UISlideDialog
{
    public enum EButtonType { Invalid = -1, Positive = 0, Negative = 1, Later = 2 }

    public delegate void OnResultCallback(EButtonType buttonType);

    /// <summary>Seconds after the slide-in before the buttons answer, so a stray tap does not.</summary>
    public const float InputDelaySec = 0.5f;

    /// <summary>The game's store page, opened by the clear screen on a Positive answer.</summary>
    public static string StorePageUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.zor.game";

    public UIText? m_messageText;
    public UIText? m_positiveButtonText;
    public UIText? m_negativeButtonText;
    public UIText? m_laterButtonText;
    public UIButton? m_positiveButton;
    public UIButton? m_negativeButton;
    public UIButton? m_laterButton;
    private OnResultCallback? m_onResultCallback;

    /// <summary>
    /// Read by the base's opening routine, which waits this long after the animation before setting
    /// State to Show. A tap 0.3 seconds after the slide-in therefore still finds State at Open and
    /// is dropped.
    /// </summary>
    protected override float InputDelaySeconds => InputDelaySec;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_onResultCallback = null;
        if (m_messageText != null) m_messageText.Text = TextData.GetText("UI_DIALOG_STORE_REVIEW");
        if (m_positiveButtonText != null) m_positiveButtonText.Text = TextData.GetText("UI_BUTTON_POSITIVE");
        if (m_negativeButtonText != null) m_negativeButtonText.Text = TextData.GetText("UI_BUTTON_NEGATIVE");
        if (m_laterButtonText != null) m_laterButtonText.Text = TextData.GetText("UI_BUTTON_LATER");
        if (m_positiveButton != null) m_positiveButton.Clicked += OnClickPositiveButton;
        if (m_negativeButton != null) m_negativeButton.Clicked += OnClickNegativeButton;
        if (m_laterButton != null) m_laterButton.Clicked += OnClickLaterButton;
    }

    public void Open(OnResultCallback onResultCallback)
    {
        // Checked before anything changes, so a null callback throws and the dialog does not start
        // to open.
        ArgumentNullException.ThrowIfNull(onResultCallback);
        m_onResultCallback = onResultCallback;
        ChangeState(EState.Open);
    }

    public void OnClickPositiveButton() => Answer(EButtonType.Positive);

    public void OnClickNegativeButton() => Answer(EButtonType.Negative);

    public void OnClickLaterButton() => Answer(EButtonType.Later);

    private void Answer(EButtonType type)
    {
        // Drops taps during the slide-in, the input delay and the slide-out.
        if (State != EState.Show) return;
        // The callback runs while State is still Show; the slide-out begins only after it returns.
        m_onResultCallback?.Invoke(type);
        ChangeState(EState.Close);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, 810, 0.5f);
        var window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, Vector2.Zero, new Vector2(980f, 1060f));
        window.AddComponent<UICanvasGroup>();
        for (int i = 0; i < 5; i++)
        {
            // Five stars 120 apart, at x -240, -120, 0, 120 and 240, so the row is centred on the
            // paper.
            UIBuild.Box(paper.Owner, "Star" + i, new Vector2(-240f + i * 120f, 400f), new Vector2(90f, 100f), new Color(1f, 0.78f, 0.2f)).Sprite = "UI/Common/Diamond";
        }
        var message = UIBuild.Text(paper.Owner, "MessageText", new Vector2(0f, 190f), new Vector2(860f, 300f), 48f, UIBuild.Ink);
        message.LineSpacing = 1.15f;
        var positive = UIBuild.Button(paper.Owner, "PositiveButton", new Vector2(0f, -60f), new Vector2(700f, 130f), UIBuild.YesColor);
        // Later sits between the other two. The buttons are 130 high and 160 apart, which leaves a
        // gap of 30.
        var later = UIBuild.Button(paper.Owner, "LaterButton", new Vector2(0f, -220f), new Vector2(700f, 130f), UIBuild.NoColor);
        var negative = UIBuild.Button(paper.Owner, "NegativeButton", new Vector2(0f, -380f), new Vector2(700f, 130f), new Color(0.6f, 0.6f, 0.6f));
        // Must be on the same object as the dialog, since the base's OnCreate fetches it with
        // GetComponent.
        root.AddComponent<UIHomeMenuAnimation>(a =>
        {
            a.m_rootObject = window;
            a.m_type = UIHomeMenuAnimation.EType.Main;
            a.m_movingDistance = new Vector3(0f, -400f, 0f);
        });
        // OnCreate fills and subscribes whatever is set here and skips a null field silently, so a
        // button left out would show but not answer.
        root.AddComponent<UIMessageDialogReview>(d =>
        {
            d.m_messageText = message;
            d.m_positiveButton = positive.Button;
            d.m_negativeButton = negative.Button;
            d.m_laterButton = later.Button;
            d.m_positiveButtonText = positive.Caption;
            d.m_negativeButtonText = negative.Caption;
            d.m_laterButtonText = later.Caption;
        });
    }
}
