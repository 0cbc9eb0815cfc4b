using System.Security.Cryptography;
using System.Text;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>
/// Tap routes on every stage row's populated floors, seeds 1 to 5, against a digest taken before the
/// floor queries got their indexes: walls, monsters and chests on the way, and taps on monsters and
/// chests, must give exactly the routes the plain list scans gave. Seed 1 by default; the long floor
/// sweep (ZOR_FLOOR_SWEEP_SEEDS of 5 or more) walks all five seeds.
/// </summary>
public sealed class RouteDigestTests
{
    private const EGroundFlag Walk = EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM;

    private static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("ZOR_FLOOR_SWEEP_SEEDS"), out int n) && n >= 5 ? 5 : 1;

    /// <summary>The digests by the number of seeds walked.</summary>
    private static readonly Dictionary<int, string> s_digests = new() { [1] = "4B9A5477EDA738C0", [5] = "91EC923D32B0C553" };

    [Fact]
    public void Tap_routes_on_every_stage_row_stay_the_same()
    {
        FloorHost.LoadTables();
        var sb = new StringBuilder();
        int routes = 0;
        foreach (var stage in StageData.s_stageDataList)
        {
            using var host = new FloorHost();
            for (int seed = 1; seed <= Seeds; seed++)
            {
                host.Build(stage, seed);
                var dm = host.Dungeon;
                sb.Append(stage.ID).Append('/').Append(seed).Append(':');
                if (dm.IsBuildFailed) { sb.Append("failed;"); continue; }
                var tiles = dm.GroundClassList.Select(t => t.Grid).ToList();
                var open = tiles.Where(g => dm.IsWalkGridsASter(g, Walk)).ToList();
                if (open.Count == 0) continue;
                var rng = new Random(stage.ID * 8 + seed);
                for (int s = 0; s < 3; s++)
                {
                    var start = open[rng.Next(open.Count)];
                    foreach (var goal in tiles)
                    {
                        if (FieldFixture.HexDistance(start, goal) > 8) continue;
                        var search = new AStar.ANodeManager();
                        search.CalcRoute(start, goal, 1, Walk);
                        var route = search.GetRouteList();
                        if (route.Count > 0) routes++;
                        foreach (var g in route) sb.Append(g.x).Append(',').Append(g.y).Append(' ');
                        sb.Append(';');
                    }
                }
            }
        }
        Assert.True(routes > 200, $"only {routes} routes found");
        Assert.Equal(s_digests[Seeds], Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16]);
    }
}
