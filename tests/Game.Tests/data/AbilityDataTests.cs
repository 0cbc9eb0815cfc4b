/*
 * Checks which cells an attack ability reaches, in which order, and how much of the damage each
 * cell takes. Most tests call the static lookups of AbilityData with a source cell, a facing and a
 * field, then compare the whole list, so order counts as much as membership. The large open floor
 * shows the plain shapes, while the small field with one wall shows where walls and edges cut
 * them. The last tests pin the choice of attack ability from a list and the numeric values of the
 * enum.
 */
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Data;

public class AbilityDataTests
{
    /// <summary>
    /// Large enough that the longest line, 10 cells from column 14 or 15 and row 15, ends well
    /// inside the field, so no expected count is shortened by the edge.
    /// </summary>
    private static readonly Field s_open = FieldFixture.Open(30, 30);

    /// <summary>
    /// Builds 7 abilities × 6 directions × 2 columns = 84 cases. Both column parities are needed
    /// because the row offsets of a hex neighbour differ between even and odd columns.
    /// </summary>
    public static TheoryData<EAbility, int, int> RangeCases()
    {
        var data = new TheoryData<EAbility, int, int>();
        var abilities = new[]
        {
            EAbility.INVALID, EAbility.ATTACK_FRONT_LINE_2, EAbility.ATTACK_FRONT_LINE_3, EAbility.ATTACK_FRONT_LINE_INF,
            EAbility.ATTACK_FRONT_SIDE_3, EAbility.ATTACK_FRONT_SIDE_6, EAbility.REDUCTION_BOMB,
        };
        foreach (var a in abilities)
        {
            for (int d = 0; d < 6; d++)
            {
                data.Add(a, d, 14); // even source column
                data.Add(a, d, 15); // odd source column
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void Every_range_in_every_direction_reaches_its_cells_on_an_open_floor(EAbility ability, int dirValue, int column)
    {
        var dir = (EDirection)dirValue;
        var source = new GridPos(column, 15);
        var cells = AbilityData.GetAbilityAttackRange(ability, source, dir, s_open);
        // Expected line length, where 0 marks the two abilities that hit around the source
        // instead. The default of 1 covers INVALID and REDUCTION_BOMB: without an attack shape,
        // only the cell in front is reached. The endless line is expected to stop at 10 cells.
        int line = ability switch
        {
            EAbility.ATTACK_FRONT_LINE_2 => 2,
            EAbility.ATTACK_FRONT_LINE_3 => 3,
            EAbility.ATTACK_FRONT_LINE_INF => 10,
            EAbility.ATTACK_FRONT_SIDE_3 or EAbility.ATTACK_FRONT_SIDE_6 => 0,
            _ => 1,
        };
        if (line > 0)
        {
            Assert.Equal(line, cells.Count);
            for (int i = 0; i < cells.Count; i++)
            {
                // Distance i + 1 together with an unchanged direction proves a straight line
                // without gaps, listed from near to far.
                Assert.Equal(i + 1, FieldFixture.HexDistance(source, cells[i]));
                Assert.Equal(dir, Field.GetTargetDirection(source, cells[i]));
            }
        }
        else
        {
            // front, then alternately counter-clockwise and clockwise, the back last
            var turns = new[] { 0, -1, 1, -2, 2, -3 };
            // The three-cell swing is the first half of the same order, so one table of turns
            // serves both abilities.
            int count = ability == EAbility.ATTACK_FRONT_SIDE_3 ? 3 : 6;
            Assert.Equal(count, cells.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(1, FieldFixture.HexDistance(source, cells[i]));
                Assert.Equal(Field.GetDirectionDiff(dir, turns[i]), Field.GetTargetDirection(source, cells[i]));
            }
        }
    }

    [Fact]
    public void The_six_cell_ring_facing_up_lists_front_then_sides_then_back()
    {
        var cells = AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_SIDE_6, new GridPos(4, 4), EDirection.UP, s_open);
        // Up lowers the second coordinate. From the even column 4, the upper side neighbours are
        // in row 3 and the lower ones stay in row 4; an odd column would give other rows.
        Assert.Equal(new GridPos[] { new(4, 3), new(3, 3), new(5, 3), new(3, 4), new(5, 4), new(4, 5) }, cells);
    }

    private static Field WallField()
    {
        // column 2 looking up from (2,4): (2,3) floor, (2,2) wall, (2,1) floor
        return FieldFixture.FromRows(
            "1,1,1,1,1",
            "1,1,1,1,1",
            "1,1,0,1,1",
            "1,1,1,1,1",
            "1,1,1,1,1");
    }

    [Fact]
    public void Lines_stop_before_walls_and_the_field_edge_but_side_cells_do_not()
    {
        var field = WallField();
        // The wall at (2,2) ends the line, so the floor behind it at (2,1) is not reached although
        // it lies within three cells.
        Assert.Equal(new[] { new GridPos(2, 3) }, AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_3, new GridPos(2, 4), EDirection.UP, field));
        // Here the wall is the very first cell, which leaves nothing. The next check shows the
        // same for the plain one-cell reach of INVALID.
        Assert.Empty(AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_3, new GridPos(2, 3), EDirection.UP, field));
        Assert.Empty(AbilityData.GetAbilityAttackRange(EAbility.INVALID, new GridPos(2, 3), EDirection.UP, field));
        // The source stands on the wall itself, which does not matter: only the cells ahead are
        // tested. The line takes (2,1) and (2,0), then ends at the field edge.
        Assert.Equal(new[] { new GridPos(2, 1), new GridPos(2, 0) },
            AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_INF, new GridPos(2, 2), EDirection.UP, field));
        Assert.Contains(new GridPos(2, 2), AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_SIDE_3, new GridPos(2, 3), EDirection.UP, field));
        // From the corner, the ring still has all six cells, some of them outside the field such
        // as (0,-1). Callers have to cope with such positions.
        Assert.Equal(6, AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_SIDE_6, new GridPos(0, 0), EDirection.UP, field).Count);
    }

    [Fact]
    public void Direction_NONE_reaches_nothing_for_any_ability()
    {
        // MAX is the exclusive end of the enum, so an ability added before it is covered here
        // without a change.
        for (var a = EAbility.INVALID; a < EAbility.MAX; a++)
        {
            Assert.Empty(AbilityData.GetAbilityAttackRange(a, new GridPos(5, 5), EDirection.NONE, s_open));
            Assert.Empty(AbilityData.GetAbilityAttackRangeDecay(a, new GridPos(5, 5), EDirection.NONE, s_open));
        }
    }

    [Fact]
    public void Fall_off_halves_the_far_cell_of_the_short_line_and_the_sides_of_the_front_swing()
    {
        var src = new GridPos(4, 4);
        Assert.Equal(new Dictionary<GridPos, float> { [new(4, 3)] = 1.0f, [new(4, 2)] = 0.5f },
            AbilityData.GetAbilityAttackRangeDecay(EAbility.ATTACK_FRONT_LINE_2, src, EDirection.UP, s_open));
        Assert.Equal(new Dictionary<GridPos, float> { [new(4, 3)] = 1.0f, [new(3, 3)] = 0.5f, [new(5, 3)] = 0.5f },
            AbilityData.GetAbilityAttackRangeDecay(EAbility.ATTACK_FRONT_SIDE_3, src, EDirection.UP, s_open));
        // These abilities give an entry for the front cell alone, even where the attack itself
        // reaches further.
        foreach (var a in new[] { EAbility.ATTACK_FRONT_LINE_3, EAbility.ATTACK_FRONT_LINE_INF, EAbility.ATTACK_FRONT_SIDE_6, EAbility.INVALID, EAbility.AVO_UP_SLEEP })
        {
            // the outer cells are missing on purpose: a target there takes full damage
            Assert.Equal(new Dictionary<GridPos, float> { [new(4, 3)] = 1.0f }, AbilityData.GetAbilityAttackRangeDecay(a, src, EDirection.UP, s_open));
        }
        // The second cell is the wall at (2,2), so it gets no entry at all rather than one of 0.5.
        Assert.Equal(new Dictionary<GridPos, float> { [new(2, 3)] = 1.0f },
            AbilityData.GetAbilityAttackRangeDecay(EAbility.ATTACK_FRONT_LINE_2, new GridPos(2, 4), EDirection.UP, WallField()));
    }

    [Fact]
    public void All_directions_lists_each_cell_once_in_direction_order()
    {
        // The expected lists follow from joining the six facings in turn and dropping repeats.
        // With the three-cell swing, facing 0 gives ring 0, 5, 1, facing 1 adds only 2, facing 2
        // adds 3 and facing 3 adds 4.
        var src = new GridPos(10, 10);
        var ring = new List<GridPos>();
        Field.GetAroundGrids(src, ring);
        // each neighbour is reached from three facings and keeps the place of the first
        Assert.Equal(new[] { ring[0], ring[5], ring[1], ring[2], ring[3], ring[4] },
            AbilityData.GetAbilityAttackRangeAll(EAbility.ATTACK_FRONT_SIDE_3, src, s_open));
        Assert.Equal(new[] { ring[0], ring[5], ring[1], ring[4], ring[2], ring[3] },
            AbilityData.GetAbilityAttackRangeAll(EAbility.ATTACK_FRONT_SIDE_6, src, s_open));
        Assert.Equal(ring, AbilityData.GetAbilityAttackRangeAll(EAbility.REDUCTION_BOMB, src, s_open));
        var line2 = AbilityData.GetAbilityAttackRangeAll(EAbility.ATTACK_FRONT_LINE_2, src, s_open);
        // Six facings of two cells share no cell, hence 12. Each facing is listed completely, near
        // cell then far cell, before the next one starts.
        Assert.Equal(12, line2.Count);
        Assert.Equal(new[] { ring[0], Field.GetDirectionGrid(ring[0], EDirection.UP), ring[1] }, line2.Take(3));
        // without a sword the ring is offered whatever the ground
        var walled = WallField();
        // This differs from the single-direction lookup, where INVALID facing the same wall from
        // the same cell yields nothing.
        Assert.Contains(new GridPos(2, 2), AbilityData.GetAbilityAttackRangeAll(EAbility.INVALID, new GridPos(2, 3), walled));
        Assert.DoesNotContain(new GridPos(2, 2), AbilityData.GetAbilityAttackRangeAll(EAbility.REDUCTION_BOMB, new GridPos(2, 3), walled));
    }

    /// <summary>
    /// The first case shows that abilities of other kinds are skipped, not treated as the end of
    /// the search. The last shows that list position decides, not the enum value; a list without
    /// any attack ability gives INVALID.
    /// </summary>
    [Theory]
    [InlineData(new[] { EAbility.REDUCTION_BOMB, EAbility.ATTACK_FRONT_SIDE_3, EAbility.ATTACK_FRONT_LINE_2 }, EAbility.ATTACK_FRONT_SIDE_3)]
    [InlineData(new EAbility[0], EAbility.INVALID)]
    [InlineData(new[] { EAbility.ITEM_THROUGH_THROW, EAbility.MO_015_ASH_001 }, EAbility.INVALID)]
    [InlineData(new[] { EAbility.ATTACK_FRONT_SIDE_6, EAbility.ATTACK_FRONT_LINE_2 }, EAbility.ATTACK_FRONT_SIDE_6)]
    public void GetAttackAbility_takes_the_first_attack_ability_in_list_order(EAbility[] list, EAbility expected)
    {
        Assert.Equal(expected, AbilityData.GetAttackAbility(list));
    }

    [Fact]
    public void Card_abilities_follow_the_species_order()
    {
        // Any member inserted or removed earlier in the enum shifts these numbers. Species 001 at
        // 24 would put 014 at 37 by plain counting; the missing 013 makes it 36.
        Assert.Equal(24, (int)EAbility.MO_001_SSW_001);
        Assert.Equal(36, (int)EAbility.MO_014_OKM_001); // species 013 does not exist
        Assert.Equal(80, (int)EAbility.MO_059_GJM_001);
        Assert.Equal(81, (int)EAbility.MAX);
        Assert.Equal(new[] { EAbility.MO_015_ASH_001 }, AbilityData.RevivalAbilitys);
        Assert.Equal(EAbility.REDUCTION_MO_CLASS_003_FLOATING, AbilityData.MonsterClassDamageReductionAbilitys[EMonsterClass.MO_CLASS_003_FLOATING]);
        // The boss class has an entry of its own that holds INVALID, so indexing the table with it
        // does not throw.
        Assert.Equal(EAbility.INVALID, AbilityData.MonsterClassDamageReductionAbilitys[EMonsterClass.MO_CLASS_006_BOSS]);
    }
}
