/*
 * Exercises the random layout generator over a thousand seeds and in small fixed cases. The seeded
 * theory generates a layout and passes the generator, the code grid and a context string through
 * helpers that check codes, area tiling, room placement, passages, corridor routes and
 * reachability. Those helpers recompute the facts from cells where they can, rather than asking
 * the generator. Random draws come from shared state, so a test either sets the seed before
 * generating or installs a scripted source, whose unscripted draws give the minimum, for its own
 * duration.
 */
using Game.App;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class MapGeneratorTests
{
    /// <summary>
    /// The arguments are minimum room width, minimum room height, big room rate and maximum wall
    /// thickness. Two entries have rate 0, the condition under which the tiling check also demands
    /// that no dividable area is left.
    /// </summary>
    private static readonly MapGenerator.RoomInfo[] s_settings =
    {
        new(4, 4, 10, 2),
        new(4, 4, 0, 1),
        new(5, 4, 20, 3),
        new(4, 6, 0, 4),
        new(6, 5, 30, 2),
    };

    /// <summary>
    /// Four sizes against five settings share no common factor, so 20 consecutive seeds meet each
    /// pairing of indexes once. Seed 7 takes settings 2 and size 3, the 40 by 20 map. A fifth size
    /// would tie each size to a single setting.
    /// </summary>
    private static readonly (int W, int H)[] s_sizes = { (35, 45), (35, 45), (24, 30), (40, 20) };

    /// <summary>
    /// Ten blocks of 100 cover seeds 0 to 999. Splitting them gives ten test cases, and the context
    /// string names the exact seed within a block.
    /// </summary>
    public static IEnumerable<object[]> SeedBlocks() => Enumerable.Range(0, 10).Select(b => new object[] { b * 100 });

    [Theory]
    [MemberData(nameof(SeedBlocks))]
    public void Generated_layouts_keep_their_invariants(int firstSeed)
    {
        for (int seed = firstSeed; seed < firstSeed + 100; seed++)
        {
            var settings = s_settings[seed % s_settings.Length];
            var (w, h) = s_sizes[seed % s_sizes.Length];
            // The seed is set on every pass before the generator is even constructed, so a failing
            // seed can be replayed alone without running those before it.
            ZorRandom.SetRandomSeed(seed);
            var gen = new MapGenerator();
            int[,] map = gen.Generate(w, h, settings);
            string ctx = $"seed {seed} {w}x{h} {settings}";

            Assert.Equal((w, h), (map.GetLength(0), map.GetLength(1)));
            int n = gen.GetMapAreaMax();
            AssertCodes(map, n, ctx);
            AssertAreasTileTheMap(gen, w, h, ctx);
            AssertRoomsInsideTheirAreas(gen, map, settings, ctx);
            AssertOnePassagePerTouchingPair(gen, w, h, ctx);
            AssertCorridors(gen, w, h, ctx);
            AssertAllRoomsReachable(map, n, ctx);
        }
    }

    private static void AssertCodes(int[,] map, int n, string ctx)
    {
        foreach (int code in map)
        {
            Assert.True(code == MapGenerator.MAP_DATA_WALL || code == MapGenerator.MAP_DATA_PATHWAY || (code >= 1 && code <= n), $"{ctx}: code {code}");
        }
    }

    private static int[,] AreaIds(MapGenerator gen, int w, int h)
    {
        // Builds a lookup from cell to area index, with -1 for a cell no area has claimed. Meeting
        // another value while filling means two areas overlap, and an area reaching past the map
        // throws an index error.
        var ids = new int[w, h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) ids[x, y] = -1;
        }
        for (int i = 0; i < gen.MapAreas.Count; i++)
        {
            var a = gen.MapAreas[i];
            for (int x = a.x; x < a.x + a.width; x++)
            {
                for (int y = a.y; y < a.y + a.height; y++)
                {
                    Assert.Equal(-1, ids[x, y]);
                    ids[x, y] = i;
                }
            }
        }
        return ids;
    }

    private static void AssertAreasTileTheMap(MapGenerator gen, int w, int h, string ctx)
    {
        var ids = AreaIds(gen, w, h);
        // AreaIds has already ruled out overlaps, so finding no -1 left completes the proof that
        // the areas cover the map exactly once.
        foreach (int id in ids) Assert.True(id >= 0, $"{ctx}: a cell outside every area");
        foreach (var a in gen.MapAreas)
        {
            Assert.True(a.width >= a.MinWidth && a.height >= a.MinHeight, $"{ctx}: {a} too small");
            // Only a rate of 0 obliges the generator to split as far as it can. With a higher rate
            // an area may stay whole although it could be divided, so it is not tested.
            Assert.False(a.roomInfo.bigRoomRate == 0 && a.IsDividable, $"{ctx}: {a} left dividable");
        }
    }

    private static void AssertRoomsInsideTheirAreas(MapGenerator gen, int[,] map, MapGenerator.RoomInfo settings, string ctx)
    {
        for (int i = 0; i < gen.MapAreas.Count; i++)
        {
            var a = gen.MapAreas[i];
            var r = a.room;
            // At least one cell must remain between the room and each of the four area borders.
            // Rooms of neighbouring areas are therefore never side by side, and only corridors can
            // join them.
            Assert.True(r.x >= a.x + 1 && r.y >= a.y + 1 && r.x + r.width <= a.x + a.width - 1 && r.y + r.height <= a.y + a.height - 1,
                $"{ctx}: room of {a} touches its border");
            Assert.True(r.width >= settings.minWidth && r.height >= settings.minHeight, $"{ctx}: room of {a} under the minimum");
            // The thickness limit is measured at the low x and low y sides only; the far sides are
            // held just by the one-cell border above.
            Assert.True(r.x - a.x <= settings.maxWallThicknessInArea && r.y - a.y <= settings.maxWallThicknessInArea, $"{ctx}: rim of {a}");
        }
        for (int x = 0; x < map.GetLength(0); x++)
        {
            for (int y = 0; y < map.GetLength(1); y++)
            {
                int code = map[x, y];
                if (code < 1) continue;
                // Room codes start at 1 and the area list at 0, so code 3 belongs to MapAreas[2].
                // Codes below 1 were skipped, as they are not room floor.
                var r = gen.MapAreas[code - 1].room;
                Assert.True(x >= r.x && x < r.x + r.width && y >= r.y && y < r.y + r.height, $"{ctx}: room {code} cell ({x}, {y}) outside its room");
            }
        }
    }

    private static void AssertOnePassagePerTouchingPair(MapGenerator gen, int w, int h, string ctx)
    {
        // touching pairs from the cells themselves: a side shared by two cells of different areas
        var ids = AreaIds(gen, w, h);
        var touching = new SortedSet<(int, int)>();
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                // Looking only at the next column and the next row visits each shared side once.
                // Areas meeting at a corner alone are not recorded, and ordering the two ids makes
                // (2, 5) and (5, 2) the same pair.
                if (x + 1 < w && ids[x, y] != ids[x + 1, y]) touching.Add((Math.Min(ids[x, y], ids[x + 1, y]), Math.Max(ids[x, y], ids[x + 1, y])));
                if (y + 1 < h && ids[x, y] != ids[x, y + 1]) touching.Add((Math.Min(ids[x, y], ids[x, y + 1]), Math.Max(ids[x, y], ids[x, y + 1])));
            }
        }
        var index = gen.MapAreas.Select((a, i) => (a, i)).ToDictionary(t => t.a, t => t.i);
        // Turns passages into index pairs for comparison with the touching set. The lookup throws
        // if a passage refers to an area that is not in the generator's list.
        var pairs = gen.Passages.Select(p => (index[p.areas[0]], index[p.areas[1]])).ToList();
        Assert.All(pairs, p => Assert.True(p.Item1 < p.Item2, $"{ctx}: passage {p} not lower index first"));
        // Duplicates have to be tested on the list first, because the set built in the next
        // comparison would silently merge them.
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        Assert.Equal(touching, new SortedSet<(int, int)>(pairs));
    }

    private static void AssertCorridors(MapGenerator gen, int w, int h, string ctx)
    {
        foreach (var p in gen.Passages)
        {
            var route = p.Route;
            Assert.True(route.Count >= 1, ctx);
            // Route cells are in map coordinates while IsFloor expects coordinates local to the
            // room, hence the subtraction. The route includes its end cells, both of which lie on
            // room floor.
            Assert.True(p.areas[0].room.IsFloor(route[0].x - p.areas[0].room.x, route[0].y - p.areas[0].room.y), $"{ctx}: corridor starts off its room");
            var end = route[^1];
            Assert.True(p.areas[1].room.IsFloor(end.x - p.areas[1].room.x, end.y - p.areas[1].room.y), $"{ctx}: corridor ends off its room");
            for (int i = 0; i < route.Count; i++)
            {
                Assert.True(route[i].x >= 0 && route[i].y >= 0 && route[i].x < w && route[i].y < h, $"{ctx}: corridor leaves the map at {route[i]}");
                if (i > 0) Assert.Equal(1, FieldFixture.HexDistance(route[i - 1], route[i]));
                // Neighbouring cells differ by one step, so getting strictly closer means one less
                // each time. The route is thus a shortest one: with its ends 6 apart it has
                // exactly 7 cells and cannot loop.
                if (i > 0) Assert.True(FieldFixture.HexDistance(route[i], end) < FieldFixture.HexDistance(route[i - 1], end), ctx);
            }
        }
    }

    private static void AssertAllRoomsReachable(int[,] map, int n, string ctx)
    {
        int w = map.GetLength(0);
        int h = map.GetLength(1);
        var seen = new bool[w, h];
        var queue = new Queue<GridPos>();
        // Finds one cell of room 1 as the start. The break leaves only the inner loop; the queue
        // count in the outer condition stops the rest. If room 1 has no cell, the queue stays
        // empty and the room count below fails.
        for (int x = 0; x < w && queue.Count == 0; x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (map[x, y] == 1)
                {
                    queue.Enqueue(new GridPos(x, y));
                    seen[x, y] = true;
                    break;
                }
            }
        }
        var rooms = new HashSet<int>();
        var around = new List<GridPos>();
        while (queue.Count > 0)
        {
            var g = queue.Dequeue();
            if (map[g.x, g.y] > 0) rooms.Add(map[g.x, g.y]);
            around.Clear();
            Field.GetAroundGrids(g, around);
            foreach (var nb in around)
            {
                // The bounds tests must come before the array reads, since neighbours of an edge
                // cell can lie outside the map. Code 0 is wall; rooms and corridors are both
                // passable.
                if (nb.x < 0 || nb.y < 0 || nb.x >= w || nb.y >= h || seen[nb.x, nb.y] || map[nb.x, nb.y] == 0) continue;
                seen[nb.x, nb.y] = true;
                queue.Enqueue(nb);
            }
        }
        // Counting rooms first gives a readable message; the cell loop after it also catches a
        // stray corridor piece or a part of a room that is cut off.
        Assert.True(rooms.Count == n, $"{ctx}: reached {rooms.Count} of {n} rooms");
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) Assert.True(map[x, y] == 0 || seen[x, y], $"{ctx}: ({x}, {y}) cut off");
        }
    }

    [Fact]
    public void A_seed_replays_the_same_layout()
    {
        ZorRandom.SetRandomSeed(42);
        int[,] a = new MapGenerator().Generate(35, 45, new(4, 4, 10, 2));
        ZorRandom.SetRandomSeed(42);
        int[,] b = new MapGenerator().Generate(35, 45, new(4, 4, 10, 2));
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_map_too_small_to_split_is_one_room_without_corridors()
    {
        ZorRandom.SetRandomSeed(3);
        var gen = new MapGenerator();
        // A room of 4 with a one-cell border on both sides needs an area of 6, and two such areas
        // need 12, one more than this map offers in either direction.
        int[,] map = gen.Generate(11, 11, new(4, 4, 0, 2)); // splitting needs 12
        Assert.Equal(1, gen.GetMapAreaMax());
        Assert.Empty(gen.Passages);
        Assert.DoesNotContain(MapGenerator.MAP_DATA_PATHWAY, map.Cast<int>());
        Assert.Contains(1, map.Cast<int>());
    }

    [Fact]
    public void A_big_room_rate_of_100_keeps_the_root_whole()
    {
        ZorRandom.SetRandomSeed(5);
        var gen = new MapGenerator();
        gen.Generate(35, 45, new(4, 4, 100, 2));
        Assert.Equal(1, gen.GetMapAreaMax());
        Assert.Equal((0, 0, 35, 45), (gen.MapAreas[0].x, gen.MapAreas[0].y, gen.MapAreas[0].width, gen.MapAreas[0].height));
    }

    [Fact]
    public void A_wall_thickness_of_one_leaves_a_one_cell_rim()
    {
        ZorRandom.SetRandomSeed(9);
        var gen = new MapGenerator();
        gen.Generate(35, 45, new(4, 4, 0, 1));
        // With a maximum of 1 and a required border of 1, nothing is left to chance: an area 12
        // wide must hold a room 10 wide, starting one cell in.
        Assert.All(gen.MapAreas, a => Assert.Equal((a.x + 1, a.y + 1, a.width - 2, a.height - 2), (a.room.x, a.room.y, a.room.width, a.room.height)));
    }

    /// <summary>
    /// The counts fit a hexagon of radius width / 2 - 1 in whole numbers. Width 4 gives radius 1, a
    /// centre and its six neighbours, 7 cells; widths 2 and 3 give the centre alone; width 1 gives
    /// none, so FloodStart is not tested there.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 7)]
    public void Narrow_rooms_flood_to_their_depth(int width, int cells)
    {
        var room = new MapGenerator.Area.Room(0, 0, width, 9);
        Assert.Equal(cells, room.m_roomData.Cast<int>().Count(c => c == 1));
        if (cells > 0) Assert.True(room.IsFloor(room.FloodStart.x, room.FloodStart.y));
    }

    [Fact]
    public void A_wide_room_is_a_hexagonal_blob_round_its_centre()
    {
        var room = new MapGenerator.Area.Room(3, 2, 12, 8);
        // The centre is (9, 4) on the map, or (6, 2) inside the room, the cell asserted last. The
        // distance bound 5 is 12 / 2 - 1. The loop checks only that floor stays within that
        // distance, not that all cells within it are floor.
        var centre = new GridPos(3 + 6, 2 + 4 - 2);
        for (int i = 0; i < 12; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                if (room.m_roomData[i, j] == 1) Assert.True(FieldFixture.HexDistance(centre, new GridPos(3 + i, 2 + j)) <= 5);
            }
        }
        Assert.True(room.IsFloor(6, 2));
    }

    [Theory]
    [InlineData(0, 0, 5, 5, 5, 0, 5, 5, true)]    // side by side
    [InlineData(0, 0, 5, 5, 0, 5, 5, 5, true)]    // one above the other
    [InlineData(0, 0, 5, 5, 5, 3, 5, 5, true)]    // shifted, still sharing two cells of edge
    [InlineData(0, 0, 5, 5, 5, 5, 5, 5, false)]   // corner only
    [InlineData(0, 0, 5, 5, 6, 0, 5, 5, false)]   // a gap between
    [InlineData(5, 5, 5, 5, 0, 0, 5, 5, false)]   // corner, other order
    [InlineData(5, 0, 5, 5, 0, 4, 5, 5, true)]    // the left one given second
    public void IsAdjacently_needs_a_shared_edge(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, bool expected)
    {
        using var random = ScriptedRandom.Install();
        var info = new MapGenerator.RoomInfo(1, 1, 0, 1);
        var a = new MapGenerator.Area(ax, ay, aw, ah, info);
        var b = new MapGenerator.Area(bx, by, bw, bh, info);
        Assert.Equal(expected, MapGenerator.IsAdjacently(a, b));
        // The swapped call requires the answer not to depend on argument order.
        Assert.Equal(expected, MapGenerator.IsAdjacently(b, a));
    }

    [Fact]
    public void A_tall_narrow_room_that_the_draws_keep_missing_still_gets_a_cell_of_its_own()
    {
        // a 4 × 20 room floods only 7 of its 80 cells; draws that always give (0, 0) never hit one
        var room = new MapGenerator.Area.Room(10, 3, 4, 20);
        // The room is built before the scripted source is installed, so the recorded calls belong
        // to GetRoomGridRandom alone.
        using var random = ScriptedRandom.Install();
        var grid = room.GetRoomGridRandom();
        // The result is in map coordinates: less the room corner (10, 3) it is the local cell (2,
        // 5), which is floor. The 200 recorded draws show that the fallback comes only after a
        // bounded run of misses.
        Assert.Equal(new GridPos(12, 8), grid);
        Assert.True(room.IsFloor(grid.x - room.x, grid.y - room.y));
        Assert.Equal(200, random.IntCalls.Count);
    }

    [Fact]
    public void Corridors_reach_every_room_even_when_every_room_draw_misses()
    {
        // minimum draws everywhere: every split happens, every room cell draw hits (0, 0) and misses
        using var random = ScriptedRandom.Install();
        var gen = new MapGenerator();
        int[,] map = gen.Generate(35, 45, new(4, 4, 0, 1));
        Assert.True(gen.GetMapAreaMax() > 4);
        AssertAllRoomsReachable(map, gen.GetMapAreaMax(), "all-minimum draws");
    }

    [Fact]
    public void Room_numbers_follow_the_split_order()
    {
        ZorRandom.SetRandomSeed(11);
        var gen = new MapGenerator();
        int[,] map = gen.Generate(35, 45, new(4, 4, 0, 2));
        for (int i = 0; i < gen.MapAreas.Count; i++)
        {
            var r = gen.MapAreas[i].room;
            var s = r.FloodStart;
            // FloodStart is local to the room, so the room corner is added to reach the map cell,
            // which must carry the area index plus one.
            Assert.Equal(i + 1, map[r.x + s.x, r.y + s.y]);
        }
        int corner = gen.MapAreas.Select((a, i) => (a, i)).Single(t => t.a.x == 0 && t.a.y == 0).i;
        // GetMapAreaNo returns the zero-based list index, not the room code stored in the map.
        // Column 35 is one past the last column, 34, and gives -1.
        Assert.Equal(corner, gen.GetMapAreaNo(new GridPos(0, 0)));
        Assert.Equal(-1, gen.GetMapAreaNo(new GridPos(35, 0)));
    }

    [Fact]
    public void Area_connectivity_check_walks_both_passage_lists()
    {
        using var random = ScriptedRandom.Install();
        var info = new MapGenerator.RoomInfo(1, 1, 0, 1);
        var a = new MapGenerator.Area(0, 0, 4, 4, info);
        var b = new MapGenerator.Area(4, 0, 4, 4, info);
        var c = new MapGenerator.Area(8, 0, 4, 4, info);
        var ab = new List<MapGenerator.Passage> { new(a, b) };
        var bc = new List<MapGenerator.Passage> { new(b, c) };
        // The chain a, b, c needs one passage from each list, so passing only the first leaves c
        // unreached. A lone area counts as connected without passages.
        Assert.False(MapGenerator.IsAllAreaConnected(new[] { a, b, c }, ab, new List<MapGenerator.Passage>()));
        Assert.True(MapGenerator.IsAllAreaConnected(new[] { a, b, c }, ab, bc));
        Assert.True(MapGenerator.IsAllAreaConnected(new[] { a }, new List<MapGenerator.Passage>(), new List<MapGenerator.Passage>()));
        Assert.True(MapGenerator.IsPassagesAreas(b, a, ab));
        Assert.False(MapGenerator.IsPassagesAreas(a, c, ab));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(-2, false)]
    [InlineData(-1, true)] // the field's rule would call this column even
    [InlineData(-3, true)]
    public void The_generator_picks_the_offset_row_by_the_low_bit(int x, bool oddRow)
    {
        var table = oddRow ? Field.DirectionVecOddTable : Field.DirectionVecEvenTable;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var pos = new GridPos(x, 3);
            Assert.Equal(table[d], MapGenerator.GetHexVec(pos, (EDirection)d));
            // The two rules agree from column 0 upwards. For -1 and -3 the low bit is set and the
            // generator uses the odd table, so the field is not compared there.
            if (x >= 0) Assert.Equal(Field.GetDirctionVec(pos, (EDirection)d), MapGenerator.GetHexVec(pos, (EDirection)d));
        }
    }
}
