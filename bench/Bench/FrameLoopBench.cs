using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.SceneGraph;

namespace Bench;

/// <summary>One frame of the loop over a scene of 2,000 objects with an updating component each,
/// against the same frame with no components (the loop's fixed cost).</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost? m_host;

    [Params(0, 2000)]
    public int Objects_ { get; set; }

    private sealed class Spinner : Component
    {
        private float m_angle;
        protected override void OnUpdate()
        {
            m_angle += Clock.DeltaTime * 90f;
            Transform.LocalRotation = EngineMath.Yaw(m_angle);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_host.Start(null);
        for (int i = 0; i < Objects_; i++)
        {
            var o = Objects.Create("O" + i);
            o.AddComponent<Spinner>();
        }
        m_host.Step();
    }

    [Benchmark]
    public void OneFrame() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
