using Engine.Device;

namespace Game.App;

/// <summary>The command-line choices the game and its check program share, and how they refuse a wrong one.</summary>
public static class StartOptions
{
    /// <summary>The language codes the game has texts for.</summary>
    public static readonly string[] Languages = { "JP", "EN", "VN" };

    /// <summary>
    /// Sets the language override when the code names one of the game's languages (JP, EN, VN, or a
    /// spelling the platform maps to them, such as "ja"); otherwise leaves no override and returns false.
    /// </summary>
    public static bool TrySetLanguage(string code)
    {
        Platform.SetLanguageOverride(code);
        if (Platform.DeviceLanguage is "Japanese" or "English" or "Vietnamese") return true;
        Platform.SetLanguageOverride(null);
        return false;
    }

    /// <summary>The line that refuses a value, with the values that would have been taken.</summary>
    public static string Refusal(string option, string value, IEnumerable<string> valid) =>
        $"unknown {option} '{value}'; valid values: {string.Join(", ", valid)}";
}
