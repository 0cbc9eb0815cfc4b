using System.Globalization;

namespace Server.Wire;

/// <summary>Dates in replies: the signature's form, always in UTC with its "Z".</summary>
internal static class WireDate
{
    public static string Text(DateTimeOffset when) => when.UtcDateTime.ToString(Protocol.RequestSignature.DateFormat, CultureInfo.InvariantCulture);

    public static string Text(long unixSeconds) => Text(DateTimeOffset.FromUnixTimeSeconds(unixSeconds));
}
