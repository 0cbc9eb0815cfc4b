using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Collision;

/// <summary>
/// A shape on its object's layer that rays hit and triggers overlap. Shapes are given in the
/// object's local frame (scaled, rotated and moved with it).
/// </summary>
public abstract class Collider : Component
{
    private Vector3 m_center;
    private int m_cacheVersion = -1;
    private int m_shapeVersion;
    private int m_cachedShapeVersion = -1;
    // the local-to-world frame is the transform's own cache; only its inverse is kept here
    private Matrix4x4 m_worldToLocal;
    private Vector3 m_boundsMin, m_boundsMax;
    internal int m_registryIndex = -1;
    internal long m_sequence;
    // where the broad-phase grid last filed this collider
    internal int m_gridTransformVersion = -1;
    internal int m_gridShapeVersion = -1;
    internal int m_cellMinX, m_cellMinZ, m_cellMaxX, m_cellMaxZ;
    internal bool m_inLargeList;
    internal bool m_filed;
    internal int m_queryStamp;
    // the world this collider is enabled in, and whether it waits in the world's list of colliders to re-file
    internal PhysicsWorld? m_world;
    // the next collider on the same transform, which tells them all when it moves
    internal Collider? m_nextOnTransform;
    internal bool m_refilePending;
    // moved, reshaped, switched or enabled since the last trigger step
    internal bool m_stepPending;
    private bool m_isTrigger;

    internal bool GridStale => m_gridTransformVersion != Transform.Version || m_gridShapeVersion != m_shapeVersion;

    internal void MarkFiled()
    {
        m_gridTransformVersion = Transform.Version;
        m_gridShapeVersion = m_shapeVersion;
        m_filed = true;
    }

    /// <summary>Offset of the shape's centre in the object's frame.</summary>
    public Vector3 Center { get => m_center; set { m_center = value; ShapeChanged(); } }

    /// <summary>Triggers report overlaps instead of blocking; rays hit them unless asked not to.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            m_world?.TriggerChanged(this);
        }
    }

    public int Layer => Owner.Layer;

    internal static int s_shapeChangeCount;

    protected void ShapeChanged()
    {
        m_shapeVersion++;
        s_shapeChangeCount++;
        m_world?.QueueRefile(this);
    }

    /// <summary>The object or one above it moved.</summary>
    internal void Moved() => m_world?.QueueRefile(this);

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);

    internal Vector3 BoundsMin { get { Refresh(); return m_boundsMin; } }
    internal Vector3 BoundsMax { get { Refresh(); return m_boundsMax; } }
    internal Matrix4x4 LocalToWorldCached => Transform.LocalToWorld;
    internal Matrix4x4 WorldToLocalCached { get { Refresh(); return m_worldToLocal; } }

    /// <summary>The world box around the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            Refresh();
            return (m_boundsMin, m_boundsMax);
        }
    }

    private void Refresh()
    {
        var t = Transform;
        if (m_cacheVersion == t.Version && m_cachedShapeVersion == m_shapeVersion) return;
        m_cacheVersion = t.Version;
        m_cachedShapeVersion = m_shapeVersion;
        var localToWorld = t.LocalToWorld;
        if (!Matrix4x4.Invert(localToWorld, out m_worldToLocal)) m_worldToLocal = Matrix4x4.Identity;
        var (lmin, lmax) = LocalBounds();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z);
            var w = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        m_boundsMin = min;
        m_boundsMax = max;
    }

    /// <summary>The local box around the shape.</summary>
    protected abstract (Vector3 Min, Vector3 Max) LocalBounds();

    /// <summary>
    /// Where a local-frame ray (direction not normalised) first meets the shape, as a parameter
    /// along it, with the local outward normal; false when it misses. A ray starting inside hits at 0.
    /// </summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>The shape's point nearest a local point (the point itself when inside).</summary>
    protected abstract Vector3 ClosestPointLocal(Vector3 point);

    /// <summary>The collider's point nearest a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToLocalCached);
        return Vector3.Transform(ClosestPointLocal(local), LocalToWorldCached);
    }

    /// <summary>A world ray against this collider alone.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = ray.Direction.LengthSquared() > 0 ? Vector3.Normalize(ray.Direction) : Vector3.UnitZ;
        if (!RayHitsBox(ray.Origin, dir, BoundsMin, BoundsMax, maxDistance)) return false;
        var inv = WorldToLocalCached;
        var lo = Vector3.Transform(ray.Origin, inv);
        var ld = Vector3.TransformNormal(dir, inv);
        if (!IntersectLocal(lo, ld, out float t, out var ln)) return false;
        if (t < 0f || t > maxDistance) return false;
        var point = ray.Origin + dir * t;
        // normals go through the inverse transpose so non-uniform scale keeps them perpendicular
        var wn = Vector3.TransformNormal(ln, Matrix4x4.Transpose(inv));
        wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : -dir;
        hit = new RaycastHit(this, point, wn, t);
        return true;
    }

    internal static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        float tmin = 0f, tmax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (mn - oa) * inv, t2 = (mx - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>Whether two colliders overlap (exact for round shapes, box-level for two flat-sided ones).</summary>
    public bool Overlaps(Collider other)
    {
        var (amin, amax) = WorldBounds;
        var (bmin, bmax) = other.WorldBounds;
        if (amax.X < bmin.X || bmin.X > amax.X || amax.Y < bmin.Y || bmin.Y > amax.Y || amax.Z < bmin.Z || bmin.Z > amax.Z) return false;
        if (RoundCore(out var a0, out var a1, out float ar)) return other.TouchesSegment(a0, a1, ar);
        if (other.RoundCore(out var b0, out var b1, out float br)) return TouchesSegment(b0, b1, br);
        return true;
    }

    /// <summary>A world segment and radius the shape is made of (spheres and capsules); false for flat-sided shapes.</summary>
    protected internal virtual bool RoundCore(out Vector3 a, out Vector3 b, out float radius)
    {
        a = b = Vector3.Zero;
        radius = 0f;
        return false;
    }

    private bool TouchesSegment(Vector3 a, Vector3 b, float radius)
    {
        if (RoundCore(out var c, out var d, out float r2))
        {
            return SegmentDistance(a, b, c, d) <= radius + r2;
        }
        // alternate between the nearest point on the segment and on this shape; convex shapes settle in a few rounds
        var p = ClosestOnSegment(a, b, (BoundsMin + BoundsMax) * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            var q = ClosestPoint(p);
            if (Vector3.DistanceSquared(p, q) <= radius * radius) return true;
            p = ClosestOnSegment(a, b, q);
        }
        return Vector3.Distance(p, ClosestPoint(p)) <= radius;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        return a + ab * EngineMath.Clamp01(Vector3.Dot(p - a, ab) / len);
    }

    internal static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.Length();
        if (a < 1e-12f) { s = 0; t = EngineMath.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0; s = EngineMath.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? EngineMath.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = EngineMath.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = EngineMath.Clamp01((b - c) / a); }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Transform;
}
