/*
 * Gives the collider base a box aligned to the object's local axes, reaching half of Size either
 * side of Center. Bounds, ray hits and nearest points work out the corners afresh on each call, so
 * the Size setter only has to report the change through ShapeChanged.
 */
using System.Numerics;

namespace Engine.Collision;

public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;
    public Vector3 Size { get => m_size; set { m_size = value; ShapeChanged(); } }

    protected override (Vector3 Min, Vector3 Max) LocalBounds() => (Center - m_size * 0.5f, Center + m_size * 0.5f);

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var min = Center - m_size * 0.5f;
        var max = Center + m_size * 0.5f;
        t = 0f;
        normal = Vector3.Zero;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector3 nEnter = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Comp(o, axis), da = Comp(d, axis), mn = Comp(min, axis), mx = Comp(max, axis);
            // A ray parallel to this pair of faces can't cross them, so it misses unless it starts
            // between them; skipping the axis also avoids dividing by zero.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            var n = Axis(axis) * -1f;
            // A ray heading down the axis enters by the max face, so the distances swap and the
            // normal flips to keep pointing outward.
            if (t1 > t2) { (t1, t2) = (t2, t1); n = -n; }
            if (t1 > tmin) { tmin = t1; nEnter = n; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0f) return false;
        if (tmin < 0f) { t = 0f; normal = -Vector3.Normalize(d); return true; }
        t = tmin;
        normal = nEnter;
        return true;
    }

    protected override Vector3 ClosestPointLocal(Vector3 p) => Vector3.Clamp(p, Center - m_size * 0.5f, Center + m_size * 0.5f);

    internal static float Comp(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    internal static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
