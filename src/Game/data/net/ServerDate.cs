using System.Globalization;

namespace Game.Data.Net;

/// <summary>Reads the date texts of server replies.</summary>
public static class ServerDate
{
    /// <summary>
    /// Any general date-and-time text, read with the invariant culture. A text with a zone or "Z" is taken as given;
    /// one without is device-local time. The result is UTC.
    /// </summary>
    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out utc))
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }
}
