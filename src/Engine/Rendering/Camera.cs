using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Rendering;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>A light of a camera's own: where it shines (world direction), its colour and the ambient.</summary>
public sealed record CameraLighting(Vector3 Direction, Color Color, Color Ambient);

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
    /// <summary>The light this camera's picture is drawn in, in place of the scene's (a studio that lights what it takes).</summary>
    public CameraLighting? Lighting { get; set; }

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
            var cameras = EngineContext.Current.Lifecycle.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.Enabled && Objects.IsFindable(c) && c.Owner.Tag == "MainCamera") return c;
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
