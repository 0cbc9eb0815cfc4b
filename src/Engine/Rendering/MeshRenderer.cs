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
    // read by the draw-list builder straight after Refresh
    internal Matrix4x4 m_world;
    internal Vector3 m_sphereCentre;
    internal float m_sphereRadius;
    internal int m_registryIndex = -1;
    internal int m_filedLayer;

    public Mesh? Mesh { get; set; }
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
            return m_world;
        }
    }

    /// <summary>A world sphere holding the mesh (frustum culling).</summary>
    public (Vector3 Centre, float Radius) WorldSphere
    {
        get
        {
            Refresh();
            return (m_sphereCentre, m_sphereRadius);
        }
    }

    internal long OwnerId => m_ownerId >= 0 ? m_ownerId : m_ownerId = Owner.Id;

    internal void Refresh()
    {
        var t = m_transform ??= Transform;
        if (m_boundsVersion == t.Version && ReferenceEquals(m_boundsMesh, Mesh)) return;
        m_world = t.LocalToWorld;
        m_boundsMesh = Mesh;
        m_boundsVersion = t.Version;
        if (Mesh == null)
        {
            m_sphereCentre = m_world.Translation;
            m_sphereRadius = 0f;
            return;
        }
        var (c, r) = Mesh.BoundingSphere;
        m_sphereCentre = Vector3.Transform(c, m_world);
        float sx = new Vector3(m_world.M11, m_world.M12, m_world.M13).Length();
        float sy = new Vector3(m_world.M21, m_world.M22, m_world.M23).Length();
        float sz = new Vector3(m_world.M31, m_world.M32, m_world.M33).Length();
        m_sphereRadius = r * Math.Max(sx, Math.Max(sy, sz));
    }
}
