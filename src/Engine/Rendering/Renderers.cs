using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>Surface look of a renderer: colour, optional texture key, scrolling offset, transparency, additive tint.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;
    public Material() : this(Color.White) { }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; }
    /// <summary>Resource path of a procedural texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }
    /// <summary>A camera's render texture shown on the surface (monitors, insets); drawn instead of <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture { get; set; }
    /// <summary>Shifts the texture (scrolling water); whole units wrap around.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public bool Transparent { get; set; }
    /// <summary>Added to the lit colour (flashes, highlights).</summary>
    public Color AdditiveTint { get; set; } = Color.Clear;
    /// <summary>Ignore lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh at its object's transform. Many renderers share one mesh and material.</summary>
public class MeshRenderer : Component
{
    private int m_boundsVersion = -1;
    private Mesh? m_boundsMesh;
    private Matrix4x4 m_world;
    private Vector3 m_sphereCentre;
    private float m_sphereRadius;
    internal int m_registryIndex = -1;

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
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

    private void Refresh()
    {
        var t = Transform;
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

/// <summary>
/// A soft round shadow on the ground under its object (characters): a dark disc at
/// <see cref="GroundHeight"/> below the object's position, scaled by the object's horizontal scale.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int m_registryIndex = -1;

    public float Radius { get; set; } = 0.35f;
    public float Opacity { get; set; } = 0.45f;
    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; } = 0.01f;

    protected override void OnEnable() => RenderWorld.Current.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}

/// <summary>A directional light: its object's forward is the light's travel direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public static DirectionalLight? Main => Objects.FindFirst<DirectionalLight>();
}

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>A camera looking along its object's forward axis (+z), with +y up.</summary>
public class Camera : Component
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the vertical view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f);
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Normalised viewport (0..1, origin bottom left).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>
    /// Called after the camera drew its scene, while its target is still bound: post effects like
    /// the spotlight draw over the image through the painter they are given.
    /// </summary>
    public Action<Camera, IPostEffectPainter>? PostEffect { get; set; }

    /// <summary>World to camera space (left-handed: the camera looks along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space, row-vector convention, depth 0 at the near plane and 1 at the
    /// far plane, w = distance in front for perspective.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = Math.Max(FarClip, NearClip + 1e-3f);
            if (Orthographic)
            {
                float hh = Math.Max(OrthographicSize, 1e-6f), hw = hh * Aspect;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            float tan = MathF.Tan(FieldOfView * 0.5f * EngineMath.Deg2Rad);
            float sy = 1f / tan, sx = sy / Aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Cameras in drawing order: increasing depth, then creation order.</summary>
    public static List<Camera> AllInDrawOrder()
    {
        var list = Objects.FindAll<Camera>();
        list.RemoveAll(c => !c.Enabled);
        var order = new List<(Camera Camera, int Index)>(list.Count);
        for (int i = 0; i < list.Count; i++) order.Add((list[i], i));
        order.Sort((a, b) => a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Index.CompareTo(b.Index));
        return order.ConvertAll(o => o.Camera);
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Objects.FindAll<Camera>())
            {
                if (c.Enabled && c.Owner.Tag == "MainCamera") return c;
            }
            return null;
        }
    }

    /// <summary>Pixel rectangle this camera draws to.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width;
            float h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(Viewport.X * w, Viewport.Y * h, Viewport.Width * w, Viewport.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width * 2f - 1f;
        float ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        var t = Transform;
        Vector3 f = t.Forward, right = t.Right, up = t.Up;
        if (Orthographic)
        {
            Vector3 origin = t.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize) + f * NearClip;
            return new Ray(origin, f);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * EngineMath.Deg2Rad);
        Vector3 dir = f + right * (nx * tan * Aspect) + up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixel of a world point; z is the distance in front of the camera (negative = behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var r = PixelRect;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * EngineMath.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (ny + 1f) * 0.5f * r.Height, local.Z);
    }

    /// <summary>A world point in the camera's viewport (0..1 across its rectangle); z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3(r.Width <= 0 ? 0 : (p.X - r.X) / r.Width, r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height, p.Z);
    }

    /// <summary>World point at a screen pixel and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.Origin + ray.Direction * (screen.Z - NearClip);
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / cos);
    }
}

/// <summary>An off-screen target a camera draws into and a raw image shows.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "RenderTexture";
    public long Id { get; } = Interlocked.Increment(ref s_nextId);
    private static long s_nextId;
}

/// <summary>Drawing a post effect over a camera's finished image (viewport-normalised coordinates, origin bottom left).</summary>
public interface IPostEffectPainter
{
    /// <summary>Pixel rectangle of the image being drawn over (origin bottom left).</summary>
    Rect Target { get; }
    /// <summary>Fills a rectangle of the image.</summary>
    void FillRect(Rect normalised, Color color);
    /// <summary>
    /// Darkens everything outside a circle: <paramref name="radius"/> is a fraction of the image
    /// width, <paramref name="sharpness"/> 1 (soft) .. 20 (hard edge), <paramref name="outside"/>
    /// the colour laid over the unlit part.
    /// </summary>
    void CircleMask(Vector2 centre, float radius, float sharpness, Color outside);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
