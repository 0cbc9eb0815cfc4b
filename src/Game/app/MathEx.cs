/*
 * Collects small float helpers: rounding, tolerance comparisons, bearings between points and
 * easing curves. Each scalar curve turns t into a fraction and passes it to Ease, which blends
 * from start to end. The Vector3 versions run the matching scalar curve on each component through
 * Each. Nothing here holds state, so a result depends only on the arguments.
 */
using System.Numerics;
using Engine.Tweening;

namespace Game.App;

/// <summary>Rounding, near-equality, angles and easing curves. Easing t runs 0..1 and is not clamped.</summary>
public static class MathEx
{
    /// <summary>
    /// Sets how far the back curves swing past their ends; in EaseOutBack this value peaks about
    /// 10% beyond the end.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float InOutBackOvershoot = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 when t is 0, so EaseOutElastic's formula begins at 1 -
    /// 1 = 0.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4f;

    /// <summary>
    /// Degrees per radian for angles and grid bearings. Kept at this written value rather than the engine's
    /// computed 180 / pi, which is one float step lower: corridors are dug along bearings, so the factor is
    /// part of what a seed generates.
    /// </summary>
    public const float DegreesPerRadian = 57.29578f;

    /// <summary>Halves go up: 2.5 → 3, -2.5 → -2.</summary>
    public static int RoundToInt(float x) => (int)MathF.Floor(x + 0.5f);

    /// <summary>
    /// Compares squared distance to avoid a square root: 0.0001 means points less than 0.01 apart.
    /// </summary>
    public static bool Vector3Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.0001f;

    /// <summary>
    /// Looser than Vector3Equal: the points may be up to, but not including, 0.1 apart.
    /// </summary>
    public static bool Vector3EqualF2(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.01f;

    public static bool FloatEqualF2(float a, float b) => (a - b) * (a - b) < 0.01f;

    /// <summary>Degrees in -180..180 in the x/y plane: 0 along +x, 90 along +y.</summary>
    public static float GetAngle(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * DegreesPerRadian;

    /// <summary>
    /// Ignores z, so points that differ only in z give 0.
    /// </summary>
    public static float GetAngle(Vector3 p1, Vector3 p2) => GetAngle(new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));

    /// <summary>
    /// At t = 0.5 the quad, cubic, quart and quint fractions are 0.75, 0.875, 0.9375 and 0.96875:
    /// the higher the power, the earlier the movement happens.
    /// </summary>
    public static float EaseOutQuad(float start, float end, float t) => Ease(start, end, -t * (t - 2f));
    public static float EaseOutCubic(float start, float end, float t) => Ease(start, end, Cube(t - 1f) + 1f);
    public static float EaseOutQuart(float start, float end, float t) => Ease(start, end, 1f - Square(Square(t - 1f)));
    public static float EaseOutQuint(float start, float end, float t) => Ease(start, end, Square(Square(t - 1f)) * (t - 1f) + 1f);
    /// <summary>
    /// Needs t within 0..2; outside that the root's argument is negative and the result is NaN.
    /// </summary>
    public static float EaseOutCirc(float start, float end, float t) => Ease(start, end, MathF.Sqrt(1f - Square(t - 1f)));

    public static float EaseOutBack(float start, float end, float t)
    {
        float u = t - 1f;
        return Ease(start, end, u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f);
    }

    public static float EaseInOutBack(float start, float end, float t)
    {
        const float s = InOutBackOvershoot;
        float v = t * 2f;
        // The first half dips below start before rising: t = 0.25 gives about -0.1. Both halves
        // give 0.5 at t = 0.5, so the curve has no jump.
        if (v < 1f) return Ease(start, end, 0.5f * (v * v * ((s + 1f) * v - s)));
        float w = v - 2f;
        return Ease(start, end, 0.5f * (w * w * ((s + 1f) * w + s) + 2f));
    }

    public static float EaseOutElastic(float start, float end, float t)
    {
        if (t == 0f) return start;
        // The formula would end at about 1.0005 rather than 1, so the exact end is returned here.
        if (t == 1f) return end;
        return Ease(start, end, MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticShift) * (2f * MathF.PI) / ElasticPeriod) + 1f);
    }

    public static float EaseInOutElastic(float start, float end, float t)
    {
        if (t == 0f) return start;
        float d = t * 2f;
        if (d == 2f) return end;
        // Recentres time on the midpoint, where v is 0 and the wave is -1; both branches then meet
        // at 0.5.
        float v = d - 1f;
        float wave = MathF.Sin((v - ElasticShift) * (2f * MathF.PI) / ElasticPeriod);
        if (d < 1f) return Ease(start, end, -0.5f * MathF.Pow(2f, 10f * v) * wave);
        return Ease(start, end, 0.5f * MathF.Pow(2f, -10f * v) * wave + 1f);
    }

    public static float EaseOutBounce(float start, float end, float t)
    {
        // Four parabolas with 7.5625 = 2.75 squared, so each piece reaches 1 where it meets the
        // next. The added constants are the low points of the rebounds; t = 0.5 falls in the
        // second piece and gives 0.765625.
        float f;
        if (t < 1f / 2.75f) f = 7.5625f * t * t;
        else if (t < 2f / 2.75f) f = 7.5625f * Square(t - 1.5f / 2.75f) + 0.75f;
        else if (t < 2.5f / 2.75f) f = 7.5625f * Square(t - 2.25f / 2.75f) + 0.9375f;
        else f = 7.5625f * Square(t - 2.625f / 2.75f) + 0.984375f;
        return Ease(start, end, f);
    }

    /// <summary>
    /// The delegate type of Each selects the float overload of the same name, so these calls do not
    /// recurse.
    /// </summary>
    public static Vector3 EaseOutQuad(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutQuad);
    public static Vector3 EaseOutCubic(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutCubic);
    public static Vector3 EaseOutQuart(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutQuart);
    public static Vector3 EaseOutQuint(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutQuint);
    public static Vector3 EaseOutCirc(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutCirc);
    public static Vector3 EaseOutBack(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutBack);
    public static Vector3 EaseInOutBack(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseInOutBack);
    public static Vector3 EaseOutElastic(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutElastic);
    public static Vector3 EaseInOutElastic(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseInOutElastic);
    public static Vector3 EaseOutBounce(Vector3 start, Vector3 end, float t) => Each(start, end, t, EaseOutBounce);

    /// <summary>
    /// A fraction outside 0..1 extrapolates, which the back and elastic curves rely on to
    /// overshoot.
    /// </summary>
    private static float Ease(float start, float end, float f) => start + (end - start) * f;
    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static Vector3 Each(Vector3 a, Vector3 b, float t, Func<float, float, float, float> curve) =>
        new(curve(a.X, b.X, t), curve(a.Y, b.Y, t), curve(a.Z, b.Z, t));
}
