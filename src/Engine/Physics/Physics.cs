using System.Numerics;

namespace Engine;

/// <summary>Receives trigger overlaps; any component on either object of a pair may implement it.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>
/// The per-context set of enabled colliders, and the trigger step: in the trigger slot of each
/// frame, pairs where at least one side is a trigger are compared with last frame's; exits are
/// reported first, then enters, each in the order of the colliders' enabling.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly List<Collider> m_colliders = new();
    private long m_nextSequence;
    private readonly HashSet<(Collider, Collider)> m_inside = new();
    private readonly List<(Collider A, Collider B)> m_insideOrdered = new();
    private readonly List<(Collider A, Collider B)> m_now = new();
    private readonly HashSet<(Collider, Collider)> m_nowSet = new();

    public FrameSlot Slot => FrameSlot.Triggers;

    public static PhysicsWorld Current => EngineContext.Current.GetSystem<PhysicsWorld>();

    public IReadOnlyList<Collider> Colliders => m_colliders;

    internal void Add(Collider c)
    {
        if (c.m_registryIndex >= 0) return;
        c.m_registryIndex = m_colliders.Count;
        c.m_sequence = ++m_nextSequence;
        m_colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int i = c.m_registryIndex;
        if (i < 0) return;
        int last = m_colliders.Count - 1;
        if (i != last)
        {
            m_colliders[i] = m_colliders[last];
            m_colliders[i].m_registryIndex = i;
        }
        m_colliders.RemoveAt(last);
        c.m_registryIndex = -1;
    }

    public void Step()
    {
        m_now.Clear();
        m_nowSet.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var a = m_colliders[i];
            if (!a.IsTrigger || !a.Enabled) continue;
            for (int j = 0; j < m_colliders.Count; j++)
            {
                var b = m_colliders[j];
                if (i == j || !b.Enabled || b.Owner == a.Owner) continue;
                // two triggers make one pair, not two
                if (b.IsTrigger && b.m_sequence < a.m_sequence) continue;
                if (!a.Overlaps(b)) continue;
                var key = Order(a, b);
                if (m_nowSet.Add(key)) m_now.Add(key);
            }
        }
        m_now.Sort(ComparePairs);

        var exits = new List<(Collider A, Collider B)>();
        foreach (var pair in m_insideOrdered)
        {
            if (!m_nowSet.Contains(pair)) exits.Add(pair);
        }
        var enters = new List<(Collider A, Collider B)>();
        foreach (var pair in m_now)
        {
            if (!m_inside.Contains(pair)) enters.Add(pair);
        }

        m_inside.Clear();
        m_insideOrdered.Clear();
        foreach (var p in m_now) { m_inside.Add(p); m_insideOrdered.Add(p); }

        foreach (var (a, b) in exits)
        {
            Notify(a, b, enter: false);
            Notify(b, a, enter: false);
        }
        foreach (var (a, b) in enters)
        {
            Notify(a, b, enter: true);
            Notify(b, a, enter: true);
        }
    }

    private static (Collider, Collider) Order(Collider a, Collider b) => a.m_sequence < b.m_sequence ? (a, b) : (b, a);

    private static int ComparePairs((Collider A, Collider B) x, (Collider A, Collider B) y) =>
        x.A.m_sequence != y.A.m_sequence ? x.A.m_sequence.CompareTo(y.A.m_sequence) : x.B.m_sequence.CompareTo(y.B.m_sequence);

    private static void Notify(Collider self, Collider other, bool enter)
    {
        // a side that is gone or switched off hears nothing; the other side still hears the exit
        if (!self.IsAlive || !self.Owner.ActiveInHierarchy) return;
        foreach (var c in self.Owner.Components.ToArray())
        {
            if (c is not ITriggerHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Diagnostics.Error("Physics", $"{c.GetType().Name} trigger {(enter ? "enter" : "exit")} on '{self.Owner.Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                if (EngineContext.Current.RethrowHookExceptions) throw;
            }
        }
    }
}

/// <summary>Ray and line casts against the colliders of the running context.</summary>
public static class Physics
{
    /// <summary>The nearest hit along a ray on the masked layers; ties go to the collider enabled first.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        var list = PhysicsWorld.Current.Colliders;
        float best = maxDistance;
        long bestSeq = long.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers)) continue;
            if (!c.Raycast(ray, best, out var h)) continue;
            if (found && h.Distance == best && c.m_sequence > bestSeq) continue;
            hit = h;
            best = h.Distance;
            bestSeq = c.m_sequence;
            found = true;
        }
        return found;
    }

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
