/*
 * Checks the hex grid's geometry and the cells of a Field. Cells are (column, row), rows run
 * towards -z and an odd column lies half a row lower, so a neighbour's offset depends on the
 * column's parity. The first class compares the static conversions between cells, directions, yaws
 * and world positions with one another and with worked values. The second fills fields from
 * layouts, through the editor calls or from the generator, and reads them back with GetChipData.
 * Tests whose result depends on random draws set a seed or install a script before they build.
 */
using System.Numerics;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class FieldGeometryTests
{
    /// <summary>
    /// A column is 0.75 wide, a row 0.866 deep and an odd column adds 0.433: (3,1) gives x 2.25 and
    /// z -(0.866 + 0.433) = -1.299. The far corner shows that the depth is 0.866 itself, since 44
    /// rows give 38.104 and √3/2 would give 38.105.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(1, 0, 0.75f, -0.433f)]
    [InlineData(2, 3, 1.5f, -2.598f)]
    [InlineData(3, 1, 2.25f, -1.299f)]
    [InlineData(34, 44, 25.5f, -38.104f)]
    public void Grid2Pos_puts_rows_down_the_map_and_odd_columns_half_a_row_lower(int gx, int gy, float x, float z)
    {
        var pos = Field.Grid2Pos(new GridPos(gx, gy));
        Assert.Equal(x, pos.X, 3);
        Assert.Equal(0f, pos.Y);
        Assert.Equal(z, pos.Z, 3);
    }

    [Fact]
    public void Pos2Grid_inverts_Grid2Pos_over_a_whole_floor_also_off_the_cell_centre()
    {
        // The offsets are at most about 0.38 long, less than 0.433, half the distance between
        // neighbouring centres, so the nearest centre is still that of the same cell.
        var offsets = new[] { Vector3.Zero, new(0.2f, 0f, 0.2f), new(-0.2f, 0f, -0.2f), new(0.2f, 0f, -0.3f), new(-0.15f, 0f, 0.35f) };
        for (int x = 0; x < 35; x++)
        {
            for (int y = 0; y < 45; y++)
            {
                var grid = new GridPos(x, y);
                foreach (var offset in offsets)
                {
                    Assert.Equal(grid, Field.Pos2Grid(Field.Grid2Pos(grid) + offset));
                }
            }
        }
    }

    /// <summary>
    /// RIGHT_UP of (4,4) is (5,3), but of (5,4) it is (6,4), since the odd column sits lower.
    /// Neighbours off the field are listed too, as (0,0) shows.
    /// </summary>
    public static TheoryData<int, int, int[]> Neighbours => new()
    {
        // x, y, then (dx, dy) pairs of UP .. LEFT_UP
        { 4, 4, new[] { 4, 3, 5, 3, 5, 4, 4, 5, 3, 4, 3, 3 } },
        { 5, 4, new[] { 5, 3, 6, 4, 6, 5, 5, 5, 4, 5, 4, 4 } },
        { 0, 0, new[] { 0, -1, 1, -1, 1, 0, 0, 1, -1, 0, -1, -1 } },
        // A negative odd column lies outside every field and takes the even offsets.
        { -1, 2, new[] { -1, 1, 0, 1, 0, 2, -1, 3, -2, 2, -2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_follow_the_column_parity_in_direction_order(int x, int y, int[] expected)
    {
        var list = new List<GridPos>();
        Field.GetAroundGrids(new GridPos(x, y), list);
        var want = Enumerable.Range(0, 6).Select(i => new GridPos(expected[2 * i], expected[2 * i + 1])).ToList();
        Assert.Equal(want, list);
        for (int d = 0; d < 6; d++) Assert.Equal(want[d], Field.GetDirectionGrid(new GridPos(x, y), (EDirection)d));
    }

    [Fact]
    public void Each_neighbour_lies_at_its_directions_yaw_in_world_space()
    {
        foreach (var cell in new[] { new GridPos(4, 4), new GridPos(5, 4) })
        {
            for (int d = 0; d < 6; d++)
            {
                var delta = Field.Grid2Pos(Field.GetDirectionGrid(cell, (EDirection)d)) - Field.Grid2Pos(cell);
                float yaw = Field.GetDirectionDeg((EDirection)d) * MathF.PI / 180f;
                // yaw 0 faces +z, 90 faces +x: clockwise seen from above
                var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
                Assert.True(Vector3.Dot(Vector3.Normalize(delta), facing) > 0.9999f, $"{cell} {(EDirection)d}");
                Assert.Equal(0.866f, delta.Length(), 2);
            }
        }
    }

    [Fact]
    public void Stepping_there_and_back_returns_to_the_cell()
    {
        // Inside the field only: negative odd columns take the even offsets, so a step out and back can miss.
        for (int x = 1; x < 8; x++)
        {
            for (int d = 0; d < 6; d++)
            {
                var g = new GridPos(x, 3);
                var there = Field.GetDirectionGrid(g, (EDirection)d);
                // A sideways step changes the column's parity, so the way back is looked up from
                // the cell reached. Starting at column 1 keeps that cell at column 0 or more.
                Assert.Equal(g, Field.GetDirectionGrid(there, Field.GetDirectionReverse(there, (EDirection)d)));
            }
        }
    }

    /// <summary>
    /// The line follows the zigzag of the columns: RIGHT_UP from (0,0) goes (1,-1), (2,-1), (3,-2).
    /// (1,1) lies between two directions and (6,4) is due right of (4,4), so both give NONE. The
    /// start cell itself gives UP, not NONE.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, -1, EDirection.RIGHT_UP)]
    [InlineData(0, 0, 1, -1, EDirection.RIGHT_UP)]
    [InlineData(0, 0, 3, -2, EDirection.RIGHT_UP)]
    [InlineData(0, 0, 1, 1, EDirection.NONE)]
    [InlineData(3, 3, 3, 3, EDirection.UP)]
    [InlineData(4, 4, 4, 0, EDirection.UP)]
    [InlineData(4, 4, 4, 9, EDirection.DOWN)]
    [InlineData(5, 4, 6, 5, EDirection.RIGHT_DOWN)]
    [InlineData(5, 4, 3, 5, EDirection.LEFT_DOWN)]
    [InlineData(5, 4, 2, 3, EDirection.LEFT_UP)]
    [InlineData(4, 4, 6, 4, EDirection.NONE)]
    public void GetTargetDirection_finds_the_line_the_target_lies_on(int sx, int sy, int tx, int ty, EDirection expected)
    {
        Assert.Equal(expected, Field.GetTargetDirection(new GridPos(sx, sy), new GridPos(tx, ty)));
    }

    [Fact]
    public void Walking_straight_stays_on_the_directions_line_and_bearing()
    {
        // Six steps left from columns 10 and 11 end at 4 and 5, clear of the negative columns,
        // whose offsets ignore parity.
        foreach (var start in new[] { new GridPos(10, 10), new GridPos(11, 10) })
        {
            for (int d = 0; d < 6; d++)
            {
                var pos = start;
                for (int k = 1; k <= 6; k++)
                {
                    pos = Field.GetDirectionGrid(pos, (EDirection)d);
                    Assert.Equal((EDirection)d, Field.GetTargetDirection(start, pos));
                    // Degrees run clockwise from UP, 60 for each direction, and UP has to come
                    // back as about 0, not 360.
                    Assert.InRange(Field.GetTargetDirectionDeg(start, pos), 60f * d - 0.01f, 60f * d + 0.01f);
                    Assert.Equal(k, FieldFixture.HexDistance(start, pos));
                }
            }
        }
        Assert.Equal(150f, Field.GetTargetDirectionDeg(new GridPos(0, 0), new GridPos(1, 1)), 0);
    }

    /// <summary>
    /// Distance is taken round the circle: 330 is 30 from both LEFT_UP at 300 and UP at 360, and UP
    /// has the lower number. Yaws outside 0 to 360 wrap, so 400 counts as 40 and -60 as 300.
    /// </summary>
    [Theory]
    [InlineData(30f, EDirection.UP)]
    [InlineData(330f, EDirection.UP)]
    [InlineData(90f, EDirection.RIGHT_UP)]
    [InlineData(91f, EDirection.RIGHT_DOWN)]
    [InlineData(210f, EDirection.DOWN)]
    [InlineData(359.9f, EDirection.UP)]
    [InlineData(-60f, EDirection.LEFT_UP)]
    [InlineData(400f, EDirection.RIGHT_UP)]
    [InlineData(270f, EDirection.LEFT_DOWN)]
    public void GetDirectionDegFirst_takes_the_nearest_yaw_and_the_lower_direction_on_a_tie(float yaw, EDirection expected)
    {
        Assert.Equal(expected, Field.GetDirectionDegFirst(yaw));
    }

    /// <summary>
    /// The steps add to the direction's number modulo 6. RIGHT_DOWN is 2, and 2 - 3 = -1 has to
    /// become 5, LEFT_UP, where C#'s % alone would leave -1.
    /// </summary>
    [Theory]
    [InlineData(EDirection.UP, -1, EDirection.LEFT_UP)]
    [InlineData(EDirection.LEFT_UP, 1, EDirection.UP)]
    [InlineData(EDirection.RIGHT_UP, 3, EDirection.LEFT_DOWN)]
    [InlineData(EDirection.DOWN, 6, EDirection.DOWN)]
    [InlineData(EDirection.UP, -6, EDirection.UP)]
    [InlineData(EDirection.RIGHT_DOWN, -3, EDirection.LEFT_UP)]
    [InlineData(EDirection.LEFT_DOWN, 2, EDirection.UP)]
    public void GetDirectionDiff_turns_and_wraps(EDirection dir, int steps, EDirection expected)
    {
        Assert.Equal(expected, Field.GetDirectionDiff(dir, steps));
    }

    /// <summary>
    /// Turning round is three steps on. NONE is no error but yields the same result as UP, so a
    /// caller that cares has to test for NONE itself.
    /// </summary>
    [Theory]
    [InlineData(EDirection.NONE, EDirection.DOWN)]
    [InlineData(EDirection.UP, EDirection.DOWN)]
    [InlineData(EDirection.RIGHT_UP, EDirection.LEFT_DOWN)]
    [InlineData(EDirection.DOWN, EDirection.UP)]
    [InlineData(EDirection.LEFT_UP, EDirection.RIGHT_DOWN)]
    public void GetDirectionReverse_turns_round_and_gives_DOWN_for_NONE(EDirection dir, EDirection expected)
    {
        Assert.Equal(expected, Field.GetDirectionReverse(new GridPos(3, 3), dir));
    }

    /// <summary>
    /// -1 marks the missing yaw, and the zero offset makes a step towards NONE stay on its cell.
    /// </summary>
    [Fact]
    public void NONE_has_no_yaw_and_no_offset()
    {
        Assert.Equal(-1f, Field.GetDirectionDeg(EDirection.NONE));
        Assert.Equal(GridPos.Zero, Field.GetDirctionVec(new GridPos(3, 3), EDirection.NONE));
        Assert.Equal(new GridPos(3, 3), Field.GetDirectionGrid(new GridPos(3, 3), EDirection.NONE));
    }

    [Fact]
    public void GetRandomDirection_draws_zero_to_six_from_the_game_random()
    {
        using var random = ScriptedRandom.Install(4);
        Assert.Equal(EDirection.LEFT_DOWN, Field.GetRandomDirection());
        Assert.Equal((0, 6), random.IntCalls.Single());
    }
}

public class FieldCellTests
{
    [Fact]
    public void Reset_makes_a_cell_for_every_slot_with_the_defaults_row_after_row()
    {
        var field = new Field();
        field.Reset(4, 3);
        Assert.Equal(new GridPos(4, 3), field.FieldSize);
        // 4 columns by 3 rows make 12 cells, numbered along the rows: (2,1) is 1 × 4 + 2 = 6. The
        // area count is 1 straight after Reset, although no room is laid.
        Assert.Equal(12, field.ChipArrayIndexMax);
        Assert.Equal(1, field.GetFieldAreaMax());
        Assert.Equal(6, field.Grid2Index(new GridPos(2, 1)));
        var chip = field.GetChipData(2, 1)!;
        Assert.Equal(new GridPos(2, 1), chip.Grid);
        Assert.Equal((0, EGroundType.NONE, 0, EDirection.DOWN, false),
            (chip.AreaNo, chip.GroundType, chip.GroundPattern, chip.Direction, chip.IsOpen));
    }

    /// <summary>
    /// (4,1) would compute to index 8, the cell (0,2), and (-1,1) to index 3, the cell (3,0), so
    /// checking the index alone would return a wrong cell. Each coordinate has to be tested.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(4, 1)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void GetChipData_has_no_cell_off_the_field_even_where_the_index_would_fit(int x, int y)
    {
        var field = new Field();
        field.Reset(4, 3);
        Assert.Null(field.GetChipData(new GridPos(x, y)));
    }

    [Fact]
    public void An_empty_layout_gives_a_field_without_cells()
    {
        var field = new Field();
        field.CreateFieldMapData(new int[0, 0], null);
        Assert.Null(field.GetChipData(0, 0));
        Assert.Equal(0, field.GetFieldAreaMax());
        // With no cell to explore, the field counts as fully explored.
        Assert.True(field.IsTouhaGround());
    }

    /// <summary>
    /// A positive code is a floor of that room, 0 a wall, -1 a corridor, and the other negatives
    /// here leave no ground; AreaNo keeps the code. Cells are visited column by column, so the
    /// script is used in pairs: 5 and 2 by (0,0), 1 and 0 by (1,0), 3 and 1 by (2,0).
    /// </summary>
    [Fact]
    public void Layout_codes_become_grounds_and_floors_draw_direction_then_pattern()
    {
        // column by column: (0,0)=1 (0,1)=0 (1,0)=-1 (1,1)=-2 (2,0)=3 (2,1)=-7
        using var random = ScriptedRandom.Install(5, 2, 1, 0, 3, 1);
        var field = FieldFixture.FromRows("1,-1,3", "0,-2,-7");
        var floor = field.GetChipData(0, 0)!;
        var path = field.GetChipData(1, 0)!;
        var room3 = field.GetChipData(2, 0)!;
        Assert.Equal((EGroundType.FLOOR, 1, EDirection.LEFT_UP, 2), (floor.GroundType, floor.AreaNo, floor.Direction, floor.GroundPattern));
        Assert.Equal((EGroundType.PATHWAY, -1, EDirection.RIGHT_UP, 0), (path.GroundType, path.AreaNo, path.Direction, path.GroundPattern));
        Assert.Equal((EGroundType.FLOOR, 3, EDirection.DOWN, 1), (room3.GroundType, room3.AreaNo, room3.Direction, room3.GroundPattern));
        Assert.Equal(EGroundType.WALL, field.GetChipData(0, 1)!.GroundType);
        Assert.Equal((EGroundType.NONE, -2), (field.GetChipData(1, 1)!.GroundType, field.GetChipData(1, 1)!.AreaNo));
        Assert.Equal((EGroundType.NONE, -7), (field.GetChipData(2, 1)!.GroundType, field.GetChipData(2, 1)!.AreaNo));
        // The highest room number, not how many rooms there are: only rooms 1 and 3 are laid.
        Assert.Equal(3, field.GetFieldAreaMax());
        Assert.Equal(new[] { (0, 6), (0, 3), (0, 6), (0, 3), (0, 6), (0, 3) }, random.IntCalls.Take(6));
    }

    [Fact]
    public void A_map_without_rooms_has_an_area_count_of_zero()
    {
        Assert.Equal(0, FieldFixture.FromRows("0,-1", "-2,0").GetFieldAreaMax());
    }

    [Fact]
    public void Pond_cells_turn_to_water_keeping_their_room_and_ponds_off_the_field_are_ignored()
    {
        var field = new Field();
        var layout = MapData.ParseMapData("0,0,0\n0,2,0\n0,0,0", "t");
        field.CreateFieldMapData(layout, new[] { new GridPos(1, 1), new GridPos(7, 7) });
        var pond = field.GetChipData(1, 1)!;
        Assert.Equal((EGroundType.WATER, 2), (pond.GroundType, pond.AreaNo));
        Assert.True(field.IsTouhaGround()); // water is not tracked as explorable ground
    }

    [Fact]
    public void Explored_tracking_covers_floor_and_corridor_cells_only()
    {
        var field = FieldFixture.FromRows("1,-1,0", "0,0,-2");
        Assert.Equal(2, field.TouhaTrackedCount);
        Assert.False(field.IsTouhaGround());
        field.SetTouhaGroundGrid(new GridPos(2, 0)); // a wall: untracked
        field.SetTouhaGroundGrid(new GridPos(0, 0));
        // Marking the same cell twice must not count for the corridor cell still missing.
        field.SetTouhaGroundGrid(new GridPos(0, 0));
        Assert.False(field.IsTouhaGround());
        field.SetTouhaGroundGrid(new GridPos(1, 0));
        Assert.True(field.IsTouhaGround());
    }

    [Fact]
    public void A_scene_laid_floor_has_no_tracking_and_at_least_one_area()
    {
        var field = new Field();
        field.CreateFieldEditor(3, 3);
        Assert.True(field.IsTouhaGround());
        // Takes the area count from the cells' AreaNo, with 1 as the least, so the test calls it
        // again after the edit below.
        field.CreateFieldEditorBefore();
        Assert.Equal(1, field.GetFieldAreaMax());
        field.GetChipData(1, 1)!.AreaNo = 4;
        field.CreateFieldEditorBefore();
        Assert.Equal(4, field.GetFieldAreaMax());
    }

    [Fact]
    public void GetChipDataGroundAll_lists_cells_with_ground_in_array_order()
    {
        // (1,0) is a floor and (0,1) a wall: walls count as ground, and (1,0) comes first because
        // cells are stored along the rows.
        var field = FieldFixture.FromRows("-2,1", "0,-2");
        var list = new List<Field.ChipInfo>();
        field.GetChipDataGroundAll(list);
        Assert.Equal(new[] { new GridPos(1, 0), new GridPos(0, 1) }, list.Select(c => c.Grid));
    }

    [Fact]
    public void CreateFieldAuto_writes_the_generators_layout_into_the_cells()
    {
        ZorRandom.SetRandomSeed(1234);
        var field = new Field();
        int[,] layout = field.CreateFieldAuto(35, 45, 4, 4, 10, 2);
        Assert.Equal(new GridPos(35, 45), field.FieldSize);
        Assert.Equal(field.MapGeneratorClass!.GetMapAreaMax(), field.GetFieldAreaMax());
        for (int x = 0; x < 35; x++)
        {
            for (int y = 0; y < 45; y++)
            {
                var chip = field.GetChipData(x, y)!;
                Assert.Equal(layout[x, y], chip.AreaNo);
                // The generator's negative codes are expected to be corridors here, so one that
                // leaves no ground, such as -2, would fail.
                var expected = layout[x, y] switch { > 0 => EGroundType.FLOOR, 0 => EGroundType.WALL, _ => EGroundType.PATHWAY };
                Assert.Equal(expected, chip.GroundType);
            }
        }
        Assert.False(field.IsTouhaGround());
    }

    [Fact]
    public void A_generated_stage_row_fills_the_field_with_its_size_and_settings()
    {
        StageData.Init();
        var row = StageData.s_stageDataList.First(r => r.IsGenGround);
        ZorRandom.SetRandomSeed(5);
        var byRow = new Field();
        int[,] a = byRow.CreateFieldAuto(row);
        // The first run has used up random numbers, so the seed is set again. Equal layouts then
        // show that the row overload passes on the same six settings.
        ZorRandom.SetRandomSeed(5);
        int[,] b = new Field().CreateFieldAuto(row.Width, row.Height, row.RoomWidthMin, row.RoomHeightMin, row.RoomBigRoomRate, row.RoomThicknessMax);
        Assert.Equal(new GridPos(row.Width, row.Height), byRow.FieldSize);
        Assert.Equal(a, b);
    }

    [Fact]
    public void GenerateFieldDataGround_fills_a_reset_field_of_its_own_size()
    {
        ZorRandom.SetRandomSeed(77);
        var field = new Field();
        // GenerateFieldDataGround takes no size and uses the one given to Reset, so Reset comes
        // first.
        field.Reset(20, 24);
        int[,] layout = field.GenerateFieldDataGround(4, 4, 0, 2);
        Assert.Equal((20, 24), (layout.GetLength(0), layout.GetLength(1)));
        Assert.Equal(field.MapGeneratorClass!.GetMapAreaMax(), field.GetFieldAreaMax());
        Assert.Equal(layout[10, 12], field.GetChipData(10, 12)!.AreaNo);
    }
}
