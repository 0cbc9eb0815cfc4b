using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's transform. Many renderers share one mesh and material.</summary>
public class MeshRenderer : Component
{
    private int m_boundsVersion = -1;
    private Mesh? m_boundsMesh;
    private Transform? m_transform;
    private long m_ownerId = -1;
    internal Vector3 m_sphereCentre;
    internal float m_sphereRadius;
    internal int m_registryIndex = -1;
    internal int m_filedLayer;
    // the world this renderer is filed in, whether it waits there for its sphere to be made again,
    // and the next renderer on the same transform (which tells them all when it moves)
    internal RenderWorld? m_world;
    internal bool m_movedQueued;
    internal MeshRenderer? m_nextOnTransform;
    private Mesh? m_mesh;
    // the batch this renderer went into at its last build: most frames it goes into the same one
    internal DrawBatch? m_lastBatch;

    public Mesh? Mesh
    {
        get => m_mesh;
        set
        {
            if (ReferenceEquals(m_mesh, value)) return;
            m_mesh = value;
            m_world?.QueueMoved(this);
        }
    }
    private Material? m_material;

    /// <summary>The renderer's own material; a plain white one is made when none was given.</summary>
    public Material Material { get => m_material ??= new Material(); set => m_material = value; }
    public bool CastShadow { get; set; }
    /// <summary>Order among transparent renderers (higher draws later).</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable() => RenderWorld.Current.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Remove(this);

    /// <summary>Local to world, cached until the transform (or one above it) changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return m_transform!.LocalToWorld;
        }
    }

    /// <summary>Local to world, read by the draw-list builder straight after <see cref="Refresh"/> (the transform's own cache).</summary>
    internal Matrix4x4 RefreshedWorld => m_transform!.LocalToWorld;

    /// <summary>A world sphere holding the mesh (frustum culling).</summary>
    public (Vector3 Centre, float Radius) WorldSphere
    {
        get
        {
            Refresh();
            return (m_sphereCentre, m_sphereRadius);
        }
    }

    /// <summary>The object or one above it moved.</summary>
    internal void Moved() => m_world?.QueueMoved(this);

    internal void LinkToTransform()
    {
        var t = m_transform ??= Transform;
        m_nextOnTransform = t.m_renderers;
        t.m_renderers = this;
    }

    // only a filed renderer is linked, and an object keeps its transform, so the one linked to is m_transform
    internal void UnlinkFromTransform()
    {
        var t = m_transform;
        if (t == null) return;
        if (ReferenceEquals(t.m_renderers, this)) t.m_renderers = m_nextOnTransform;
        else
        {
            for (var r = t.m_renderers; r != null; r = r.m_nextOnTransform)
            {
                if (ReferenceEquals(r.m_nextOnTransform, this)) { r.m_nextOnTransform = m_nextOnTransform; break; }
            }
        }
        m_nextOnTransform = null;
    }

    internal long OwnerId => m_ownerId >= 0 ? m_ownerId : m_ownerId = Owner.Id;

    internal void Refresh()
    {
        var t = m_transform ??= Transform;
        if (m_boundsVersion == t.Version && ReferenceEquals(m_boundsMesh, Mesh)) return;
        var world = t.LocalToWorld;
        m_boundsMesh = Mesh;
        m_boundsVersion = t.Version;
        if (Mesh == null)
        {
            m_sphereCentre = world.Translation;
            m_sphereRadius = 0f;
            return;
        }
        var (c, r) = Mesh.BoundingSphere;
        m_sphereCentre = Vector3.Transform(c, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        m_sphereRadius = r * Math.Max(sx, Math.Max(sy, sz));
    }
}
