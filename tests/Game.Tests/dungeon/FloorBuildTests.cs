/*
 * Builds floors from stage rows and checks the finished floor against what the row asks for: start
 * marker, love, food, money, chests, monsters, traps and cells held twice. FloorHost.Build seeds
 * the random source, calls Create and steps one frame; the assertions then read the manager's
 * lists and its population log. xUnit makes a new instance for each case, so every theory row gets
 * its own host and freshly read tables. The remaining tests cover the state between the two
 * frames, builds that fail, the extras of the first stage and repeatability by seed.
 */
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Dungeon;

public sealed class FloorBuildTests : IDisposable
{
    private readonly FloorHost m_host = new();

    /// <summary>
    /// Has to run after each case, because the host puts back the static random source and the Log
    /// switch that other tests share.
    /// </summary>
    public void Dispose() => m_host.Dispose();

    private DungeonManager Dm => m_host.Dungeon;

    /// <summary>
    /// An item without ItemInfo counts in no category, since null equals none of them.
    /// </summary>
    private static int Count(DungeonManager dm, EItemCategory category) => dm.ItemClassList.Count(i => i.ItemInfo?.Category == category);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(57, 3)]
    [InlineData(150, 11)]
    [InlineData(283, 5)]
    [InlineData(28, 2)]
    [InlineData(60, 9)]
    [InlineData(284, 4)]
    public void A_built_floor_holds_what_its_stage_row_asks_for(int stageID, int seed)
    {
        var stage = StageData.GetStageInfo(stageID)!;
        m_host.Build(stage, seed);
        Assert.False(Dm.IsBuildFailed, Dm.BuildError);
        // Holds in both directions: a generated floor has no map name, and a fixed floor must have
        // one.
        Assert.Equal(stage.IsGenGround, string.IsNullOrEmpty(stage.MapDataName));

        // one player start, on a floor cell
        var start = Assert.Single(Dm.FlagClassList, f => f.GetFlagType() == EFlagType.FLG_001_PlayerSpawn);
        Assert.Equal(EGroundType.FLOOR, Dm.GetGroundType(start.Grid));

        // a boss carries one of the loves from the start
        Assert.Equal(stage.LoveNum, Count(Dm, EItemCategory.MISSION_ITEM) + Dm.EnemyClassList.Sum(m => m.m_haveLove));
        // Food has an upper bound only. Drawing ends when nothing fits the rest of the budget, so
        // the sum may fall short of FoodHP or be 0.
        int foodPower = Dm.ItemClassList.Where(i => i.ItemInfo?.Category == EItemCategory.FOOD).Sum(i => i.ItemInfo!.OrgPower);
        Assert.InRange(foodPower, 0, stage.FoodHP);
        int floorTiles = Dm.GroundClassList.Count(t => t.GetGroundType() == EGroundType.FLOOR);
        // Piles are capped at 5% of the floor tiles with the fraction cut, yet one is allowed on a
        // tiny floor: 250 tiles give 12.5, so 12, while 10 tiles give 0.5, cut to 0 and raised to
        // 1.
        Assert.InRange(Count(Dm, EItemCategory.MONEY), 0, Math.Max(1, (int)(0.05f * floorTiles)));

        var chests = Dm.ObjectClassList.OfType<ObjectTreasure>().ToList();
        Assert.InRange(chests.Count, 0, stage.ItemNumMax + 6);
        Assert.All(chests, c => Assert.NotEqual(EItemCategory.MONEY, c.ItemInfo!.Category));

        var table = StageData.GetMonsterTableInfo(stage.MonsterTableID)!.MonsterNums;
        int asked = table.Sum();
        // Counted from the log lines instead of EnemyClassList, because that list also holds pack
        // members which a leader brought itself.
        int fromTable = Dm.PopulationLog.Count(l => l.StartsWith("monster MO_", StringComparison.Ordinal));
        // a big monster needs a centre cell whose six neighbours are free; the small rooms of a fixed map may have none left
        if (stage.IsGenGround) Assert.Equal(asked, fromTable);
        else Assert.InRange(fromTable, asked - 1, asked);
        // a sleeping pack's leader brings its members itself; they are not the floor's spawns
        Assert.Equal(Dm.EnemyClassList.Count(m => m is not Monster024KDM { m_memberID: > 0 }), Dm.MonsterSpawnCount);

        if (stage.GimmickTableID != 0)
        {
            var kinds = StageData.GetGimmickTableInfo(stage.GimmickTableID)!.GimmickNums;
            // Entry 0 is skipped because it belongs to GIM_001_Steps_U, which must not appear
            // among the built gimmicks.
            Assert.Equal(kinds.Skip(1).Sum(), Dm.GimmickClassList.Count);
        }
        Assert.DoesNotContain(Dm.GimmickClassList, g => g.GimmickID == EGimmick.GIM_001_Steps_U);

        // nothing stands on the start or on another thing's cell
        var taken = new HashSet<GridPos>();
        // Gimmicks, items and objects share one set, so a clash between two kinds is found as well
        // as one within a kind: Add returns false for a cell already in it. Monsters are left out.
        foreach (var g in Dm.GimmickClassList.Select(g => g.Grid).Concat(Dm.ItemClassList.Select(i => i.Grid)).Concat(Dm.ObjectClassList.Select(o => o.Grid)))
        {
            Assert.True(taken.Add(g), $"two things on {g}");
        }
        // a fixed map names its start cell, which is not tested for what the rules placed earlier
        if (stage.IsGenGround) Assert.DoesNotContain(start.Grid, taken);
        Assert.Equal(Dm.FieldData!.GetFieldAreaMax(), Dm.AreaSpotGroundLists.Count);
    }

    [Fact]
    public void The_build_takes_two_frames()
    {
        // Calls Create directly, since FloorHost.Build would step the host and hide the state in
        // between. After the first frame the tiles exist but the area spot lists are still empty.
        ZorRandom.SetRandomSeed(3);
        Dm.Create(StageData.GetStageInfo(3)!);
        Assert.False(Dm.IsCreated);
        Assert.NotEmpty(Dm.GroundClassList);
        Assert.Empty(Dm.AreaSpotGroundLists);
        m_host.Host.Step();
        Assert.True(Dm.IsCreated);
        Assert.NotEmpty(Dm.AreaSpotGroundLists);
    }

    [Fact]
    public void A_fixed_map_that_cannot_be_read_finishes_as_a_failed_build()
    {
        // The map name is changed on a clone, so the table's own row keeps its name.
        var stage = StageData.GetStageInfo(28)!.Clone();
        stage.m_mapDataName = "MAP_BOS_999";
        m_host.Build(stage, 1);
        // Build has already asserted IsCreated, so a failed build still counts as finished and
        // callers must look at IsBuildFailed as well.
        Assert.True(Dm.IsBuildFailed);
        Assert.Contains("MAP_BOS_999", Dm.BuildError);
        Assert.Contains(Diagnostics.Errors(), e => e.Source == "Floor");
    }

    [Fact]
    public void A_floor_without_a_free_floor_cell_finishes_as_a_failed_build()
    {
        // No cell here can take the start marker, yet the build must end instead of waiting for
        // one.
        m_host.BuildRows("0,0,0", "0,-1,0", "0,0,0");
        Assert.True(Dm.IsCreated);
        Assert.True(Dm.IsBuildFailed);
        Assert.Null(Dm.GetFlagClass(EFlagType.FLG_001_PlayerSpawn));
    }

    [Fact]
    public void The_first_stage_adds_the_umbrella_and_the_bag_the_user_lacks()
    {
        m_host.Build(StageData.GetStageInfo(1)!, 5);
        Assert.Single(Dm.ItemClassList, i => i.ItemInfo!.ID == ItemData.UmbrellaItemID);
        Assert.Single(Dm.ItemClassList, i => i.ItemInfo!.ID == ItemData.BagItemID);
        m_host.Build(StageData.GetStageInfo(2)!, 5);
        Assert.DoesNotContain(Dm.ItemClassList, i => i.ItemInfo!.ID == ItemData.UmbrellaItemID && i.Pos.Y > 100);
    }

    [Fact]
    public void The_same_seed_builds_the_same_floor()
    {
        // Each call uses its own host, so nothing carries over between seeds. The log is joined
        // into one string, which makes a changed order fail as well as changed content.
        string Print(int seed)
        {
            using var host = new FloorHost();
            host.Build(StageData.GetStageInfo(40)!, seed);
            return string.Join("\n", host.Dungeon.PopulationLog);
        }
        Assert.Equal(Print(12), Print(12));
        // Guards the check above: a log that did not depend on the seed would pass it too.
        Assert.NotEqual(Print(12), Print(13));
    }
}
