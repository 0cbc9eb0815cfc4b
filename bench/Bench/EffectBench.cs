using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.IngameUI;
using static Game.IngameUI.EffectBase;

namespace Bench;

/// <summary>
/// One frame with 200 live effects on a floor: the frame step (particles, outlines, the particle
/// rule) and the game camera's draw list built from them.
/// </summary>
[MemoryDiagnoser]
public class EffectBench
{
    private HeadlessHost? m_host;
    private readonly DrawListBuilder m_builder = new();
    private readonly DrawList m_list = new();
    private Camera? m_camera;

    [Params(200)]
    public int Effects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_host.Start(null);
        var root = Objects.Create("System");
        Objects.Create("EffectManager", root).AddComponent<EffectManager>();
        var cameras = Objects.Create("CameraManager", root).AddComponent<CameraManager>();
        cameras.Init(CameraManager.ECameraType.Ingame);
        cameras.SetPlayerCameraTarget(Objects.Create("Target"));
        m_camera = cameras.GameCameraClass!.MainCamera;
        // the kept kinds stay alive, so the count holds for the whole run: auras, glitter, marks
        var kept = EffectTemplates.Book.Where(kv => kv.Value.Loops && kv.Key != EEffect.FX_UGUI_PP_Item_GetTrajectory).Select(kv => kv.Key).ToArray();
        for (int i = 0; i < Effects; i++)
        {
            var at = new Vector3(i % 20 * 0.5f - 5f, 0f, i / 20 * 0.6f - 3f);
            EffectManager.Create(kept[i % kept.Length], at);
        }
        m_host.Step(60);
    }

    [Benchmark]
    public int FrameAndDrawList()
    {
        m_host!.Step();
        m_builder.Build(m_camera!, m_list);
        return m_list.Transparent.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
