/*
 * Exercises DungeonManager through a FloorHost: maps are typed in as rows or built from stage
 * data, then the sorting, mapping, view and turn-end calls are made directly and the resulting
 * lists are read back. Open and PlayerAt do the common setup, and a floor must be built before the
 * player or monsters are placed on it. SeenCells and WithNeighbours supply the actual and expected
 * sides of the mapping check. xUnit makes a new instance for each test case, so cases do not share
 * m_host, and Dispose closes it.
 */
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Tests.Dungeon;

/// <summary>The monsters' order, what the player has seen, his view cells and the turn-end respawn.</summary>
public sealed class FloorTurnTests : IDisposable
{
    private readonly FloorHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private DungeonManager Dm => m_host.Dungeon;

    // a start marker in the corner makes these sound builds, with their room lists
    private void Open(int w, int h) => m_host.BuildRows(null, GridPos.Zero, Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", w)), h).ToArray());

    /// <summary>
    /// Needs a built floor. NextTurnPos is set together with the cell because the monster order is
    /// measured from it, so a test can later move that value alone.
    /// </summary>
    private Player PlayerAt(GridPos grid, EDirection facing)
    {
        // A spawn flag left by the build is removed before the player is added by hand; a floor
        // without one is accepted too.
        var flag = Dm.GetFlagClass(EFlagType.FLG_001_PlayerSpawn);
        if (flag != null) Dm.RemoveFlag(flag);
        var player = m_host.AddPlayer(grid);
        player.NextTurnPos = Field.Grid2Pos(grid);
        player.SetDirection(facing);
        return player;
    }

    // ---- monster order ----

    [Fact]
    public void Bosses_act_first_then_the_nearest_and_equal_distances_keep_their_order()
    {
        Open(9, 11);
        PlayerAt(new GridPos(4, 5), EDirection.UP);
        // the two at equal distance are listed far-side first: equal keys keep the list's order
        var twoBelow = Dm.SpawnEnemy(EMonster.MO_002_KAT_001, new GridPos(4, 7), EDirection.UP, false)!;
        var two = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(4, 3), EDirection.DOWN, false)!;
        var one = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(4, 4), EDirection.DOWN, false)!;
        var boss = Dm.SpawnEnemy(EMonster.MO_036_TDR_001, new GridPos(4, 9), EDirection.UP, false)!;
        // The list now stands as twoBelow, two, one, boss, with distances 2, 2, 1 and 4 from
        // (4,5), so leaving it untouched cannot pass.
        Dm.SortEnemyDistanceToPlayer();
        Assert.Equal(new MonsterBase[] { boss, one, twoBelow, two }, Dm.EnemyClassList);
        Assert.Equal(two.PlayerToDistance, twoBelow.PlayerToDistance);
        // The boss is the farthest of the four and still comes first, so its rank outweighs
        // distance.
        Assert.True(one.PlayerToDistance < two.PlayerToDistance && two.PlayerToDistance < boss.PlayerToDistance);
        // the player steps down: his next-turn cell decides, and the one below is now nearest
        PlayerManager.Instance!.PlayerClass!.NextTurnPos = Field.Grid2Pos(new GridPos(4, 6));
        Dm.SortEnemyDistanceToPlayer();
        // Measured from (4,6) the distances are twoBelow 1, one 2 and two 3, so the earlier tie is
        // gone.
        Assert.Equal(new MonsterBase[] { boss, twoBelow, one, two }, Dm.EnemyClassList);
    }

    // ---- what the player has seen ----

    private static readonly string[] s_roomAndCorridor =
    {
        "0,0,0,0,0,0,0,0,0",
        "0,1,1,1,0,0,0,0,0",
        "0,1,1,1,-1,-1,-1,-1,0",
        "0,1,1,1,0,0,0,0,0",
        "0,0,0,0,0,0,0,0,0",
    };

    private HashSet<GridPos> SeenCells() =>
        Dm.GroundClassList.Where(t => Dm.FieldData!.GetChipData(t.Grid)!.IsOpen).Select(t => t.Grid).ToHashSet();

    /// <summary>
    /// Builds the expected set: the given cells plus the cells around them. The result is a new
    /// set, so the caller may add to it.
    /// </summary>
    private HashSet<GridPos> WithNeighbours(IEnumerable<GridPos> cells)
    {
        var set = new HashSet<GridPos>();
        foreach (var c in cells)
        {
            set.Add(c);
            var around = new List<GridPos>();
            Field.GetAroundGrids(c, around);
            set.UnionWith(around);
        }
        // Neighbours past the map's edge or without a tile are dropped, because SeenCells looks
        // only at cells that have one.
        set.IntersectWith(Dm.GroundClassList.Select(t => t.Grid));
        return set;
    }

    [Fact]
    public void A_corridor_cell_reveals_its_neighbours_and_a_room_cell_the_whole_room_with_its_rim()
    {
        m_host.BuildRows(null, new GridPos(1, 1), s_roomAndCorridor);
        Assert.Empty(SeenCells());
        Dm.MappingGrid(new GridPos(6, 2));
        Assert.Equal(WithNeighbours(new[] { new GridPos(6, 2) }), SeenCells());
        // A corridor cell belongs to no room, hence -1; the spot list holds its six hex neighbours
        // instead.
        Assert.Equal(-1, Dm.AreaSpotNo);
        Assert.Equal(6, Dm.AreaSpotMinGrids.Count);

        Dm.MappingGrid(new GridPos(2, 2));
        // Room 1 is the 3 by 3 block of ones; adding its neighbours gives the rim of walls and the
        // corridor mouth at (4,2).
        var room = Dm.GroundClassList.Where(t => t.AreaNo == 1).Select(t => t.Grid).ToList();
        var expected = WithNeighbours(room);
        // Mapping adds up: what was seen from (6,2) stays open after the player's spot moves into
        // the room.
        expected.UnionWith(WithNeighbours(new[] { new GridPos(6, 2) }));
        Assert.True(expected.SetEquals(SeenCells()), $"missing {string.Join(" ", expected.Except(SeenCells()))}, extra {string.Join(" ", SeenCells().Except(expected))}");
        Assert.Equal(1, Dm.AreaSpotNo);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(28, 2)]
    public void A_floor_counts_as_explored_exactly_when_every_floor_and_corridor_cell_was_seen(int stageID, int seed)
    {
        m_host.Build(StageData.GetStageInfo(stageID)!, seed);
        var tracked = Dm.GroundClassList.Where(t => t.GetGroundType() is EGroundType.FLOOR or EGroundType.PATHWAY).ToList();
        Assert.Equal(tracked.Count, Dm.FieldData!.TouhaTrackedCount);
        Assert.False(Dm.IsTouhaMappingGrid());

        // a full reveal shows the map but explores nothing
        var walls = Dm.GroundClassList.Where(t => t.GetGroundType() == EGroundType.WALL).Take(20).ToList();
        // Mapping from a wall cell can open floor cells beside it, so the next check works out the
        // expected answer from the open flags.
        foreach (var w in walls) Dm.MappingGrid(w.Grid);
        Assert.Equal(tracked.All(t => Dm.FieldData.GetChipData(t.Grid)!.IsOpen), Dm.IsTouhaMappingGrid());

        // The seed fixes the shuffle, so a failing order can be repeated.
        var rng = new Random(seed);
        foreach (var tile in tracked.OrderBy(_ => rng.Next()))
        {
            Dm.MappingGrid(tile.Grid);
            // Checked after each step, so the answer must turn true at the very cell that
            // completes the set, neither earlier nor later.
            Assert.Equal(tracked.All(t => Dm.FieldData.GetChipData(t.Grid)!.IsOpen), Dm.IsTouhaMappingGrid());
        }
        // Without this the loop could pass with both sides false to the end.
        Assert.True(Dm.IsTouhaMappingGrid());
    }

    [Fact]
    public void The_full_reveal_opens_the_map_without_exploring_it()
    {
        m_host.Build(StageData.GetStageInfo(3)!, 4);
        Dm.OpenAllMappingGrid();
        Assert.True(Dm.IsAllOpenedMappingGrid);
        Assert.All(Dm.GroundClassList, t => Assert.True(Dm.FieldData!.GetChipData(t.Grid)!.IsOpen));
        // The cells are open and yet the floor is not explored, so exploration cannot be read from
        // IsOpen alone.
        Assert.False(Dm.IsTouhaMappingGrid());
    }

    // ---- the player's view ----

    public static TheoryData<string, int, int, EDirection, int[]> ViewCases => new()
    {
        // rows 1..5 of floor in walls; (x, y) pairs expected, in the order the rays add them
        { "facing the wall: his cell and one side cell each way", 3, 1, EDirection.UP, new[] { 3, 1, 2, 1, 4, 1 } },
        {
            "facing down the room: five cells ahead, each with its side rays until the wall", 3, 1, EDirection.DOWN,
            new[] { 3, 1, 4, 2, 5, 2, 6, 3, 2, 2, 1, 2, 3, 2, 4, 3, 5, 3, 6, 4, 2, 3, 1, 3, 3, 3, 4, 4, 5, 4, 6, 5, 2, 4, 1, 4, 3, 4, 4, 5, 5, 5, 2, 5, 1, 5, 3, 5 }
        },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void The_view_runs_ahead_and_to_both_sides_until_something_stops_it(string name, int x, int y, EDirection facing, int[] expected)
    {
        // Floor spans x 1 to 6 and y 1 to 5. The start marker sits at (6,5), and PlayerAt removes
        // it.
        m_host.BuildRows(null, new GridPos(6, 5), "0,0,0,0,0,0,0,0", "0,1,1,1,1,1,1,0", "0,1,1,1,1,1,1,0", "0,1,1,1,1,1,1,0", "0,1,1,1,1,1,1,0", "0,1,1,1,1,1,1,0", "0,0,0,0,0,0,0,0");
        PlayerAt(new GridPos(x, y), facing);
        // only a monster that hides from the player's eyes makes the floor keep his view
        Dm.UpdatePlayerRayGrids();
        Assert.Empty(Dm.GetPlayerViewGrids());
        // (6,1) lies in neither expected view, so the monster switches the view on without
        // standing in it.
        Dm.SpawnEnemy(EMonster.MO_031_DRM_001, new GridPos(6, 1), EDirection.UP, false);
        Dm.UpdatePlayerRayGrids();
        // The flat array is read two numbers at a time: i = 1 takes expected[2] and expected[3],
        // which is (2,1) in the first case.
        var want = Enumerable.Range(0, expected.Length / 2).Select(i => new GridPos(expected[2 * i], expected[2 * i + 1])).ToList();
        // SequenceEqual compares the order as well as the cells.
        Assert.True(want.SequenceEqual(Dm.GetPlayerViewGrids()), $"{name}: {string.Join(" ", Dm.GetPlayerViewGrids())}");
    }

    [Fact]
    public void A_chest_stops_the_view_but_water_does_not()
    {
        // a pond two cells ahead, a chest four cells ahead
        m_host.BuildRows(new[] { new GridPos(2, 5) }, new GridPos(1, 1), "0,0,0,0,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,0,0,0,0");
        Assert.Equal(EGroundType.WATER, Dm.GetGroundType(new GridPos(2, 5)));
        Dm.SpawnTreasure(ItemData.GetItemInfoNew(2)!, new GridPos(2, 3), EDirection.UP);
        PlayerAt(new GridPos(2, 7), EDirection.UP);
        // This monster is only here so that the floor keeps a view at all.
        Dm.SpawnEnemy(EMonster.MO_031_DRM_001, new GridPos(1, 1), EDirection.UP, false);
        Dm.UpdatePlayerRayGrids();
        // Column 2 is the line straight ahead; the filter drops the side cells, and Distinct any
        // repeats.
        var ahead = Dm.GetPlayerViewGrids().Where(g => g.x == 2).Distinct().ToList();
        // The pond cell (2,5) and (2,4) behind it are seen, while the chest's own cell (2,3) is
        // left out.
        Assert.Equal(new[] { new GridPos(2, 7), new GridPos(2, 6), new GridPos(2, 5), new GridPos(2, 4) }, ahead);
    }

    // ---- the turn-end respawn ----

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(9, 9, true, true)]
    [InlineData(10, 10, true, false)]  // ten on the floor
    [InlineData(1, 29, true, true)]
    [InlineData(1, 30, true, false)]   // thirty made on this floor already
    [InlineData(0, 0, false, false)]   // only bosses were placed: nothing to draw from
    public void Every_fiftieth_turn_end_may_bring_one_monster(int onFloor, int madeBefore, bool pool, bool expected)
    {
        Open(12, 12);
        PlayerAt(new GridPos(1, 1), EDirection.DOWN);
        // Leaves 8 by 8 = 64 cells, enough for the thirty spawns and well away from the player.
        var cells = Dm.GroundClassList.Select(t => t.Grid).Where(g => g.x >= 4 && g.y >= 4).ToList();
        for (int i = 0; i < madeBefore; i++)
        {
            var m = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, cells[i], EDirection.UP, false)!;
            // Removal shortens the list but not the spawn count: the case (1, 29) keeps one
            // monster and still counts 29 made.
            if (i >= onFloor) Dm.RemoveEnemy(m);
        }
        if (pool) Dm.SpawnMonsterList.Add(EMonster.MO_002_KAT_001);
        // The turn counter starts at 1, so 48 calls bring it to 49, one short of the try.
        for (int turn = 1; turn < 49; turn++) Dm.OnTurnEnd();
        Assert.Equal(onFloor, Dm.EnemyClassList.Count);
        Assert.Equal(49, Dm.Turn);

        Dm.OnTurnEnd();
        Assert.Equal(50, Dm.Turn);
        Assert.Equal(onFloor + (expected ? 1 : 0), Dm.EnemyClassList.Count);
        Assert.Equal(madeBefore + (expected ? 1 : 0), Dm.MonsterSpawnCount);
        bool logged = m_host.Log_.m_raised.Any(l => l.Type == UIIngameLog.ELogType.INGAME_LOG_MONSTER_TURN_SPAWN);
        Assert.Equal(expected, logged);
        if (!expected) return;
        var made = Dm.EnemyClassList.Last();
        // The monsters placed above are of another kind, so this one came from the pool.
        Assert.Equal(EMonster.MO_002_KAT_001, made.GetMonsterID());
        // never beside the player
        Assert.True(FieldFixture.HexDistance(made.Grid, new GridPos(1, 1)) > 1);
        // the next try waits for the hundredth
        for (int turn = 50; turn < 99; turn++) Dm.OnTurnEnd();
        // The counter is at 99 here, and 49 more turn ends have added nothing.
        Assert.Equal(onFloor + 1, Dm.EnemyClassList.Count);
    }
}
