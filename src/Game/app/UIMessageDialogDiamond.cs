/*
 * Shows a one-button notice on top of the state machine in UISlideDialog. BuildTemplate lays out
 * the objects and wires the fields, OnCreate captions and subscribes the button, and Open writes
 * the message and starts the slide-in. The base sets State to Show once the animation ends; from
 * then on the button can start the slide-out, which ends with the owner destroyed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>The notice that a book entry earned a star and paid diamonds; it slides in, and out when closed.</summary>
public sealed class UIMessageDialogDiamond : UISlideDialog
{
    public enum EType { Invalid = -1, Monster = 0, Item = 1, Max = 2 }

    public static readonly string[] MessageTextKeys = { "UI_DIALOG_REWARD_LIBRARY_MONSTER", "UI_DIALOG_REWARD_LIBRARY_ITEM" };
    public const string PluralKey = "PLURAL_S";

    public UIText? m_messageText;
    public UIButton? m_closeButton;
    protected override void OnCreate()
    {
        base.OnCreate();
        var caption = m_closeButton?.GetComponentInChildren<UIText>();
        if (caption != null) caption.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public void Open(EType type, string nameKey, int value1, int value2)
    {
        if (m_messageText != null) m_messageText.Text = Message(type, nameKey, value1, value2);
        ChangeState(EState.Open);
    }

    /// <summary>The notice's text: the name on one line, the two counts, and their plural endings.</summary>
    public static string Message(EType type, string nameKey, int value1, int value2)
    {
        int i = (int)type;
        // EType indexes the key table, so the two must keep the same order. Invalid (-1) and Max
        // (2) fall outside it and give an empty text, which the replacements below leave empty.
        string text = i >= 0 && i < MessageTextKeys.Length ? TextData.GetText(MessageTextKeys[i]) : "";
        // Line breaks inside the name become spaces. The CR LF pair goes first, or its CR would be
        // left behind.
        string name = TextData.GetText(nameKey ?? "").Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ');
        string plural = TextDataEX.GetTextEXInfo(PluralKey)?.m_possessiveS ?? "";
        text = text.Replace("<N>", name, StringComparison.Ordinal);
        text = text.Replace("<V1>", value1.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        text = text.Replace("<V2>", value2.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The ending appears from 2 upwards: with value1 = 1 and value2 = 3, the S1 mark vanishes
        // and S2 becomes the plural text.
        text = text.Replace("<S1>", value1 >= 2 ? plural : "", StringComparison.Ordinal);
        return text.Replace("<S2>", value2 >= 2 ? plural : "", StringComparison.Ordinal);
    }

    public void OnClickCloseButton()
    {
        if (State != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        ChangeState(EState.Close);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, 810, 0.5f);
        var window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, Vector2.Zero, new Vector2(980f, 760f));
        window.AddComponent<UICanvasGroup>();
        // Child of the window, not the paper; y 380 is half the paper's height of 760, which puts
        // the gem's centre on the top edge.
        var gem = UIBuild.Box(window, "Diamond", new Vector2(0f, 380f), new Vector2(170f, 200f), new Color(0.45f, 0.85f, 1f));
        gem.Sprite = "UI/Common/Diamond";
        UIBuild.Box(gem.Owner, "Facet", new Vector2(0f, 0f), new Vector2(90f, 106f), new Color(0.7f, 0.95f, 1f)).Sprite = "UI/Common/Diamond";
        UIBuild.Box(gem.Owner, "Shine", new Vector2(-22f, 30f), new Vector2(22f, 22f), new Color(1f, 1f, 1f, 0.9f), 1f);
        var message = UIBuild.Text(paper.Owner, "MessageText", new Vector2(0f, 60f), new Vector2(860f, 400f), 48f, UIBuild.Ink);
        message.LineSpacing = 1.15f;
        var close = UIBuild.Button(paper.Owner, "CloseButton", new Vector2(0f, -260f), new Vector2(440f, 130f), UIBuild.NoColor);
        // UISlideDialog looks this component up on its own object, so both must sit on root;
        // without it the dialog opens and closes with no slide.
        root.AddComponent<UIHomeMenuAnimation>(a =>
        {
            a.m_rootObject = window;
            a.m_type = UIHomeMenuAnimation.EType.Main;
            a.m_movingDistance = new Vector3(0f, -400f, 0f);
        });
        root.AddComponent<UIMessageDialogDiamond>(d =>
        {
            d.m_messageText = message;
            d.m_closeButton = close.Button;
        });
    }
}
