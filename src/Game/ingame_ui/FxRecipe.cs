using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Game.IngameUI;

/// <summary>How a shape part is turned: towards the camera, flat on the ground, or upright as placed.</summary>
public enum EFxFacing { Camera, Ground, Upright }

/// <summary>One piece of an effect: a particle emitter or an animated outline.</summary>
public abstract record FxPart(Vector3 Offset, float Delay, bool Loop);

/// <summary>
/// An emitter. With a rate it streams for <paramref name="Duration"/> seconds (every cycle when
/// looping); bursts go at the start of each cycle.
/// </summary>
public sealed record FxParticles(
    Color Start, Color End, int Burst = 0, float Rate = 0f, float Duration = 0.3f, float Life = 0.6f, float Speed = 1f,
    float Size = 0.2f, float EndSize = 0.3f, Vector3 Gravity = default, EParticleShape Shape = EParticleShape.Sphere,
    float Radius = 0.1f, float Cone = 25f, bool Additive = true, Vector3 Offset = default, float Delay = 0f, bool Loop = false,
    Vector3 Tilt = default) : FxPart(Offset, Delay, Loop);

/// <summary>
/// An outline that grows from one scale to another over its time while fading in and out, spinning
/// and rising as it goes; a looping one pulses for as long as the effect lasts.
/// </summary>
public sealed record FxShape(
    EFxShape Shape, Color Color, float Duration = 0.4f, float From = 0.2f, float To = 1f, float Spin = 0f, float Rise = 0f,
    EFxFacing Facing = EFxFacing.Camera, Vector3 Offset = default, float Delay = 0f, bool Loop = false, float Roll = 0f,
    Vector3 Stretch = default) : FxPart(Offset, Delay, Loop);

/// <summary>The parts an effect is built from; it ends by itself unless a part loops.</summary>
public sealed record FxRecipe(IReadOnlyList<FxPart> Parts)
{
    public bool Loops => Parts.Any(p => p.Loop);

    /// <summary>Seconds until every part of a one-shot effect has played out.</summary>
    public float Length => Parts.Count == 0 ? 0f : Parts.Max(p => p switch
    {
        FxParticles e => e.Delay + e.Duration + e.Life,
        FxShape s => s.Delay + s.Duration,
        _ => 0f,
    });
}

/// <summary>Short builders for the recipe tables.</summary>
public static class Fx
{
    public static FxRecipe R(params FxPart[] parts) => new(parts);

    public static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    public static Vector3 Up(float y) => new(0f, y, 0f);

    /// <summary>Bright sparks flying out of a point.</summary>
    public static FxParticles Sparks(Color c, int count, float speed = 2.5f, float life = 0.35f, float size = 0.12f, float y = 0.6f, float gravity = 0f) =>
        new(c, c.WithAlpha(0f), Burst: count, Life: life, Speed: speed, Size: size, EndSize: 0.2f, Gravity: new Vector3(0, -gravity, 0),
            Offset: Up(y), Duration: 0.05f);

    /// <summary>Soft smoke or mist that swells as it fades.</summary>
    public static FxParticles Puff(Color c, int count, float speed = 0.8f, float life = 0.8f, float size = 0.35f, float y = 0.3f, float rise = 0.3f) =>
        new(c, c.WithAlpha(0f), Burst: count, Life: life, Speed: speed, Size: size, EndSize: 2.2f, Gravity: new Vector3(0, rise, 0),
            Additive: false, Offset: Up(y), Duration: 0.05f, Radius: 0.2f);

    /// <summary>A steady upward stream from a disc around the feet.</summary>
    public static FxParticles Stream(Color c, float rate, float duration = 0.8f, float life = 0.8f, float speed = 1f, float size = 0.12f,
        float radius = 0.35f, float y = 0.1f, bool loop = false, float cone = 10f) =>
        new(c, c.WithAlpha(0f), Rate: rate, Duration: duration, Life: life, Speed: speed, Size: size, EndSize: 0.4f,
            Shape: EParticleShape.Cone, Radius: radius, Cone: cone, Offset: Up(y), Loop: loop);

    /// <summary>Drops falling from above (rain, drips, sweat).</summary>
    public static FxParticles Drip(Color c, float rate, float duration = 0.6f, float life = 0.6f, float size = 0.09f, float y = 1.6f,
        float radius = 0.3f, bool loop = false, float gravity = 6f) =>
        new(c, c.WithAlpha(0.2f), Rate: rate, Duration: duration, Life: life, Speed: 0.2f, Size: size, EndSize: 0.8f,
            Gravity: new Vector3(0, -gravity, 0), Shape: EParticleShape.Cone, Radius: radius, Cone: 5f, Additive: false,
            Offset: Up(y), Loop: loop);

    /// <summary>A jet along a direction (the object's up axis turned by the tilt).</summary>
    public static FxParticles Jet(Color c, float rate, float duration, float speed, Vector3 tilt, float life = 0.4f, float size = 0.18f,
        float y = 0.6f, float cone = 8f, bool loop = false) =>
        new(c, c.WithAlpha(0f), Rate: rate, Duration: duration, Life: life, Speed: speed, Size: size, EndSize: 1.4f,
            Shape: EParticleShape.Cone, Radius: 0.05f, Cone: cone, Offset: Up(y), Loop: loop, Tilt: tilt);

    /// <summary>A slow shimmer around the body that lasts while the effect is kept.</summary>
    public static FxParticles Aura(Color c, float rate = 6f, float size = 0.1f, float radius = 0.35f, float y = 0.5f, float rise = 0.4f, float life = 1f) =>
        new(c, c.WithAlpha(0f), Rate: rate, Duration: 1f, Life: life, Speed: 0.05f, Size: size, EndSize: 0.5f,
            Gravity: new Vector3(0, rise, 0), Radius: radius, Offset: Up(y), Loop: true);

    public static FxShape Shape(EFxShape shape, Color c, float duration = 0.4f, float from = 0.2f, float to = 1f, float y = 0.6f,
        float spin = 0f, float rise = 0f, float delay = 0f, float roll = 0f) =>
        new(shape, c, duration, from, to, spin, rise, EFxFacing.Camera, Up(y), delay, Roll: roll);

    public static FxShape Ground(EFxShape shape, Color c, float duration = 0.5f, float from = 0.3f, float to = 1.2f, float spin = 0f,
        float y = 0.05f, float delay = 0f, bool loop = false) =>
        new(shape, c, duration, from, to, spin, 0f, EFxFacing.Ground, Up(y), delay, loop);

    /// <summary>An outline that stays over the head while the effect is kept.</summary>
    public static FxShape Mark(EFxShape shape, Color c, float size = 0.35f, float y = 1.5f, float spin = 0f, float period = 1f) =>
        new(shape, c, period, size, size * 1.15f, spin, 0f, EFxFacing.Camera, Up(y), 0f, true);

    /// <summary>A column standing on the ground (pillars of light, beams, flames).</summary>
    public static FxShape Column(Color c, float duration, float width, float height, float y = 0f, float delay = 0f, bool loop = false, float grow = 0.3f) =>
        new(EFxShape.Pillar, c, duration, grow, 1f, 0f, 0f, EFxFacing.Upright, Up(y), delay, loop, Stretch: new Vector3(width, height, width));
}
