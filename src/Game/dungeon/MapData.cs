/*
 * Loads fixed floor maps from comma-separated text. GetMapData and GetMapFlagData build the asset
 * path, load the text and hand it to the matching parser, which can also be called directly with
 * any text. The source argument only labels error messages, which carry the line number counted
 * from 1.
 */
using System.Globalization;

namespace Game.Dungeon;

/// <summary>Reader of the fixed floor maps: a grid of cell codes and an optional marker file.</summary>
public static class MapData
{
    public const string FilePath = "MapData/";
    public const string FlagDataFileSuffix = "_flag";

    /// <summary>Asset path of a map's grid; maps sharing their first seven characters share a folder.</summary>
    public static string GetMapAssetPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The folder is cut from the first seven characters, so a shorter name would make the
        // slice throw. For example, "ABCDEFG_01" gives MapData/ABCDEFG/ABCDEFG_01.
        if (name.Length < 7) throw new MapDataException($"map name \"{name}\" is shorter than seven characters");
        return FilePath + name[..7] + "/" + name;
    }

    /// <summary>The grid indexed [column, row]; throws MapDataException on a missing or malformed file.</summary>
    public static int[,] GetMapData(string name)
    {
        string path = GetMapAssetPath(name);
        string text = Engine.Assets.Resources.LoadText(path) ?? throw new MapDataException($"{path}: map file not found");
        return ParseMapData(text, path);
    }

    /// <summary>The markers of a map; empty when the map has no marker file.</summary>
    public static MapFlagTable GetMapFlagData(string name)
    {
        string path = GetMapAssetPath(name) + FlagDataFileSuffix;
        string? text = Engine.Assets.Resources.LoadText(path);
        return text == null ? new MapFlagTable() : ParseMapFlagData(text, path);
    }

    /// <summary>
    /// Turns text rows into a [column, row] grid: "1,2,3" above "4,5,6" gives a 3 by 2 array with
    /// grid[2, 0] = 3 and grid[0, 1] = 4.
    /// </summary>
    public static int[,] ParseMapData(string text, string source)
    {
        var rows = new List<int[]>();
        using (var reader = new StringReader(text))
        {
            string? line;
            int lineNo = 0;
            while ((line = reader.ReadLine()) != null)
            {
                lineNo++;
                if (line.Trim().Length == 0) throw new MapDataException($"{source}:{lineNo}: blank line");
                string[] pieces = line.Split(',');
                var codes = new int[pieces.Length];
                for (int i = 0; i < pieces.Length; i++)
                {
                    // Spaces around a number are accepted, but an empty piece, such as one left by
                    // a trailing comma, is an error.
                    if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out codes[i]))
                    {
                        throw new MapDataException($"{source}:{lineNo}:{i + 1}: \"{pieces[i]}\" is not an integer");
                    }
                }
                // The first line sets the width. Longer lines pass, and their extra codes must
                // still be integers but are dropped below.
                if (rows.Count > 0 && codes.Length < rows[0].Length)
                {
                    throw new MapDataException($"{source}:{lineNo}: {codes.Length} codes, the first line has {rows[0].Length}");
                }
                rows.Add(codes);
            }
        }
        if (rows.Count == 0) throw new MapDataException($"{source}: empty map file");

        int width = rows[0].Length;
        var grid = new int[width, rows.Count];
        for (int y = 0; y < rows.Count; y++)
        {
            for (int x = 0; x < width; x++) grid[x, y] = rows[y][x];
        }
        return grid;
    }

    public static MapFlagTable ParseMapFlagData(string text, string source)
    {
        var table = new MapFlagTable();
        using var reader = new StringReader(text);
        string? line;
        int lineNo = 0;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            string[] pieces = line.Split(',');
            // A blank line splits into one piece and so fails here too; pieces after the third are
            // ignored.
            if (pieces.Length < 3) throw new MapDataException($"{source}:{lineNo}: a marker line needs x,y,name");
            if (!int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x) ||
                !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y))
            {
                throw new MapDataException($"{source}:{lineNo}: marker coordinates are not integers");
            }
            // Markers are shifted by the field margin, while the grid from ParseMapData starts at
            // 0, 0 without it.
            table.Set(new GridPos(x + Field.MarginSize.x, y + Field.MarginSize.y), pieces[2]);
        }
        return table;
    }
}
