/*
 * Checks how dungeon ground is turned into scene objects: template paths and registration, tiles
 * spawned from a Field, their map markers, wall strips, props and scrolling water. The constructor
 * starts a headless host and makes the Ground object, m_root, under which the tests place what
 * they spawn. Most spawning tests follow one path: fill a Field, pass it to
 * FloorGroundBuilder.SpawnGrounds, then inspect the tile list, which the prop passes take as
 * input. Random draws go through the static ZorRandom, so Dispose puts its source back before
 * closing the host.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public sealed class GroundBuildTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SceneObject m_root;

    public GroundBuildTests()
    {
        var scene = m_host.Start(null);
        var dungeon = scene.Create("DungeonScene");
        var layout = scene.Create("Layout", dungeon);
        m_root = scene.Create("Ground", layout);
    }

    public void Dispose()
    {
        // The source is static and would outlive this instance, so a scripted one left in place
        // would feed later tests.
        ZorRandom.SetSourceForTests(null);
        m_host.Dispose();
    }

    [Fact]
    public void Template_paths_follow_the_set_and_pattern_names()
    {
        // The set number is an index from 0 while the folder names count from 1: index 2 gives
        // BG_003 and index 24 gives BG_025.
        Assert.Equal("Dungeon/BG_Stage/BG_003_ST/BG_003_ST_WL_005", GroundBase.GetPrefabPath(2, GroundBase.EWallPattern.WL_005.ToString()));
        Assert.Equal("Dungeon/BG_Stage/BG_025_ST/BG_025_ST_PD_014", GroundBase.GetPrefabPath(24, GroundBase.EWaterPattern.PD_014.ToString()));
        // A prop's folder is its name without the last number: BG_002_PP_003 lies in BG_002_PP.
        Assert.Equal("Dungeon/BG_Prop/BG_002_PP/BG_002_PP_003", BGPropBase.GetPrefabPath(EBGPropType.BG_002_PP_003));
        Assert.Equal(37, GroundBase.PatternNames().Count());
    }

    [Fact]
    public void Every_set_registers_every_tile_and_every_prop_is_registered()
    {
        DungeonTemplates.EnsureRegistered();
        for (int bg = 0; bg < GroundBase.StageBGMax; bg++)
        {
            foreach (var pattern in GroundBase.PatternNames()) Assert.True(Engine.Assets.Resources.IsRegistered(GroundBase.GetPrefabPath(bg, pattern)), $"{bg} {pattern}");
        }
        // The loop steps through the integers between the two names, so a value without a prefab
        // anywhere in that range fails.
        for (var p = EBGPropType.BG_000_PP_001; p < EBGPropType.MAX; p++) Assert.NotNull(BGPropBase.GetPrefab(p));
        Assert.Equal(EBGPropType.BG_001_PP_001, BGPropBase.TopWorldPropTable[0, 0]);
        // Both table indexes count from 0 and the names from 1, so [4, 3] holds set 5, prop 4.
        Assert.Equal(EBGPropType.BG_005_PP_004, BGPropBase.TopWorldPropTable[4, 3]);
    }

    [Fact]
    public void Every_wall_and_wall_top_stops_rays_on_the_wall_layer()
    {
        GroundBase.LoadPrefab(Game.Data.EStageBG.BG_003_ST);
        int wall = Layers.NameToLayer("Wall");
        // The query is lazy: the prefabs are fetched inside the loop, after LoadPrefab has run. It
        // joins the wall patterns with the three wall tops.
        var templates = Enumerable.Range(0, (int)GroundBase.EWallPattern.MAX).Select(GroundBase.GetWallPrefab)
            .Concat(Enumerable.Range(0, 3).Select(GroundBase.GetTopPrefab));
        foreach (var t in templates)
        {
            var o = t!.Instantiate(m_root.Transform, Vector3.Zero);
            Assert.Equal(wall, o.Layer);
            Assert.NotNull(o.GetComponent<Engine.Collision.HexPrismCollider>());
        }
    }

    [Theory]
    [InlineData(EGroundType.FLOOR, EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM)]
    [InlineData(EGroundType.PATHWAY, EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM)]
    [InlineData(EGroundType.WALL, EGroundFlag.NONE)]
    [InlineData(EGroundType.WATER, EGroundFlag.FLOAT | EGroundFlag.ITEM | EGroundFlag.WATERWALK)]
    [InlineData(EGroundType.VALLEY, EGroundFlag.FLOAT)]
    [InlineData(EGroundType.NONE, EGroundFlag.NONE)]
    public void Grounds_admit_their_movers(EGroundType type, EGroundFlag expected)
    {
        // A mover may enter when its bit is set. Water, for example, takes floaters, items and
        // water walkers but not plain walkers, and a valley takes only floaters.
        Assert.Equal(expected, GroundBase.GetGroundFlag(type));
    }

    [Fact]
    public void Each_cell_with_ground_gets_a_tile_at_its_place_turned_to_its_direction()
    {
        var field = new Field();
        // In the rows 0 is wall, a positive number a room's floor, -1 corridor and -2 a cell
        // without a tile. The second argument turns the floor cell (2,2) into a pond.
        field.CreateFieldMapData(MapData.ParseMapData("0,0,0,0,0\n0,1,1,-1,0\n0,1,1,-2,0\n0,0,0,0,0", "t"), new[] { new GridPos(2, 2) });
        var tiles = new List<GroundBase>();
        var extent = FloorGroundBuilder.SpawnGrounds(field, 3, m_root.Transform, tiles, new Rect(0, 0, 0, 0));

        var cells = new List<Field.ChipInfo>();
        field.GetChipDataGroundAll(cells);
        // Tiles come out in the same order as the cells listed here; the loop and the FindIndex
        // below rely on that pairing by index.
        Assert.Equal(cells.Count, tiles.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            var (cell, tile) = (cells[i], tiles[i]);
            Assert.Equal(cell.Grid, tile.Grid);
            Assert.Equal(cell.GroundType, tile.GetGroundType());
            Assert.Equal(cell.AreaNo, tile.AreaNo);
            Assert.Same(m_root.Transform, tile.Transform.Parent);
            var facing = tile.Transform.Forward;
            // Yaw 0 looks along +Z and grows towards +X, hence sine for x and cosine for z.
            // Comparing vectors avoids trouble with angles that differ by a full turn.
            float yaw = Field.GetDirectionDeg(cell.Direction) * EngineMath.Deg2Rad;
            Assert.True(Vector3.Distance(new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), facing) < 1e-4f, $"{cell.Grid}");
            // The pattern number is compared for walls only, since GetWallpattern speaks of the
            // wall patterns.
            if (cell.GroundType == EGroundType.WALL) Assert.Equal((GroundBase.EWallPattern)cell.GroundPattern, tile.GetWallpattern());
        }
        Assert.IsType<GroundPond>(tiles[cells.FindIndex(c => c.Grid == new GridPos(2, 2))]);
        Assert.DoesNotContain(tiles, t => t.Grid == new GridPos(3, 2)); // code -2: no tile
        // Five columns make four steps of 0.75, which is 3; four rows make three steps of 0.866,
        // plus the half step of 0.433 by which odd columns are shifted.
        Assert.Equal(new Rect(0, 0, 3f, 0.866f * 3 + 0.433f), extent, new RectComparer());
    }

    [Fact]
    public void Each_tile_carries_its_kind_of_map_marker_hidden_until_its_cell_is_mapped()
    {
        m_root.Scene!.Create("ResourceManager").AddComponent<ResourceManager>();
        var dungeon = m_root.Scene.Create("Floor").AddComponent<DungeonManager>();
        var field = new Field();
        // Room 1 covers (1,1) to (2,2) with a corridor cell at (3,1); room 2 is the separate pair
        // (5,1) and (5,2).
        field.CreateFieldMapData(MapData.ParseMapData("0,0,0,0,0,0,0\n0,1,1,-1,0,2,0\n0,1,1,1,0,2,0\n0,0,0,0,0,0,0", "t"), null);
        dungeon.UseField(field, m_root.Transform);
        var res = FloorObjectTemplates.GetMiniMapResource()!;
        foreach (var tile in dungeon.GroundClassList)
        {
            var marker = tile.MiniMapPointerObject;
            Assert.NotNull(marker);
            Assert.Same(tile.Transform, marker!.Transform.Parent);
            Assert.False(marker.ActiveSelf, $"{tile.Grid}");
            // Wall markers are picked by the tile's own wall pattern, water has one marker, and
            // other ground shares the last.
            var expected = tile.GetGroundType() switch
            {
                EGroundType.WALL => res.m_wallPointerPrefab[(int)tile.GetWallpattern()],
                EGroundType.WATER => res.m_waterPointerPrefab,
                _ => res.m_groundPointerPrefab,
            };
            // The marker is an instance and not the template itself, so the two are matched by
            // name.
            Assert.Equal(expected!.Name, marker.Name);
        }

        dungeon.MappingGrid(new GridPos(1, 1));
        // (2,2) is in the mapped room. (5,2) belongs to room 2, which was not entered, and must
        // stay hidden.
        Assert.True(dungeon.GetGroundClass(new GridPos(2, 2))!.MiniMapPointerObject!.ActiveSelf);
        Assert.False(dungeon.GetGroundClass(new GridPos(5, 2))!.MiniMapPointerObject!.ActiveSelf);
    }

    [Fact]
    public void A_wall_tile_shows_its_open_sides_turned_towards_the_floor()
    {
        // wall (2,2) of an even column whose only floor is at RIGHT_UP (3,1)
        var field = FieldFixture.FromRows("0,0,0,0,0", "0,0,0,1,0", "0,0,0,0,0", "0,0,0,0,0");
        var tiles = new List<GroundBase>();
        FloorGroundBuilder.SpawnGrounds(field, 0, m_root.Transform, tiles, default);
        var wall = tiles.Single(t => t.Grid == new GridPos(2, 2));
        // One open side out of six gives WL_002.
        Assert.Equal(GroundBase.EWallPattern.WL_002, wall.GetWallpattern());
        // the wall's own prism, then its one strip
        var renderers = wall.Owner.GetComponents<MeshRenderer>().ToList();
        Assert.Equal(2, renderers.Count);
        Assert.Same(wall.MeshRendererClass, renderers[0]);
        // The centre of the strip's bounds stands for its position; its height is dropped below so
        // that only the direction on the ground counts.
        var strip = renderers[1].WorldSphere.Centre;
        var toFloor = Vector3.Normalize(Field.Grid2Pos(new GridPos(3, 1)) - Field.Grid2Pos(new GridPos(2, 2)));
        var stripDir = Vector3.Normalize(new Vector3(strip.X, 0, strip.Z) - new Vector3(wall.Pos.X, 0, wall.Pos.Z));
        // A dot product above 0.999 allows under 3 degrees of error. Neighbouring sides are 60
        // degrees apart, so a strip on the wrong side would give 0.5 at most.
        Assert.True(Vector3.Dot(toFloor, stripDir) > 0.999f);
    }

    [Fact]
    public void Prop_passes_place_a_share_of_each_kind_and_skip_mixed_parity_wall_tops()
    {
        // The share is cut down to a whole number: three ponds give no prop and nine give two.
        Assert.Equal(0, FloorGroundBuilder.PropCount(FloorGroundBuilder.PondPropRate, 3));
        Assert.Equal(2, FloorGroundBuilder.PropCount(FloorGroundBuilder.PondPropRate, 9));
        Assert.Equal(1, FloorGroundBuilder.PropCount(FloorGroundBuilder.GroundPropRate, 10));
        Assert.Equal(3, FloorGroundBuilder.PropCount(FloorGroundBuilder.TopPropRate, 30));

        // Seeded before the field is made, so the generated floor is the same on each run.
        ZorRandom.SetRandomSeed(8);
        var field = new Field();
        field.CreateFieldAuto(35, 45, 4, 4, 10, 2);
        var tiles = new List<GroundBase>();
        FloorGroundBuilder.SpawnGrounds(field, 0, m_root.Transform, tiles, default);
        var even = FloorGroundBuilder.GetTopPropCandidates(tiles, even: true);
        var odd = FloorGroundBuilder.GetTopPropCandidates(tiles, even: false);
        // Both coordinates must be even, or both odd in the other list; a wall top such as (2,3)
        // is in neither.
        Assert.All(even, t => Assert.True(t.Grid.x % 2 == 0 && t.Grid.y % 2 == 0));
        Assert.All(odd, t => Assert.True(t.Grid.x % 2 == 1 && t.Grid.y % 2 == 1));
        int floors = tiles.Count(t => t.GetGroundType() == EGroundType.FLOOR);

        var props = FloorGroundBuilder.SpawnBGProps(tiles, 1, m_root.Transform);
        // The passes are cut down separately: 19 even and 19 odd wall tops give 1 + 1 props, where
        // 38 together would give 3.
        Assert.Equal(even.Count / 10 + odd.Count / 10 + floors / 10, props.Count);
        var tileCells = tiles.Select(t => t.Grid).ToHashSet();
        // Turning a prop's position back into a cell must land on a tile, so none hangs outside
        // the floor.
        Assert.All(props, p => Assert.Contains(Field.Pos2Grid(p.Transform.Position), tileCells));
    }

    [Fact]
    public void The_wall_top_pass_draws_the_tile_then_the_prop_then_the_turn()
    {
        var field = new Field();
        var layout = new int[20, 20]; // all wall: 100 even wall tops and 100 odd ones
        field.CreateFieldMapData(layout, null);
        var tiles = new List<GroundBase>();
        FloorGroundBuilder.SpawnGrounds(field, 0, m_root.Transform, tiles, default);
        // Installed after the tiles are spawned, so IntCalls starts with the first draw of the
        // prop pass.
        using var random = ScriptedRandom.Install();
        FloorGroundBuilder.SpawnBGProps(tiles, 2, m_root.Transform);
        // The four calls show one full round and the start of the next: tile out of 100, prop out
        // of 4, turn out of 6, then a tile out of 99, because a used tile leaves the candidates.
        Assert.Equal((0, 100), random.IntCalls[0]);
        Assert.Equal((0, 4), random.IntCalls[1]);
        Assert.Equal((0, 6), random.IntCalls[2]);
        Assert.Equal((0, 99), random.IntCalls[3]);
        // A tenth of 100 even and of 100 odd wall tops makes 20 props with three draws each; a map
        // without floor adds no others.
        Assert.Equal(3 * 20, random.IntCalls.Count);
    }

    [Fact]
    public void Water_scrolls_its_own_material_once_every_hundred_seconds()
    {
        var field = new Field();
        // Both cells are ponds, which gives two water tiles to compare.
        field.CreateFieldMapData(MapData.ParseMapData("1,1", "t"), new[] { new GridPos(0, 0), new GridPos(1, 0) });
        var tiles = new List<GroundBase>();
        FloorGroundBuilder.SpawnGrounds(field, 0, m_root.Transform, tiles, default);
        var a = tiles[0].GetComponent<BGWaterBase>()!;
        var b = tiles[1].GetComponent<BGWaterBase>()!;
        m_host.Step(30);
        // With a shared material the two tiles would be moving the same offset.
        Assert.NotSame(a.WaterMaterial, b.WaterMaterial);
        // The offset grows by 0.01 a second and wraps at 1: after 150 seconds it would be 0.5.
        Assert.Equal((float)(Clock.Time * 0.01 % 1.0), a.WaterOffset.X, 4);
        Assert.Equal(a.WaterOffset, a.WaterMaterial!.TextureOffset);
        Assert.Equal(DungeonTemplates.WaterTexture, a.WaterMaterial.Texture);
    }

    [Fact]
    public void The_texture_ponds_name_is_made_by_the_templates_and_repeats_without_a_seam()
    {
        DungeonTemplates.EnsureRegistered();
        var p = SurfaceTextures.Make(DungeonTemplates.WaterTexture);
        Assert.NotNull(p);
        // Reads the red byte of a pixel, four bytes to each. Adding the size before the remainder
        // lets -1 wrap to the last column or row.
        int Level(int x, int y) => p.Rgba[(((y + p.Height) % p.Height) * p.Width + (x + p.Width) % p.Width) * 4];
        // a step across the tile's edge is no steeper than the steepest step inside it, both ways
        int inside = 0, across = 0;
        for (int i = 0; i < p.Height; i++)
        {
            // Swapping i and j measures the steps along rows and along columns in one pass.
            for (int j = 1; j < p.Width; j++) inside = Math.Max(inside, Math.Max(Math.Abs(Level(j, i) - Level(j - 1, i)), Math.Abs(Level(i, j) - Level(i, j - 1))));
            // Compares pixel 0 with pixel -1, which wraps to the far edge: the step seen where two
            // copies of the texture meet.
            across = Math.Max(across, Math.Max(Math.Abs(Level(0, i) - Level(-1, i)), Math.Abs(Level(i, 0) - Level(i, -1))));
        }
        Assert.InRange(across, 0, inside);
        // ripples, not a flat colour
        var levels = Enumerable.Range(0, p.Width * p.Height).Select(k => p.Rgba[k * 4]).ToArray();
        Assert.True(levels.Max() - levels.Min() > 30);
        // The fourth byte is alpha, so the texture must be fully opaque.
        Assert.All(Enumerable.Range(0, p.Width * p.Height), k => Assert.Equal(255, p.Rgba[k * 4 + 3]));
    }

    private sealed class RectComparer : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;

        /// <summary>
        /// Rectangles within the tolerance count as equal and must then share a hash; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Rect r) => 0;
    }
}
