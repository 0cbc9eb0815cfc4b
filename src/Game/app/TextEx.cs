using Engine.UI;

namespace Game.App;

/// <summary>A text in the game language's font; Vietnamese also takes its size rate.</summary>
public class TextEx : UIText
{
    protected override void OnCreate()
    {
        base.OnCreate();
        var system = ZorSystem.Instance;
        if (system == null) return;
        var lang = ZorSystem.GetLanguage();
        FontKey = system.GetFontData(lang);
        if (lang == ZorSystem.ELanguage.VN) FontSize = GetFontSize((int)FontSize);
    }

    /// <summary>The size times the current language's size rate, truncated.</summary>
    public static int GetFontSize(int size)
    {
        float rate = ZorSystem.Instance?.GetFontSizeRate(ZorSystem.GetLanguage()) ?? 1f;
        return (int)(size * rate);
    }

    /// <summary>Undoes the language's size rate on a text.</summary>
    public static void ResetFontSize(UIText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float rate = ZorSystem.Instance?.GetFontSizeRate(ZorSystem.GetLanguage()) ?? 1f;
        if (rate <= 0f) return;
        text.FontSize = (int)(text.FontSize / rate);
    }
}
