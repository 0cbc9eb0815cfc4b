/*
 * Checks how a wall or pond cell gets one of fourteen patterns, 0 to 13, and a turn from the sides
 * on which it is open. A six-bit mask names those sides, bit d standing for EDirection d, from UP
 * at bit 0 to LEFT_UP at bit 5. Two theories lay each mask around one cell, run the pattern setter
 * and let AssertOpenSides compare the result with the mask; the other tests pin the chooser, the
 * tables and small fields. ScriptedRandom supplies the random draws, so it is installed before the
 * code that draws.
 */
using System.Numerics;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class AutotileTests
{
    private static int PopCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    /// <summary>A 5 × 5 field of the filler ground with the centre cell and its six neighbours set by mask.</summary>
    private static Field Around(GridPos centre, EGroundType centreType, int mask, EGroundType openType, EGroundType closedType)
    {
        var field = new Field();
        // The field is 7 × 7, so the centres used, (2,3) and (3,3), have their six neighbours on
        // it and the lookups below find a cell.
        field.Reset(7, 7);
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 7; y++) field.GetChipData(x, y)!.GroundType = closedType;
        }
        field.GetChipData(centre)!.GroundType = centreType;
        for (int d = 0; d < 6; d++)
        {
            field.GetChipData(Field.GetDirectionGrid(centre, (EDirection)d))!.GroundType = (mask & (1 << d)) != 0 ? openType : closedType;
        }
        return field;
    }

    public static TheoryData<int, int> EveryMaskBothParities()
    {
        // 64 masks at two columns make 128 cases. Columns 2 and 3 differ in parity, and with it in
        // the offsets of their neighbours.
        var data = new TheoryData<int, int>();
        for (int mask = 0; mask < 64; mask++)
        {
            data.Add(mask, 2);
            data.Add(mask, 3);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMaskBothParities))]
    public void A_wall_gets_the_pattern_and_turn_whose_open_sides_match_its_neighbours(int mask, int column)
    {
        var centre = new GridPos(column, 3);
        var field = Around(centre, EGroundType.WALL, mask, EGroundType.FLOOR, EGroundType.WALL);
        var chip = field.GetChipData(centre)!;
        // The turn set here is LEFT_DOWN and the scripted draw, 2, is RIGHT_DOWN: a wall with mask
        // 0 ends on the drawn one, a wall with mask 63 on the one it had.
        chip.Direction = EDirection.LEFT_DOWN;
        using var random = ScriptedRandom.Install(2);
        field.SetGroundPattern(chip);
        AssertOpenSides(mask, chip);
    }

    [Theory]
    [MemberData(nameof(EveryMaskBothParities))]
    public void A_pond_gets_the_pattern_whose_open_sides_are_its_shores(int mask, int column)
    {
        var centre = new GridPos(column, 3);
        var field = Around(centre, EGroundType.WATER, mask, EGroundType.FLOOR, EGroundType.WATER);
        var chip = field.GetChipData(centre)!;
        // Ponds swap the two ends: mask 0, water all round, keeps LEFT_DOWN, and mask 63, shore
        // all round, takes the drawn RIGHT_DOWN.
        chip.Direction = EDirection.LEFT_DOWN;
        using var random = ScriptedRandom.Install(2);
        field.SetWaterPattern(chip);
        AssertOpenSides(mask, chip);
    }

    private static void AssertOpenSides(int mask, Field.ChipInfo chip)
    {
        // Patterns 0 and 6 stand for no open side and six open sides, so they are checked against
        // the mask directly. For the others, the table row at the chosen turn has to give the mask
        // back.
        switch (chip.GroundPattern)
        {
            case 0:
                Assert.Equal(0, mask);
                break;
            case 6:
                Assert.Equal(63, mask);
                break;
            default:
                var table = Field.GetPatternTable(chip.GroundPattern);
                Assert.NotNull(table);
                Assert.NotEqual(EDirection.NONE, chip.Direction);
                Assert.Equal(mask, Field.TableRowMask(table, (int)chip.Direction));
                Assert.Equal(PopCount(mask), PopCount(Field.TableRowMask(table, 0)));
                break;
        }
        // closed cells draw a turn, surrounded ones keep theirs
        if (mask == 0 || mask == 63) Assert.Contains(chip.Direction, new[] { EDirection.RIGHT_DOWN, EDirection.LEFT_DOWN });
    }

    [Fact]
    public void The_fourteen_patterns_cover_the_sixty_four_masks_once_each_up_to_turning()
    {
        var seen = new Dictionary<int, (int Pattern, int Dir)>();
        // Masks 0 and 63 belong to patterns 0 and 6, which the loop does not read from a table.
        // Entering them first makes a table row of 63 fail as a second owner.
        seen[0] = (0, -1);
        seen[63] = (6, -1);
        for (int p = 1; p <= 13; p++)
        {
            if (p == 6) continue;
            var table = Field.GetPatternTable(p)!;
            for (int d = 0; d < 6; d++)
            {
                int m = Field.TableRowMask(table, d);
                if (m == 0) continue; // the padding rows of the symmetric patterns
                // A symmetric pattern gives one mask at several turns, which is allowed; the same
                // mask from two patterns is not.
                if (seen.TryGetValue(m, out var other)) Assert.Equal(p, other.Pattern);
                else seen[m] = (p, d);
            }
        }
        Assert.Equal(64, seen.Count);
    }

    /// <summary>
    /// The first number counts the neighbouring floors and the second masks the open sides. They
    /// can differ: a neighbour without ground sets a bit but is no floor, as in the case with count
    /// 1 and two bits.
    /// </summary>
    [Theory]
    [InlineData(2, 0b001001, true, 13, EDirection.UP)]     // floors UP and DOWN
    [InlineData(2, 0b000011, true, 2, EDirection.UP)]      // floors UP and RIGHT_UP
    [InlineData(2, 0b100010, true, 7, EDirection.UP)]      // floors RIGHT_UP and LEFT_UP
    [InlineData(1, 0b000110, true, 1, EDirection.NONE)]    // one floor and one cell without ground
    [InlineData(5, 0b011111, true, 5, EDirection.UP)]
    [InlineData(2, 0b000111, false, 0, EDirection.NONE)]   // no candidate matches: keep
    public void Wall_choices_from_the_counts_and_masks(int floors, int sides, bool found, int pattern, EDirection dir)
    {
        var choice = Field.GetWallAutotile(floors, sides);
        Assert.Equal(found, choice.Found);
        if (!found) return;
        Assert.Equal((pattern, dir, EAutotileTurn.TABLE), (choice.Pattern, choice.Direction, choice.Turn));
    }

    [Fact]
    public void Closed_and_surrounded_cells_draw_or_keep_their_turn()
    {
        Assert.Equal(new AutotileChoice(true, 0, EDirection.NONE, EAutotileTurn.RANDOM), Field.GetWallAutotile(0, 0));
        Assert.Equal(new AutotileChoice(true, 6, EDirection.NONE, EAutotileTurn.KEEP), Field.GetWallAutotile(6, 63));
        // For ponds the count is of water neighbours while the mask marks the other sides, so 0
        // goes with 63 and 6 with 0. The lone pond draws its turn, whereas among walls the closed
        // cell does.
        Assert.Equal(new AutotileChoice(true, 6, EDirection.NONE, EAutotileTurn.RANDOM), Field.GetWaterAutotile(0, 63));
        Assert.Equal(new AutotileChoice(true, 0, EDirection.NONE, EAutotileTurn.KEEP), Field.GetWaterAutotile(6, 0));
    }

    [Fact]
    public void A_wall_beside_one_floor_and_one_missing_ground_stands_at_no_direction()
    {
        var field = FieldFixture.FromRows("0,-2,0", "0,0,0", "0,1,0");
        var chip = field.GetChipData(1, 1)!; // UP has no ground, DOWN is floor
        Assert.Equal((1, EDirection.NONE), (chip.GroundPattern, chip.Direction));
    }

    [Fact]
    public void A_top_row_pond_with_water_below_matches_the_all_closed_row_of_pattern_eight()
    {
        // even column, top row: RIGHT_DOWN (3,0), DOWN (2,1) and LEFT_DOWN (1,0) are water, the upper three missing
        var field = new Field();
        var layout = MapData.ParseMapData("1,1,1,1\n1,1,1,1", "t");
        // The cell at (2,0) has three water neighbours and no shore, as the missing cells count as
        // neither. It therefore misses the case of six and ends on pattern 8.
        field.CreateFieldMapData(layout, new[] { new GridPos(2, 0), new(3, 0), new(2, 1), new(1, 0) });
        var chip = field.GetChipData(2, 0)!;
        Assert.Equal((8, EDirection.RIGHT_DOWN), (chip.GroundPattern, chip.Direction));
    }

    [Fact]
    public void Ponds_all_round_keep_their_turn_and_a_lone_pond_draws_one()
    {
        var field = new Field();
        var all = new List<GridPos>();
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++) all.Add(new GridPos(x, y));
        }
        field.CreateFieldMapData(MapData.ParseMapData("1,1,1\n1,1,1\n1,1,1", "t"), all);
        var inner = field.GetChipData(1, 1)!;
        inner.Direction = EDirection.RIGHT_UP;
        field.SetWaterPattern(inner);
        Assert.Equal((0, EDirection.RIGHT_UP), (inner.GroundPattern, inner.Direction));

        var lone = new Field();
        // Installed after the first field, whose floor cells would have used up the script. The
        // single cell is laid as floor first, taking 1 and 1 for direction and pattern; the pond
        // then draws 4, LEFT_DOWN.
        using var random = ScriptedRandom.Install(1, 1, 4);
        lone.CreateFieldMapData(MapData.ParseMapData("1", "t"), new[] { new GridPos(0, 0) });
        Assert.Equal((6, EDirection.LEFT_DOWN), (lone.GetChipData(0, 0)!.GroundPattern, lone.GetChipData(0, 0)!.Direction));
    }

    [Fact]
    public void A_wall_with_no_open_side_is_a_top_with_a_drawn_turn()
    {
        using var random = ScriptedRandom.Install(4);
        var field = FieldFixture.FromRows("0");
        Assert.Equal((0, EDirection.LEFT_DOWN), (field.GetChipData(0, 0)!.GroundPattern, field.GetChipData(0, 0)!.Direction));
    }

    [Fact]
    public void A_single_open_walls_tile_faces_its_floor_in_the_world_frame()
    {
        // wall (2,2) with its only floor at RIGHT_UP (3,2 in an even column's table: (+1,-1) → (3,1))
        var field = FieldFixture.FromRows("0,0,0,0,0", "0,0,0,1,0", "0,0,0,0,0", "0,0,0,0,0");
        var wall = field.GetChipData(2, 2)!;
        Assert.Equal(EGroundType.WALL, wall.GroundType);
        // (2,2) touches (3,1)? even column RIGHT_UP is (+1,-1) → (3,1): yes
        Assert.Equal((1, EDirection.RIGHT_UP), (wall.GroundPattern, wall.Direction));
        // RIGHT_UP is 60 degrees, so facing is about (0.866, 0, 0.5); the step from (2,2) to (3,1)
        // is (0.75, 0, 0.433), the same bearing once normalized.
        float yaw = Field.GetDirectionDeg(wall.Direction) * MathF.PI / 180f;
        var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var toFloor = Vector3.Normalize(Field.Grid2Pos(new GridPos(3, 1)) - Field.Grid2Pos(wall.Grid));
        Assert.True(Vector3.Dot(facing, toFloor) > 0.9999f);
        Assert.True(facing.X > 0 && facing.Z > 0); // right and up the map
    }

    [Fact]
    public void The_pass_only_rewrites_walls_and_ponds()
    {
        using var random = ScriptedRandom.Install(3, 2);
        var field = FieldFixture.FromRows("1,0");
        var floor = field.GetChipData(0, 0)!;
        Assert.Equal((EDirection.DOWN, 2), (floor.Direction, floor.GroundPattern));
        // A value other than the drawn 2 shows whether the pass leaves the floor alone.
        floor.GroundPattern = 1;
        field.ReplaceGroundWall();
        Assert.Equal(1, floor.GroundPattern);
    }
}
