using System.Security.Cryptography;
using System.Text;
using Protocol;

namespace Server.Api;

internal static class Tokens
{
    /// <summary>A bearer token of 256 random bits; only its hash is ever written down.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A run code of 128 random bits.</summary>
    public static string NewStageCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    // No 0/O, 1/I/L: the player copies the code by hand.
    const string TransferAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int TransferCodeLength = 12;

    public static string NewTransferCode()
    {
        var chars = new char[TransferCodeLength];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = TransferAlphabet[RandomNumberGenerator.GetInt32(TransferAlphabet.Length)];
        }
        return new string(chars);
    }

    public static byte[] HashTransferCode(string code) => SHA256.HashData(Encoding.UTF8.GetBytes(code.Trim().ToUpperInvariant()));
}

/// <summary>The shared signature, plus the server's freshness window on its date.</summary>
internal static class SignatureCheck
{
    public static bool Verify(string? dateText, string? signature, string token, ReadOnlySpan<byte> body, DateTimeOffset now, TimeSpan window)
    {
        if (dateText is null || !RequestSignature.TryParseDate(dateText, out var date))
        {
            return false;
        }
        if ((now.UtcDateTime - date).Duration() > window)
        {
            return false;
        }
        return RequestSignature.Verify(dateText, token, body, signature);
    }
}

/// <summary>Remembers signatures already used on an endpoint until they fall out of the freshness window.</summary>
internal sealed class ReplayGuard
{
    readonly Dictionary<string, DateTimeOffset> m_seen = new(StringComparer.Ordinal);
    readonly Lock m_lock = new();

    public bool TryUse(string path, string signature, DateTimeOffset now, TimeSpan window)
    {
        lock (m_lock)
        {
            if (m_seen.Count > 4096)
            {
                foreach (var key in m_seen.Where(p => p.Value < now).Select(p => p.Key).ToList())
                {
                    m_seen.Remove(key);
                }
            }
            var entry = path + "\n" + signature.ToLowerInvariant();
            if (m_seen.TryGetValue(entry, out var until) && until >= now)
            {
                return false;
            }
            m_seen[entry] = now + window + window;
            return true;
        }
    }
}

/// <summary>Failed transfer attempts per caller address, kept in memory (per user number they are kept in the database).</summary>
internal sealed class TransferLimiter
{
    readonly Dictionary<string, (DateTimeOffset Start, int Count)> m_failures = new(StringComparer.Ordinal);
    readonly Lock m_lock = new();

    public bool Blocked(string caller, DateTimeOffset now, int limit, TimeSpan window)
    {
        lock (m_lock)
        {
            return m_failures.TryGetValue(caller, out var f) && now - f.Start < window && f.Count >= limit;
        }
    }

    public void Fail(string caller, DateTimeOffset now, TimeSpan window)
    {
        lock (m_lock)
        {
            if (!m_failures.TryGetValue(caller, out var f) || now - f.Start >= window)
            {
                f = (now, 0);
            }
            m_failures[caller] = (f.Start, f.Count + 1);
        }
    }
}
