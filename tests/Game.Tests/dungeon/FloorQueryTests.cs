/*
 * Checks the floor manager's lookups, spawn tests and random placement rules. Indexed queries are
 * compared with plain scans over the same lists, in result and in order, while monsters move, are
 * sorted and are removed. The other tests lay small floors with FloorHost.BuildRows or call static
 * rules directly. Where a rule draws random numbers, ScriptedRandom supplies them in the order the
 * rule asks for, so a change in the number or order of draws breaks these tests even if the rule's
 * outcome stays sensible.
 */
using System.Numerics;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Dungeon;

public sealed class FloorQueryTests : IDisposable
{
    private readonly FloorHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private DungeonManager Dm => m_host.Dungeon;

    // ---- the plain scans the index must agree with ----

    private GroundBase? ScanGround(GridPos g) => Dm.GroundClassList.FirstOrDefault(t => t.Grid == g);

    /// <summary>
    /// Neighbouring cell centres are 0.866 apart, and 0.0001 absorbs rounding. Size 1 reaches the
    /// cell itself, size 2 adds its six neighbours for 7 tiles, and size 0 gives nothing. The
    /// result keeps the order of GroundClassList, which the indexed query must match.
    /// </summary>
    private List<GroundBase> ScanGrounds(GridPos g, int size) =>
        Dm.GroundClassList.Where(t => size > 0 && Vector3.Distance(Field.Grid2Pos(g), t.Pos) <= (0.866f + 0.0001f) * (size - 1)).ToList();

    /// <summary>
    /// When monsters are stacked on one cell the earliest in the list wins, and the index must pick
    /// that same one.
    /// </summary>
    private MonsterBase? ScanEnemy(GridPos g) => Dm.EnemyClassList.FirstOrDefault(m => m.Grid == g);

    /// <summary>
    /// Looks at the cell a monster will hold next turn, not where it stands. A null ex leaves
    /// nobody out.
    /// </summary>
    private MonsterBase? ScanEnemyNext(GridPos g, MonsterBase? ex) => Dm.EnemyClassList.FirstOrDefault(m => m != ex && m.NextTurnGrid == g);

    [Theory]
    [InlineData(12, 1)]
    [InlineData(130, 2)]
    [InlineData(92, 3)]
    public void Indexed_queries_answer_as_the_plain_scans_do_mid_move_included(int stageID, int seed)
    {
        m_host.Build(StageData.GetStageInfo(stageID)!, seed);
        // A separate seeded generator makes a failing round repeatable without drawing from the
        // game's own random source.
        var rng = new Random(seed);
        var size = Dm.FieldData!.FieldSize;
        var floor = Dm.GroundClassList.Where(t => t.GetGroundType() == EGroundType.FLOOR).ToList();
        // crowd some cells so that first-in-list-order matters
        for (int i = 0; i < 12; i++) Dm.SpawnEnemy(EMonster.MO_002_KAT_001, floor[rng.Next(floor.Count)].Grid, EDirection.UP, false);
        for (int round = 0; round < 30; round++)
        {
            // monsters part-way through a move, some stacked on one cell, next-turn cells ahead of them
            foreach (var m in Dm.EnemyClassList)
            {
                var from = m.Pos;
                var to = floor[rng.Next(floor.Count)].Pos;
                // This and the position change below are plain property writes with no call to the
                // manager after them, yet the queries further down must already see them.
                if (rng.Next(4) == 0) m.NextTurnPos = to;
                if (rng.Next(3) == 0) m.Transform.Position = Vector3.Lerp(from, to, (float)rng.NextDouble());
            }
            // Sorting reorders the list and so changes which of several stacked monsters comes
            // first. It runs in rounds 0, 7, 14, 21 and 28, and a removal follows in rounds 5, 16
            // and 27, so the index is also tested against a changed list.
            if (round % 7 == 0) Dm.SortEnemyDistanceToPlayer();
            if (round % 11 == 5) Dm.RemoveEnemy(Dm.EnemyClassList[rng.Next(Dm.EnemyClassList.Count)]);
            for (int k = 0; k < 200; k++)
            {
                // Reaches two cells past each edge of the field, where both sides have to agree on
                // finding nothing.
                var g = new GridPos(rng.Next(-2, size.x + 2), rng.Next(-2, size.y + 2));
                Assert.Same(ScanGround(g), Dm.GetGroundClass(g));
                Assert.Same(ScanEnemy(g), Dm.GetEnemyClass(g));
                var ex = Dm.EnemyClassList.Count > 0 ? Dm.EnemyClassList[rng.Next(Dm.EnemyClassList.Count)] : null;
                Assert.Same(ScanEnemyNext(g, null), Dm.GetEnemyClassNextTurn(g, null));
                Assert.Same(ScanEnemyNext(g, ex), Dm.GetEnemyClassNextTurn(g, ex));
                int s = rng.Next(0, 5);
                Assert.Equal(ScanGrounds(g, s), Dm.GetGroundClasses(g, s));
                // Order is by ground tile first and by enemy list within a tile, with monsters
                // matched on their next-turn cell. No player is added here, so monsters are the
                // only characters to expect.
                var chars = ScanGrounds(g, s).SelectMany(t => Dm.EnemyClassList.Where(m => m.NextTurnGrid == t.Grid && m != ex)).Cast<CharacterBase>().ToList();
                Assert.Equal(chars, Dm.GetCharacterClasses(g, s, ex));
            }
        }
    }

    [Fact]
    public void Cell_tests_on_chests_steps_water_and_objects()
    {
        m_host.BuildRows("0,0,0,0,0,0", "0,1,1,1,1,0", "0,1,1,1,1,0", "0,1,1,1,1,0", "0,0,0,0,0,0");
        var chest = Dm.SpawnTreasure(ItemData.GetItemInfoNew(2)!, new GridPos(1, 1), EDirection.UP)!;
        Dm.SpawnGimmick(EGimmick.GIM_001_Steps_U, new GridPos(2, 2), EDirection.UP);
        var all = EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM;
        // A chest blocks its cell whatever the second argument is. The steps below block theirs
        // only when it is true.
        Assert.False(Dm.IsWalkGrid(chest.Grid, false, all));
        Assert.False(Dm.IsWalkGrid(chest.Grid, true, all));
        Assert.True(Dm.IsWalkGrid(new GridPos(2, 2), false, all));
        Assert.False(Dm.IsWalkGrid(new GridPos(2, 2), true, all));
        Assert.False(Dm.IsWalkGrid(new GridPos(0, 0), false, all));
        // (40,40) lies outside the field and has no tile, and CanGroundWalk does not refuse such a
        // cell.
        Assert.True(Dm.CanGroundWalk(new GridPos(40, 40)));
        Assert.False(Dm.IsThrowGrid(chest.Grid));
        var m = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(3, 2), EDirection.UP, false)!;
        // A monster does not stop a throw from entering its cell, until IsObjectState makes it
        // count as an object.
        Assert.True(Dm.IsThrowGrid(m.Grid));
        m.IsObjectState = true;
        Assert.False(Dm.IsThrowGrid(m.Grid));
        // The count includes the centre: one cell plus its six neighbours.
        Assert.Equal(7, Dm.GetAroundGrids(new GridPos(2, 2)).Count);
        Assert.Empty(Dm.GetGroundClasses(new GridPos(2, 2), 0));
        Assert.Single(Dm.GetGroundClasses(new GridPos(2, 2), 1));
        Assert.Equal(7, Dm.GetGroundClasses(new GridPos(2, 2), 2).Count);
    }

    [Fact]
    public void Spawn_tests_keep_off_the_player_and_larger_sizes_test_only_the_neighbours()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 9)), 9).ToArray());
        // With the start marker gone, the refusals below come from the player alone.
        Dm.RemoveFlag(Dm.GetFlagClass(EFlagType.FLG_001_PlayerSpawn)!);
        var player = m_host.AddPlayer(new GridPos(4, 4));
        // The player now bars two cells: (4,4), where he stands, and (4,3), where he will be. With
        // the flag true their neighbours are refused too, so (4,5) fails through the first and
        // (4,2) through the second.
        player.NextTurnPos = Field.Grid2Pos(new GridPos(4, 3));
        Assert.False(Dm.CanSpawnEnemy(new GridPos(4, 5), true));
        Assert.True(Dm.CanSpawnEnemy(new GridPos(4, 5), false));
        Assert.False(Dm.CanSpawnEnemy(new GridPos(4, 4), false));
        Assert.False(Dm.CanSpawnEnemy(new GridPos(4, 3), false));
        Assert.False(Dm.CanSpawnEnemy(new GridPos(4, 2), true));
        var m = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(1, 7), EDirection.UP, false)!;
        // Size 1 tests the cell itself, which the monster holds. Size 2 tests just the ring around
        // it, so the same cell passes.
        Assert.False(Dm.CanSpawnEnemy(m.Grid, false, 1));
        Assert.True(Dm.CanSpawnEnemy(m.Grid, false, 2));
        // The player is found by his next-turn cell, even though he is also passed as the second
        // argument.
        Assert.Same(player, Dm.GetCharacterClassNextTurn(new GridPos(4, 3), player));
    }

    [Fact]
    public void A_bomb_hurts_the_player_and_the_monsters_around_it()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 7)), 7).ToArray());
        var player = m_host.AddPlayer(new GridPos(3, 3));
        var a = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(3, 2), EDirection.UP, false)!;
        var b = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(3, 4), EDirection.UP, false)!;
        // Three rows from the blast, where the other two monsters touch its centre.
        var far = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(3, 6), EDirection.UP, false)!;
        foreach (var m in new[] { a, b, far })
        {
            m.Params.HPMax = 500;
            m.Params.HP = 500;
        }
        Dm.BombGrids(new GridPos(3, 3), null, null);
        Assert.True(m_host.HPAfterReactions(player) < 500);
        Assert.True(a.Params.HP < 500);
        Assert.True(b.Params.HP < 500);
        Assert.Equal(500, far.Params.HP);
        Assert.True(m_host.Game.IsActionAfterItemOperation);
    }

    /// <summary>
    /// A scripted draw is a pile before the factor: 40 x 0.8 = 32 and 50 x 0.8 = 40. A single pile
    /// needs no draw, and 9 x 0.8 = 7.2 is small enough to be dropped, leaving an empty list.
    /// </summary>
    public static TheoryData<string, int[], int[]> GoldCases => new()
    {
        // total, piles, scripted draws -> amounts after the factor (scripted factor 0.8)
        { "9 in one pile is dropped after the factor", new[] { 9, 1 }, Array.Empty<int>() },
        { "0 gold gives nothing", new[] { 0, 3 }, Array.Empty<int>() },
        { "100 over 2 piles", new[] { 100, 2, 40, 50 }, new[] { 32, 40 } },
    };

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void The_gold_split(string name, int[] args, int[] expected)
    {
        // The name just labels the case in the test output.
        _ = name;
        using var rnd = ScriptedRandom.Install(args.Skip(2).ToArray());
        var amounts = new List<int>();
        DungeonManager.DistributionGold(args[0], args[1], amounts);
        Assert.Equal(expected, amounts);
    }

    /// <summary>
    /// Weights are summed from entry 0 and the roll takes the first entry whose running sum exceeds
    /// it. With 0, 50, 50 the sums are 0, 50, 100, so 49 gives entry 1 and 50 gives entry 2. With
    /// 0, 40, 40 a roll of 80 lies past the end and gives INVALID.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 50, 50 }, 49, EGimmick.GIM_002_Tiger)]
    [InlineData(new[] { 0, 50, 50 }, 50, EGimmick.GIM_003_Sleep)]
    [InlineData(new[] { 0, 40, 40 }, 80, EGimmick.INVALID)]
    [InlineData(new[] { 10, 0, 90 }, 5, EGimmick.GIM_001_Steps_U)]
    public void The_world_gimmick_roll(int[] weights, int roll, EGimmick expected)
    {
        using var rnd = ScriptedRandom.Install(roll);
        Assert.Equal(expected, DungeonManager.LotteryGimmickID(weights));
    }

    private static string[] FloorRows(int w, int h) => Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", w)), h).ToArray();

    [Theory]
    [InlineData(9, 11, 0)]    // 99 floor tiles at 100 in 10000 make less than one
    [InlineData(10, 10, 1)]
    [InlineData(10, 25, 2)]   // 2.5 gimmicks: the part is dropped
    public void The_gimmick_rate_places_one_gimmick_per_full_ten_thousand(int w, int h, int expected)
    {
        m_host.BuildRows(FloorRows(w, h));
        var stage = StageData.GetStageInfo(2)!.Clone();
        // Without a gimmick table the rate decides the count: tiles times rate over 10000, so 250
        // tiles at 100 give 2.5 and two are placed.
        stage.m_gimmickTableID = 0;
        stage.m_gimmickRate = 100;
        // per gimmick: the kind roll, the cell, the direction
        using (ScriptedRandom.Install(Enumerable.Range(0, 4).SelectMany(k => new[] { 0, k, 0 }).ToArray())) Dm.GenerateGimmick(stage);
        Assert.Equal(expected, Dm.GimmickClassList.Count);
    }

    /// <summary>
    /// A draw is an index into the candidates, so 5 gives 4006 and 3 gives 4004. In the budget of
    /// 100 the third draw, 4, points at 4005, which no longer fits; 4002 is placed instead and
    /// drawing ends.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> FoodCases => new()
    {
        // budget, scripted candidate draws -> food ids placed, in order
        { "no budget leaves no candidate", 0, Array.Empty<int>(), Array.Empty<int>() },
        { "a draw that does not fit takes the last candidate that fits the rest, then stops", 100, new[] { 5, 3, 4 }, new[] { 4006, 4004, 4002 } },
        { "the same from a smaller budget", 25, new[] { 2, 1 }, new[] { 4003, 4001 } },
        { "nothing fits the rest: drawing stops", 20, new[] { 2, 0 }, new[] { 4003 } },
    };

    [Theory]
    [MemberData(nameof(FoodCases))]
    public void The_food_budget(string name, int budget, int[] draws, int[] expected)
    {
        _ = name;
        m_host.BuildRows(FloorRows(5, 5));
        var stage = StageData.GetStageInfo(2)!.Clone();
        stage.m_foodHP = budget;
        // each food then takes its cell and direction
        var place = Enumerable.Range(0, expected.Length).SelectMany(k => new[] { k, 0 });
        // The script order states a rule: every food is chosen before the first one is placed, so
        // the cell and direction draws come after all candidate draws.
        using (ScriptedRandom.Install(draws.Concat(place).ToArray())) Dm.GenerateFieldFood(stage);
        Assert.Equal(expected, Dm.ItemClassList.Select(i => i.ItemInfo!.ID));
        Assert.InRange(Dm.ItemClassList.Sum(i => i.ItemInfo!.OrgPower), 0, budget);
    }

    /// <summary>
    /// Band k of n holds (m + k) / n rows in whole numbers. For 10 rows and 3 picks that is 10/3 =
    /// 3, 11/3 = 3 and 12/3 = 4, which add up to 10, so no row is left out and later bands take the
    /// surplus.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(7, 7, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(5, 2, new[] { 2, 3 })]
    public void Balanced_picks_take_one_from_each_band(int m, int n, int[] bands)
    {
        Assert.Equal(bands, Enumerable.Range(0, n).Select(k => (m + k) / n).ToArray());
        // drawn from the real table: every pick comes from its own band of the sorted entry rows
        m_host.Build(StageData.GetStageInfo(200)!, 1);
        // Rebuilds the pool the picks should come from: the stage's entry monsters without bosses,
        // ordered by AppearNo. A different order would shift the band borders.
        var rows = Dm.GetCurrentStageEntryMonsterIDs().Select(MonsterData.GetMonsterInfo).Where(r => r!.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS).OrderBy(r => r!.AppearNo).ToList();
        var picks = Dm.LotteryBalanceRandomMonsterIDs(3);
        int start = 0;
        for (int k = 0; k < 3; k++)
        {
            int band = (rows.Count + k) / 3;
            Assert.Contains(picks[k], rows.Skip(start).Take(band).Select(r => r!.ID));
            // Moves on by this band's own size, as bands can differ in length.
            start += band;
        }
    }

    [Fact]
    public void The_monster_house_tries_density_times_room_tiles_and_starts_asleep()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 5)), 4).ToArray());
        // Gives the monster house a kind to spawn from.
        Dm.SpawnMonsterList.Add(EMonster.MO_001_SSW_001);
        var room = Dm.GroundClassList.ToList();
        Assert.Equal(20, room.Count);
        // The density is in parts of 10000: 20 tiles x 2500 / 10000 = 5 tries.
        Dm.GenerateEnemyMonsterHouse(room, 2500);
        // A try may find no room for its monster, so the number of tries is read from the log and
        // not from the monster count.
        Assert.Contains("5 tries", Dm.PopulationLog.Last(l => l.Contains("tries")));
        Assert.All(Dm.EnemyClassList, m => Assert.True(m.m_isStartNap));
    }
}
