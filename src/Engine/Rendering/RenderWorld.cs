using Engine.Core;
using Engine.Particles;

namespace Engine.Rendering;

/// <summary>
/// The per-context set of things that draw: renderers, particle systems and blob shadows that are
/// enabled on active objects. Kept as lists (removal swaps the last entry in) so the draw-list
/// builder never walks the object tree.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<MeshRenderer> m_renderers = new();
    // the renderers again, one list per layer, each in the order of the list above (by registry index)
    private readonly List<MeshRenderer>[] m_byLayer = NewLayerLists();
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
        if ((m_staleLayers & (1u << layer)) != 0) RefileStaleLayers();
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
            if ((stale & (1u << l)) != 0) m_byLayer[l].Clear();
        }
        foreach (var r in m_renderers)
        {
            if ((stale & (1u << r.m_filedLayer)) != 0) m_byLayer[r.m_filedLayer].Add(r);
        }
    }

    private bool IsStale(int layer) => (m_staleLayers & (1u << layer)) != 0;

    private static List<MeshRenderer>[] NewLayerLists()
    {
        var lists = new List<MeshRenderer>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<MeshRenderer>();
        return lists;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.m_registryIndex >= 0) return;
        Add(m_renderers, r, ref r.m_registryIndex);
        // the newest has the highest index, so it goes last on its layer
        r.m_filedLayer = r.Owner.Layer;
        if (!IsStale(r.m_filedLayer)) m_byLayer[r.m_filedLayer].Add(r);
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
            return;
        }
        if (m_staleLayers != 0) RefileStaleLayers();
        var own = m_byLayer[r.m_filedLayer];
        own.RemoveAt(Find(own, i));
        int last = m_renderers.Count - 1;
        if (i != last)
        {
            // the last renderer takes the freed index: it moves from the end of its layer's list to its new place
            var moved = m_renderers[last];
            var list = m_byLayer[moved.m_filedLayer];
            list.RemoveAt(list.Count - 1);
            list.Insert(Find(list, i), moved);
        }
        Remove(m_renderers, ref r.m_registryIndex, (x, k) => x.m_registryIndex = k);
    }

    /// <summary>Files a renderer under its object's layer again after the layer changed.</summary>
    internal void Relayer(MeshRenderer r)
    {
        if (r.m_registryIndex < 0 || r.m_filedLayer == r.Owner.Layer) return;
        if (m_staleLayers != 0) RefileStaleLayers();
        var from = m_byLayer[r.m_filedLayer];
        from.RemoveAt(Find(from, r.m_registryIndex));
        r.m_filedLayer = r.Owner.Layer;
        var to = m_byLayer[r.m_filedLayer];
        to.Insert(Find(to, r.m_registryIndex), r);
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
