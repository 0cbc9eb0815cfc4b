using System.Numerics;

namespace Engine;

/// <summary>A triangle mesh in the game's left-handed frame; clockwise front faces seen from outside.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>Bumped when a backend must re-upload.</summary>
    public int Version { get; set; }

    private static readonly Dictionary<string, Mesh> s_cache = new();
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// A hexagonal prism standing on y = 0. <paramref name="pointyTop"/> false puts corners at
    /// ±x (flat edges facing ±z); true puts corners at ±z.
    /// </summary>
    public static Mesh HexPrism(float radius = 0.5f, float height = 1f, bool pointyTop = false) =>
        Cached(FormattableString.Invariant($"hex:{radius}:{height}:{pointyTop}"), () =>
        {
            var corners = new Vector3[6];
            for (int i = 0; i < 6; i++)
            {
                // angles run clockwise from +z seen from above, like yaw
                float a = ((pointyTop ? 0f : 30f) + 60f * i) * EngineMath.Deg2Rad;
                corners[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            }
            return Prism("hex", corners, height);
        });

    /// <summary>A prism over a convex outline given clockwise seen from above.</summary>
    public static Mesh Prism(string name, Vector3[] outline, float height)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        int count = outline.Length;
        var up = new Vector3(0, height, 0);
        // top
        int top = v.Count;
        v.Add(up); n.Add(Vector3.UnitY);
        for (int i = 0; i < count; i++) { v.Add(outline[i] + up); n.Add(Vector3.UnitY); }
        for (int i = 0; i < count; i++) { idx.Add(top); idx.Add(top + 1 + i); idx.Add(top + 1 + (i + 1) % count); }
        // bottom
        int bottom = v.Count;
        v.Add(Vector3.Zero); n.Add(-Vector3.UnitY);
        for (int i = 0; i < count; i++) { v.Add(outline[i]); n.Add(-Vector3.UnitY); }
        for (int i = 0; i < count; i++) { idx.Add(bottom); idx.Add(bottom + 1 + (i + 1) % count); idx.Add(bottom + 1 + i); }
        // sides
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % count];
            var mid = (a + b) / 2f;
            var normal = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z));
            int s = v.Count;
            v.Add(a); v.Add(b); v.Add(b + up); v.Add(a + up);
            for (int k = 0; k < 4; k++) n.Add(normal);
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
            idx.Add(s); idx.Add(s + 3); idx.Add(s + 2);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached(FormattableString.Invariant($"box:{size.X}:{size.Y}:{size.Z}"), () =>
    {
        var h = size / 2f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int s = v.Count;
            Vector3 c = normal * (Math.Abs(normal.X) * h.X + Math.Abs(normal.Y) * h.Y + Math.Abs(normal.Z) * h.Z);
            v.Add(c - u - w); v.Add(c + u - w); v.Add(c + u + w); v.Add(c - u + w);
            for (int k = 0; k < 4; k++) n.Add(normal);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 3);
        }
        Face(Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitX, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitY, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(Vector3.UnitZ, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        Face(-Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return new Mesh("box", v.ToArray(), n.ToArray(), idx.ToArray());
    });

    public static Mesh Sphere(float radius = 0.5f, int segments = 16) => Cached(FormattableString.Invariant($"sphere:{radius}:{segments}"), () =>
    {
        int rings = Math.Max(4, segments / 2);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                v.Add(dir * radius);
                n.Add(dir);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.Add(a); idx.Add(a + 1); idx.Add(b);
                idx.Add(a + 1); idx.Add(b + 1); idx.Add(b);
            }
        }
        return new Mesh("sphere", v.ToArray(), n.ToArray(), idx.ToArray());
    });

    /// <summary>A cylinder standing on y = 0.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) =>
        Cached(FormattableString.Invariant($"cyl:{radius}:{height}:{segments}"), () =>
        {
            var outline = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = 2f * MathF.PI * i / segments;
                outline[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            }
            return Prism("cylinder", outline, height);
        });

    /// <summary>A flat plane on y = 0 centred on the origin, facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f) => Cached(FormattableString.Invariant($"plane:{width}:{depth}"), () =>
    {
        float x = width / 2f, z = depth / 2f;
        var v = new[] { new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        return new Mesh("plane", v, n, new[] { 0, 1, 2, 0, 2, 3 }, uv);
    });
}
