namespace Engine.UI;

public enum EHorizontalOverflow { Wrap, Overflow }

public enum EVerticalOverflow { Truncate, Overflow }

public enum ELineBreakRules { Standard, Japanese }

/// <summary>The settings a layout needs (copied from a text component, or made by hand).</summary>
public readonly record struct TextSettings(
    string FontKey,
    float FontSize,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    float LineSpacing = 1f,
    EHorizontalOverflow HorizontalOverflow = EHorizontalOverflow.Wrap,
    EVerticalOverflow VerticalOverflow = EVerticalOverflow.Truncate,
    bool RichText = true,
    ELineBreakRules LineBreak = ELineBreakRules.Standard,
    bool BestFit = false,
    float BestFitMinSize = 10f,
    float BestFitMaxSize = 40f);
