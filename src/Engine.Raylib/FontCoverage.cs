/*
 * Answers whether a font file maps given characters, without loading the font. Read finds the
 * file's cmap table, ParseCmap turns its best Unicode subtable into sorted code point ranges, and
 * Has and HasAll search those. A file that cannot be read or parsed gives null instead of an
 * exception.
 */
using System.Buffers.Binary;

namespace Engine.RaylibHost;

/// <summary>
/// Reads the character map of a TrueType/OpenType file, so a font is chosen for a language only
/// when it really has that language's characters. Collections (.ttc) are not read: raylib cannot load them.
/// </summary>
internal sealed class FontCoverage
{
    /// <summary>
    /// Both ends are inclusive. Has needs the ranges sorted by start, which ParseCmap does last.
    /// </summary>
    private readonly List<(uint Start, uint End)> m_ranges = new();

    private FontCoverage() { }

    public static FontCoverage? Read(string path)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
            if (data.Length < 12) return null;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
            if (tag == 0x74746366) return null; // "ttcf"
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                if (rec + 16 > data.Length) return null;
                if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec)) != 0x636D6170) continue; // "cmap"
                // An offset too large for an int turns negative, and the slicing in ParseCmap then
                // throws the range exception caught below. Other reads past the end of the data
                // end the same way.
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                return ParseCmap(data, offset);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (ArgumentOutOfRangeException) { }
        return null;
    }

    private static FontCoverage? ParseCmap(byte[] d, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it stands, since format 4 cannot hold code points above
            // U+FFFF.
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) return null;
        var cov = new FontCoverage();
        if (bestFormat == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(best + 12));
            for (uint g = 0; g < groups; g++)
            {
                int p = best + 16 + (int)g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p + 4));
                cov.m_ranges.Add((start, end));
            }
        }
        else
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(best + 6));
            // Two padding bytes separate the end codes from the start codes: with segX2 = 8 there
            // are four segments, and the starts lie at best + 24.
            int ends = best + 14, starts = ends + segX2 + 2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                uint end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + s * 2));
                uint start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + s * 2));
                // The segment starting at 0xFFFF is the table's closing marker, not a character.
                if (start == 0xFFFF) continue;
                cov.m_ranges.Add((start, end));
            }
        }
        cov.m_ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        return cov;
    }

    /// <summary>
    /// Binary search, which discards half of the remaining ranges at each step.
    /// </summary>
    public bool Has(int codepoint)
    {
        uint c = (uint)codepoint;
        int lo = 0, hi = m_ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = m_ranges[mid];
            if (c < r.Start) hi = mid - 1;
            else if (c > r.End) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>
    /// Goes by runes, so a surrogate pair counts as one character. Empty text is covered by any
    /// font.
    /// </summary>
    public bool HasAll(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Has(rune.Value)) return false;
        }
        return true;
    }
}
