using BenchmarkDotNet.Attributes;
using Game.App;
using Game.Dungeon;

namespace Bench;

/// <summary>
/// The next floor built on the stage rig's running stage, with its screens, mini-map and asset
/// service up: the old floor's destruction and the new floor's two-frame build, as the floor
/// manager does it inside a live stage.
/// </summary>
[MemoryDiagnoser]
public class FloorBuildInStageBench
{
    private StageRig? m_rig;
    private int m_seed;

    [GlobalSetup]
    public void Setup() => m_rig = new StageRig();

    [GlobalCleanup]
    public void Cleanup() => m_rig?.Dispose();

    /// <summary>Frames stepped until the floor counts as built (its old floor gone at the end of the first).</summary>
    [Benchmark]
    public int NextFloor()
    {
        var dm = DungeonManager.Instance!;
        var stage = dm.CurrentStageInfo!;
        ZorRandom.SetRandomSeed(m_seed++ & 1023);
        dm.Create(stage);
        int frames = 0;
        do
        {
            m_rig!.Host.Step();
            frames++;
        }
        while (!dm.IsCreated && frames < 10);
        if (!dm.IsCreated || dm.IsBuildFailed) throw new InvalidOperationException($"the floor was not built ({dm.BuildError})");
        return frames;
    }
}
