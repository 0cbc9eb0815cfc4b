using System.Numerics;

namespace Engine.Rendering;

/// <summary>One mesh and material drawn at many model matrices, nearest first.</summary>
public sealed class DrawBatch
{
    internal readonly List<(float Depth, long Id, Matrix4x4 World)> m_items = new();
    internal int m_firstSeen;
    // the builder's batches of one camera this batch belongs to, and whether it was dropped from them
    internal readonly object m_set;
    internal bool m_dropped;

    internal DrawBatch(Mesh mesh, Material material, object set)
    {
        Mesh = mesh;
        Material = material;
        m_set = set;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public int Count => m_items.Count;
    public Matrix4x4 this[int index] => m_items[index].World;
    /// <summary>Distance of the batch's nearest instance in front of the camera.</summary>
    public float NearestDepth => m_items.Count == 0 ? float.MaxValue : m_items[0].Depth;
}

public enum EDrawKind { Mesh, Billboard }

/// <summary>One see-through draw: a mesh instance or a camera-facing particle square.</summary>
public readonly struct TransparentDraw
{
    public EDrawKind Kind { get; init; }
    public Mesh? Mesh { get; init; }
    public Material? Material { get; init; }
    public Matrix4x4 World { get; init; }
    /// <summary>Billboard centre and side length in world units.</summary>
    public Vector3 Position { get; init; }
    public float Size { get; init; }
    public Color Color { get; init; }
    public bool Additive { get; init; }
    public string? Texture { get; init; }
    public float Depth { get; init; }
    public int SortingOrder { get; init; }
    internal long Id { get; init; }
}

/// <summary>A blob shadow: a dark disc on the ground.</summary>
public readonly record struct ShadowDraw(Vector3 Position, float Radius, Color Color);

/// <summary>
/// What one camera draws this frame, independent of any graphics library: opaque batches nearest
/// first, then shadows, then see-through things farthest first. Built by <see cref="DrawListBuilder"/>.
/// </summary>
public sealed class DrawList
{
    internal readonly List<DrawBatch> m_opaque = new();
    internal readonly List<TransparentDraw> m_transparent = new();
    internal readonly List<ShadowDraw> m_shadows = new();

    public Camera? Camera { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public IReadOnlyList<DrawBatch> Opaque => m_opaque;
    public IReadOnlyList<TransparentDraw> Transparent => m_transparent;
    public IReadOnlyList<ShadowDraw> Shadows => m_shadows;

    /// <summary>Direction the light travels (towards the ground); zero when the scene has no light.</summary>
    public Vector3 LightDirection { get; internal set; }
    public Color LightColor { get; internal set; }
    public Color Ambient { get; internal set; } = new(1, 1, 1);

    public int OpaqueInstanceCount
    {
        get
        {
            int n = 0;
            foreach (var b in m_opaque) n += b.Count;
            return n;
        }
    }

    /// <summary>Renderers skipped by layer or outside the view this build.</summary>
    public int CulledCount { get; internal set; }
}
