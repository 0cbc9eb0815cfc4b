using System.Globalization;

namespace Engine.UI;

/// <summary>Number formats shown to the player, the same on every desktop locale.</summary>
public static class UIFormat
{
    /// <summary>Thousands separated by commas ("#,0"): 1234567 → "1,234,567".</summary>
    public static string Number(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Number(double value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
