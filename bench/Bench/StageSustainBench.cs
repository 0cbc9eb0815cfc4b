using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// Ten thousand stage frames in view in one go (turns going on all the while), to see whether a long
/// stage ever reaches a full collection: the Gen2 column counts them per thousand frames.
/// </summary>
[MemoryDiagnoser]
public class StageSustainBench
{
    private const int Frames = 10_000;
    private StageRig? m_rig;
    private readonly DrawListBuilder m_sceneBuilder = new();
    private readonly DrawList m_sceneList = new();
    private readonly UIDrawListBuilder m_uiBuilder = new();
    private readonly UIDrawList m_uiList = new();

    [GlobalSetup]
    public void Setup() => m_rig = new StageRig();

    [GlobalCleanup]
    public void Cleanup() => m_rig?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public int TenThousandFramesInView()
    {
        int drawn = 0;
        for (int i = 0; i < Frames; i++) drawn += StageTurnBench.FrameInView(m_rig!, m_sceneBuilder, m_sceneList, m_uiBuilder, m_uiList);
        return drawn;
    }
}
