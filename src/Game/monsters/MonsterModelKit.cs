using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.Monsters;

/// <summary>
/// The primitive pieces a monster model is put together from, in the palette of one look. Every
/// piece gets its own material so a statue pose can turn the whole model to stone and back.
/// </summary>
public sealed class MonsterModelKit
{
    private static readonly Dictionary<int, Mesh> s_cones = new();

    public MonsterModelKit(SceneObject shape, MonsterLook look)
    {
        Shape = shape;
        Look = look;
    }

    /// <summary>The node every piece hangs under (scaled for the variant).</summary>
    public SceneObject Shape { get; }
    public MonsterLook Look { get; }
    public Color Main => Look.Main;
    public Color Second => Look.Second;
    public Color Accent => Look.Accent;

    /// <summary>The node the eyes sit on; the body when a species has no head of its own.</summary>
    public SceneObject? Head { get; set; }
    public SceneObject? Body { get; set; }

    public SceneObject Sphere(string name, SceneObject? parent, float radius, Color color, Vector3 at, Vector3? scale = null) =>
        Piece(name, parent, Mesh.Sphere(radius, 14), color, at, Vector3.Zero, scale);

    public SceneObject Box(string name, SceneObject? parent, Vector3 size, Color color, Vector3 at, Vector3? euler = null) =>
        Piece(name, parent, Mesh.Box(size), color, at, euler ?? Vector3.Zero, null);

    /// <summary>A cylinder standing on its base point.</summary>
    public SceneObject Cylinder(string name, SceneObject? parent, float radius, float height, Color color, Vector3 at, Vector3? euler = null, int segments = 12) =>
        Piece(name, parent, Mesh.Cylinder(radius, height, segments), color, at, euler ?? Vector3.Zero, null);

    /// <summary>A capsule centred on its point (upright unless turned).</summary>
    public SceneObject Capsule(string name, SceneObject? parent, float radius, float height, Color color, Vector3 at, Vector3? euler = null) =>
        Piece(name, parent, Mesh.Capsule(radius, height, 12), color, at, euler ?? Vector3.Zero, null);

    /// <summary>A cone of unit radius and height on its base point, sized by scale (horns, ears, hats, flames).</summary>
    public SceneObject Cone(string name, SceneObject? parent, float radius, float height, Color color, Vector3 at, Vector3? euler = null, int segments = 10) =>
        Piece(name, parent, ConeMesh(segments), color, at, euler ?? Vector3.Zero, new Vector3(radius, height, radius));

    /// <summary>A flat dark disc on the ground under a big body.</summary>
    public SceneObject GroundShadow(float radius)
    {
        var o = Objects.Create("GroundShadow", Shape);
        o.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Disc(radius, 24);
            r.Material = new Material(new Color(0f, 0f, 0f, 0.4f)) { Name = "GroundShadow", Transparent = true, Unlit = true };
        });
        return o;
    }

    /// <summary>The two eyes, built so the eye animation (blink, daze, anger, stone) shows on them.</summary>
    public void Eyes(SceneObject head, float spread, Vector3 at, float size = 1f)
    {
        Head = head;
        var material = new Material(Color.White) { Name = "MO_Eye", Unlit = true };
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Objects.Create(side < 0 ? "EyeL" : "EyeR", head);
            eye.Transform.LocalPosition = at + new Vector3(spread * side, 0f, 0f);
            eye.Transform.LocalScale = new Vector3(size);
            PlaceholderEyes.BuildShapes(eye, material);
        }
    }

    /// <summary>An empty node the game finds by name (hands, the food point, a held arrow's hand).</summary>
    public SceneObject Node(string name, SceneObject? parent, Vector3 at)
    {
        var o = Objects.Create(name, parent ?? Shape);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>Left and right copies of a piece, mirrored across the body's middle.</summary>
    public void Pair(Func<int, SceneObject> make)
    {
        make(-1);
        make(1);
    }

    private SceneObject Piece(string name, SceneObject? parent, Mesh mesh, Color color, Vector3 at, Vector3 euler, Vector3? scale)
    {
        var o = Objects.Create(name, parent ?? Shape);
        o.Transform.LocalPosition = at;
        if (euler != Vector3.Zero) o.Transform.LocalRotation = EngineMath.FromEuler(euler);
        if (scale is { } s) o.Transform.LocalScale = s;
        bool glow = color.A < 1f;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(color) { Name = name, Transparent = glow, Unlit = glow };
            r.CastShadow = !glow;
        });
        return o;
    }

    private static Mesh ConeMesh(int segments)
    {
        lock (s_cones)
        {
            if (s_cones.TryGetValue(segments, out var cached)) return cached;
            var v = new List<Vector3>();
            var idx = new List<int>();
            var apex = new Vector3(0f, 1f, 0f);
            for (int i = 0; i < segments; i++)
            {
                float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
                var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
                var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
                int s = v.Count;
                v.Add(p0); v.Add(apex); v.Add(p1);
                idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
                s = v.Count;
                v.Add(Vector3.Zero); v.Add(p0); v.Add(p1);
                idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            }
            var mesh = Mesh.FromVertices("cone", v.ToArray(), idx.ToArray());
            s_cones[segments] = mesh;
            return mesh;
        }
    }
}
