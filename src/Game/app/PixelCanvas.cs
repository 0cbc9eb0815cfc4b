using System.Numerics;
using Engine.Rendering;

namespace Game.App;

/// <summary>
/// A small picture drawn from shapes with smooth edges, for the textures the models wear (the eye
/// atlas). Shapes are distance functions in pixels, negative inside; each is laid over what is
/// there already. Rows run top to bottom, as surface textures want them.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] m_pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour at a pixel (straight alpha).</summary>
    public Color this[int x, int y]
    {
        get
        {
            var p = m_pixels[y * Width + x];
            return new Color(p.X, p.Y, p.Z, p.W);
        }
    }

    /// <summary>Lays a shape over the picture, within a box of pixels (the whole picture by default).</summary>
    public void Fill(Func<Vector2, float> distance, Color color, (int X0, int Y0, int X1, int Y1)? within = null)
    {
        var (x0, y0, x1, y1) = within ?? (0, 0, Width, Height);
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Over(ref m_pixels[y * Width + x], color, cover);
            }
        }
    }

    /// <summary>Wipes a shape out of the picture (its pixels grow transparent).</summary>
    public void Erase(Func<Vector2, float> distance, (int X0, int Y0, int X1, int Y1)? within = null)
    {
        var (x0, y0, x1, y1) = within ?? (0, 0, Width, Height);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                m_pixels[y * Width + x].W *= 1f - cover;
            }
        }
    }

    private static void Over(ref Vector4 dst, Color src, float cover)
    {
        float a = src.A * cover;
        float outA = a + dst.W * (1f - a);
        if (outA <= 1e-6f)
        {
            dst = Vector4.Zero;
            return;
        }
        var rgb = (new Vector3(src.R, src.G, src.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public SurfaceTextures.Pixels ToPixels()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < m_pixels.Length; i++)
        {
            var p = m_pixels[i];
            bytes[i * 4] = ToByte(p.X);
            bytes[i * 4 + 1] = ToByte(p.Y);
            bytes[i * 4 + 2] = ToByte(p.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        return new SurfaceTextures.Pixels(Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes ----

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>An ellipse, close to exact near its edge (enough for smooth outlines).</summary>
    public static Func<Vector2, float> Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        var q = (p - centre) / radii;
        float len = q.Length();
        if (len < 1e-6f) return -Math.Min(radii.X, radii.Y);
        // scale the distance in unit space by the gradient's length so edges stay one pixel soft
        var grad = q / (len * radii);
        return (len - 1f) / Math.Max(grad.Length(), 1e-6f);
    };

    /// <summary>A stroke of the given width along a path, with round ends and joints.</summary>
    public static Func<Vector2, float> Stroke(IReadOnlyList<Vector2> path, float width) => p =>
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++) best = Math.Min(best, SegmentDistance(p, path[i], path[i + 1]));
        if (path.Count == 1) best = Vector2.Distance(p, path[0]);
        return best - width / 2f;
    };

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float width) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2f;

    /// <summary>A filled polygon (any simple outline, either way round).</summary>
    public static Func<Vector2, float> Polygon(IReadOnlyList<Vector2> points) => p =>
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            best = Math.Min(best, SegmentDistance(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    };

    /// <summary>Points of an arc (degrees, counter-clockwise on screen with y down means clockwise angles).</summary>
    public static List<Vector2> Arc(Vector2 centre, Vector2 radii, float fromDegrees, float toDegrees, int steps)
    {
        var list = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            list.Add(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
        return list;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
