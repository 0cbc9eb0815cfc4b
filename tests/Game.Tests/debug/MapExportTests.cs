/*
 * Exports small layouts to CSV in a temporary folder and reads them back with
 * MapData.ParseMapData, so writer and reader are held to the same format. Layout makes the input,
 * ReadBack parses the file, and AssertPlaced compares the whole grid, including the wall cells
 * around the layout. One test goes further and lets a Field lay the grid again. The time passed in
 * is fixed, which makes the file names predictable.
 */
using Game.App;
using Game.Debug;
using Game.Dungeon;

namespace Game.Tests.Debug;

/// <summary>The map bench's export: a grid file the fixed-map reader reads back cell for cell, one file per export.</summary>
public sealed class MapExportTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-mapexport-").FullName;
    private static readonly DateTime s_when = new(2026, 12, 27, 21, 30, 5, DateTimeKind.Local);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    // every code the generator writes: wall 0, corridor -1, areas 1 and 2
    private static int[,] Layout(int w, int h)
    {
        var layout = new int[w, h];
        // The remainder runs from 0 to 3, so the codes run from -1 to 2: cell (0, 0) gives -1 and
        // cell (1, 0) gives 7 % 4 - 1 = 2.
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) layout[x, y] = (x * 7 + y * 3) % 4 - 1;
        }
        return layout;
    }

    private static int[,] ReadBack(string path) => MapData.ParseMapData(File.ReadAllText(path), path);

    private static void AssertPlaced(int[,] layout, int[,] grid, int c0, int r0)
    {
        Assert.Equal(DebugMapGenerateScene.MapWidthMax, grid.GetLength(0));
        Assert.Equal(DebugMapGenerateScene.MapHeightMax, grid.GetLength(1));
        int w = layout.GetLength(0), h = layout.GetLength(1);
        for (int x = 0; x < grid.GetLength(0); x++)
        {
            for (int y = 0; y < grid.GetLength(1); y++)
            {
                // Outside the layout's rectangle, which starts at (c0, r0), a cell must be 0, so
                // stray writes in the margin fail as well.
                bool inside = x >= c0 && x < c0 + w && y >= r0 && y < r0 + h;
                Assert.True((inside ? layout[x - c0, y - r0] : 0) == grid[x, y], $"cell ({x}, {y})");
            }
        }
    }

    [Theory]
    [InlineData(35, 45, 0, 0)]
    [InlineData(20, 30, 6, 7)] // 17 - 10 = 7 is odd: one column further left keeps the columns' drop
    [InlineData(21, 12, 6, 16)]
    [InlineData(22, 12, 6, 16)]
    [InlineData(1, 1, 16, 22)]
    public void An_export_reads_back_through_the_fixed_map_reader_centred_with_even_columns(int w, int h, int c0, int r0)
    {
        var layout = Layout(w, h);
        string? path = DebugMapGenerateScene.ExportCSV(layout, m_folder, s_when);

        Assert.NotNull(path);
        Assert.Equal("MAP_20261227213005.csv", Path.GetFileName(path));
        AssertPlaced(layout, ReadBack(path!), c0, r0);
        // Rows are parted by "\r\n" but the file ends with the platform's newline. That ending is
        // cut off before the split, or it could count as one more, empty row.
        string text = File.ReadAllText(path!);
        Assert.EndsWith(Environment.NewLine, text);
        Assert.Equal(DebugMapGenerateScene.MapHeightMax, text[..^Environment.NewLine.Length].Split("\r\n").Length);
    }

    [Fact]
    public void A_generated_floor_exported_is_a_floor_the_game_lays_again()
    {
        ZorRandom.SetRandomSeed(31);
        var layout = new Field().CreateFieldAuto(15, 17, 4, 4, 15, 2);
        string path = DebugMapGenerateScene.ExportCSV(layout, m_folder, s_when)!;
        var grid = ReadBack(path);
        // Half the grid less half the layout, in whole numbers: 17 - 7 = 10 columns, already even,
        // and 22 - 8 = 14 rows.
        AssertPlaced(layout, grid, 10, 14);

        var field = new Field();
        field.CreateFieldMapData(grid, null);
        var cells = new List<Field.ChipInfo>();
        field.GetChipDataGroundAll(cells);
        int floors = 0, corridors = 0;
        // Counts by the layout's codes, not the grid's; the margin adds only walls, so floor and
        // corridor totals must survive the trip.
        foreach (int code in layout)
        {
            if (code >= 1) floors++;
            else if (code == -1) corridors++;
        }
        Assert.Equal(floors, cells.Count(c => c.GroundType == EGroundType.FLOOR));
        Assert.Equal(corridors, cells.Count(c => c.GroundType == EGroundType.PATHWAY));
    }

    [Fact]
    public void Exports_within_one_second_each_get_a_file_of_their_own()
    {
        var first = Layout(10, 10);
        var second = Layout(12, 8);
        second[0, 0] = 2;

        string a = DebugMapGenerateScene.ExportCSV(first, m_folder, s_when)!;
        string b = DebugMapGenerateScene.ExportCSV(second, m_folder, s_when)!;
        string c = DebugMapGenerateScene.ExportCSV(first, m_folder, s_when)!;

        Assert.Equal(new[] { "MAP_20261227213005.csv", "MAP_20261227213005_2.csv", "MAP_20261227213005_3.csv" },
            new[] { a, b, c }.Select(Path.GetFileName));
        // Read only after the third export, so a later one overwriting an earlier file would show.
        // The second layout's column 17 - 6 = 11 is odd and drops to 10.
        AssertPlaced(first, ReadBack(a), 12, 17);
        AssertPlaced(second, ReadBack(b), 10, 18);
        AssertPlaced(first, ReadBack(c), 12, 17);
    }

    [Theory]
    [InlineData(36, 10)]
    [InlineData(10, 46)]
    public void A_layout_larger_than_the_grid_writes_nothing(int w, int h)
    {
        // Each case is one past the limit in a single direction, 35 columns or 45 rows. The
        // refusal must come before a file is created, so the folder stays empty.
        Assert.Null(DebugMapGenerateScene.ExportCSV(Layout(w, h), m_folder, s_when));
        Assert.Empty(Directory.GetFiles(m_folder));
    }
}
