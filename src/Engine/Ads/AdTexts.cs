using System.Globalization;

namespace Engine.Ads;

/// <summary>What the rewarded-ad panel says. The game fills it from its text table; these defaults are for tests and tools.</summary>
public sealed class AdTexts
{
    /// <summary>The font the panel's lines are drawn in (one of <see cref="Engine.UI.UIFonts.Keys"/>).</summary>
    public string FontKey { get; init; } = "EN";
    public string Title { get; init; } = "ADVERTISEMENT";
    public string Note { get; init; } = "Desktop stand-in: no network, no tracking";
    /// <summary>The line under the video while it runs, from the whole seconds left.</summary>
    public Func<int, string> Countdown { get; init; } = seconds => string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", seconds);
    public string Earned { get; init; } = "Reward earned - close the ad";
    /// <summary>The words on the banner's strip.</summary>
    public string Banner { get; init; } = "Banner ad (desktop stand-in)";
}
