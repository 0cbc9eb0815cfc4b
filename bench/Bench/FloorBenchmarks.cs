using BenchmarkDotNet.Attributes;
using Engine.Device;
using Game.App;
using Game.Dungeon;

namespace Bench;

/// <summary>A 35 × 45 floor: the generator alone, the autotile pass alone, and the whole generated fill.</summary>
[MemoryDiagnoser]
public class FloorBenchmarks
{
    private static readonly MapGenerator.RoomInfo s_rooms = new(4, 4, 10, 2);
    private Field m_field = new();
    private int m_seed;

    [GlobalSetup]
    public void Setup()
    {
        // The game switches its log off at start; the generator's rim trace would otherwise dominate.
        Engine.Device.Log.Enabled = false;
        ZorRandom.SetRandomSeed(1);
        m_field = new Field();
        m_field.CreateFieldAuto(35, 45, s_rooms.minWidth, s_rooms.minHeight, s_rooms.bigRoomRate, s_rooms.maxWallThicknessInArea);
    }

    [Benchmark(Baseline = true)]
    public int[,] Generate()
    {
        ZorRandom.SetRandomSeed(m_seed++ & 1023);
        return new MapGenerator().Generate(35, 45, s_rooms);
    }

    [Benchmark]
    public Field ReplaceGroundWall()
    {
        m_field.ReplaceGroundWall();
        return m_field;
    }

    [Benchmark]
    public Field CreateFieldAuto()
    {
        ZorRandom.SetRandomSeed(m_seed++ & 1023);
        var field = new Field();
        field.CreateFieldAuto(35, 45, s_rooms.minWidth, s_rooms.minHeight, s_rooms.bigRoomRate, s_rooms.maxWallThicknessInArea);
        return field;
    }
}
