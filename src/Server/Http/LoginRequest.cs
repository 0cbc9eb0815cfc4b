/*
 * Checks a log-in POST and hands its device id to Session.Login. The route runs without
 * authentication, so the handler itself tests the app version, then maintenance, then the form.
 * Each failure is thrown as a Refusal, which the pipeline turns into the error reply.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using Protocol;
using Server.Api;
using Server.GameRules;

namespace Server.Http;

/// <summary>The log-in POST: the app version from the User-Agent, then a form with the device id alone.</summary>
internal static partial class LoginRequest
{
    /// <summary>
    /// The version must end the header, with only white space after it: "ZOR/1.2.3" matches,
    /// "ZOR/1.2.3 x" does not.
    /// </summary>
    [GeneratedRegex(@"ZOR/([0-9]+(\.[0-9]+){0,3})\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex AppVersionPattern();

    const string FormType = "application/x-www-form-urlencoded";

    /// <summary>The handler of the log-in route; its refusals come in the order the client can act on them.</summary>
    public static Func<Call, byte[], object> Handler(HttpContext http) => (call, body) =>
    {
        CheckAppVersion(http.Request.Headers.UserAgent.ToString(), call.Options.MinimumAppVersion);
        if (call.Options.IsInMaintenance)
        {
            throw new Refusal(EGameErrorCode.Maintenance, "maintenance");
        }
        return Session.Login(call, ReadDeviceId(http.Request.ContentType, body));
    };

    public static void CheckAppVersion(string userAgent, string minimumVersion)
    {
        var match = AppVersionPattern().Match(userAgent);
        // An unreadable minimum version also lands here, so a bad setting refuses every log-in.
        if (!match.Success || !Version.TryParse(Normalise(match.Groups[1].Value), out var version)
            || !Version.TryParse(Normalise(minimumVersion), out var minimum) || version < minimum)
        {
            throw new Refusal(EGameErrorCode.InvalidAppVersion, "app too old");
        }
    }

    /// <summary>
    /// Version.TryParse needs at least two parts, so "3" becomes "3.0" while "3.1" stays as it is.
    /// </summary>
    static string Normalise(string v) => v.Contains('.', StringComparison.Ordinal) ? v : v + ".0";

    static string ReadDeviceId(string? contentType, byte[] body)
    {
        // Only the start is compared, so a charset parameter after the type is accepted.
        if (!(contentType ?? "").StartsWith(FormType, StringComparison.OrdinalIgnoreCase))
        {
            throw Refusal.Invalid("form expected");
        }
        var form = QueryHelpers.ParseQuery("?" + Encoding.UTF8.GetString(body));
        // A repeated field parses as one key with two values, hence a check on both counts.
        if (form.Count != 1 || !form.TryGetValue(DeviceId.FormField, out var values) || values.Count != 1 || !DeviceId.IsWellFormed(values[0]))
        {
            throw Refusal.Invalid("bad uuid");
        }
        return values[0]!;
    }
}
