using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// Meshes beyond the engine's boxes and balls, for the hand-built models: flat shapes cut from an
/// outline (blades, shield faces, leaves), shapes turned on a lathe (pots, hats, coins, bells) and
/// rings. Each is made once per set of measures and shared.
/// </summary>
public static class ShapeMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var mesh)) s_cache[key] = mesh = make();
            return mesh;
        }
    }

    private static string Key(string kind, IEnumerable<float> numbers) =>
        kind + ":" + string.Join(",", numbers.Select(n => n.ToString("0.####", CultureInfo.InvariantCulture)));

    /// <summary>
    /// A flat piece of the given thickness cut from an outline in the x/y plane (centred on z = 0).
    /// The outline may run either way round and need not be convex, but must not cross itself (a
    /// blade, a leaf, a crescent, a heart, a shield face).
    /// </summary>
    public static Mesh Slab(Vector2[] outline, float thickness)
    {
        var numbers = outline.SelectMany(p => new[] { p.X, p.Y }).Append(thickness);
        return Cached(Key("slab", numbers), () => BuildSlab(outline, thickness));
    }

    private static Mesh BuildSlab(Vector2[] outline, float thickness)
    {
        var b = new Builder();
        int n = outline.Length;
        float area = SignedArea(outline);
        var triangles = EarClip(outline, area);
        float h = thickness / 2f;
        foreach (float side in new[] { 1f, -1f })
        {
            var normal = new Vector3(0f, 0f, side);
            var ids = new int[n];
            for (int i = 0; i < n; i++) ids[i] = b.Vertex(new Vector3(outline[i], side * h), normal, outline[i]);
            foreach (var (i0, i1, i2) in triangles) b.Triangle(ids[i0], ids[i1], ids[i2], normal);
        }
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % n];
            var edge = p1 - p0;
            // outward is to the right of the edge for an outline that runs clockwise, to the left otherwise
            var out2 = area < 0f ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            if (out2.LengthSquared() < 1e-12f) continue;
            var normal = new Vector3(Vector2.Normalize(out2), 0f);
            b.Quad(new Vector3(p0, h), new Vector3(p1, h), new Vector3(p1, -h), new Vector3(p0, -h), normal);
        }
        return b.Build("slab");
    }

    private static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Count];
            area += a.X * c.Y - c.X * a.Y;
        }
        return area / 2f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Cuts a simple outline (convex or not) into triangles by clipping its ears one by one.</summary>
    private static List<(int, int, int)> EarClip(Vector2[] outline, float area)
    {
        var result = new List<(int, int, int)>();
        var left = Enumerable.Range(0, outline.Length).ToList();
        // work counter-clockwise: an ear's corner then turns left
        if (area < 0f) left.Reverse();
        int guard = outline.Length * outline.Length + 8;
        while (left.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < left.Count; k++)
            {
                int i0 = left[(k + left.Count - 1) % left.Count], i1 = left[k], i2 = left[(k + 1) % left.Count];
                var a = outline[i0];
                var b = outline[i1];
                var c = outline[i2];
                if (Cross(a, b, c) <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in left)
                {
                    if (j == i0 || j == i1 || j == i2) continue;
                    var p = outline[j];
                    if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((i0, i1, i2));
                left.RemoveAt(k);
                clipped = true;
                break;
            }
            // an outline that crosses itself has no ear left: fan out what remains
            if (!clipped) break;
        }
        for (int k = 1; k + 1 < left.Count; k++) result.Add((left[0], left[k], left[k + 1]));
        return result;
    }

    /// <summary>
    /// A shape turned around the y axis from a profile of (radius, height) points, bottom to top. A
    /// profile that starts or ends away from the axis is closed there with a flat disc.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 16)
    {
        var numbers = profile.SelectMany(p => new[] { p.X, p.Y }).Append(segments);
        return Cached(Key("lathe", numbers), () => BuildLathe(profile, segments));
    }

    private static Mesh BuildLathe(Vector2[] profile, int segments)
    {
        var b = new Builder();
        int n = profile.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            var t = p1 - p0;
            if (t.LengthSquared() < 1e-12f) continue;
            // the profile's outward side: away from the axis for a rising edge
            var out2 = Vector2.Normalize(new Vector2(t.Y, -t.X));
            for (int s = 0; s < segments; s++)
            {
                float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
                Vector3 At(Vector2 p, float a) => new(MathF.Sin(a) * p.X, p.Y, MathF.Cos(a) * p.X);
                Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a) * out2.X, out2.Y, MathF.Cos(a) * out2.X));
                float am = (a0 + a1) / 2f;
                var normal = N(am);
                var q0 = At(p0, a0);
                var q1 = At(p0, a1);
                var q2 = At(p1, a1);
                var q3 = At(p1, a0);
                // smooth round the axis, sharp along the profile
                int i0 = b.Vertex(q0, N(a0), Vector2.Zero), i1 = b.Vertex(q1, N(a1), Vector2.Zero);
                int i2 = b.Vertex(q2, N(a1), Vector2.Zero), i3 = b.Vertex(q3, N(a0), Vector2.Zero);
                if (p0.X < 1e-5f) b.Triangle(i0, i2, i3, normal);
                else if (p1.X < 1e-5f) b.Triangle(i0, i1, i2, normal);
                else
                {
                    b.Triangle(i0, i1, i2, normal);
                    b.Triangle(i0, i2, i3, normal);
                }
            }
        }
        Cap(b, profile[0], segments, -1f);
        Cap(b, profile[^1], segments, 1f);
        return b.Build("lathe");
    }

    private static void Cap(Builder b, Vector2 p, int segments, float facing)
    {
        if (p.X < 1e-5f) return;
        var normal = new Vector3(0f, facing, 0f);
        var centre = new Vector3(0f, p.Y, 0f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
            b.Tri(centre, new Vector3(MathF.Sin(a0) * p.X, p.Y, MathF.Cos(a0) * p.X), new Vector3(MathF.Sin(a1) * p.X, p.Y, MathF.Cos(a1) * p.X), normal);
        }
    }

    /// <summary>A ring lying in the x/z plane: the tube's centre line has radius <paramref name="radius"/>.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 18, int sides = 8) =>
        Cached(Key("torus", new[] { radius, tube, segments, sides }), () =>
        {
            var b = new Builder();
            for (int s = 0; s < segments; s++)
            {
                for (int k = 0; k < sides; k++)
                {
                    Vector3 P(int si, int ki, out Vector3 normal)
                    {
                        float a = 2f * MathF.PI * si / segments, c = 2f * MathF.PI * ki / sides;
                        var ring = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                        normal = ring * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                        return ring * radius + normal * tube;
                    }
                    var p0 = P(s, k, out var n0);
                    var p1 = P(s + 1, k, out _);
                    var p2 = P(s + 1, k + 1, out _);
                    var p3 = P(s, k + 1, out var n3);
                    b.Quad(p0, p1, p2, p3, Vector3.Normalize(n0 + n3));
                }
            }
            return b.Build("torus");
        });

    /// <summary>A cone on its base point, pointing up: the engine's cylinder closed to a tip.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12) =>
        Lathe(new[] { new Vector2(radius, 0f), new Vector2(0f, height) }, segments);

    /// <summary>A round-cornered plank: a flat box whose corners are cut (tags, cards, buckles).</summary>
    public static Mesh Plank(float width, float height, float thickness, float corner)
    {
        float w = width / 2f, h = height / 2f, c = Math.Min(corner, Math.Min(w, h));
        return Slab(new[]
        {
            new Vector2(-w + c, -h), new Vector2(w - c, -h), new Vector2(w, -h + c), new Vector2(w, h - c),
            new Vector2(w - c, h), new Vector2(-w + c, h), new Vector2(-w, h - c), new Vector2(-w, -h + c),
        }, thickness);
    }

    /// <summary>Points of a circle's arc in the x/y plane (outlines of round faces and curved blades).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            yield return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// A flat panel facing +z that shows one part of a texture: <paramref name="uvSize"/> from the
    /// texture's top-left corner, upright to a viewer in front. Mirrored, it shows the picture
    /// flipped left to right (the second of a pair of eyes).
    /// </summary>
    public static Mesh Panel(float width, float height, Vector2 uvSize, bool mirrored) =>
        Cached(Key("panel", new[] { width, height, uvSize.X, uvSize.Y, mirrored ? 1f : 0f }), () =>
        {
            float w = width / 2f, h = height / 2f;
            // a viewer in front looks along -z and has -x on the right: the picture's u runs that way
            float uLeft = mirrored ? 0f : uvSize.X, uRight = mirrored ? uvSize.X : 0f;
            var b = new Builder();
            var normal = Vector3.UnitZ;
            int a = b.Vertex(new Vector3(-w, h, 0f), normal, new Vector2(uLeft, 0f));
            int c = b.Vertex(new Vector3(w, h, 0f), normal, new Vector2(uRight, 0f));
            int d = b.Vertex(new Vector3(w, -h, 0f), normal, new Vector2(uRight, uvSize.Y));
            int e = b.Vertex(new Vector3(-w, -h, 0f), normal, new Vector2(uLeft, uvSize.Y));
            b.Triangle(a, c, d, normal);
            b.Triangle(a, d, e, normal);
            return b.Build("panel");
        });

    /// <summary>Collects triangles, turning each so it faces the side its normal names.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<Vector2> m_uvs = new();
        private readonly List<int> m_indices = new();

        public int Vertex(Vector3 p, Vector3 normal, Vector2 uv)
        {
            m_vertices.Add(p);
            m_normals.Add(normal);
            m_uvs.Add(uv);
            return m_vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 normal)
        {
            // a front face's cross product points into the solid
            var cross = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
            if (Vector3.Dot(cross, normal) > 0f) (b, c) = (c, b);
            m_indices.Add(a);
            m_indices.Add(b);
            m_indices.Add(c);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
            Triangle(Vertex(a, normal, Vector2.Zero), Vertex(b, normal, Vector2.Zero), Vertex(c, normal, Vector2.Zero), normal);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int ia = Vertex(a, normal, Vector2.Zero), ib = Vertex(b, normal, Vector2.Zero), ic = Vertex(c, normal, Vector2.Zero), id = Vertex(d, normal, Vector2.Zero);
            Triangle(ia, ib, ic, normal);
            Triangle(ia, ic, id, normal);
        }

        public Mesh Build(string name) => Mesh.FromVertices(name, m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray(), m_uvs.ToArray());
    }
}
