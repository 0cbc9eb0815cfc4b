using System.Numerics;
using Engine.Core;
using Engine.Particles;

namespace Engine.Rendering;

/// <summary>
/// The per-context set of things that draw: renderers, particle systems and blob shadows that are
/// enabled on active objects. Kept as lists (removal swaps the last entry in) so the draw-list
/// builder never walks the object tree. Beside each layer's renderers it keeps their world spheres
/// in a flat list, brought up to date from the renderers that moved, so culling a layer reads no
/// renderer or transform that stood still.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<MeshRenderer> m_renderers = new();
    // the renderers again, one list per layer, each in the order of the list above (by registry index)
    private readonly List<MeshRenderer>[] m_byLayer = NewLayerLists();
    // the world sphere of each renderer in m_byLayer, at the same place
    private readonly List<CullEntry>[] m_cullByLayer = NewCullLists();
    // renderers moved, reshaped or added since the spheres were last brought up to date
    private readonly List<MeshRenderer> m_moved = new();
    private readonly List<ParticleSystem> m_particles = new();
    private readonly List<BlobShadow> m_shadows = new();

    public FrameSlot Slot => FrameSlot.Render;
    public int Order => -100;
    public void Step() { }

    public static RenderWorld Current => EngineContext.Current.GetSystem<RenderWorld>();

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particles;
    public IReadOnlyList<BlobShadow> Shadows => m_shadows;

    /// <summary>The renderers on one layer, in the order of <see cref="Renderers"/>.</summary>
    internal List<MeshRenderer> RenderersOnLayer(int layer)
    {
        if (IsStale(layer)) RefileStaleLayers();
        return m_byLayer[layer];
    }

    // While many renderers go at once (a floor's worth at the end of a frame), each removal only
    // swaps the registry and marks the layers it touched; their lists are made again in one pass
    // afterwards. A layer's list is the registry's renderers on that layer in registry order, so
    // the lists come out as the one-by-one removals would have left them.
    private bool m_bulkRemoval;
    private uint m_staleLayers;

    internal void BeginBulkRemoval() => m_bulkRemoval = true;

    internal void EndBulkRemoval()
    {
        m_bulkRemoval = false;
        if (m_staleLayers != 0) RefileStaleLayers();
    }

    private void RefileStaleLayers()
    {
        uint stale = m_staleLayers;
        m_staleLayers = 0;
        for (int l = 0; l < m_byLayer.Length; l++)
        {
            if ((stale & (1u << l)) == 0) continue;
            m_byLayer[l].Clear();
            m_cullByLayer[l].Clear();
        }
        foreach (var r in m_renderers)
        {
            if ((stale & (1u << r.m_filedLayer)) == 0) continue;
            m_byLayer[r.m_filedLayer].Add(r);
            // a renderer that stood still holds the sphere its entry held; one that moved is made again at the next sync
            m_cullByLayer[r.m_filedLayer].Add(CullEntry.Of(r));
        }
    }

    private bool IsStale(int layer) => (m_staleLayers & (1u << layer)) != 0;

    /// <summary>The world spheres of <see cref="RenderersOnLayer"/>, at the same places; see <see cref="SyncSpheres"/>.</summary>
    internal List<CullEntry> SpheresOnLayer(int layer)
    {
        if (IsStale(layer)) RefileStaleLayers();
        return m_cullByLayer[layer];
    }

    private static List<MeshRenderer>[] NewLayerLists()
    {
        var lists = new List<MeshRenderer>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<MeshRenderer>();
        return lists;
    }

    private static List<CullEntry>[] NewCullLists()
    {
        var lists = new List<CullEntry>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<CullEntry>();
        return lists;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.m_registryIndex >= 0) return;
        Add(m_renderers, r, ref r.m_registryIndex);
        // the newest has the highest index, so it goes last on its layer
        r.m_filedLayer = r.Owner.Layer;
        if (!IsStale(r.m_filedLayer))
        {
            m_byLayer[r.m_filedLayer].Add(r);
            m_cullByLayer[r.m_filedLayer].Add(new CullEntry { Index = r.m_registryIndex });
        }
        r.m_world = this;
        r.LinkToTransform();
        QueueMoved(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.m_registryIndex;
        if (i < 0) return;
        if (m_bulkRemoval)
        {
            m_staleLayers |= 1u << r.m_filedLayer;
            m_staleLayers |= 1u << m_renderers[^1].m_filedLayer;
            Remove(m_renderers, ref r.m_registryIndex, (x, k) => x.m_registryIndex = k);
            r.UnlinkFromTransform();
            r.m_world = null;
            return;
        }
        if (m_staleLayers != 0) RefileStaleLayers();
        var own = m_byLayer[r.m_filedLayer];
        int at = Find(own, i);
        own.RemoveAt(at);
        m_cullByLayer[r.m_filedLayer].RemoveAt(at);
        int last = m_renderers.Count - 1;
        if (i != last)
        {
            // the last renderer takes the freed index: it moves from the end of its layer's list to its new place
            var moved = m_renderers[last];
            var list = m_byLayer[moved.m_filedLayer];
            var spheres = m_cullByLayer[moved.m_filedLayer];
            var entry = spheres[^1];
            list.RemoveAt(list.Count - 1);
            spheres.RemoveAt(spheres.Count - 1);
            int to = Find(list, i);
            list.Insert(to, moved);
            entry.Index = i;
            spheres.Insert(to, entry);
        }
        Remove(m_renderers, ref r.m_registryIndex, (x, k) => x.m_registryIndex = k);
        r.UnlinkFromTransform();
        r.m_world = null;
    }

    /// <summary>Files a renderer under its object's layer again after the layer changed.</summary>
    internal void Relayer(MeshRenderer r)
    {
        if (r.m_registryIndex < 0 || r.m_filedLayer == r.Owner.Layer) return;
        if (m_staleLayers != 0) RefileStaleLayers();
        var from = m_byLayer[r.m_filedLayer];
        int at = Find(from, r.m_registryIndex);
        from.RemoveAt(at);
        var entry = m_cullByLayer[r.m_filedLayer][at];
        m_cullByLayer[r.m_filedLayer].RemoveAt(at);
        r.m_filedLayer = r.Owner.Layer;
        var to = m_byLayer[r.m_filedLayer];
        int into = Find(to, r.m_registryIndex);
        to.Insert(into, r);
        m_cullByLayer[r.m_filedLayer].Insert(into, entry);
    }

    /// <summary>A renderer's transform or mesh changed: its sphere is made again at the next sync.</summary>
    internal void QueueMoved(MeshRenderer r)
    {
        if (r.m_movedQueued) return;
        r.m_movedQueued = true;
        // without draw lists (a headless run) nothing syncs the spheres: the queue lets go of the
        // renderers that have left, so destroyed floors are not held for the rest of the run
        if (m_moved.Count >= m_renderers.Count + MovedSlack) DropLeftFromMoved();
        m_moved.Add(r);
    }

    private const int MovedSlack = 4096;

    internal int MovedQueueCount => m_moved.Count;

    private void DropLeftFromMoved()
    {
        int kept = 0;
        for (int k = 0; k < m_moved.Count; k++)
        {
            var q = m_moved[k];
            if (!IsFiledHere(q))
            {
                q.m_movedQueued = false;
                continue;
            }
            m_moved[kept++] = q;
        }
        m_moved.RemoveRange(kept, m_moved.Count - kept);
    }

    // a queued renderer may have left since (or left and joined another world)
    private bool IsFiledHere(MeshRenderer r) => r.m_registryIndex >= 0 && ReferenceEquals(r.m_world, this);

    /// <summary>Brings the spheres of the renderers that moved since the last sync up to date.</summary>
    internal void SyncSpheres()
    {
        if (m_staleLayers != 0) RefileStaleLayers();
        for (int k = 0; k < m_moved.Count; k++)
        {
            var r = m_moved[k];
            r.m_movedQueued = false;
            if (!IsFiledHere(r)) continue;
            r.Refresh();
            var list = m_byLayer[r.m_filedLayer];
            int at = Find(list, r.m_registryIndex);
            m_cullByLayer[r.m_filedLayer][at] = CullEntry.Of(r);
        }
        m_moved.Clear();
    }

    /// <summary>Where a registry index stands (or would stand) in a layer's list.</summary>
    private static int Find(List<MeshRenderer> list, int index)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].m_registryIndex < index) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
    internal void Add(ParticleSystem p) => Add(m_particles, p, ref p.m_registryIndex);
    internal void Remove(ParticleSystem p) => Remove(m_particles, ref p.m_registryIndex, (x, i) => x.m_registryIndex = i);
    internal void Add(BlobShadow s) => Add(m_shadows, s, ref s.m_registryIndex);
    internal void Remove(BlobShadow s) => Remove(m_shadows, ref s.m_registryIndex, (x, i) => x.m_registryIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}

/// <summary>Where a renderer stands for culling: its world sphere, registry index and whether it has a mesh.</summary>
internal struct CullEntry
{
    public Vector3 Centre;
    public float Radius;
    public int Index;
    public bool HasMesh;

    /// <summary>The entry of a renderer as its sphere stands now.</summary>
    public static CullEntry Of(MeshRenderer r) => new()
    {
        Centre = r.m_sphereCentre, Radius = r.m_sphereRadius, Index = r.m_registryIndex, HasMesh = r.Mesh != null,
    };
}
