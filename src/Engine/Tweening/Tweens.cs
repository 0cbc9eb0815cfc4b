using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Makes tweens on the running context. Single tweens play at once; sequences wait for Play.</summary>
public static class Tweens
{
    public static TweenSystem System => EngineContext.Current.GetSystem<TweenSystem>();

    public static EAutoPlay AutoPlay
    {
        get => System.AutoPlay;
        set => System.AutoPlay = value;
    }

    public static Sequence Sequence() => System.Add(new Sequence(), isSequence: true);

    /// <summary>A tween of nothing but time: a delay with a completion callback.</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        float dummy = 0f;
        return To(() => dummy, v => dummy = v, 1f, seconds).SetEase(EEase.Linear).OnComplete(callback);
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => s + (to - s) * e);

    /// <summary>Counts an integer up or down (shown counters); the value is rounded to the nearest whole number.</summary>
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => (long)Math.Round(s + (to - s) * (double)e, MidpointRounding.AwayFromZero));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => (int)Math.Round(s + (to - s) * (double)e, MidpointRounding.AwayFromZero));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => s + (to - s) * e);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => s + (to - s) * e);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => Color.Lerp(s, to, e));

    /// <summary>Rotates the shortest way round to the target rotation.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Make(getter, setter, duration, (s, _, e) => Quaternion.Normalize(SlerpUnclamped(s, to, e)));

    /// <summary>A sound volume fade (the setter hands the value to whatever plays the sound).</summary>
    public static Tweener<float> Volume(Func<float> getter, Action<float> setter, float to, float duration) =>
        To(getter, v => setter(Math.Clamp(v, 0f, 1f)), to, duration);

    /// <summary>
    /// Shakes a value around its start and returns it there. <paramref name="vibrato"/> is shakes per
    /// second, <paramref name="randomness"/> the degrees each shake may turn away from straight
    /// back; with fade-out the shakes shrink to nothing by the end. The ease is not used.
    /// </summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        float vibrato = 10f, float randomness = 90f, bool fadeOut = true)
    {
        var points = ShakePoints(System.CosmeticRandom, duration, strength, vibrato, randomness, fadeOut);
        return Make(getter, setter, duration, (s, raw, _) => s + SampleShake(points, raw));
    }

    /// <summary>
    /// Hits a value in a direction and lets it swing back to its start: <paramref name="vibrato"/>
    /// swings over the duration, shrinking linearly to nothing; <paramref name="elasticity"/>
    /// (0..1) is how far each swing goes past the start the other way. The ease is not used.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        float el = Math.Clamp(elasticity, 0f, 1f);
        int vib = Math.Max(1, vibrato);
        return Make(getter, setter, duration, (s, raw, _) => s + punch * PunchEnvelope(raw, vib, el));
    }

    /// <summary>The punch offset factor at raw progress t.</summary>
    public static float PunchEnvelope(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float wave = MathF.Sin(2f * MathF.PI * vibrato * t);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }

    /// <summary>
    /// Moves along a Catmull-Rom curve from the current value through the points, at an even
    /// speed: each stretch between two points is measured with <paramref name="resolution"/> steps.
    /// </summary>
    public static Tweener<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points,
        float duration, int resolution = 10)
    {
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        CatmullRomPath? path = null;
        var pts = points.ToArray();
        return Make(getter, setter, duration, (s, _, e) =>
        {
            path ??= new CatmullRomPath(s, pts, Math.Max(1, resolution));
            return path.At(e);
        });
    }

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, float duration, Func<T, float, float, T> evaluate)
    {
        var t = new Tweener<T>(getter, setter, duration, evaluate);
        return System.Add(t, isSequence: false);
    }

    // Shortest-way slerp that tolerates the back and elastic curves running past 0..1.
    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f) { b = -b; dot = -dot; }
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        return a * (MathF.Sin((1f - t) * theta) / sin) + b * (MathF.Sin(t * theta) / sin);
    }

    internal static Vector3[] ShakePoints(EngineRandom random, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut)
    {
        int n = Math.Max(2, (int)MathF.Round(Math.Max(0f, vibrato) * Math.Max(0f, duration)));
        var pts = new Vector3[n + 1];
        float angle = random.Range(0f, 360f);
        float rand = Math.Clamp(randomness, 0f, 180f);
        for (int i = 1; i < n; i++)
        {
            float amp = fadeOut ? (float)(n - i) / n : 1f;
            if (i > 1) angle = angle - 180f + random.Range(-rand, rand);
            float rad = angle * EngineMath.Deg2Rad;
            float z = strength.Z == 0f ? 0f : random.Range(-1f, 1f);
            pts[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, z * strength.Z) * amp;
        }
        return pts;
    }

    internal static Vector3 SampleShake(Vector3[] points, float t)
    {
        int n = points.Length - 1;
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float f = t * n;
        int k = Math.Min(n - 1, (int)f);
        return Vector3.Lerp(points[k], points[k + 1], f - k);
    }
}
