using System.Text.RegularExpressions;

namespace Protocol;

/// <summary>The device id the log-in and the account transfer carry: a UUID in its 36-character lower-case form.</summary>
public static partial class DeviceId
{
    /// <summary>The log-in form's one field.</summary>
    public const string FormField = "uuid";

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    public static bool IsWellFormed(string? id) => id != null && Pattern().IsMatch(id);
}
