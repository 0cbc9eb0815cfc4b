using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh in the game's left-handed frame. Front faces wind counter-clockwise seen from
/// outside (numerically, Cross(b - a, c - a) points into the solid), which is what stays a front
/// face once the window backend mirrors z into its right-handed frame.
/// </summary>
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

    private enum Shape : byte { Hex, Box, Sphere, Cylinder, Plane, Disc, Quad, Capsule }

    /// <summary>
    /// What a built-in shape is made from. Sizes compare by their bits, as their printed forms
    /// did, so 0 and -0 stay two shapes.
    /// </summary>
    private readonly record struct ShapeKey(Shape Shape, int A, int B, int C, int Count)
    {
        public ShapeKey(Shape shape, float a, float b = 0f, float c = 0f, int count = 0)
            : this(shape, BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b), BitConverter.SingleToInt32Bits(c), count) { }

        public float SizeA => BitConverter.Int32BitsToSingle(A);
        public float SizeB => BitConverter.Int32BitsToSingle(B);
        public float SizeC => BitConverter.Int32BitsToSingle(C);
    }

    // Read without a lock (floor builds ask for the same few shapes thousands of times); a shape
    // not yet made is made once, under the lock, so every caller gets the same mesh.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ShapeKey, Mesh> s_cache = new();
    private static readonly object s_makeLock = new();

    private static Mesh Cached(ShapeKey key, Func<ShapeKey, Mesh> make) => Cached(s_cache, key, make);

    private static Mesh Cached<TKey>(System.Collections.Concurrent.ConcurrentDictionary<TKey, Mesh> cache, TKey key, Func<TKey, Mesh> make)
        where TKey : notnull
    {
        if (cache.TryGetValue(key, out var m)) return m;
        lock (s_makeLock)
        {
            if (!cache.TryGetValue(key, out m))
            {
                m = make(key);
                cache[key] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// A hexagonal prism standing on y = 0. <paramref name="pointyTop"/> false puts corners at
    /// ±x (flat edges facing ±z); true puts corners at ±z.
    /// </summary>
    public static Mesh HexPrism(float radius = 0.5f, float height = 1f, bool pointyTop = false) =>
        Cached(new ShapeKey(Shape.Hex, radius, height, count: pointyTop ? 1 : 0), s_makeHex);

    /// <summary>
    /// A flat-topped hexagonal prism standing on y = <paramref name="lift"/>: a second prism drawn
    /// by the object that draws the first (a bump on a wall top), so it needs no object of its own.
    /// </summary>
    public static Mesh RaisedHexPrism(float radius, float height, float lift) =>
        lift == 0f ? HexPrism(radius, height) : Placed(HexPrism(radius, height), Matrix4x4.CreateTranslation(0f, lift, 0f));

    private static readonly Func<ShapeKey, Mesh> s_makeHex = static k =>
    {
        float radius = k.SizeA, height = k.SizeB;
        bool pointyTop = k.Count != 0;
        var corners = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            // angles run clockwise from +z seen from above, like yaw
            float a = ((pointyTop ? 0f : 30f) + 60f * i) * EngineMath.Deg2Rad;
            corners[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        }
        return Prism("hex", corners, height);
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Mesh Source, Matrix4x4 Frame), Mesh> s_placed = new();

    /// <summary>
    /// A mesh moved and turned into a local frame: a part drawn by its owner's object instead of an
    /// object of its own, where that object would have stood. Made once per mesh and frame.
    /// </summary>
    public static Mesh Placed(Mesh source, Matrix4x4 frame) => Cached(s_placed, (source, frame), static key =>
    {
        var (source, frame) = key;
        var vertices = new Vector3[source.Vertices.Length];
        var normals = new Vector3[source.Normals.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(source.Vertices[i], frame);
        for (int i = 0; i < normals.Length; i++)
        {
            var n = Vector3.TransformNormal(source.Normals[i], frame);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;
        }
        return new Mesh(source.Name, vertices, normals, (int[])source.Indices.Clone(), (Vector2[])source.Uvs.Clone());
    });

    /// <summary>A prism over a convex outline given clockwise seen from above.</summary>
    public static Mesh Prism(string name, Vector3[] outline, float height)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        var uv = new List<Vector2>();
        int count = outline.Length;
        var up = new Vector3(0, height, 0);
        // top
        int top = v.Count;
        // caps map x/z straight to the texture so a tiled floor reads as one surface per tile
        v.Add(up); n.Add(Vector3.UnitY); uv.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < count; i++) { v.Add(outline[i] + up); n.Add(Vector3.UnitY); uv.Add(new Vector2(outline[i].X + 0.5f, outline[i].Z + 0.5f)); }
        for (int i = 0; i < count; i++) { idx.Add(top); idx.Add(top + 1 + (i + 1) % count); idx.Add(top + 1 + i); }
        // bottom
        int bottom = v.Count;
        v.Add(Vector3.Zero); n.Add(-Vector3.UnitY); uv.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < count; i++) { v.Add(outline[i]); n.Add(-Vector3.UnitY); uv.Add(new Vector2(outline[i].X + 0.5f, outline[i].Z + 0.5f)); }
        for (int i = 0; i < count; i++) { idx.Add(bottom); idx.Add(bottom + 1 + i); idx.Add(bottom + 1 + (i + 1) % count); }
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
            float u0 = (float)i / count, u1 = (float)(i + 1) / count;
            uv.Add(new Vector2(u0, 0)); uv.Add(new Vector2(u1, 0)); uv.Add(new Vector2(u1, height)); uv.Add(new Vector2(u0, height));
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
            idx.Add(s); idx.Add(s + 3); idx.Add(s + 2);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray());
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached(new ShapeKey(Shape.Box, size.X, size.Y, size.Z), static k =>
    {
        var h = new Vector3(k.SizeA, k.SizeB, k.SizeC) / 2f;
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

    public static Mesh Sphere(float radius = 0.5f, int segments = 16) => Cached(new ShapeKey(Shape.Sphere, radius, count: segments), static k =>
    {
        float radius = k.SizeA;
        int segments = k.Count;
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
        Cached(new ShapeKey(Shape.Cylinder, radius, height, count: segments), static k =>
        {
            float radius = k.SizeA, height = k.SizeB;
            int segments = k.Count;
            var outline = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = 2f * MathF.PI * i / segments;
                outline[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            }
            return Prism("cylinder", outline, height);
        });

    /// <summary>A flat plane on y = 0 centred on the origin, facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f) => Cached(new ShapeKey(Shape.Plane, width, depth), static k =>
    {
        float x = k.SizeA / 2f, z = k.SizeB / 2f;
        var v = new[] { new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        return new Mesh("plane", v, n, new[] { 0, 2, 1, 0, 3, 2 }, uv);
    });

    /// <summary>A flat disc on y = 0 facing up (blob shadows, markers).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24) => Cached(new ShapeKey(Shape.Disc, radius, count: segments), static k =>
    {
        float radius = k.SizeA;
        int segments = k.Count;
        var v = new Vector3[segments + 1];
        var n = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var idx = new int[segments * 3];
        v[0] = Vector3.Zero; n[0] = Vector3.UnitY; uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            v[i + 1] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            n[i + 1] = Vector3.UnitY;
            uv[i + 1] = new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f);
            idx[i * 3] = 0;
            idx[i * 3 + 1] = 1 + (i + 1) % segments;
            idx[i * 3 + 2] = 1 + i;
        }
        return new Mesh("disc", v, n, idx, uv);
    });

    /// <summary>
    /// A unit-sized quad in the x/y plane centred on the origin, facing -z: a camera looking along
    /// its own forward sees it when the quad takes the camera's rotation (billboards, world bars).
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f) => Cached(new ShapeKey(Shape.Quad, width, height), static k =>
    {
        float x = k.SizeA / 2f, y = k.SizeB / 2f;
        var v = new[] { new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0) };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return new Mesh("quad", v, n, new[] { 0, 1, 2, 0, 2, 3 }, uv);
    });

    /// <summary>A capsule standing on y = 0: a cylinder of the given total height with round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) =>
        Cached(new ShapeKey(Shape.Capsule, radius, height, count: segments), static k =>
        {
            float radius = k.SizeA;
            int segments = k.Count;
            float height = Math.Max(k.SizeB, radius * 2f);
            int half = Math.Max(2, segments / 4);
            float bottomCentre = radius, topCentre = height - radius;
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var idx = new List<int>();
            // rings from the top pole down: the upper hemisphere, then the lower one
            int rings = half * 2 + 1;
            for (int r = 0; r <= rings; r++)
            {
                float phi = r <= half ? MathF.PI / 2f * r / half : MathF.PI / 2f * (1f + (float)(r - half - 1) / half);
                float centre = r <= half ? topCentre : bottomCentre;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = 2f * MathF.PI * s / segments;
                    var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                    v.Add(dir * radius + new Vector3(0, centre, 0));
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
            return new Mesh("capsule", v.ToArray(), n.ToArray(), idx.ToArray());
        });

    /// <summary>
    /// A mesh from a vertex list and triangle indices (counter-clockwise seen from outside, like the
    /// built-in shapes); normals are averaged from the faces when none are given. Not cached: the
    /// caller keeps and shares it.
    /// </summary>
    public static Mesh FromVertices(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in indices)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        if (normals == null)
        {
            normals = new Vector3[vertices.Length];
            for (int t = 0; t < indices.Length; t += 3)
            {
                Vector3 a = vertices[indices[t]], b = vertices[indices[t + 1]], c = vertices[indices[t + 2]];
                // the winding puts the cross product inside the solid, so the outward normal is its opposite
                Vector3 face = -Vector3.Cross(b - a, c - a);
                normals[indices[t]] += face;
                normals[indices[t + 1]] += face;
                normals[indices[t + 2]] += face;
            }
            for (int i = 0; i < normals.Length; i++)
            {
                normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            }
        }
        else if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("One normal per vertex.", nameof(normals));
        }
        return new Mesh(name, vertices, normals, indices, uvs);
    }

    /// <summary>Centre and radius of a sphere holding every vertex (culling).</summary>
    public (Vector3 Centre, float Radius) BoundingSphere
    {
        get
        {
            var c = (BoundsMin + BoundsMax) * 0.5f;
            return (c, (BoundsMax - BoundsMin).Length() * 0.5f);
        }
    }
}
