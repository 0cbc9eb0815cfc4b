using Protocol;

namespace Server.Http;

/// <summary>The shared signature, plus the server's freshness window on its date.</summary>
internal static class SignatureCheck
{
    public static bool Verify(string? dateText, string? signature, string token, ReadOnlySpan<byte> body, DateTimeOffset now, TimeSpan window) =>
        TryVerify(dateText, signature, token, body, now, window, out _);

    /// <param name="date">The signature's date, which tells how long it can stay fresh.</param>
    public static bool TryVerify(string? dateText, string? signature, string token, ReadOnlySpan<byte> body, DateTimeOffset now, TimeSpan window, out DateTime date)
    {
        if (dateText is null || !RequestSignature.TryParseDate(dateText, out date))
        {
            date = default;
            return false;
        }
        if ((now.UtcDateTime - date).Duration() > window)
        {
            return false;
        }
        return RequestSignature.Verify(dateText, token, body, signature);
    }
}
