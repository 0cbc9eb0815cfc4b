using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Protocol;

/// <summary>
/// The signature of a PUT with a token: HMAC-SHA256 over the exact body bytes, keyed by
/// the date header text, a separator and the access token. Client and server both use this type,
/// so the date form and the separator can never drift apart.
/// </summary>
public static class RequestSignature
{
    public const string DateHeader = "ZorAppSignatureDate";
    public const string SignatureHeader = "ZorAppSignature";

    /// <summary>What the Authorization header holds before the access token that keys the signature.</summary>
    public const string BearerPrefix = "Bearer ";

    /// <summary>Invariant ISO 8601 in UTC, to the second.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>Joins the date text and the token in the key.</summary>
    public const char Separator = '|';

    /// <summary>Length of the hex text of a signature.</summary>
    public const int HexLength = 64;

    public static string FormatDate(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        return utc.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a date header written by <see cref="FormatDate"/>; nothing else is accepted.</summary>
    public static bool TryParseDate(string? text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc))
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    public static string Sign(string dateText, string accessToken, string body) =>
        Sign(dateText, accessToken, Encoding.UTF8.GetBytes(body));

    /// <returns>64 lower-case hex digits.</returns>
    public static string Sign(string dateText, string accessToken, ReadOnlySpan<byte> body)
    {
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Compute(dateText, accessToken, body, mac);
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>
    /// Checks a received signature in constant time. Hex case does not matter; a missing, short or
    /// malformed signature is simply false.
    /// </summary>
    public static bool Verify(string dateText, string accessToken, ReadOnlySpan<byte> body, string? signatureHex)
    {
        if (signatureHex is null || signatureHex.Length != HexLength) return false;
        Span<byte> received = stackalloc byte[HMACSHA256.HashSizeInBytes];
        if (Convert.FromHexString(signatureHex, received, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != received.Length)
        {
            return false;
        }
        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Compute(dateText, accessToken, body, expected);
        return CryptographicOperations.FixedTimeEquals(expected, received);
    }

    private static void Compute(string dateText, string accessToken, ReadOnlySpan<byte> body, Span<byte> mac)
    {
        ArgumentNullException.ThrowIfNull(dateText);
        ArgumentNullException.ThrowIfNull(accessToken);
        // The key is made per request and wiped after use: it holds the token.
        byte[] key = Encoding.UTF8.GetBytes(string.Concat(dateText, Separator.ToString(), accessToken));
        try
        {
            HMACSHA256.HashData(key, body, mac);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }
}
