using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Collision;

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
    private readonly List<(Collider A, Collider B)> m_exits = new();
    private readonly List<(Collider A, Collider B)> m_enters = new();

    public FrameSlot Slot => FrameSlot.Triggers;

    public static PhysicsWorld Current => EngineContext.Current.GetSystem<PhysicsWorld>();

    public IReadOnlyList<Collider> Colliders => m_colliders;

    internal void Add(Collider c)
    {
        if (c.m_registryIndex >= 0) return;
        c.m_registryIndex = m_colliders.Count;
        c.m_sequence = ++m_nextSequence;
        m_colliders.Add(c);
        c.m_world = this;
        LinkToTransform(c);
        QueueRefile(c);
    }

    internal void Remove(Collider c)
    {
        int i = c.m_registryIndex;
        if (i < 0) return;
        Unfile(c);
        UnlinkFromTransform(c);
        c.m_world = null;
        int last = m_colliders.Count - 1;
        if (i != last)
        {
            m_colliders[i] = m_colliders[last];
            m_colliders[i].m_registryIndex = i;
        }
        m_colliders.RemoveAt(last);
        c.m_registryIndex = -1;
    }

    // an object's colliders chain on its transform in the order they were enabled, which is the
    // order a move tells them in
    private static void LinkToTransform(Collider c)
    {
        var t = c.Transform;
        c.m_nextOnTransform = null;
        if (t.m_colliders == null)
        {
            t.m_colliders = c;
            return;
        }
        var last = t.m_colliders;
        while (last.m_nextOnTransform != null) last = last.m_nextOnTransform;
        last.m_nextOnTransform = c;
    }

    private static void UnlinkFromTransform(Collider c)
    {
        var t = c.Transform;
        if (ReferenceEquals(t.m_colliders, c)) t.m_colliders = c.m_nextOnTransform;
        else
        {
            for (var k = t.m_colliders; k != null; k = k.m_nextOnTransform)
            {
                if (ReferenceEquals(k.m_nextOnTransform, c))
                {
                    k.m_nextOnTransform = c.m_nextOnTransform;
                    break;
                }
            }
        }
        c.m_nextOnTransform = null;
    }

    /// <summary>A collider switched between trigger and solid: its pairs are tested again.</summary>
    internal void TriggerChanged(Collider c) => QueueStep(c);

    /// <summary>Colliders added, moved or reshaped since the grid was last brought up to date.</summary>
    private readonly List<Collider> m_refile = new();

    internal void QueueRefile(Collider c)
    {
        QueueStep(c);
        if (c.m_refilePending) return;
        c.m_refilePending = true;
        m_refile.Add(c);
    }

    /// <summary>Colliders whose pairs the next trigger step must test again.</summary>
    private readonly List<Collider> m_changed = new();

    private void QueueStep(Collider c)
    {
        if (c.m_stepPending) return;
        c.m_stepPending = true;
        m_changed.Add(c);
    }

    // ---- broad phase: colliders filed in square columns of the x/z plane ----
    private const float CellSize = 2f;
    private const int LargeCellSpan = 64;
    private readonly Dictionary<long, List<Collider>> m_cells = new();
    private readonly List<Collider> m_large = new();
    private readonly List<Collider> m_candidates = new();
    private int m_stamp;
    private int m_gridMinX = int.MaxValue, m_gridMinZ = int.MaxValue, m_gridMaxX = int.MinValue, m_gridMaxZ = int.MinValue;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Re-files the colliders that were added, moved or changed shape since the last query.</summary>
    private void RefreshGrid()
    {
        if (m_refile.Count == 0) return;
        for (int i = 0; i < m_refile.Count; i++)
        {
            var c = m_refile[i];
            c.m_refilePending = false;
            // one removed since it was queued is no longer filed anywhere
            if (c.m_registryIndex < 0 || !ReferenceEquals(c.m_world, this)) continue;
            if (c.m_filed && !c.GridStale) continue;
            Unfile(c);
            File(c);
        }
        m_refile.Clear();
    }

    private void File(Collider c)
    {
        var (min, max) = c.WorldBounds;
        c.m_cellMinX = CellOf(min.X);
        c.m_cellMinZ = CellOf(min.Z);
        c.m_cellMaxX = CellOf(max.X);
        c.m_cellMaxZ = CellOf(max.Z);
        long span = (long)(c.m_cellMaxX - c.m_cellMinX + 1) * (c.m_cellMaxZ - c.m_cellMinZ + 1);
        if (span > LargeCellSpan || !float.IsFinite(min.X + max.X + min.Z + max.Z))
        {
            c.m_inLargeList = true;
            m_large.Add(c);
        }
        else
        {
            for (int x = c.m_cellMinX; x <= c.m_cellMaxX; x++)
            {
                for (int z = c.m_cellMinZ; z <= c.m_cellMaxZ; z++)
                {
                    long k = Key(x, z);
                    if (!m_cells.TryGetValue(k, out var list)) m_cells[k] = list = new List<Collider>(4);
                    list.Add(c);
                }
            }
            m_gridMinX = Math.Min(m_gridMinX, c.m_cellMinX);
            m_gridMinZ = Math.Min(m_gridMinZ, c.m_cellMinZ);
            m_gridMaxX = Math.Max(m_gridMaxX, c.m_cellMaxX);
            m_gridMaxZ = Math.Max(m_gridMaxZ, c.m_cellMaxZ);
        }
        c.MarkFiled();
    }

    private void Unfile(Collider c)
    {
        if (!c.m_filed) return;
        c.m_filed = false;
        if (c.m_inLargeList)
        {
            m_large.Remove(c);
            c.m_inLargeList = false;
            return;
        }
        for (int x = c.m_cellMinX; x <= c.m_cellMaxX; x++)
        {
            for (int z = c.m_cellMinZ; z <= c.m_cellMaxZ; z++)
            {
                if (m_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
            }
        }
    }

    /// <summary>
    /// The nearest hit along a ray: walks the grid columns the ray passes over, nearest first, and
    /// stops once the next column starts beyond the best hit so far.
    /// </summary>
    internal bool Raycast(Ray ray, float maxDistance, Func<Collider, bool> accept, out RaycastHit best)
    {
        RefreshGrid();
        RaycastHit bestHit = default;
        bool found = false;
        float bestDistance = maxDistance;
        long bestSeq = long.MaxValue;
        int stamp = ++m_stamp;
        var dir = ray.Direction.LengthSquared() > 0 ? Vector3.Normalize(ray.Direction) : Vector3.UnitZ;
        var r = new Ray(ray.Origin, dir);

        void Test(Collider c)
        {
            if (c.m_queryStamp == stamp) return;
            c.m_queryStamp = stamp;
            if (!accept(c) || !c.Raycast(r, bestDistance, out var h)) return;
            if (found && h.Distance == bestDistance && c.m_sequence > bestSeq) return;
            bestHit = h;
            bestDistance = h.Distance;
            bestSeq = c.m_sequence;
            found = true;
        }

        foreach (var c in m_large) Test(c);
        if (m_gridMinX <= m_gridMaxX) Walk(r, dir, ref bestDistance, Test, () => found);
        best = bestHit;
        return found;
    }

    private void Walk(Ray r, Vector3 dir, ref float bestDistance, Action<Collider> test, Func<bool> found)
    {

        // clip the ray's x/z shadow to the filed area
        float t0 = 0f, t1 = bestDistance;
        float minX = m_gridMinX * CellSize, maxX = (m_gridMaxX + 1) * CellSize;
        float minZ = m_gridMinZ * CellSize, maxZ = (m_gridMaxZ + 1) * CellSize;
        if (!Clip(r.Origin.X, dir.X, minX, maxX, ref t0, ref t1) || !Clip(r.Origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1)) return;
        if (float.IsPositiveInfinity(t1)) t1 = 1e7f;

        var start = r.GetPoint(t0);
        int cx = Math.Clamp(CellOf(start.X), m_gridMinX, m_gridMaxX);
        int cz = Math.Clamp(CellOf(start.Z), m_gridMinZ, m_gridMaxZ);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        float tDeltaZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        float tMaxX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : ((dir.X > 0 ? (cx + 1) * CellSize : cx * CellSize) - r.Origin.X) / dir.X;
        float tMaxZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : ((dir.Z > 0 ? (cz + 1) * CellSize : cz * CellSize) - r.Origin.Z) / dir.Z;
        float tEnter = t0;
        while (true)
        {
            if (found() && tEnter > bestDistance) break;
            if (m_cells.TryGetValue(Key(cx, cz), out var list))
            {
                for (int i = 0; i < list.Count; i++) test(list[i]);
            }
            if (tMaxX < tMaxZ) { tEnter = tMaxX; tMaxX += tDeltaX; cx += stepX; }
            else { tEnter = tMaxZ; tMaxZ += tDeltaZ; cz += stepZ; }
            if (tEnter > t1 || cx < m_gridMinX || cx > m_gridMaxX || cz < m_gridMinZ || cz > m_gridMaxZ) break;
        }
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Colliders whose filed columns touch a world box (may include some outside it).</summary>
    internal List<Collider> Candidates(Vector3 min, Vector3 max)
    {
        RefreshGrid();
        m_candidates.Clear();
        int stamp = ++m_stamp;
        foreach (var c in m_large) { c.m_queryStamp = stamp; m_candidates.Add(c); }
        int x0 = Math.Max(CellOf(min.X), m_gridMinX), x1 = Math.Min(CellOf(max.X), m_gridMaxX);
        int z0 = Math.Max(CellOf(min.Z), m_gridMinZ), z1 = Math.Min(CellOf(max.Z), m_gridMaxZ);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!m_cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.m_queryStamp == stamp) continue;
                    c.m_queryStamp = stamp;
                    m_candidates.Add(c);
                }
            }
        }
        return m_candidates;
    }

    public void Step()
    {
        m_now.Clear();
        m_nowSet.Clear();
        // A pair's overlap depends only on its two colliders' frames and shapes: a pair neither side of
        // which changed since the last step stands as it stood, and the pairs of the colliders that did
        // change are tested again from around them. The pairs are sorted below, so the order they are
        // found in does not show.
        foreach (var pair in m_insideOrdered)
        {
            var (a, b) = pair;
            if (a.m_stepPending || b.m_stepPending || !Registered(a) || !Registered(b) || !a.Enabled || !b.Enabled) continue;
            if (m_nowSet.Add(pair)) m_now.Add(pair);
        }
        for (int i = 0; i < m_changed.Count; i++)
        {
            var m = m_changed[i];
            if (!Registered(m) || !m.Enabled) continue;
            var (min, max) = m.WorldBounds;
            // nothing below queries the grid again, so the shared candidate list stays as it is
            var candidates = Candidates(min, max);
            bool solid = !m.IsTrigger;
            for (int k = 0; k < candidates.Count; k++)
            {
                var c = candidates[k];
                // a solid one pairs only with triggers; a trigger that changed too tests the pair from
                // its own side (a floor's new items against its new tiles), with the same result
                if (solid && (!c.IsTrigger || c.m_stepPending)) continue;
                if (c == m || !c.Enabled || c.Owner == m.Owner) continue;
                // tested from the trigger's side; of two triggers, from the one enabled first
                var (a, b) = m.IsTrigger && (!c.IsTrigger || m.m_sequence < c.m_sequence) ? (m, c) : (c, m);
                if (!a.Overlaps(b)) continue;
                var key = Order(a, b);
                if (m_nowSet.Add(key)) m_now.Add(key);
            }
        }
        foreach (var c in m_changed) c.m_stepPending = false;
        m_changed.Clear();
        m_now.Sort(ComparePairs);

        var exits = m_exits;
        exits.Clear();
        foreach (var pair in m_insideOrdered)
        {
            if (!m_nowSet.Contains(pair)) exits.Add(pair);
        }
        var enters = m_enters;
        enters.Clear();
        foreach (var pair in m_now)
        {
            if (!m_inside.Contains(pair)) enters.Add(pair);
        }
        if (exits.Count == 0 && enters.Count == 0)
        {
            // nothing changed: the pairs inside are the ones of last frame
            return;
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

    private bool Registered(Collider c) => c.m_registryIndex >= 0 && ReferenceEquals(c.m_world, this);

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
                HookFailure.Report("Physics", $"{c.GetType().Name} trigger {(enter ? "enter" : "exit")} on '{self.Owner.Name}'", ex);
            }
        }
    }
}
