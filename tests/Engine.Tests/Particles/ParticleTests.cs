/*
 * Checks the life of a particle system: when it emits, when it counts as playing, and how
 * activation, scale and seeds affect its particles. Each test builds systems on a fresh headless
 * host and moves time only by stepping it, so ages and counts follow from frame numbers. The
 * numbers rest on a headless frame of a thirtieth of a second. Hook exceptions are rethrown, so a
 * fault inside a component fails the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Particles;
using Engine.SceneGraph;

namespace Engine.Tests.Particles;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public ParticleTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Makes a system that emits for 0.2 s and gets its particles from one burst at time 0. The
    /// settings are applied before the component activates, so with playOnActivation the burst is
    /// already out when this returns, before any step. The more callback runs last and can override
    /// the rest.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, bool loop = false, bool playOnActivation = true, Action<ParticleSystem>? more = null)
    {
        var o = Objects.Create("Fx");
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.2f;
            p.Loop = loop;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, count));
            p.StartLifetime = lifetime;
            p.PlayOnActivation = playOnActivation;
            more?.Invoke(p);
        });
    }

    [Fact]
    public void PlayingLastsUntilTheLastParticleDies()
    {
        var p = Burst(12, 0.49f);
        Assert.True(p.IsPlaying);
        Assert.Equal(12, p.ParticleCount);
        // 7 frames are 0.233 s, past the 0.2 s duration but within the 0.49 s lifetime. After 14
        // frames (0.467 s) the particles still live; the 15th reaches 0.5 s and ends them.
        m_host.Step(7);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying); // not emitting, but particles live
        m_host.Step(7);
        Assert.True(p.IsPlaying);
        m_host.Step(1);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void LoopingSystemsPlayUntilStoppedAndThenFadeOut()
    {
        var p = Burst(3, 0.3f, loop: true);
        m_host.Step(60);
        Assert.True(p.IsEmitting);
        // A burst of 3 comes every 0.2 s and lives 0.3 s, so one or two bursts are alive at a
        // time.
        Assert.InRange(p.ParticleCount, 3, 6);
        p.Stop();
        Assert.True(p.IsPlaying);
        // 10 frames are 0.333 s, longer than the 0.3 s lifetime, so even the youngest particle is
        // gone.
        m_host.Step(10);
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
        p.Stop(clear: true);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void EmissionRateFollowsTheClock()
    {
        var o = Objects.Create("Smoke");
        var p = o.AddComponent<ParticleSystem>(x => { x.Duration = 1f; x.EmissionRate = 30f; x.StartLifetime = 5f; });
        m_host.Step(30);
        Assert.InRange(p.ParticleCount, 29, 30);
        Assert.False(p.IsEmitting);
        // one long frame emits the same number
        var q = Objects.Create("Smoke 2").AddComponent<ParticleSystem>(x => { x.Duration = 1f; x.EmissionRate = 30f; x.StartLifetime = 5f; });
        // Raises the cap on a frame's length, so that the one-second step below counts in full.
        Clock.MaximumDeltaTime = 1f;
        m_host.Context.Step(1f);
        Assert.InRange(q.ParticleCount, 29, 30);
    }

    [Fact]
    public void HiddenSystemsStandStillAndActivationReplays()
    {
        var p = Burst(4, 1f, playOnActivation: false);
        Assert.False(p.IsPlaying);
        p.Play();
        m_host.Step(3);
        float age = p.Particles[0].Age;
        p.Owner.SetActive(false);
        m_host.Step(60);
        p.Owner.SetActive(true);
        // Exact equality holds because a hidden system does not age at all, even over 60 frames.
        Assert.Equal(age, p.Particles[0].Age);

        var auto = Burst(5, 1f);
        auto.Owner.SetActive(false);
        auto.Owner.SetActive(true);
        // Hiding keeps the 5 live particles and showing the object adds another 5.
        Assert.Equal(10, auto.ParticleCount); // each activation starts a new burst
    }

    [Fact]
    public void ParticlesScaleWithTheirTransform()
    {
        var small = Burst(1, 1f, more: p => { p.StartSize = 0.5f; p.StartSpeed = 1f; p.StartSpeedRandomness = 0f; });
        var o = Objects.Create("Big");
        o.Transform.LocalScale = new Vector3(2f);
        var big = o.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSize = 0.5f; p.StartSpeed = 1f;
        });
        Assert.Equal(0.5f, small.Particles[0].Size, 4);
        // The owner's scale of 2 doubles both the size, 0.5 to 1, and the speed, 1 to 2.
        Assert.Equal(1f, big.Particles[0].Size, 4);
        Assert.Equal(2f, big.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void TheScatterNeverTouchesTheGamesGenerator()
    {
        EngineRandom.Shared.InitState(1234);
        // A separate generator with the same seed gives the first number Shared should yield. If
        // the particles drew even once from Shared, its next number would be a later one in the
        // sequence.
        uint expected = new EngineRandom(1234).NextUInt();
        Burst(50, 1f, loop: true, more: p => { p.EmissionRate = 100f; p.LifetimeRandomness = 0.5f; });
        m_host.Step(30);
        Assert.Equal(expected, EngineRandom.Shared.NextUInt());
    }

    [Fact]
    public void TheSameSeedGivesTheSameLook()
    {
        var a = Burst(8, 1f, more: p => p.Seed = 42);
        var b = Burst(8, 1f, more: p => p.Seed = 42);
        m_host.Step(5);
        for (int i = 0; i < 8; i++)
        {
            // Each position is taken relative to its own system, so only the scatter is compared.
            Assert.Equal(a.Particles[i].Position - a.Transform.Position, b.Particles[i].Position - b.Transform.Position);
        }
    }
}
