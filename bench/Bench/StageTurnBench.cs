using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;
using Game.Battle;

namespace Bench;

/// <summary>
/// A stage of 35 × 45 cells with 30 monsters, through the real turn loop: one whole turn headless
/// (choice to next choice, every frame between), one frame of the stage in view (the frame step,
/// then the draw lists of every camera and of the screens, as the window would build them), the same
/// frame headless (the step alone), and one idle frame while the stage waits for the player.
/// </summary>
[MemoryDiagnoser]
public class StageTurnBench
{
    private StageRig? m_rig;
    private readonly DrawListBuilder m_sceneBuilder = new();
    private readonly DrawList m_sceneList = new();
    private readonly UIDrawListBuilder m_uiBuilder = new();
    private readonly UIDrawList m_uiList = new();

    [GlobalSetup]
    public void Setup() => m_rig = new StageRig();

    [GlobalCleanup]
    public void Cleanup() => m_rig?.Dispose();

    /// <summary>Frames stepped for the turn; the mean time of this is the time of one turn.</summary>
    [Benchmark]
    public int OneTurn()
    {
        var host = m_rig!.Host;
        StageRig.KeepAlive();
        StageRig.Choose();
        int frames = 0;
        // leave the choice, then run to the next one
        while (StageRig.IsChoosing && frames < 600) { host.Step(); frames++; }
        while (!StageRig.IsChoosing && frames < 3000) { host.Step(); frames++; }
        if (!StageRig.IsChoosing) throw new InvalidOperationException($"the turn did not come round in {frames} frames ({GameManager.Instance?.State})");
        return frames;
    }

    /// <summary>One frame with nothing happening: the stage waits for the player's choice.</summary>
    [Benchmark]
    public void IdleFrame()
    {
        if (!StageRig.IsChoosing) throw new InvalidOperationException($"the stage left the player's choice ({GameManager.Instance?.State})");
        m_rig!.Host.Step();
    }

    /// <summary>
    /// One headless frame while turns go on (the player strikes whenever it is asked, monsters act
    /// one after another): the frame step alone, as a host with no window runs it.
    /// </summary>
    [Benchmark]
    public void HeadlessFrame()
    {
        if (StageRig.IsChoosing)
        {
            StageRig.KeepAlive();
            StageRig.Choose();
        }
        m_rig!.Host.Step();
    }

    /// <summary>One frame while turns go on: the player strikes whenever it is asked.</summary>
    [Benchmark]
    public int FrameInView() => FrameInView(m_rig!, m_sceneBuilder, m_sceneList, m_uiBuilder, m_uiList);

    /// <summary>The frame step and the draw lists of every camera and of the screens, as the window builds them.</summary>
    internal static int FrameInView(StageRig rig, DrawListBuilder sceneBuilder, DrawList sceneList, UIDrawListBuilder uiBuilder, UIDrawList uiList)
    {
        if (StageRig.IsChoosing)
        {
            StageRig.KeepAlive();
            StageRig.Choose();
        }
        rig.Host.Step();
        int drawn = 0;
        foreach (var cam in Camera.AllInDrawOrder())
        {
            sceneBuilder.Build(cam, sceneList);
            drawn += sceneList.Transparent.Count + sceneList.OpaqueInstanceCount;
        }
        uiBuilder.Build(uiList);
        return drawn + uiList.Count;
    }
}
