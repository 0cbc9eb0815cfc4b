/*
 * A sphere collider that answers bounds, ray and closest-point queries in local space, and gives
 * its world-space form through RoundCore.
 */
using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Collision;

public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;
    public float Radius { get => m_radius; set { m_radius = value; ShapeChanged(); } }

    protected override (Vector3 Min, Vector3 Max) LocalBounds() => (Center - new Vector3(m_radius), Center + new Vector3(m_radius));

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal) =>
        Shapes.RaySphere(o, d, Center, m_radius, out t, out normal);

    protected override Vector3 ClosestPointLocal(Vector3 p)
    {
        var v = p - Center;
        // A point inside is returned unchanged, which with a nonzero radius also keeps a zero v
        // out of Normalize.
        return v.LengthSquared() <= m_radius * m_radius ? p : Center + Vector3.Normalize(v) * m_radius;
    }

    protected internal override bool RoundCore(out Vector3 a, out Vector3 b, out float radius)
    {
        var m = LocalToWorldCached;
        a = b = Vector3.Transform(Center, m);
        var s = Transform.LossyScale;
        // The largest absolute axis scale keeps it a sphere: radius 0.5 at scale (1, -3, 2) gives
        // 1.5.
        radius = m_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return true;
    }
}
