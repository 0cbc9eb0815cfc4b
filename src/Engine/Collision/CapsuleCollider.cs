/*
 * Treats a capsule as the points within a radius of a segment along local y. HalfSegment derives
 * that segment from the end-to-end height, and bounds, ray hits, nearest points and the
 * world-space core for overlap tests build on it.
 */
using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Collision;

/// <summary>A capsule along the local y axis: <see cref="Height"/> is end to end, round ends included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;
    public float Radius { get => m_radius; set { m_radius = value; ShapeChanged(); } }
    public float Height { get => m_height; set { m_height = value; ShapeChanged(); } }

    /// <summary>
    /// The default height 2 and radius 0.5 give 0.5; a height below twice the radius gives 0,
    /// leaving a sphere.
    /// </summary>
    private float HalfSegment => Math.Max(0f, m_height * 0.5f - m_radius);

    protected override (Vector3 Min, Vector3 Max) LocalBounds()
    {
        var e = new Vector3(m_radius, HalfSegment + m_radius, m_radius);
        return (Center - e, Center + e);
    }

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var a = Center - new Vector3(0, HalfSegment, 0);
        var b = Center + new Vector3(0, HalfSegment, 0);
        return Shapes.RayCapsule(o, d, a, b, m_radius, out t, out normal);
    }

    protected override Vector3 ClosestPointLocal(Vector3 p)
    {
        var a = Center - new Vector3(0, HalfSegment, 0);
        var b = Center + new Vector3(0, HalfSegment, 0);
        var c = ClosestOnSegment(a, b, p);
        var v = p - c;
        // Returning p early also keeps a zero-length v, when p lies on the segment, out of
        // Normalize.
        return v.LengthSquared() <= m_radius * m_radius ? p : c + Vector3.Normalize(v) * m_radius;
    }

    protected internal override bool RoundCore(out Vector3 a, out Vector3 b, out float radius)
    {
        var m = LocalToWorldCached;
        a = Vector3.Transform(Center - new Vector3(0, HalfSegment, 0), m);
        b = Vector3.Transform(Center + new Vector3(0, HalfSegment, 0), m);
        var s = Transform.LossyScale;
        // One radius can't follow unequal x and z scales, so the larger wins: scale (2, 1, 3)
        // turns 0.5 into 1.5.
        radius = m_radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return true;
    }
}
