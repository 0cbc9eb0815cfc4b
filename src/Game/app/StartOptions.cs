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

    /// <summary>A stage row to enter directly with a fresh run record (--stage N); 0 for none.</summary>
    public static int DirectStageID { get; set; }

    /// <summary>The rule generator's seed for a directly entered stage (--seed S); null for the clock's.</summary>
    public static int? DirectStageSeed { get; set; }

    /// <summary>Reads a --stage or --seed value; false when it is not a whole number in range.</summary>
    public static bool TrySetStageOption(string option, string? value)
    {
        if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return false;
        if (option == "--stage")
        {
            if (n < 1) return false;
            DirectStageID = n;
        }
        else DirectStageSeed = n;
        return true;
    }

    /// <summary>The line that refuses a value, with the values that would have been taken.</summary>
    public static string Refusal(string option, string value, IEnumerable<string> valid) =>
        $"unknown {option} '{value}'; valid values: {string.Join(", ", valid)}";
}
