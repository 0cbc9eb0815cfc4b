namespace Engine.UI;

/// <summary>
/// Glyph metrics for laying out text. The window's font library answers from real font data;
/// headless runs use <see cref="FixedAdvanceMeasurer"/>. Sizes are in canvas units.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a size, spacing included.</summary>
    float Advance(string fontKey, int codepoint, float size);

    /// <summary>Height of one line at a size before line spacing.</summary>
    float LineHeight(string fontKey, float size);

    /// <summary>Called with a whole text before it is measured, so a real font can load its glyphs once.</summary>
    void Prepare(string fontKey, string text) { }
}
