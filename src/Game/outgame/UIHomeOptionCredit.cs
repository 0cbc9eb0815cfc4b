/*
 * Shows the credits as a window that lives for one viewing. OnCreate fills in the texts, passing
 * the credit text through CreditBody to turn its heading marks into colour tags, and the close
 * button destroys the whole object.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The credits: one long text whose marked headings are drawn in white; destroyed when closed.</summary>
public sealed class UIHomeOptionCredit : Component
{
    /// <summary>
    /// The marks as they stand in the text data; they must match it exactly, including case.
    /// </summary>
    public const string TitleReplaceTagPrefix = "<T>";
    public const string TitleReplaceTagSuffix = "</T>";
    public const string TitleColorTagPrefix = "<color=#ffffff>";
    public const string TitleColorTagSuffix = "</color>";

    public UIText? m_titleText;
    public UIText? m_creditText;
    public UIText? m_closeButtonText;
    public UIButton? m_closeButton;

    /// <summary>
    /// Turns "&lt;T&gt;Staff&lt;/T&gt;" into "&lt;color=#ffffff&gt;Staff&lt;/color&gt;". Opening
    /// and closing marks are replaced independently, so they have to be paired in the text; a text
    /// without marks comes back unchanged.
    /// </summary>
    public static string CreditBody(string text) =>
        text.Replace(TitleReplaceTagPrefix, TitleColorTagPrefix, StringComparison.Ordinal)
            .Replace(TitleReplaceTagSuffix, TitleColorTagSuffix, StringComparison.Ordinal);

    protected override void OnCreate()
    {
        if (m_titleText != null) m_titleText.Text = TextData.GetText("UI_OPTION_CREDIT");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_creditText != null) m_creditText.Text = CreditBody(TextData.GetText("UI_CREDIT_TEXT"));
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public void OnClickCloseButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        // Removes the object instead of hiding it, so the next opening starts from a new instance.
        Objects.Destroy(Owner);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, HomeLayers.Help, 0.8f);
        var size = new Vector2(1000f, 1900f);
        // a little below the middle, so the title clears the banner
        var paper = HomeWindowLayout.Paper(root, new Vector2(0f, -20f), size);
        // A dark paper, so that the white headings stand out from the greyer body text. The
        // component is taken for granted: a paper without a UIImage would throw here.
        paper.GetComponent<UIImage>()!.Color = new Color(0.16f, 0.14f, 0.22f);
        var title = HomeWindowLayout.Title(paper, size);
        var body = UIBuild.Text(paper, "CreditText", new Vector2(0f, 40f), new Vector2(880f, 1560f), 40f, new Color(0.75f, 0.75f, 0.85f), TextAnchor.UpperCenter);
        // -1900 / 2 + 110 = -840, or 110 above the lower edge.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 110f));
        root.AddComponent<UIHomeOptionCredit>(w =>
        {
            w.m_titleText = title;
            w.m_creditText = body;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
