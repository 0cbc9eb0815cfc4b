/*
 * Tests the A* route search on a built dungeon floor, both on open rooms with known answers and
 * against an independent search written in the test. A floor has to be built through the host
 * first, because the search receives only cells, a number and ground flags and finds the floor
 * itself. Route wraps one calculation and one read; Reference repeats the same rules on a plain
 * list, and Bfs supplies true shortest distances as a lower bound.
 */
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public sealed class PathSearchTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each one builds on its own host and
    /// disposes it afterwards.
    /// </summary>
    private readonly FloorHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private const EGroundFlag Walk = EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM;

    private static List<GridPos> Route(GridPos from, GridPos to)
    {
        // A new manager is made for each query because reading the route changes it: another
        // GetRouteList call on the same one returns a cell less. The list leaves out the start and
        // ends with the goal.
        var search = new AStar.ANodeManager();
        search.CalcRoute(from, to, 1, Walk);
        return search.GetRouteList();
    }

    [Fact]
    public void On_an_open_room_routes_are_shortest_ties_go_to_the_earlier_neighbour_and_a_second_read_drops_a_cell()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 12)), 12).ToArray());
        var a = new GridPos(5, 5);
        Assert.Equal(new[] { new GridPos(5, 4) }, Route(a, new GridPos(5, 4)));
        Assert.Empty(Route(a, a));

        // equal routes: the one through the earlier-opened neighbour (UP before RIGHT_UP) wins
        var r = Route(a, new GridPos(6, 4));
        // (6, 4) is two steps away, through either (5, 4) or (6, 5). Both cost the same, so the
        // order in which neighbours are opened decides.
        Assert.Equal(FieldFixture.HexDistance(a, new GridPos(6, 4)), r.Count);
        Assert.Equal(new GridPos(5, 4), r[0]);

        // twice: the second call drops one more cell
        var search = new AStar.ANodeManager();
        search.CalcRoute(a, new GridPos(5, 1), 1, Walk);
        Assert.Equal(4, search.GetRouteList().Count);
        Assert.Equal(3, search.GetRouteList().Count);
    }

    [Fact]
    public void A_monster_blocks_the_way_but_a_tapped_monster_is_a_goal()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 9)), 9).ToArray());
        var dm = m_host.Dungeon;
        // The monster stands on the straight line from (4, 5) to (4, 2), forcing a detour. When
        // its own cell is the goal, the search may still end there.
        var m = dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(4, 3), EDirection.DOWN, false)!;
        var route = Route(new GridPos(4, 5), new GridPos(4, 2));
        Assert.DoesNotContain(m.Grid, route);
        Assert.Equal(new GridPos(4, 2), route[^1]);
        Assert.Equal(new[] { new GridPos(4, 4), new GridPos(4, 3) }, Route(new GridPos(4, 5), new GridPos(4, 3)));
    }

    [Fact]
    public void A_far_tap_gives_no_route()
    {
        m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", 30)), 30).ToArray());
        // with the weak estimate the limit of 50 expanded cells reaches 8 steps in an open room
        var from = new GridPos(10, 28);
        Assert.Equal(8, Route(from, new GridPos(10, 20)).Count);
        Assert.Empty(Route(from, new GridPos(10, 19)));
    }

    /// <summary>A second reading of the search, written from the rules alone.</summary>
    private static List<GridPos> Reference(GridPos start, GridPos goal, Func<GridPos, bool> walk)
    {
        var nodes = new List<(GridPos G, int Cost, int H, int Parent, bool Closed)>();
        int H(GridPos g)
        {
            var a = Field.Grid2Pos(g);
            var b = Field.Grid2Pos(goal);
            // The estimate is the larger of the two world-axis distances, cut to a whole number.
            // The cut affects ties and therefore which route wins, so it must match the search
            // under test.
            return (int)Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Z - b.Z));
        }
        int Open(GridPos g, int cost, int parent)
        {
            // Unwalkable cells are refused except for the goal, which may be occupied.
            if (!walk(g) && g != goal) return -1;
            int i = nodes.FindIndex(n => n.G == g);
            // A known cell keeps its first cost and parent, even if a cheaper way to it turns up
            // later. Routes can therefore be longer than the true shortest.
            if (i >= 0) return i;
            nodes.Add((g, cost, H(g), parent, false));
            return nodes.Count - 1;
        }
        int cur = Open(start, 0, -1);
        if (cur < 0) return new List<GridPos>();
        for (int step = 0; step < 50; step++)
        {
            nodes[cur] = nodes[cur] with { Closed = true };
            var cg = nodes[cur].G;
            // The order is spelled out because it sets the positions in the list, and with them
            // the winner among equal candidates.
            foreach (var d in new[] { EDirection.UP, EDirection.RIGHT_UP, EDirection.RIGHT_DOWN, EDirection.DOWN, EDirection.LEFT_DOWN, EDirection.LEFT_UP })
            {
                Open(Field.GetDirectionGrid(cg, d), nodes[cur].Cost + 1, cur);
            }
            int best = -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].Closed) continue;
                if (best < 0) { best = i; continue; }
                int s = nodes[i].Cost + nodes[i].H, bs = nodes[best].Cost + nodes[best].H;
                // The lowest sum wins, then the lower cost, then the earlier entry, since both
                // tests are strict. Cost 1 with estimate 3 beats cost 2 with estimate 2. The goal
                // is recognised only when picked here, so a start equal to its goal, closed at
                // once, yields an empty route.
                if (s < bs || (s == bs && nodes[i].Cost < nodes[best].Cost)) best = i;
            }
            if (best < 0) return new List<GridPos>();
            cur = best;
            if (nodes[cur].G == goal)
            {
                var path = new List<GridPos>();
                // Parents lead from the goal back to the start, whose parent is -1; the path is
                // then reversed and the start removed.
                for (int i = cur; i >= 0; i = nodes[i].Parent) path.Add(nodes[i].G);
                path.Reverse();
                path.RemoveAt(0);
                return path;
            }
        }
        return new List<GridPos>();
    }

    private static Dictionary<GridPos, int> Bfs(GridPos start, Func<GridPos, bool> walk)
    {
        // The distance table also serves as the visited set. There is no limit on expanded cells
        // here, unlike in the search.
        var dist = new Dictionary<GridPos, int> { [start] = 0 };
        var q = new Queue<GridPos>();
        q.Enqueue(start);
        while (q.Count > 0)
        {
            var g = q.Dequeue();
            for (int d = 0; d < 6; d++)
            {
                var n = Field.GetDirectionGrid(g, (EDirection)d);
                if (dist.ContainsKey(n) || !walk(n)) continue;
                dist[n] = dist[g] + 1;
                q.Enqueue(n);
            }
        }
        return dist;
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(60, 2)]
    [InlineData(200, 3)]
    [InlineData(28, 4)]
    public void Routes_on_seeded_floors_match_a_second_reading_and_are_valid(int stageID, int seed)
    {
        m_host.Build(StageData.GetStageInfo(stageID)!, seed);
        var dm = m_host.Dungeon;
        bool Walkable(GridPos g) => dm.IsWalkGridsASter(g, Walk);
        var floor = dm.GroundClassList.Where(t => Walkable(t.Grid)).Select(t => t.Grid).ToList();
        // This generator is separate from the game's own draws and seeded, so the same 400 pairs
        // come up on every run.
        var rng = new Random(seed);
        int found = 0;
        for (int i = 0; i < 400; i++)
        {
            var a = floor[rng.Next(floor.Count)];
            var b = floor[rng.Next(floor.Count)];
            var route = Route(a, b);
            Assert.Equal(Reference(a, b, Walkable), route);
            // Both searches have already agreed on the empty result, which is legitimate for equal
            // or distant cells; there are no steps left to check.
            if (route.Count == 0) continue;
            found++;
            var prev = a;
            foreach (var g in route)
            {
                Assert.Contains(g, Enumerable.Range(0, 6).Select(d => Field.GetDirectionGrid(prev, (EDirection)d)));
                Assert.True(Walkable(g) || g == b);
                prev = g;
            }
            Assert.Equal(b, route[^1]);
            // A lower bound is all that can be asked, because first-opened parents may give a
            // longer route.
            Assert.True(route.Count >= Bfs(a, Walkable)[b]);
        }
        // Without this count the test could pass on empty routes alone.
        Assert.True(found > 20, $"only {found} routes");
    }
}
