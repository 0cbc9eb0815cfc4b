using Game.App;
using Game.Dungeon;

namespace Game.Tests;

/// <summary>
/// Feeds ZorRandom a known series for one test: queued integers first (each must fit its range), then
/// the range's minimum. Dispose returns to the shared generator.
/// </summary>
internal sealed class ScriptedRandom : ZorRandom.IRandomSource, IDisposable
{
    private readonly Queue<int> m_ints;

    public List<(int Min, int Max)> IntCalls { get; } = new();

    private ScriptedRandom(IEnumerable<int> ints) => m_ints = new Queue<int>(ints);

    public static ScriptedRandom Install(params int[] ints)
    {
        var source = new ScriptedRandom(ints);
        ZorRandom.SetSourceForTests(source);
        return source;
    }

    public int Range(int min, int maxExclusive)
    {
        IntCalls.Add((min, maxExclusive));
        if (m_ints.Count == 0) return min;
        int v = m_ints.Dequeue();
        if (v < min || v >= maxExclusive) throw new InvalidOperationException($"scripted {v} outside [{min}, {maxExclusive})");
        return v;
    }

    public float Range(float min, float max) => min;

    public void Dispose() => ZorRandom.SetSourceForTests(null);
}

/// <summary>Small field fixtures written as map-file text (rows of comma-separated codes).</summary>
internal static class FieldFixture
{
    public static Field FromRows(params string[] rows)
    {
        var field = new Field();
        field.CreateFieldMapData(MapData.ParseMapData(string.Join("\n", rows), "fixture"), null);
        return field;
    }

    /// <summary>A width × height field of one room, every cell floor.</summary>
    public static Field Open(int width, int height)
    {
        var layout = new int[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) layout[x, y] = 1;
        }
        var field = new Field();
        field.CreateFieldMapData(layout, null);
        return field;
    }

    /// <summary>Hex distance, through cube coordinates of the odd-columns-lower layout.</summary>
    public static int HexDistance(GridPos a, GridPos b)
    {
        static (int X, int Y, int Z) Cube(GridPos g)
        {
            int x = g.x;
            int z = g.y - (g.x - (g.x & 1)) / 2;
            return (x, -x - z, z);
        }
        var ca = Cube(a);
        var cb = Cube(b);
        return Math.Max(Math.Abs(ca.X - cb.X), Math.Max(Math.Abs(ca.Y - cb.Y), Math.Abs(ca.Z - cb.Z)));
    }
}
