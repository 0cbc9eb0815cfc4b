namespace Engine.UI;

/// <summary>Character classes for line breaking.</summary>
public static class TextRules
{
    // A line may not start with these: closing brackets and punctuation, small kana, prolonged sound and iteration marks.
    private const string NoLineStart =
        "、。，．,.・：；？！?!:;ー―‐〜～…‥々ゝゞヽヾ" +
        "）〕］｝〉》」』】〙〗〟’”)]}>»" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "ｧｨｩｪｫｯｬｭｮ｡､｣ｰﾞﾟ゛゜";

    // A line may not end with these: opening brackets and quotes.
    private const string NoLineEnd = "（〔［｛〈《「『【〘〖〝‘“([{<«｢";

    public static bool IsNoLineStart(int c) => c <= 0xFFFF && NoLineStart.Contains((char)c, StringComparison.Ordinal);
    public static bool IsNoLineEnd(int c) => c <= 0xFFFF && NoLineEnd.Contains((char)c, StringComparison.Ordinal);

    /// <summary>Characters set one em wide, between which a line may break without a space.</summary>
    public static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) ||
        (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);

    public static bool IsSpace(int c) => c == ' ' || c == '\t' || c == 0x3000;
}
