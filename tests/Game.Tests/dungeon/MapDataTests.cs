/*
 * Checks hand-made map data from text to playable floor: parsing of code grids and marker lines,
 * the text forms of a layout, marker kinds and their templates, and the fixed maps named by stage
 * rows. Parser tests pass short strings with a source name, while the loading test writes a
 * temporary asset tree and points the static assets root at it. The shipped-map theory joins the
 * pieces: stage row, grid, markers, Field, then a flood over walkable cells. Stage data must be
 * initialised before its rows are read, and marker templates loaded before one is fetched.
 */
using Engine.Assets;
using Engine.Core;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class MapDataTests
{
    [Fact]
    public void A_three_by_three_grid_is_one_floor_cell_in_walls()
    {
        var field = new Field();
        // Code 0 becomes a wall and a positive code a floor cell of that area number. The null
        // second argument means no pond cells.
        field.CreateFieldMapData(MapData.ParseMapData("0,0,0\n0,1,0\n0,0,0\n", "t"), null);
        Assert.Equal(new GridPos(3, 3), field.FieldSize);
        Assert.Equal((EGroundType.FLOOR, 1), (field.GetChipData(1, 1)!.GroundType, field.GetChipData(1, 1)!.AreaNo));
        Assert.Equal(1, field.GetFieldAreaMax());
        Assert.All(new GridPos[] { new(0, 0), new(1, 0), new(2, 2), new(0, 1) }, g => Assert.Equal(EGroundType.WALL, field.GetChipData(g)!.GroundType));
    }

    [Fact]
    public void Codes_are_read_column_first_with_spaces_allowed_and_extra_codes_ignored()
    {
        // The first row sets the width, here 3, so the two trailing 9s of the second row are
        // dropped. The result is indexed [column, row], which makes grid[2, 1] the third code of
        // the second line, 4. The final line break does not count as a blank row.
        int[,] grid = MapData.ParseMapData("0,-1,2\r\n 3 , -2 ,4,9,9\r\n", "t");
        Assert.Equal((3, 2), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Equal(new[] { 0, -1, 2 }, new[] { grid[0, 0], grid[1, 0], grid[2, 0] });
        Assert.Equal(new[] { 3, -2, 4 }, new[] { grid[0, 1], grid[1, 1], grid[2, 1] });
    }

    /// <summary>
    /// The expected fragments hold a line number and, for a bad code, a column, both counted from
    /// 1: "0,0\n0,x" fails at :2:2:. A row shorter than the first fails, although a longer one is
    /// accepted. 99999999999 is numeric but exceeds the int range, so it fails like text does.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("0,0\n\n0,0", ":2: blank line")]
    [InlineData("0,0\n0,x", ":2:2:")]
    [InlineData("0,0,0\n0,0", ":2: 2 codes")]
    [InlineData("0,1.5", ":1:2:")]
    [InlineData("0,99999999999", ":1:2:")]
    public void Malformed_grids_fail_with_the_place_of_the_fault(string text, string expected)
    {
        var ex = Assert.Throws<MapDataException>(() => MapData.ParseMapData(text, "MapData/Dungeon/x"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("MapData/Dungeon/x", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Markers_keep_the_first_place_of_a_cell_and_its_last_name()
    {
        // Four lines give three entries, because (5,3) occurs twice. The repeat replaces the name
        // but leaves the entry first in order, and text after a further comma is not part of the
        // name.
        var flags = MapData.ParseMapFlagData("5,3,FLG_004_TreasureBox_004\n1,1,FLG_001_PlayerSpawn\n5,3,FLG_004_TreasureBox,anything after\n2,2,FLG_003_GroundPond\n", "t");
        Assert.Equal(3, flags.Count);
        Assert.Equal(new[] { new GridPos(5, 3), new GridPos(1, 1), new GridPos(2, 2) }, flags.Entries.Select(e => e.Key));
        Assert.True(flags.TryGetValue(new GridPos(5, 3), out var name));
        Assert.Equal("FLG_004_TreasureBox", name);
        Assert.True(flags.TryGetFirstGrid("FLG_001_PlayerSpawn", out var spawn));
        Assert.Equal(new GridPos(1, 1), spawn);
        Assert.False(flags.TryGetFirstGrid("FLG_002_MonsterHouse", out _));
        Assert.Equal(new[] { new GridPos(2, 2) }, flags.GetGrids("FLG_003_GroundPond"));
    }

    /// <summary>
    /// The cases are a missing name, a column that is no number, and an empty line. One closing
    /// line break is accepted, as the test above shows; the second one here makes the empty line.
    /// </summary>
    [Theory]
    [InlineData("5,3")]
    [InlineData("a,3,FLG_001_PlayerSpawn")]
    [InlineData("1,1,FLG_001_PlayerSpawn\n\n")]
    public void Malformed_marker_lines_fail(string text)
    {
        Assert.Throws<MapDataException>(() => MapData.ParseMapFlagData(text, "t"));
    }

    [Fact]
    public void Map_files_live_in_the_folder_of_their_first_seven_characters()
    {
        // The folder is a plain cut at seven characters, not at an underscore: "Stage_12" goes to
        // "Stage_1". A name with fewer characters, such as "Short" with five, has no folder and
        // throws.
        Assert.Equal("MapData/MAP_BOS/MAP_BOS_028", MapData.GetMapAssetPath("MAP_BOS_028"));
        Assert.Equal("MapData/Stage_1/Stage_12", MapData.GetMapAssetPath("Stage_12"));
        Assert.Throws<MapDataException>(() => MapData.GetMapAssetPath("Short"));
    }

    [Fact]
    public void Maps_load_from_the_assets_and_a_missing_marker_file_means_no_markers()
    {
        // The assets root is static and shared with other code, so it is remembered here and put
        // back in the finally block even when an assertion fails.
        string previous = Engine.Assets.Resources.AssetsRoot;
        string root = Path.Combine(Path.GetTempPath(), "zor-mapdata-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "MapData", "TestMap"));
            // "TestMap" has exactly seven characters, so it is also the folder that the path rule
            // yields for "TestMap_A". No marker file is written, which must read as zero markers,
            // whereas a missing grid file must throw.
            File.WriteAllText(Path.Combine(root, "MapData", "TestMap", "TestMap_A.csv"), "0,1\n-1,0\n");
            Engine.Assets.Resources.AssetsRoot = root;
            int[,] grid = MapData.GetMapData("TestMap_A");
            Assert.Equal(1, grid[1, 0]);
            Assert.Equal(0, MapData.GetMapFlagData("TestMap_A").Count);
            Assert.Throws<MapDataException>(() => MapData.GetMapData("TestMap_B"));
            Assert.Throws<MapDataException>(() => MapData.GetMapData("testmap_A")); // exact case only
            // The first seven characters still give an existing folder, so the parent steps in the
            // rest of the name are what must make this fail.
            Assert.Throws<MapDataException>(() => MapData.GetMapData("TestMap/../../x"));
        }
        finally
        {
            Engine.Assets.Resources.AssetsRoot = previous;
            Directory.Delete(root, true);
        }
    }
}

public class FloorTextTests
{
    [Fact]
    public void Odd_columns_print_half_a_row_lower_and_the_csv_form_reads_back()
    {
        int[,] layout = MapData.ParseMapData("0,-1,12\n3,0,-2", "t");
        // Each cell takes two characters and each map row two lines, even columns on the first and
        // odd columns on the second. Code 0 prints ##, -1 prints ::, -2 prints blanks, and rooms
        // print two digits, so 3 becomes 03.
        Assert.Equal("##  12\n  ::  \n03    \n  ##  \n", FloorText.Format(layout));
        Assert.Equal(layout, MapData.ParseMapData(FloorText.FormatCsv(layout), "t"));
    }
}

public class FlagTests
{
    [Fact]
    public void Chest_markers_fix_the_six_facings_in_direction_order()
    {
        for (int i = 0; i < 6; i++)
        {
            // Adding i to the first numbered chest relies on the six enum members having
            // consecutive values in the same order as EDirection 0 to 5. Inserting a member
            // between them would shift the facings.
            Assert.Equal((EDirection)i, FlagBase.TreasureBoxDirectionDic[EFlagType.FLG_004_TreasureBox_001 + i]);
        }
        Assert.False(FlagBase.TreasureBoxDirectionDic.ContainsKey(EFlagType.FLG_004_TreasureBox));
    }

    /// <summary>
    /// Matching is case-sensitive, and None doubles as the result for an unrecognised name. "Max"
    /// must therefore give None rather than a usable kind.
    /// </summary>
    [Theory]
    [InlineData("FLG_001_PlayerSpawn", EFlagType.FLG_001_PlayerSpawn)]
    [InlineData("FLG_004_TreasureBox_006", EFlagType.FLG_004_TreasureBox_006)]
    [InlineData("flg_001_playerspawn", EFlagType.None)]
    [InlineData("Max", EFlagType.None)]
    [InlineData("None", EFlagType.None)]
    public void Marker_names_parse_exactly(string name, EFlagType expected)
    {
        Assert.Equal(expected, FlagBase.ParseFlagName(name));
    }

    [Fact]
    public void Markers_know_their_kind_template_and_cell()
    {
        using var host = new Engine.Core.HeadlessHost();
        host.Start(null);
        // Templates are loaded after the host has started and before the first GetPrefab call,
        // whose result is used without a null check.
        FlagBase.LoadPrefab();
        var spawn = FlagBase.GetPrefab(EFlagType.FLG_001_PlayerSpawn)!.Instantiate<FlagPlayerSpawn>();
        // Only the world position is set; Grid is then expected to convert it back to the same
        // cell, (5, 3).
        spawn.Pos = Field.Grid2Pos(new GridPos(5, 3));
        Assert.Equal(EFlagType.FLG_001_PlayerSpawn, spawn.GetFlagType());
        Assert.Equal(FlagBase.ObjectTag, spawn.Owner.Tag);
        Assert.NotNull(FlagBase.GetPrefab(EFlagType.FLG_004_TreasureBox_006));
        Assert.Equal(new GridPos(5, 3), spawn.Grid);
        Assert.Equal(EFlagType.FLG_002_MonsterHouse, FlagBase.GetPrefab(EFlagType.FLG_002_MonsterHouse)!.Instantiate<FlagMonsterHouse>().GetFlagType());
        Assert.Equal("Flag/FLG_002_MonsterHouse", FlagBase.GetPrefabPath(EFlagType.FLG_002_MonsterHouse));
    }
}

/// <summary>The fixed maps that ship with the game: one per stage row that names a map.</summary>
public class ShippedMapTests
{
    public static TheoryData<int> MapStageIDs()
    {
        // Theory data is gathered outside the test body, so the stage table has to be filled here
        // as well as in the test itself.
        StageData.Init();
        var data = new TheoryData<int>();
        foreach (var row in StageData.s_stageDataList.Where(r => !r.IsGenGround && r.MapDataName.Length > 0)) data.Add(row.ID);
        return data;
    }

    [Fact]
    public void Some_stage_rows_name_maps()
    {
        Assert.NotEmpty(MapStageIDs());
    }

    [Theory]
    [MemberData(nameof(MapStageIDs))]
    public void Each_map_is_whole_connected_and_its_markers_stand_on_floor(int stageID)
    {
        StageData.Init();
        var row = StageData.GetStageInfo(stageID)!;
        string name = row.MapDataName;
        int[,] grid = MapData.GetMapData(name);
        var flags = MapData.GetMapFlagData(name);
        var ponds = flags.GetGrids("FLG_003_GroundPond");
        var field = new Field();
        // The pond cells are handed over together with the grid, since the grid alone does not
        // mark them; the field turns them into WATER, which is checked further down.
        field.CreateFieldMapData(grid, ponds);
        Assert.Equal(new GridPos(row.Width, row.Height), field.FieldSize);

        // rooms numbered 1..N without gaps
        int n = field.GetFieldAreaMax();
        // Distinct positive codes in ascending order must equal 1 to n. With n = 4, the codes 1,
        // 2, 4 would fail because 3 is absent.
        var present = grid.Cast<int>().Where(c => c > 0).Distinct().OrderBy(c => c).ToArray();
        Assert.Equal(Enumerable.Range(1, n), present);

        // every marker names a kind, stands on a room's floor, and the start is one cell
        foreach (var (cell, marker) in flags.Entries)
        {
            Assert.NotEqual(EFlagType.None, FlagBase.ParseFlagName(marker));
            // A cell without chip data yields null, and null > 0 is false, so a marker off the map
            // fails with this message instead of throwing.
            Assert.True(field.GetChipData(cell)?.AreaNo > 0, $"{marker} at {cell} is not on a room's floor");
        }
        Assert.Single(flags.GetGrids("FLG_001_PlayerSpawn"));
        flags.TryGetFirstGrid("FLG_001_PlayerSpawn", out var spawn);
        Assert.Equal(EGroundType.FLOOR, field.GetChipData(spawn)!.GroundType);
        Assert.All(ponds, p => Assert.Equal(EGroundType.WATER, field.GetChipData(p)!.GroundType));

        // a walker starting on the spawn reaches every floor and corridor cell, ponds in the way
        var walkable = new HashSet<GridPos>();
        var list = new List<Field.ChipInfo>();
        field.GetChipDataGroundAll(list);
        foreach (var chip in list)
        {
            if ((GroundBase.GetGroundFlag(chip.GroundType) & EGroundFlag.WALK) != 0) walkable.Add(chip.Grid);
        }
        var seen = new HashSet<GridPos> { spawn };
        var queue = new Queue<GridPos>(seen);
        var around = new List<GridPos>();
        while (queue.Count > 0)
        {
            around.Clear();
            Field.GetAroundGrids(queue.Dequeue(), around);
            foreach (var g in around)
            {
                // Testing walkable first keeps other cells out of seen, and Add returns false for
                // a repeat, so a cell is queued once. As seen stays a subset of walkable, the
                // equal counts below prove that the sets are equal.
                if (walkable.Contains(g) && seen.Add(g)) queue.Enqueue(g);
            }
        }
        Assert.Equal(walkable.Count, seen.Count);
    }
}
