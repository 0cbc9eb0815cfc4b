using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
}

/// <summary>A burst of particles at a time of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum EParticleShape { Point, Sphere, Cone }

/// <summary>
/// Emits camera-facing particles from its object. Emission, timing and lifetimes run on the game
/// clock the same way headless and in the window; the scatter comes from the system's own
/// generator, so effects never shift the game's random sequence. "Playing" means emitting or any
/// particle still alive. Hidden systems (inactive objects) are not simulated.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> m_particles = new();
    private EngineRandom m_random = new(0);
    private float m_time;
    private float m_emitCarry;
    private int m_nextBurst;
    private bool m_emitting;
    private bool m_hasPlayed;
    internal int m_registryIndex = -1;

    /// <summary>Seconds of one cycle; looping systems start the next one at its end.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnActivation { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 256;

    public float StartLifetime { get; set; } = 1f;
    /// <summary>Lifetime is drawn between StartLifetime × (1 - this) and StartLifetime.</summary>
    public float LifetimeRandomness { get; set; }
    public float StartSpeed { get; set; } = 1f;
    public float StartSpeedRandomness { get; set; }
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Size at the end of life relative to the start size (linear over life).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Vector3 Gravity { get; set; }
    public EParticleShape Shape { get; set; } = EParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone around the object's up axis, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public bool Additive { get; set; }
    /// <summary>Procedural texture key of the particle image; null draws a soft dot.</summary>
    public string? Texture { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Seed of the cosmetic generator; set before activation for a repeatable look.</summary>
    public int? Seed { get; set; }

    public IReadOnlyList<Particle> Particles => m_particles;
    public int ParticleCount => m_particles.Count;
    public bool IsEmitting => m_emitting;
    public bool IsPlaying => m_emitting || m_particles.Count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_time;
    public bool HasPlayed => m_hasPlayed;

    protected override void OnCreate()
    {
        // seeded from the object's id so a scene built the same way looks the same, headless or not
        m_random = new EngineRandom(Seed ?? unchecked((int)Owner.Id * 7919 + 17));
    }

    protected override void OnEnable()
    {
        RenderWorld.Current.Add(this);
        ParticleStepper.Current.Add(this);
        if (PlayOnActivation) Play();
    }

    protected override void OnDisable()
    {
        RenderWorld.Current.Remove(this);
        ParticleStepper.Current.Remove(this);
    }

    /// <summary>Starts a new cycle from its beginning; live particles carry on.</summary>
    public void Play()
    {
        m_emitting = true;
        m_hasPlayed = true;
        m_time = 0f;
        m_emitCarry = 0f;
        m_nextBurst = 0;
        if (Bursts.Count > 1) Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        EmitDueBursts(0f);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once too.</summary>
    public void Stop(bool clear = false)
    {
        m_emitting = false;
        if (clear) m_particles.Clear();
    }

    public void Clear() => m_particles.Clear();

    /// <summary>Advances by seconds of game time (the stepper passes the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (int i = m_particles.Count - 1; i >= 0; i--)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * EngineMath.Lerp(1f, EndSizeFactor, life);
            p.Color = Color.Lerp(StartColor, EndColor, life);
            m_particles[i] = p;
        }
        if (!m_emitting) return;

        float remaining = dt;
        while (remaining > 0f && m_emitting)
        {
            float duration = Math.Max(Duration, 1e-3f);
            float step = Math.Min(remaining, duration - m_time);
            m_time += step;
            remaining -= step;
            m_emitCarry += EmissionRate * step;
            int count = (int)m_emitCarry;
            m_emitCarry -= count;
            for (int k = 0; k < count; k++)
            {
                // spread the particles of a long step over it so they do not start in one clump
                float age = step * (1f - (k + 0.5f) / count) + remaining;
                Emit(age);
            }
            EmitDueBursts(m_time);
            if (m_time >= duration - 1e-6f)
            {
                if (Loop)
                {
                    m_time = 0f;
                    m_nextBurst = 0;
                    EmitDueBursts(0f);
                }
                else
                {
                    m_emitting = false;
                }
            }
        }
    }

    private void EmitDueBursts(float upTo)
    {
        while (m_nextBurst < Bursts.Count && Bursts[m_nextBurst].Time <= upTo + 1e-6f)
        {
            int count = Bursts[m_nextBurst++].Count;
            for (int k = 0; k < count; k++) Emit(0f);
        }
    }

    private void Emit(float age)
    {
        if (m_particles.Count >= MaxParticles) return;
        var t = Transform;
        var scale = t.LossyScale;
        float s = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        Vector3 localPos = Vector3.Zero, localDir = Vector3.UnitY;
        switch (Shape)
        {
            case EParticleShape.Sphere:
                localDir = RandomUnit();
                localPos = localDir * ShapeRadius * m_random.Value;
                break;
            case EParticleShape.Cone:
            {
                float ang = ConeAngle * EngineMath.Deg2Rad * m_random.Value;
                float around = 2f * MathF.PI * m_random.Value;
                localDir = new Vector3(MathF.Sin(ang) * MathF.Cos(around), MathF.Cos(ang), MathF.Sin(ang) * MathF.Sin(around));
                localPos = new Vector3(MathF.Cos(around), 0, MathF.Sin(around)) * ShapeRadius * m_random.Value;
                break;
            }
            default:
                localDir = RandomUnit();
                break;
        }
        float speed = StartSpeed * (1f - StartSpeedRandomness * m_random.Value) * s;
        float life = Math.Max(1e-3f, StartLifetime * (1f - LifetimeRandomness * m_random.Value));
        var p = new Particle
        {
            Position = t.TransformPoint(localPos),
            Velocity = Vector3.Normalize(t.TransformDirection(localDir)) * speed,
            Age = 0f,
            Lifetime = life,
            StartSize = StartSize * s,
            Size = StartSize * s,
            Color = StartColor,
        };
        m_particles.Add(p);
        if (age > 0f)
        {
            // advance just this one particle by the part of the frame after its birth
            int i = m_particles.Count - 1;
            p.Age = age;
            if (p.Age >= p.Lifetime) { m_particles.RemoveAt(i); return; }
            p.Velocity += Gravity * age;
            p.Position += p.Velocity * age;
            float l = p.Age / p.Lifetime;
            p.Size = p.StartSize * EngineMath.Lerp(1f, EndSizeFactor, l);
            p.Color = Color.Lerp(StartColor, EndColor, l);
            m_particles[i] = p;
        }
    }

    private Vector3 RandomUnit()
    {
        float z = m_random.Range(-1f, 1f);
        float a = m_random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
