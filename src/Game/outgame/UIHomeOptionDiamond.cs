/*
 * Shows how many paid and free diamonds the player holds. The fixed captions are written once in
 * OnCreate, while the two counts are read from the user data at each Open. Closing hides the
 * object without destroying it, so the option window can open the same instance again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The paid and free diamond counts, opened from the option window and kept as long as it lives.</summary>
public sealed class UIHomeOptionDiamond : Component
{
    public const string PrefabPath = "UI/Home/Option/UI_HomeOptionDiamond";

    public UIText? m_titleText;
    public UIText? m_dicriptionText;
    public UIText? m_supplementText;
    public UIText? m_paidDiamondText;
    public UIText? m_paidDiamondNumText;
    public UIText? m_freeDiamondText;
    public UIText? m_freeDiamondNumText;
    public UIText? m_closeButtonText;
    public UIButton? m_closeButton;

    /// <summary>
    /// A language change after this point does not reach the captions, since Open refreshes just
    /// the counts.
    /// </summary>
    protected override void OnCreate()
    {
        Write(m_titleText, "UI_WINDOW_TITLE_DIAMOND_DETAILS");
        Write(m_dicriptionText, "UI_OPTION_DIAMOND_DICRIPTION");
        Write(m_supplementText, "UI_OPTION_DIAMOND_SUPPLEMENT");
        Write(m_paidDiamondText, "UI_OPTION_DIAMOND_PAID");
        Write(m_freeDiamondText, "UI_OPTION_DIAMOND_FREE");
        Write(m_closeButtonText, "UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    /// <summary>
    /// Skips a text that is not assigned, so a layout may leave some of them out.
    /// </summary>
    private static void Write(UIText? text, string key)
    {
        if (text != null) text.Text = TextData.GetText(key);
    }

    /// <summary>
    /// The number is formatted first and then put in place of the &lt;N&gt; mark, which leaves the
    /// wording around it to each language. Without the mark the text is returned with no count in
    /// it.
    /// </summary>
    public static string CountText(int count) =>
        TextData.GetText("UI_OPTION_DIAMOND_NUM").Replace("<N>", UIFormat.Number(count), StringComparison.Ordinal);

    public void Open()
    {
        Owner.SetActive(true);
        // Read anew each time because the window outlives changes to the counts; without user data
        // both show as 0.
        var user = DataManager.Instance?.UserData;
        if (m_paidDiamondNumText != null) m_paidDiamondNumText.Text = CountText(user?.m_paidDiamond ?? 0);
        if (m_freeDiamondNumText != null) m_freeDiamondNumText.Text = CountText(user?.m_freeDiamond ?? 0);
    }

    /// <summary>
    /// UIHomeOption also calls this right after creating the window, to keep it hidden until its
    /// button is pressed.
    /// </summary>
    public void Close() => Owner.SetActive(false);

    public void OnClickCloseButton()
    {
        Close();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, HomeLayers.OptionDiamond);
        var size = new Vector2(960f, 1100f);
        var paper = HomeWindowLayout.Paper(root, Vector2.Zero, size);
        var title = HomeWindowLayout.Title(paper, size);
        var text = UIBuild.Text(paper, "DicriptionText", new Vector2(0f, 300f), new Vector2(860f, 200f), 42f, UIBuild.Ink);
        // Caption and count are 400 wide and centred at -200 and 200, so they meet in the middle
        // and fill -400 to 400. The free row lies 120 lower, at -20.
        var paid = UIBuild.Text(paper, "PaidDiamondText", new Vector2(-200f, 100f), new Vector2(400f, 100f), 48f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var paidNum = UIBuild.Text(paper, "PaidDiamondNumText", new Vector2(200f, 100f), new Vector2(400f, 100f), 52f, UIBuild.Ink, TextAnchor.MiddleRight);
        var free = UIBuild.Text(paper, "FreeDiamondText", new Vector2(-200f, -20f), new Vector2(400f, 100f), 48f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var freeNum = UIBuild.Text(paper, "FreeDiamondNumText", new Vector2(200f, -20f), new Vector2(400f, 100f), 52f, UIBuild.Ink, TextAnchor.MiddleRight);
        var note = UIBuild.Text(paper, "SupplementText", new Vector2(0f, -200f), new Vector2(860f, 160f), 36f, new Color(0.45f, 0.38f, 0.3f));
        // -1100 / 2 + 110 = -440, or 110 above the paper's lower edge.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 110f));
        root.AddComponent<UIHomeOptionDiamond>(w =>
        {
            w.m_titleText = title;
            w.m_dicriptionText = text;
            w.m_supplementText = note;
            w.m_paidDiamondText = paid;
            w.m_paidDiamondNumText = paidNum;
            w.m_freeDiamondText = free;
            w.m_freeDiamondNumText = freeNum;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
