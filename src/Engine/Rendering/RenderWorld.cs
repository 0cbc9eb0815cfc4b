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
    private readonly List<ParticleSystem> m_particles = new();
    private readonly List<BlobShadow> m_shadows = new();

    public FrameSlot Slot => FrameSlot.Render;
    public int Order => -100;
    public void Step() { }

    public static RenderWorld Current => EngineContext.Current.GetSystem<RenderWorld>();

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particles;
    public IReadOnlyList<BlobShadow> Shadows => m_shadows;

    internal void Add(MeshRenderer r) => Add(m_renderers, r, ref r.m_registryIndex);
    internal void Remove(MeshRenderer r) => Remove(m_renderers, ref r.m_registryIndex, (x, i) => x.m_registryIndex = i);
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
