/*
 * Finds where a ray first meets a sphere or capsule by taking the smaller root of a quadratic. The
 * result t is in multiples of d's length, so a nonzero d need not be normalized. A start inside
 * the shape counts as a hit at t = 0, with the normal facing back along d. RayCapsule tries the
 * side first, then RaySphere at both ends, and keeps the smallest t.
 */
using System.Numerics;

namespace Engine.Collision;

internal static class Shapes
{
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        float a = d.LengthSquared();
        if (a < 1e-20f) return false;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) { normal = -Vector3.Normalize(d); return true; }
        // The start is outside here, so a positive b means the ray only moves further away.
        if (b > 0f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = Vector3.Zero;
        bool hit = false;
        // the side: a cylinder along pa..pb, limited to the segment
        var ba = pb - pa;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - pa;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            float k2 = baba * d.LengthSquared() - bard * bard;
            float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            float k0 = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
            if (k0 <= 0f && baoa >= 0f && baoa <= baba)
            {
                t = 0f;
                normal = -Vector3.Normalize(d);
                return true;
            }
            // k2 near zero means the ray runs parallel to the axis, so only the end spheres can be
            // hit.
            if (MathF.Abs(k2) > 1e-12f)
            {
                float h = k1 * k1 - k2 * k0;
                if (h >= 0f)
                {
                    float tc = (-k1 - MathF.Sqrt(h)) / k2;
                    // Position along the axis scaled by baba: 0 is pa and baba is pb.
                    float y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba)
                    {
                        t = tc;
                        var p = o + d * tc;
                        normal = Vector3.Normalize(p - (pa + ba * (y / baba)));
                        hit = true;
                    }
                }
            }
        }
        foreach (var end in new[] { pa, pb })
        {
            if (RaySphere(o, d, end, r, out float ts, out var ns) && ts < t)
            {
                t = ts;
                normal = ns;
                hit = true;
            }
        }
        return hit;
    }
}
