namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in one of the game's fonts (font key "JP", "EN" or "VN"), laid out inside its rectangle.
/// Rich text reads colour and size tags; literal mode (for what a player typed) shows them as
/// typed. The layout is kept until the text, its settings or its rectangle change.
/// </summary>
public class UIText : UIGraphic
{
    private TextLayoutResult? m_layout;
    private (string Text, TextSettings Settings, float W, float H, ITextMeasurer M) m_layoutKey;

    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public string FontKey { get; set; } = "EN";
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    public EHorizontalOverflow HorizontalOverflow { get; set; } = EHorizontalOverflow.Wrap;
    public EVerticalOverflow VerticalOverflow { get; set; } = EVerticalOverflow.Truncate;
    /// <summary>False shows tags as typed (names and messages players wrote).</summary>
    public bool RichText { get; set; } = true;
    public ELineBreakRules LineBreak { get; set; } = ELineBreakRules.Standard;
    /// <summary>Shrinks the size, between the two bounds, until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float BestFitMinSize { get; set; } = 10f;
    public float BestFitMaxSize { get; set; } = 48f;

    public TextSettings Settings => new(FontKey, FontSize, Alignment, LineSpacing, HorizontalOverflow, VerticalOverflow,
        RichText, LineBreak, BestFit, BestFitMinSize, BestFitMaxSize);

    /// <summary>The size for this text's language: the given size times the language's size rate, truncated.</summary>
    public int SizeForLanguage(float size) => (int)(size * UIFonts.GetSizeRate(FontKey));

    /// <summary>The text's text to show; subclasses may decorate it (a caret, a placeholder).</summary>
    protected virtual string DisplayText => Text;

    /// <summary>The layout inside a rectangle of the given size (canvas units).</summary>
    public TextLayoutResult GetLayout(float width, float height)
    {
        var key = (DisplayText, Settings, width, height, UIFonts.Measurer);
        if (m_layout != null && m_layoutKey.Equals(key)) return m_layout;
        m_layout = TextLayout.Layout(key.Item1, key.Item2, width, height, key.Item5);
        m_layoutKey = key;
        return m_layout;
    }

    /// <summary>The layout in the text's current rectangle.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var r = CanvasRect;
            return GetLayout(r.Width, r.Height);
        }
    }

    /// <summary>Width of the text on one line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Settings with { HorizontalOverflow = EHorizontalOverflow.Overflow, VerticalOverflow = EVerticalOverflow.Overflow, BestFit = false };
            return TextLayout.Layout(DisplayText, s, float.PositiveInfinity, float.PositiveInfinity, UIFonts.Measurer).Width;
        }
    }

    /// <summary>Height the text needs when wrapped at its current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var s = Settings with { VerticalOverflow = EVerticalOverflow.Overflow, BestFit = false };
            return TextLayout.Layout(DisplayText, s, CanvasRect.Width, float.PositiveInfinity, UIFonts.Measurer).Height;
        }
    }
}
