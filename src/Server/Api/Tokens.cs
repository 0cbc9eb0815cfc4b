using System.Security.Cryptography;
using System.Text;

namespace Server.Api;

/// <summary>The server's secrets: bearer tokens, run codes and transfer codes, all random; tokens and transfer codes are stored as hashes only.</summary>
internal static class Tokens
{
    /// <summary>A bearer token of 256 random bits.</summary>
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

    /// <summary>A new ten-digit user number (not yet checked for uniqueness).</summary>
    public static long NewUserNumber() => 1_000_000_000L + (long)(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) % 9_000_000_000UL);
}
