using Engine.Core;

namespace Engine.Particles;

/// <summary>Simulates every particle system on an active object once a frame (animation slot, after animators).</summary>
public sealed class ParticleStepper : IFrameSystem
{
    private readonly List<ParticleSystem> m_systems = new();

    public FrameSlot Slot => FrameSlot.Animation;
    public int Order => 10;

    public static ParticleStepper Current => EngineContext.Current.GetSystem<ParticleStepper>();

    internal void Add(ParticleSystem p)
    {
        if (!m_systems.Contains(p)) m_systems.Add(p);
    }

    internal void Remove(ParticleSystem p) => m_systems.Remove(p);

    public void Step()
    {
        float dt = Clock.DeltaTime;
        foreach (var p in m_systems.ToArray())
        {
            if (p.IsActiveAndEnabled) p.Simulate(dt);
        }
    }
}
