using System.Globalization;
using System.Text;

namespace Protocol;

/// <summary>The names the server stores for a player.</summary>
public static class PlayerNameRules
{
    /// <summary>Most characters as the player sees them (a letter with its marks counts once).</summary>
    public const int MaxLength = 12;

    /// <summary>
    /// Most UTF-8 bytes: twelve letters with two combining marks each still fit, while a single
    /// letter carrying thousands of marks (one character long, any size) does not.
    /// </summary>
    public const int MaxBytes = 64;

    public static bool IsAcceptable(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxBytes || Encoding.UTF8.GetByteCount(name) > MaxBytes) return false;
        int length = new StringInfo(name).LengthInTextElements;
        if (length == 0 || length > MaxLength || name.Trim().Length == 0) return false;
        foreach (char c in name)
        {
            if (char.IsControl(c) || c is '<' or '>'
                || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return false;
            }
        }
        return true;
    }
}
