using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Debug;

/// <summary>
/// A book editor row: a name, a count the minus and plus buttons move within 0..999 and three star
/// marks that cycle through their flags. The edits stay in the row; nothing sends or stores them.
/// </summary>
public abstract class DebugLibraryCellBase : Component
{
    /// <summary>The mark of each star flag: none, reward waiting, reward taken.</summary>
    public static readonly string[] StarCheckTexts = { "", "〇", "●" };
    public const int CountMax = 999;

    public UIText? m_nameText;
    public UIText? m_numText;
    public UIText? m_star1Text;
    public UIText? m_star2Text;
    public UIText? m_star3Text;
    protected int m_count;
    protected int m_star1;
    protected int m_star2;
    protected int m_star3;

    public int Star1 => m_star1;
    public int Star2 => m_star2;
    public int Star3 => m_star3;

    protected void Fill(string name, int count, int star1, int star2, int star3)
    {
        if (m_nameText != null) m_nameText.Text = name;
        m_count = Math.Clamp(count, 0, CountMax);
        m_star1 = Flag(star1);
        m_star2 = Flag(star2);
        m_star3 = Flag(star3);
        SetMonsterInfoText();
    }

    private static int Flag(int value) => value is >= 0 and < 3 ? value : 0;

    /// <summary>The count as a plain number and each star's mark.</summary>
    public void SetMonsterInfoText()
    {
        if (m_numText != null) m_numText.Text = m_count.ToString(CultureInfo.InvariantCulture);
        if (m_star1Text != null) m_star1Text.Text = StarCheckTexts[m_star1];
        if (m_star2Text != null) m_star2Text.Text = StarCheckTexts[m_star2];
        if (m_star3Text != null) m_star3Text.Text = StarCheckTexts[m_star3];
    }

    public void OnClickMinusButton()
    {
        m_count = Math.Max(0, m_count - 1);
        SetMonsterInfoText();
    }

    public void OnClickPlusButton()
    {
        m_count = Math.Min(CountMax, m_count + 1);
        SetMonsterInfoText();
    }

    public void OnClickStar1Button()
    {
        m_star1 = (m_star1 + 1) % 3;
        SetMonsterInfoText();
    }

    public void OnClickStar2Button()
    {
        m_star2 = (m_star2 + 1) % 3;
        SetMonsterInfoText();
    }

    public void OnClickStar3Button()
    {
        m_star3 = (m_star3 + 1) % 3;
        SetMonsterInfoText();
    }
}
