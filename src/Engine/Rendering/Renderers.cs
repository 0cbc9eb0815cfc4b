using System.Numerics;

namespace Engine;

/// <summary>Surface look of a renderer: colour, optional texture key, scrolling offset, transparency, additive tint.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;
    public Material() : this(Color.White) { }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; }
    /// <summary>Resource path of a procedural texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public bool Transparent { get; set; }
    /// <summary>Added to the lit colour (flashes, highlights).</summary>
    public Color AdditiveTint { get; set; } = Color.Clear;
    /// <summary>Ignore lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh at its object's transform.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadow { get; set; }
    /// <summary>Order among transparent renderers (higher draws later).</summary>
    public int SortingOrder { get; set; }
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
    /// <summary>Called with the camera after it drew its scene (post effects like a spotlight).</summary>
    public Action<Camera>? PostEffect { get; set; }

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
    public long Id { get; } = Interlocked.Increment(ref s_nextId);
    private static long s_nextId;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
