using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Dungeon;

namespace Bench;

/// <summary>
/// A tap's route search on the stage rig (35 × 45, 30 monsters): the player taps, one after another,
/// every tile up to 8 steps from where he stands; one operation is one tap's search.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TapRouteBench
{
    private StageRig? m_rig;
    private readonly List<GridPos> m_taps = new();
    private GridPos m_from;
    private EGroundFlag m_bits;
    private int m_next;

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new StageRig();
        var player = PlayerManager.Instance!.PlayerClass!;
        m_from = player.Grid;
        m_bits = player.Params.MoveGroundFlag;
        foreach (var tile in DungeonManager.Instance!.GroundClassList)
        {
            if (HexDistance(m_from, tile.Grid) is > 0 and <= 8) m_taps.Add(tile.Grid);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig?.Dispose();

    [Benchmark]
    public int TapRoute()
    {
        var goal = m_taps[m_next];
        m_next = (m_next + 1) % m_taps.Count;
        var search = new AStar.ANodeManager();
        search.CalcRoute(m_from, goal, 1, m_bits);
        return search.GetRouteList().Count;
    }

    private static int HexDistance(GridPos a, GridPos b)
    {
        static (int X, int Y, int Z) Cube(GridPos g)
        {
            int z = g.y - (g.x - (g.x & 1)) / 2;
            return (g.x, -g.x - z, z);
        }
        var ca = Cube(a);
        var cb = Cube(b);
        return Math.Max(Math.Abs(ca.X - cb.X), Math.Max(Math.Abs(ca.Y - cb.Y), Math.Abs(ca.Z - cb.Z)));
    }
}
