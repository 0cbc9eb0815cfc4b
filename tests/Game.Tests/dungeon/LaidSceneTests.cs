/*
 * Loads stage scenes from their layout assets, lays them into the host's scene, builds the floor
 * and compares DungeonManager's lists with what the layout names. The order matters: the layout is
 * laid first, its stage info is then fetched and adjusted, and only then is the floor built. Lay
 * does this for the general cases, while the gold test goes through the steps itself to supply its
 * own random source. The last tests cover layout text that cannot be parsed and a scene that has
 * no layout.
 */
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Dungeon;

/// <summary>The stage scenes laid out by hand: read from their assets, laid into the scene and built from it.</summary>
public sealed class LaidSceneTests : IDisposable
{
    private readonly FloorHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private DungeonManager Dm => m_host.Dungeon;

    public static TheoryData<string> SceneNames => new()
    {
        nameof(SequenceManager.ESceneType.Dungeon_001_100),
        nameof(SequenceManager.ESceneType.Dungeon_001_099),
        nameof(SequenceManager.ESceneType.Dungeon_001_098),
    };

    /// <summary>
    /// The change runs before the build, so altered rates are already in force when the floor makes
    /// its rolls. The layout is returned as the expected side of the checks.
    /// </summary>
    private DungeonSceneLayout Lay(string name, Action<StageData.StageInfo>? change = null, int seed = 1)
    {
        var layout = DungeonSceneLayout.Load(name);
        layout.Lay(m_host.Scene);
        var stage = layout.GetLaidStageInfo()!;
        change?.Invoke(stage);
        m_host.Build(stage, seed);
        return layout;
    }

    private static IEnumerable<DungeonSceneLayout.Thing> Of(DungeonSceneLayout layout, DungeonSceneLayout.EKind kind) =>
        layout.Things.Where(t => t.Kind == kind);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_laid_scene_builds_its_tiles_and_lists_what_it_laid(string name)
    {
        // A rate of 0 rules out the monster house, whose sleepers would otherwise join the enemy
        // list compared below.
        var layout = Lay(name, s => s.m_roomMonsterHouseRate = 0);
        Assert.False(Dm.IsBuildFailed, Dm.BuildError);
        Assert.Empty(Diagnostics.Errors());

        // every laid cell became a tile of its kind and room; the laid tile objects are gone
        Assert.Equal(layout.Cells.Count, Dm.GroundClassList.Count);
        foreach (var cell in layout.Cells)
        {
            var tile = Dm.GetGroundClass(cell.Grid)!;
            Assert.Equal(cell.Type, tile.GetGroundType());
            Assert.Equal(cell.AreaNo, tile.AreaNo);
        }
        // Areas are numbered upwards, so the highest number laid is the field's area maximum.
        Assert.Equal(layout.Cells.Max(c => c.AreaNo), Dm.FieldData!.GetFieldAreaMax());

        var items = Of(layout, DungeonSceneLayout.EKind.Item).ToList();
        // An item's name in the layout is its numeric ID. Both sides are sorted by cell, so the
        // order of the item list is left open.
        Assert.Equal(items.Select(t => (t.Grid, int.Parse(t.Name))).OrderBy(x => x.Grid.x).ThenBy(x => x.Grid.y),
            Dm.ItemClassList.Select(i => (i.Grid, i.ItemInfo!.ID)).OrderBy(x => x.Grid.x).ThenBy(x => x.Grid.y));
        var chests = Dm.ObjectClassList.OfType<ObjectTreasure>().ToList();
        // Chests are not sorted: they must appear in the order the layout lists them.
        Assert.Equal(Of(layout, DungeonSceneLayout.EKind.Treasure).Select(t => (t.Grid, int.Parse(t.Name), t.Direction)),
            chests.Select(c => (c.Grid, c.ItemInfo!.ID, c.Direction)));
        Assert.Equal(Of(layout, DungeonSceneLayout.EKind.Decoration).Count(), Dm.ObjectClassList.OfType<ObjectDecoration>().Count());
        Assert.Equal(Of(layout, DungeonSceneLayout.EKind.Gimmick).Select(t => (t.Grid, t.Name, t.Direction)),
            Dm.GimmickClassList.Select(g => (g.Grid, g.GimmickID.ToString(), g.Direction)));

        var laidMonsters = Of(layout, DungeonSceneLayout.EKind.Enemy).ToList();
        // Monsters too are compared in layout order, which the monster house test relies on when
        // it skips the laid ones.
        Assert.Equal(laidMonsters.Select(t => (t.Grid, t.Name)), Dm.EnemyClassList.Select(m => (m.Grid, m.GetMonsterID().ToString())));
        // the pool holds each laid non-boss once, in the order first seen; laid monsters are not the floor's spawns
        Assert.Equal(laidMonsters.Select(t => Enum.Parse<EMonster>(t.Name)).Distinct(), Dm.SpawnMonsterList);
        Assert.Equal(0, Dm.MonsterSpawnCount);

        var start = Assert.Single(Dm.FlagClassList, f => f.GetFlagType() == EFlagType.FLG_001_PlayerSpawn);
        Assert.Equal(Of(layout, DungeonSceneLayout.EKind.Flag).First(t => t.Name == "FLG_001_PlayerSpawn").Grid, start.Grid);
        // a floor of scene tiles tracks no exploration, so it counts as explored from the first turn end
        Assert.True(Dm.IsTouhaMappingGrid());
    }

    /// <summary>The game's draws at their lowest, except the gold split, which takes all it may at once.</summary>
    private sealed class GreedyGoldRandom : ZorRandom.IRandomSource
    {
        /// <summary>
        /// The gold split is recognised by its lower bound, GoldPileMin. The second condition keeps
        /// an empty range from giving a value below min.
        /// </summary>
        public int Range(int min, int maxExclusive) => min == DungeonManager.GoldPileMin && maxExclusive > min ? maxExclusive - 1 : min;

        /// <summary>
        /// Gives 1 whatever the bounds are.
        /// </summary>
        public float Range(float min, float max) => 1f;
    }

    [Theory]
    [InlineData(80, 79)]   // the first pile takes 79, the 1 left over ends the split and is dropped
    [InlineData(9, 10)]    // nothing to split: each money item gets 10
    [InlineData(0, 10)]
    public void The_stage_gold_is_split_over_the_laid_money_items(int placeGold, int first)
    {
        var layout = DungeonSceneLayout.Load(nameof(SequenceManager.ESceneType.Dungeon_001_100));
        layout.Lay(m_host.Scene);
        var stage = layout.GetLaidStageInfo()!;
        stage.m_placeGold = placeGold;
        // Set before Create, so the draws made while building come from it.
        ZorRandom.SetSourceForTests(new GreedyGoldRandom());
        Dm.Create(stage);
        // The floor is read only after one step of the host has followed Create.
        m_host.Host.Step();
        var money = Dm.ItemClassList.Where(i => i.ItemInfo!.Category == EItemCategory.MONEY).Select(i => i.ItemInfo!.OrgPower).ToList();
        Assert.Equal(Of(layout, DungeonSceneLayout.EKind.Item).Count(t => t.Name == ItemData.GoldItemID.ToString()), money.Count);
        // With 80 gold the first pile is 79 and the others hold 10; with 9 or 0 there is no split,
        // so all of them hold 10.
        Assert.Equal(new[] { first }.Concat(Enumerable.Repeat(10, money.Count - 1)), money);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(10000, true)]
    public void The_laid_monster_house_survives_only_its_roll(int rate, bool house)
    {
        var layout = Lay(nameof(SequenceManager.ESceneType.Dungeon_001_100), s =>
        {
            // Rates count in ten-thousandths: 10000 is certain, and the 2500 below is a quarter.
            s.m_roomMonsterHouseRate = rate;
            s.m_monsterHouseDensityRate = 2500;
        });
        int laid = Of(layout, DungeonSceneLayout.EKind.Enemy).Count();
        var marker = Of(layout, DungeonSceneLayout.EKind.Flag).Single(t => t.Name == "FLG_002_MonsterHouse");
        // When the roll fails the laid marker itself is gone from the floor.
        Assert.Equal(house, Dm.GetFlagClass(EFlagType.FLG_002_MonsterHouse) != null);
        // Laid monsters come first in the list, so whatever follows them was added by the monster
        // house.
        var sleepers = Dm.EnemyClassList.Skip(laid).ToList();
        if (!house)
        {
            Assert.Empty(sleepers);
            return;
        }
        int area = layout.Cells.Single(c => c.Grid == marker.Grid).AreaNo;
        int roomTiles = layout.Cells.Count(c => c.AreaNo == area);
        // The number of tries is a quarter of the room's tiles, cut down: 30 tiles would give 7.
        Assert.Contains($"monster house: {(int)(0.25f * roomTiles)} tries over {roomTiles} tiles", Dm.PopulationLog);
        // The count above is of tries, so the test asks only that some monsters came of them.
        Assert.NotEmpty(sleepers);
        Assert.All(sleepers, m =>
        {
            Assert.Equal(area, Dm.GetGroundClass(m.Grid)!.AreaNo);
            Assert.Contains(m.GetMonsterID(), Dm.SpawnMonsterList);
            Assert.True(m.m_isStartNap);
        });
    }

    [Theory]
    [InlineData("stage 1\nground\n0,1,0\nobjects\nItem,1,0", "kind,x,y,name")]
    [InlineData("stage 1\nground\n0,1,0\nobjects\nChair,1,0,2", "not an object kind")]
    [InlineData("stage 1\nground\n0,1,0\nobjects\nEnemy,1,0,MO_999", "names no Enemy")]
    [InlineData("stage 1\nground\n0,1,0\nobjects\nGimmick,1,0,GIM_003_Sleep,NORTH", "not a direction")]
    [InlineData("stage 1\nground\n0,1,0\n0,1\n", "first row has 3")]
    [InlineData("stage 1\nground\n0,x,0\n", "not an integer")]
    [InlineData("stage 1\n0,1,0\n", "before a ground")]
    [InlineData("stage 1\nobjects\n", "no ground")]
    public void Malformed_layouts_fail_with_the_place_of_the_fault(string text, string expected)
    {
        // Throws accepts exactly MapDataException, so a bare format or index error from the parser
        // would fail the case.
        var ex = Assert.Throws<MapDataException>(() => DungeonSceneLayout.Parse("t", text, "t"));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_scene_whose_layout_is_missing_reports_it_and_the_build_fails()
    {
        // A missing layout gives null and a logged error instead of an exception.
        Assert.Null(DungeonSceneLayout.LayScene(m_host.Scene, "Dungeon_001_000"));
        Assert.Contains(Diagnostics.Errors(), e => e.Source == "Floor" && e.Message.Contains("Dungeon_001_000"));
        // The settings are changed on a clone, which keeps the edits apart from the stage info
        // that was looked up.
        var stage = StageData.GetStageInfo(10)!.Clone();
        stage.m_isGenGround = false;
        stage.m_isGenObject = false;
        // With generation off and no map name, the stage offers the build no ground of its own, so
        // the missing layout must end in a failed build.
        stage.m_mapDataName = "";
        m_host.Build(stage, 1);
        Assert.True(Dm.IsBuildFailed);
    }
}
