/*
 * Shows a scrolling help page of headings, each followed by its descriptions. The names in
 * EHelpDescription drive everything: a name forms the text key and its first two digits choose the
 * heading. BuildTemplate lays the page out in that order and stores the text objects in arrays,
 * and OnCreate fills those arrays with the texts by the same indexes. Closing destroys the window.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The static help page: ten headings with their descriptions; destroyed when closed.</summary>
public sealed class UIHelp : Component
{
    /// <summary>
    /// Each name is an underscore, a two-digit heading number, an underscore and a two-digit
    /// description number. The values must run from 0 without gaps, in heading order, and Max must
    /// stay their count, as it sizes the arrays.
    /// </summary>
    public enum EHelpDescription
    {
        _01_01 = 0, _01_02 = 1, _02_01 = 2, _02_02 = 3, _02_03 = 4, _02_04 = 5, _03_01 = 6,
        _04_01 = 7, _05_01 = 8, _06_01 = 9, _07_01 = 10, _08_01 = 11, _09_01 = 12, _10_01 = 13, Max = 14,
    }

    public const int TitleNumMax = 10;
    public const string TitleTextKey = "UI_HELP_TITLE_";
    public const string DescriptionTextKey = "UI_HELP_D";

    public UIText? m_menuTitleText;
    public UIText?[] m_titleTexts = new UIText?[TitleNumMax];
    public UIText?[] m_descriptionTexts = new UIText?[(int)EHelpDescription.Max];
    public UIText? m_closeButtonText;
    public UIButton? m_closeButton;

    /// <summary>
    /// Index 0 gives UI_HELP_TITLE_01 and index 9 gives UI_HELP_TITLE_10.
    /// </summary>
    public static string TitleKey(int i) => TitleTextKey + (i + 1).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Built from the enum name, so renaming a value changes the key looked up: index 4 gives
    /// UI_HELP_D_02_03.
    /// </summary>
    public static string DescriptionKey(int j) => DescriptionTextKey + ((EHelpDescription)j).ToString();

    /// <summary>The heading a description belongs to (its first two digits, counted from 0).</summary>
    public static int TitleOf(int j) => int.Parse(((EHelpDescription)j).ToString().AsSpan(1, 2), CultureInfo.InvariantCulture) - 1;

    protected override void OnCreate()
    {
        if (m_menuTitleText != null) m_menuTitleText.Text = TextData.GetText("UI_HELP_MENU_TITLE");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        for (int i = 0; i < m_titleTexts.Length; i++)
        {
            // Entries may be null, as in a page that leaves a text out; those are skipped.
            if (m_titleTexts[i] != null) m_titleTexts[i]!.Text = TextData.GetText(TitleKey(i));
        }
        for (int j = 0; j < m_descriptionTexts.Length; j++)
        {
            if (m_descriptionTexts[j] != null) m_descriptionTexts[j]!.Text = TextData.GetText(DescriptionKey(j));
        }
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public void OnClickCloseButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        Objects.Destroy(Owner);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, HomeLayers.Help);
        var size = new Vector2(1000f, 1900f);
        // a little below the middle, so the title clears the banner
        var paper = HomeWindowLayout.Paper(root, new Vector2(0f, -20f), size);
        var title = HomeWindowLayout.Title(paper, size);
        HomeWindowLayout.ScrollList(paper, new Vector2(0f, 20f), new Vector2(920f, 1560f), out var content);
        // FitHeight makes the content as tall as its stacked children, which gives the list its
        // length to scroll.
        content.AddComponent<UIVerticalLayout>(l => { l.Spacing = 16f; l.FitHeight = true; l.ControlChildWidth = false; l.ChildAlignX = 0.5f; l.Padding = new UIPadding(0f, 0f, 20f, 20f); });
        var titles = new UIText?[TitleNumMax];
        var descriptions = new UIText?[(int)EHelpDescription.Max];
        // Runs on across the headings and is not reset, so each description is placed once, under
        // its own heading.
        int next = 0;
        for (int i = 0; i < TitleNumMax; i++)
        {
            var heading = UIBuild.Box(content, "Title" + (i + 1), Vector2.Zero, new Vector2(860f, 90f), UIBuild.Frame, 0.4f);
            heading.Sprite = "UI/Common/Panel";
            titles[i] = UIBuild.Text(heading.Owner, "Text", Vector2.Zero, new Vector2(820f, 80f), 46f, Color.White);
            // Heading 0 takes descriptions 0 and 1, heading 1 takes 2 to 5, and heading 2 takes 6.
            // A value out of heading order would stop next there and leave the rest of the
            // descriptions unbuilt. The length test comes first because TitleOf cannot parse the
            // name Max.
            for (; next < descriptions.Length && TitleOf(next) == i; next++)
            {
                descriptions[next] = UIBuild.Text(content, "Description" + ((EHelpDescription)next), Vector2.Zero, new Vector2(860f, 230f), 36f,
                    UIBuild.Ink, TextAnchor.UpperLeft);
            }
        }
        // Measured from the centre of the paper: -1900 / 2 + 110 puts the button at -840, 110
        // above the lower edge.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 110f));
        root.AddComponent<UIHelp>(w =>
        {
            w.m_menuTitleText = title;
            w.m_titleTexts = titles;
            w.m_descriptionTexts = descriptions;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
