/*
 * Turns a tween's progress into eased progress with one formula per curve, holding no state.
 * Evaluate answers progress at or beyond either end itself and picks a formula for the rest; the
 * bounce curves share a piecewise helper. The Lerp overloads use the result as a blend factor
 * between two values.
 */
namespace Engine.Tweening;

/// <summary>Named easing curves. Each maps progress 0..1 to eased progress with f(0) = 0 and f(1) = 1.</summary>
public enum EEase
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>How far the back curves pull past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The curve a tween uses when none is named: out-quad, which settles softly without
    /// overshooting, so a forgotten ease never makes a panel bounce.
    /// </summary>
    public const EEase Default = EEase.OutQuad;

    public static float Evaluate(EEase ease, float t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case EEase.Linear: return t;
            case EEase.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case EEase.OutSine: return MathF.Sin(t * pi / 2f);
            case EEase.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case EEase.InQuad: return t * t;
            case EEase.OutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out curves join two half-size pieces that both give 0.5 at t = 0.5; here t =
            // 0.75 gives 1 - 0.25 / 2 = 0.875.
            case EEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case EEase.InCubic: return t * t * t;
            case EEase.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EEase.InQuart: return t * t * t * t;
            case EEase.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case EEase.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case EEase.InQuint: return t * t * t * t * t;
            case EEase.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case EEase.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case EEase.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EEase.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EEase.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EEase.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EEase.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EEase.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case EEase.InBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                // Negative while t is below c1 / c3, about 0.63, so the value first backs away: t
                // = 0.5 gives about -0.088. As c3 - c1 = 1, it still ends at 1.
                return c3 * t * t * t - c1 * t * t;
            }
            case EEase.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                // u runs from -1 to 0, which mirrors InBack: t = 0.5 gives about 1.088.
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case EEase.InOutBack:
            {
                // Each half is scaled by a half, so the pull is enlarged to keep the dip near a
                // tenth, as in InBack.
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? (MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2)) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case EEase.InElastic:
            {
                // Makes one swing last 0.3 of the progress. The 10.75 offset puts the sine at -1
                // when t = 1, so the curve lands on 1.
                const float c4 = 2f * pi / 3f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            }
            case EEase.OutElastic:
            {
                const float c4 = 2f * pi / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case EEase.InOutElastic:
            {
                // One swing lasts 0.225 of the progress here, and the 11.125 offset puts the sine
                // at -1 at t = 0.5, where both halves give 0.5.
                const float c5 = 2f * pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            // The in form is the out form run backwards and upside down; the in-out form squeezes
            // one of each into half the range.
            case EEase.InBounce: return 1f - OutBounce(1f - t);
            case EEase.OutBounce: return OutBounce(t);
            case EEase.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A value outside the enum eases linearly instead of throwing.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // Four parabolas of the same steepness. n1 is d1 squared, so the first reaches 1 at t = 1
        // / d1, and each added constant lifts a narrower arc to meet its neighbour at 1: the
        // second has 0.25 + 0.75 at both its edges.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>Eased blend from a to b (the back and elastic curves leave 0..1 in between).</summary>
    public static float Lerp(EEase ease, float a, float b, float t) => a + (b - a) * Evaluate(ease, t);

    /// <summary>
    /// One factor serves all three components, so the point stays on the line through a and b,
    /// though back and elastic curves can carry it past either.
    /// </summary>
    public static System.Numerics.Vector3 Lerp(EEase ease, System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        a + (b - a) * Evaluate(ease, t);
}
