using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Builds draw lists: culls renderers by the camera's layers and view volume, sorts opaque
/// instances front to back in batches of one mesh and material, see-through ones back to front.
/// Keep one builder per painter: it reuses its batches between frames, a set for each camera, so a
/// camera's list stays valid until that camera is built again.
/// </summary>
public sealed class DrawListBuilder
{
    // each camera keeps its own batches: a small camera's build would otherwise find most of a big
    // one's batches empty, drop them, and the big one would make them again the next frame
    private readonly Dictionary<Camera, Dictionary<(Mesh, Material), DrawBatch>> m_batchesByCamera = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> m_goneCameras = new();
    private readonly Vector4[] m_planes = new Vector4[6];
    private readonly List<MeshRenderer>?[] m_layerLists = new List<MeshRenderer>?[32];
    private readonly List<CullEntry>?[] m_layerSpheres = new List<CullEntry>?[32];
    private readonly int[] m_layerAt = new int[32];
    private ulong[] m_opaqueKeys = new ulong[64];
    private DrawBatch[] m_opaqueSorted = new DrawBatch[64];

    /// <summary>
    /// Nearest batch first, ties in first-seen order. A batch's place in the list is its first-seen
    /// number, so the two pack into one key that sorts as plain numbers; a depth that is not a
    /// number sorts with the comparison itself.
    /// </summary>
    private void SortOpaque(List<DrawBatch> opaque)
    {
        int n = opaque.Count;
        if (n < 2) return;
        if (m_opaqueKeys.Length < n)
        {
            m_opaqueKeys = new ulong[Math.Max(n, m_opaqueKeys.Length * 2)];
            m_opaqueSorted = new DrawBatch[m_opaqueKeys.Length];
        }
        var keys = m_opaqueKeys.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float depth = opaque[i].NearestDepth;
            if (float.IsNaN(depth))
            {
                opaque.Sort(static (x, y) => x.NearestDepth != y.NearestDepth ? x.NearestDepth.CompareTo(y.NearestDepth) : x.m_firstSeen.CompareTo(y.m_firstSeen));
                return;
            }
            keys[i] = ((ulong)OrderedBits(depth) << 32) | (uint)opaque[i].m_firstSeen;
        }
        keys.Sort();
        var sorted = m_opaqueSorted;
        for (int i = 0; i < n; i++) sorted[i] = opaque[(int)(uint)keys[i]];
        for (int i = 0; i < n; i++) opaque[i] = sorted[i];
        Array.Clear(sorted, 0, n);
    }

    /// <summary>A float's bits turned so that unsigned order is numeric order (both zeros alike).</summary>
    private static uint OrderedBits(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private Dictionary<(Mesh, Material), DrawBatch> BatchesOf(Camera camera)
    {
        if (!m_batchesByCamera.TryGetValue(camera, out var batches))
        {
            // cameras that are gone give their batches up, so their meshes and materials are not kept alive
            foreach (var c in m_batchesByCamera.Keys) if (!c.IsAlive) m_goneCameras.Add(c);
            foreach (var c in m_goneCameras) m_batchesByCamera.Remove(c);
            m_goneCameras.Clear();
            m_batchesByCamera[camera] = batches = new Dictionary<(Mesh, Material), DrawBatch>();
        }
        return batches;
    }

    public void Build(Camera camera, DrawList list)
    {
        list.m_opaque.Clear();
        list.m_transparent.Clear();
        list.m_shadows.Clear();
        var batches = BatchesOf(camera);
        foreach (var b in batches.Values) b.m_items.Clear();

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        list.Camera = camera;
        list.View = view;
        list.Projection = proj;
        var camT = camera.Transform;
        Vector3 camPos = camT.Position, camFwd = camT.Forward;
        list.CameraPosition = camPos;
        list.CameraForward = camFwd;
        ExtractPlanes(view * proj);

        var light = DirectionalLight.Main;
        if (camera.Lighting is { } own)
        {
            list.LightDirection = own.Direction;
            list.LightColor = own.Color;
            list.Ambient = own.Ambient;
        }
        else if (light != null)
        {
            list.LightDirection = light.Transform.Forward;
            list.LightColor = light.Color * light.Intensity;
            list.Ambient = light.Ambient;
        }
        else
        {
            list.LightDirection = Vector3.Zero;
            list.LightColor = Color.Black;
            list.Ambient = new Color(1, 1, 1);
        }

        int mask = camera.CullingMask;
        int culled = 0;
        int seen = 0;
        var world = RenderWorld.Current;
        world.SyncSpheres();
        // only the layers the camera draws are visited, merged back into registry order: batches that
        // tie on depth keep the order they were first seen in
        int lists = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            var onLayer = world.RenderersOnLayer(layer);
            if (onLayer.Count == 0) continue;
            if ((mask & (1 << layer)) == 0) { culled += onLayer.Count; continue; }
            m_layerLists[lists] = onLayer;
            m_layerSpheres[lists] = world.SpheresOnLayer(layer);
            m_layerAt[lists] = 0;
            lists++;
        }
        Mesh? lastMesh = null;
        Material? lastMaterial = null;
        DrawBatch? lastBatch = null;
        while (true)
        {
            // the list whose head comes first runs until another list's head comes before its own
            int pick = -1, first = int.MaxValue, second = int.MaxValue;
            for (int k = 0; k < lists; k++)
            {
                var l = m_layerSpheres[k]!;
                int at = m_layerAt[k];
                if (at >= l.Count) continue;
                int index = l[at].Index;
                if (index < first)
                {
                    second = first;
                    first = index;
                    pick = k;
                }
                else if (index < second) second = index;
            }
            if (pick < 0) break;
            var run = m_layerLists[pick]!;
            var spheres = CollectionsMarshal.AsSpan(m_layerSpheres[pick]);
            int i = m_layerAt[pick];
            for (; i < spheres.Length; i++)
            {
                ref readonly var entry = ref spheres[i];
                if (entry.Index > second) break;
                // the sphere list says which renderers have no mesh and which lie outside the view,
                // so those are never read
                if (!entry.HasMesh) continue;
                if (!InFrustum(entry.Centre, entry.Radius)) { culled++; continue; }
                var r = run[i];
                var mesh = r.Mesh;
                if (mesh == null || !r.Enabled) continue;
                r.Refresh();
                float depth = Vector3.Dot(r.m_sphereCentre - camPos, camFwd);
                var material = r.Material;
                long id = r.OwnerId;
                if (material.Transparent || material.Color.A < 0.999f)
                {
                    list.m_transparent.Add(new TransparentDraw
                    {
                        Kind = EDrawKind.Mesh, Mesh = mesh, Material = material, World = r.RefreshedWorld,
                        Color = material.Color, Depth = depth, SortingOrder = r.SortingOrder, Id = id,
                    });
                    continue;
                }
                DrawBatch? batch;
                // neighbours in the list often share mesh and material (the tiles of a floor), and a
                // renderer remembers the batch it went into last time
                if (ReferenceEquals(mesh, lastMesh) && ReferenceEquals(material, lastMaterial)) batch = lastBatch!;
                else if (r.m_lastBatch is { } known && ReferenceEquals(known.m_set, batches) && !known.m_dropped
                    && ReferenceEquals(known.Mesh, mesh) && ReferenceEquals(known.Material, material)) batch = known;
                else if (!batches.TryGetValue((mesh, material), out batch))
                {
                    batch = new DrawBatch(mesh, material, batches);
                    batches[(mesh, material)] = batch;
                }
                r.m_lastBatch = batch;
                lastMesh = mesh;
                lastMaterial = material;
                lastBatch = batch;
                if (batch.m_items.Count == 0)
                {
                    batch.m_firstSeen = seen++;
                    list.m_opaque.Add(batch);
                }
                batch.m_items.Add((depth, id, r.RefreshedWorld));
            }
            m_layerAt[pick] = i;
        }

        foreach (var b in list.m_opaque)
        {
            b.m_items.Sort(static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Id.CompareTo(y.Id));
        }
        SortOpaque(list.m_opaque);

        AddParticles(world, list, mask, camPos, camFwd);
        AddShadows(world, list, mask);

        list.m_transparent.Sort(static (x, y) =>
        {
            if (x.SortingOrder != y.SortingOrder) return x.SortingOrder.CompareTo(y.SortingOrder);
            if (x.Depth != y.Depth) return y.Depth.CompareTo(x.Depth);
            return x.Id.CompareTo(y.Id);
        });
        list.CulledCount = culled;
        Array.Clear(m_layerLists);
        Array.Clear(m_layerSpheres);

        // batches that stayed empty for long are dropped so meshes and materials of gone objects are not kept alive
        if (batches.Count > 4 * (list.m_opaque.Count + 16))
        {
            var stale = new List<(Mesh, Material)>();
            foreach (var kv in batches) if (kv.Value.m_items.Count == 0) stale.Add(kv.Key);
            foreach (var k in stale)
            {
                batches[k].m_dropped = true;
                batches.Remove(k);
            }
        }
    }

    private void AddParticles(RenderWorld world, DrawList list, int mask, Vector3 camPos, Vector3 camFwd)
    {
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.Enabled || (mask & (1 << ps.Owner.Layer)) == 0) continue;
            var particles = ps.Particles;
            for (int k = 0; k < particles.Count; k++)
            {
                var p = particles[k];
                float size = p.Size;
                if (!InFrustum(p.Position, size)) continue;
                list.m_transparent.Add(new TransparentDraw
                {
                    Kind = EDrawKind.Billboard, Position = p.Position, Size = size, Color = p.Color,
                    Additive = ps.Additive, Texture = ps.Texture, Depth = Vector3.Dot(p.Position - camPos, camFwd),
                    SortingOrder = ps.SortingOrder, Id = ps.Owner.Id,
                });
            }
        }
    }

    private void AddShadows(RenderWorld world, DrawList list, int mask)
    {
        var shadows = world.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.Enabled || (mask & (1 << s.Owner.Layer)) == 0) continue;
            var t = s.Transform;
            var p = t.Position;
            var scale = t.LossyScale;
            float radius = s.Radius * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Z));
            var at = new Vector3(p.X, s.GroundHeight, p.Z);
            if (!InFrustum(at, radius)) continue;
            list.m_shadows.Add(new ShadowDraw(at, radius, new Color(0, 0, 0, EngineMath.Clamp01(s.Opacity))));
        }
    }

    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        m_planes[0] = c4 + c1;
        m_planes[1] = c4 - c1;
        m_planes[2] = c4 + c2;
        m_planes[3] = c4 - c2;
        m_planes[4] = c3;
        m_planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = m_planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-12f) m_planes[i] = p / len;
        }
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = m_planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
