/*
 * Builds the outline mesh of each effect shape on first request and hands out the same mesh from
 * then on. Get looks in a locked dictionary and calls Make, which describes a shape as a band
 * between two curves, a fan around the origin, straight strips, or a merge of these. Band, Fan and
 * Strip end in Build, which adds the back faces; Merge joins parts that already have them and so
 * must not go through Build. The pillar, the orb and the fallback quad come straight from Mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.IngameUI;

/// <summary>The flat outlines effects are drawn with, in a unit box; double-sided so any view shows them.</summary>
public enum EFxShape
{
    Ring, Disc, Star, Heart, Slash, Cross, Bolt, ArrowUp, ArrowDown, Exclamation, Question, Zed, Pillar, Orb, Tape, Spiral,
}

/// <summary>
/// Meshes of the effect outlines, made once. Flat shapes lie in the x-y plane (the camera-facing
/// plane); a part that lies on the ground turns them flat.
/// </summary>
public static class EffectMeshes
{
    /// <summary>
    /// Callers share these meshes, so a change made to one would show in every effect using that
    /// shape.
    /// </summary>
    private static readonly Dictionary<EFxShape, Mesh> s_meshes = new();

    public static Mesh Get(EFxShape shape)
    {
        // The lock is held while the mesh is made, so two threads asking for the same new shape
        // cannot both build it.
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(shape, out var m)) s_meshes[shape] = m = Make(shape);
            return m;
        }
    }

    /// <summary>
    /// Lists the proportions of each shape. A value with no case of its own gets a plain quad
    /// instead of an exception.
    /// </summary>
    private static Mesh Make(EFxShape shape) => shape switch
    {
        EFxShape.Ring => Band("fx-ring", a => Polar(a, 0.5f), a => Polar(a, 0.38f), 40, 0f, 360f),
        EFxShape.Disc => Fan("fx-disc", Enumerable.Range(0, 32).Select(i => Polar(i / 32f * 360f, 0.5f)).ToArray()),
        EFxShape.Star => Fan("fx-star", Enumerable.Range(0, 10).Select(i => Polar(i * 36f, i % 2 == 0 ? 0.5f : 0.22f)).ToArray()),
        EFxShape.Heart => Fan("fx-heart", HeartOutline()),
        // a crescent sweeping across the box, thick in the middle
        EFxShape.Slash => Band("fx-slash", a => Arc(a, 0.55f, 0f), a => Arc(a, 0.55f, 0.12f * MathF.Sin(a * MathF.PI)), 24, 0f, 1f),
        EFxShape.Cross => Strips("fx-cross", (new(-0.45f, -0.45f), new(0.45f, 0.45f), 0.09f), (new(-0.45f, 0.45f), new(0.45f, -0.45f), 0.09f)),
        EFxShape.Bolt => Strips("fx-bolt", (new(0.05f, 0.5f), new(-0.15f, 0.1f), 0.07f), (new(-0.15f, 0.1f), new(0.15f, -0.05f), 0.07f),
            (new(0.15f, -0.05f), new(-0.05f, -0.5f), 0.07f)),
        EFxShape.ArrowUp => Arrow("fx-arrow-up", 1f),
        EFxShape.ArrowDown => Arrow("fx-arrow-down", -1f),
        EFxShape.Exclamation => Merge("fx-exclamation", Strip(new(0, 0.5f), new(0, -0.15f), 0.09f), Dot(new(0, -0.38f), 0.1f)),
        EFxShape.Question => Merge("fx-question",
            Band("q", a => Polar(90f - a * 1.5f, 0.22f) + new Vector3(0, 0.22f, 0), a => Polar(90f - a * 1.5f, 0.12f) + new Vector3(0, 0.22f, 0), 16, 0f, 180f),
            Strip(new(0, 0.02f), new(0, -0.18f), 0.06f), Dot(new(0, -0.38f), 0.08f)),
        EFxShape.Zed => Strips("fx-zed", (new(-0.35f, 0.4f), new(0.35f, 0.4f), 0.07f), (new(0.35f, 0.4f), new(-0.35f, -0.4f), 0.07f),
            (new(-0.35f, -0.4f), new(0.35f, -0.4f), 0.07f)),
        EFxShape.Pillar => Mesh.Cylinder(0.5f, 1f, 20),
        EFxShape.Orb => Mesh.Sphere(0.5f, 14),
        EFxShape.Tape => Strip(new(-0.5f, 0), new(0.5f, 0), 0.09f, "fx-tape"),
        EFxShape.Spiral => Band("fx-spiral", a => Polar(a * 2f, 0.1f + 0.4f * a / 360f), a => Polar(a * 2f, 0.04f + 0.4f * a / 360f), 48, 0f, 360f),
        _ => Mesh.Quad(),
    };

    /// <summary>
    /// The angle starts at the top and runs clockwise in the x-y plane: 0 degrees gives (0, r) and
    /// 90 gives (r, 0).
    /// </summary>
    private static Vector3 Polar(float deg, float r)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
    }

    /// <summary>
    /// Maps t from 0 to 1 onto -60 to 60 degrees and lowers the arc by 0.3 to bring it near the
    /// middle of the box. For r 0.55 and t 0.5 the outer point is (0, 0.25); the slash's inset of
    /// 0.12 there puts the inner one at (0, 0.13).
    /// </summary>
    private static Vector3 Arc(float t, float r, float inset)
    {
        float a = (-60f + 120f * t) * MathF.PI / 180f;
        float rr = r - inset;
        return new Vector3(MathF.Sin(a) * rr, MathF.Cos(a) * rr - 0.3f, 0f);
    }

    /// <summary>
    /// The division by 34 and the shift of 0.05 fit the curve into the unit box: the notch at t = 0
    /// lies at y = 5/34 + 0.05, about 0.2, and the tip at t = pi at -0.45. The loop stops short of
    /// a full turn, as Fan closes the outline itself.
    /// </summary>
    private static Vector3[] HeartOutline()
    {
        var pts = new Vector3[40];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * 2f * MathF.PI;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector3(x / 34f, y / 34f + 0.05f, 0f);
        }
        return pts;
    }

    /// <summary>A band between two curves, their parameter running from one value to another.</summary>
    private static Mesh Band(string name, Func<float, Vector3> outer, Func<float, Vector3> inner, int segments, float from, float to)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        // One more pair than there are segments, since each segment needs both its ends: 40
        // segments give 82 vertices. Outer points get even indices and inner points odd ones,
        // which the loop below relies on.
        for (int i = 0; i <= segments; i++)
        {
            float s = from + (to - from) * i / segments;
            v.Add(outer(s));
            v.Add(inner(s));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            Quad(idx, a, a + 2, a + 3, a + 1);
        }
        return Build(name, v, idx);
    }

    private static Mesh Fan(string name, Vector3[] outline)
    {
        var v = new List<Vector3> { Vector3.Zero };
        v.AddRange(outline);
        var idx = new List<int>();
        for (int i = 0; i < outline.Length; i++)
        {
            // Index 0 is the centre, so outline points start at 1. The remainder joins the last
            // point to the first: with 10 points the last triangle is 0, 10, 1.
            int a = 1 + i, b = 1 + (i + 1) % outline.Length;
            idx.Add(0); idx.Add(a); idx.Add(b);
        }
        return Build(name, v, idx);
    }

    /// <summary>
    /// The ends must differ, because normalising a zero vector gives NaN. The width is given as a
    /// half: the tape's 0.09 makes a strip 0.18 high.
    /// </summary>
    private static Mesh Strip(Vector2 from, Vector2 to, float halfWidth, string name = "strip")
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X) * halfWidth;
        var v = new List<Vector3>
        {
            new(from + n, 0), new(to + n, 0), new(to - n, 0), new(from - n, 0),
        };
        var idx = new List<int>();
        Quad(idx, 0, 1, 2, 3);
        return Build(name, v, idx);
    }

    private static Mesh Strips(string name, params (Vector2 From, Vector2 To, float HalfWidth)[] strips) =>
        Merge(name, strips.Select(s => Strip(s.From, s.To, s.HalfWidth)).ToArray());

    private static Mesh Dot(Vector2 at, float r) =>
        Fan("dot", Enumerable.Range(0, 16).Select(i => Polar(i * 22.5f, r) + new Vector3(at, 0)).ToArray());

    /// <summary>
    /// A dir of 1 points up and -1 mirrors it downwards. Mirroring reverses the winding, which does
    /// not show because both sides are drawn. The shaft starts 0.05 inside the head, so no gap
    /// opens between them.
    /// </summary>
    private static Mesh Arrow(string name, float dir)
    {
        var head = Fan("head", new[] { new Vector3(0, 0.5f * dir, 0), new Vector3(0.4f, 0.05f * dir, 0), new Vector3(-0.4f, 0.05f * dir, 0) });
        return Merge(name, head, Strip(new(0, 0.1f * dir), new(0, -0.5f * dir), 0.15f));
    }

    private static Mesh Merge(string name, params Mesh[] parts)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        foreach (var p in parts)
        {
            // Taken before the part's vertices are added. After a first part of 4 vertices, the
            // second part's index 0 becomes 4.
            int baseIndex = v.Count;
            v.AddRange(p.Vertices);
            // the parts are already double-sided
            idx.AddRange(p.Indices.Select(i => i + baseIndex));
        }
        return Mesh.FromVertices(name, v.ToArray(), idx.ToArray(), Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray());
    }

    /// <summary>
    /// The corners must be given in order around the edge, since the two triangles share the
    /// diagonal from a to c.
    /// </summary>
    private static void Quad(List<int> idx, int a, int b, int c, int d)
    {
        idx.Add(a); idx.Add(b); idx.Add(c);
        idx.Add(a); idx.Add(c); idx.Add(d);
    }

    /// <summary>Adds the back faces, so the outline shows from both sides.</summary>
    private static Mesh Build(string name, List<Vector3> v, List<int> idx)
    {
        // The count is fixed before the loop, which appends to the same list and would otherwise
        // never end. Triangle 0, 1, 2 gains the reversed copy 0, 2, 1 on the same vertices, so
        // both sides carry the same normal.
        int n = idx.Count;
        for (int t = 0; t < n; t += 3)
        {
            idx.Add(idx[t]);
            idx.Add(idx[t + 2]);
            idx.Add(idx[t + 1]);
        }
        return Mesh.FromVertices(name, v.ToArray(), idx.ToArray(), Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray());
    }
}
