namespace Engine.UI;

/// <summary>The font keys and per-language size rates, and the measurer all texts lay out with.</summary>
public static class UIFonts
{
    private static readonly Dictionary<string, float> s_sizeRates = new(StringComparer.Ordinal) { ["JP"] = 1f, ["EN"] = 1f, ["VN"] = 1f };
    private static readonly object s_lock = new();

    public static readonly string[] Keys = { "JP", "EN", "VN" };

    /// <summary>The window replaces this with real font metrics.</summary>
    public static ITextMeasurer Measurer { get; set; } = new FixedAdvanceMeasurer();

    public static float GetSizeRate(string fontKey)
    {
        lock (s_lock) return s_sizeRates.TryGetValue(fontKey, out var r) ? r : 1f;
    }

    public static void SetSizeRate(string fontKey, float rate)
    {
        lock (s_lock) s_sizeRates[fontKey] = rate > 0f && !float.IsNaN(rate) ? rate : 1f;
    }

    /// <summary>The font key for a device language name ("Japanese", "Vietnamese", anything else English).</summary>
    public static string KeyForLanguage(string language) => language switch
    {
        "Japanese" or "JP" => "JP",
        "Vietnamese" or "VN" => "VN",
        _ => "EN",
    };
}
