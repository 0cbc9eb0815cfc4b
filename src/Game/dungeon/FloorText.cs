using System.Globalization;
using System.Text;

namespace Game.Dungeon;

/// <summary>
/// Prints a layout as staggered hex text: each row takes two lines, the even columns on the first and
/// the odd columns, half a row lower, on the second. Rooms show their number, corridors "::", walls "##".
/// </summary>
public static class FloorText
{
    public static string Format(int[,] layout)
    {
        int w = layout.GetLength(0);
        int h = layout.GetLength(1);
        var sb = new StringBuilder((2 * w + 1) * 2 * h);
        for (int y = 0; y < h; y++)
        {
            for (int parity = 0; parity < 2; parity++)
            {
                for (int x = 0; x < w; x++)
                {
                    sb.Append((x & 1) == parity ? Glyph(layout[x, y]) : "  ");
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    private static string Glyph(int code) => code switch
    {
        MapGenerator.MAP_DATA_WALL => "##",
        MapGenerator.MAP_DATA_PATHWAY => "::",
        >= 1 and <= 99 => code.ToString("00", CultureInfo.InvariantCulture),
        >= 100 => "++",
        _ => "  ",
    };

    /// <summary>The layout in the fixed-map file form: one line per row of comma-separated codes.</summary>
    public static string FormatCsv(int[,] layout)
    {
        int w = layout.GetLength(0);
        int h = layout.GetLength(1);
        var sb = new StringBuilder();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (x > 0) sb.Append(',');
                sb.Append(layout[x, y].ToString(CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
