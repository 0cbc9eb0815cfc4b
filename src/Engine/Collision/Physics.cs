using System.Numerics;
using Engine.Rendering;

namespace Engine.Collision;

/// <summary>Ray and line casts against the colliders of the running context.</summary>
public static class Physics
{
    /// <summary>The nearest hit along a ray on the masked layers; ties go to the collider enabled first.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true) =>
        PhysicsWorld.Current.Raycast(ray, maxDistance, c => Passes(c, layerMask, hitTriggers), out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true) =>
        Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along a ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var result = new List<(RaycastHit Hit, long Seq)>();
        var list = PhysicsWorld.Current.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers)) continue;
            if (c.Raycast(ray, maxDistance, out var h)) result.Add((h, c.m_sequence));
        }
        result.Sort((a, b) => a.Hit.Distance != b.Hit.Distance ? a.Hit.Distance.CompareTo(b.Hit.Distance) : a.Seq.CompareTo(b.Seq));
        return result.ConvertAll(r => r.Hit);
    }

    /// <summary>Whether anything on the masked layers lies between two points; the hit is the one nearest <paramref name="from"/>.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(new Ray(from, d / len), out hit, len, layerMask, hitTriggers);
    }

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.Everything, bool hitTriggers = true) =>
        Linecast(from, to, out _, layerMask, hitTriggers);

    /// <summary>The colliders on the masked layers overlapping a sphere, in enabling order.</summary>
    public static List<Collider> OverlapSphere(Vector3 centre, float radius, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var result = new List<Collider>();
        var list = PhysicsWorld.Current.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers)) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(centre), centre) <= radius * radius) result.Add(c);
        }
        result.Sort((a, b) => a.m_sequence.CompareTo(b.m_sequence));
        return result;
    }

    private static bool Passes(Collider c, int layerMask, bool hitTriggers) =>
        c.Enabled && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.Owner.Layer)) != 0;
}
