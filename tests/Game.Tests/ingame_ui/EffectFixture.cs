using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.IngameUI;

namespace Game.Tests.IngameUI;

/// <summary>A headless engine with the effect service and the camera rig on a root object.</summary>
internal sealed class EffectFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public EffectManager Effects { get; }
    public CameraManager Cameras { get; }

    public EffectFixture(int width = 450, int height = 975)
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        Host = new HeadlessHost(width, height);
        Host.Start(null);
        Host.Context.RethrowHookExceptions = true;
        var root = Objects.Create("System");
        Effects = Objects.Create("EffectManager", root).AddComponent<EffectManager>();
        Cameras = Objects.Create("CameraManager", root).AddComponent<CameraManager>();
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Frames of the fixed step covering this many seconds.</summary>
    public int Frames(float seconds) => (int)MathF.Ceiling(seconds * Host.Context.Clock.TargetFrameRate);

    public void Dispose() => Host.Dispose();
}
