namespace Engine.UI;

/// <summary>Fixed advances: wide characters one em, the rest half an em; lines 1.2 em.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public float Advance(string fontKey, int codepoint, float size) =>
        codepoint == ' ' ? size * 0.5f : TextRules.IsWide(codepoint) ? size : size * 0.5f;

    public float LineHeight(string fontKey, float size) => size * 1.2f;
}
