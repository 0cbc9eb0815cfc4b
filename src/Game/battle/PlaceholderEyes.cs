/*
 * Shows on the primitive model's two eyes whatever the eye material currently displays.
 * BuildShapes runs while the model is being built and hangs one node per shape under each eye;
 * OnCreate later gathers those nodes by name into arrays. Each late update then turns the
 * material's texture offset back into an eye type and Show switches on the matching shape. The
 * eyes must therefore exist before this component is created.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>
/// Reads which cell of the eye atlas the eye material shows and puts up the matching eye shape,
/// so the placeholder model's eyes follow the eye animation exactly as a textured model's would.
/// </summary>
public sealed class PlaceholderEyes : Component
{
    /// <summary>
    /// The order is a contract: OnLateUpdate picks shapes by position here (0 Open, 1 Closed, up to
    /// 5 Stone), and BuildShapes must create a child under each of these names.
    /// </summary>
    private static readonly string[] s_shapeNames = { "Open", "Closed", "Cross", "Spin", "Anger", "Stone" };

    private EyeAnimation? m_eyes;
    private readonly List<SceneObject[]> m_shapes = new();
    /// <summary>
    /// Starts at -1, which matches no shape, so the Show(0) in OnCreate gets past the early return
    /// and hides the other five.
    /// </summary>
    private int m_shown = -1;

    public EyeAnimation.EEyeType ShownEyeType { get; private set; } = EyeAnimation.EEyeType.INVALID;

    public static void BuildShapes(SceneObject eye, Material material)
    {
        Shape(eye, "Open", Mesh.Sphere(0.045f, 10), material, Vector3.Zero, Vector3.Zero, Vector3.One);
        Shape(eye, "Closed", Mesh.Box(new Vector3(0.09f, 0.015f, 0.02f)), material, Vector3.Zero, Vector3.Zero, Vector3.One);
        // A bare node with two crossed bars under it, so the single name Cross stands for both.
        var cross = Shape(eye, "Cross", null, material, Vector3.Zero, Vector3.Zero, Vector3.One);
        Shape(cross, "A", Mesh.Box(new Vector3(0.1f, 0.018f, 0.02f)), material, Vector3.Zero, new Vector3(0f, 0f, 45f), Vector3.One);
        Shape(cross, "B", Mesh.Box(new Vector3(0.1f, 0.018f, 0.02f)), material, Vector3.Zero, new Vector3(0f, 0f, -45f), Vector3.One);
        Shape(eye, "Spin", Mesh.Disc(0.05f, 12), material, Vector3.Zero, new Vector3(90f, 0f, 0f), Vector3.One);
        // a statue's eyes: flat grey discs with no shine
        Shape(eye, "Stone", Mesh.Disc(0.05f, 10), new Material(new Color(0.55f, 0.55f, 0.52f)) { Name = "Stone" }, new Vector3(0f, 0f, 0.01f), new Vector3(90f, 0f, 0f), Vector3.One);
        // The tilt takes its sign from the eye's own X, so the eye must be placed before
        // BuildShapes: -0.09 gives -20 degrees, 0.09 gives 20.
        Shape(eye, "Anger", Mesh.Box(new Vector3(0.1f, 0.03f, 0.02f)), material, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0f, 20f * MathF.Sign(eye.Transform.LocalPosition.X)), Vector3.One);
    }

    private static SceneObject Shape(SceneObject parent, string name, Mesh? mesh, Material material, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Engine.Core.EngineMath.FromEuler(euler);
        o.Transform.LocalScale = scale;
        if (mesh != null) o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    protected override void OnCreate()
    {
        m_eyes = GetComponent<EyeAnimation>();
        foreach (var eyeName in new[] { "EyeL", "EyeR" })
        {
            var eye = FindEye(Owner, eyeName);
            // A model with only one of the eyes, or neither, still works; Show just has fewer
            // arrays to walk.
            if (eye == null) continue;
            m_shapes.Add(s_shapeNames.Select(n => eye.FindChild(n)!).ToArray());
        }
        Show(0);
    }

    private static SceneObject? FindEye(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.Owner.Name == name) return child.Owner;
            var found = FindEye(child.Owner, name);
            if (found != null) return found;
        }
        return null;
    }

    protected override void OnLateUpdate()
    {
        var material = m_eyes?.EyeMaterial;
        if (material == null) return;
        var table = Owner.Tag == "Player" ? EyeAnimation.PlayerEyeUVs : EyeAnimation.MonsterEyeUVs;
        var type = EyeAnimation.EEyeType.NORMAL;
        // the atlas cell shown; where cells repeat, the eye animation's own type decides
        var own = m_eyes!.EyeType;
        // A type above INVALID can index the table, and it counts only if its cell is the one
        // shown. If the type is ANGER while the material shows the CLOSE cell, the first test
        // fails and the second gives CLOSE, so shape 1 appears. A cell matching neither falls back
        // to NORMAL.
        if (own > EyeAnimation.EEyeType.INVALID && table[(int)own] == material.TextureOffset) type = own;
        else if (table[(int)EyeAnimation.EEyeType.CLOSE] == material.TextureOffset) type = EyeAnimation.EEyeType.CLOSE;
        ShownEyeType = type;
        Show(type switch
        {
            EyeAnimation.EEyeType.CLOSE or EyeAnimation.EEyeType.JOY => 1,
            EyeAnimation.EEyeType.BATTEN => 2,
            EyeAnimation.EEyeType.SPINNING => 3,
            EyeAnimation.EEyeType.ANGER => 4,
            EyeAnimation.EEyeType.STONE => 5,
            _ => 0,
        });
    }

    private void Show(int shape)
    {
        // Called every late update, so the nodes are touched only when the shape changes.
        if (shape == m_shown) return;
        m_shown = shape;
        foreach (var eye in m_shapes)
        {
            for (int i = 0; i < eye.Length; i++) eye[i].SetActive(i == shape);
        }
    }
}
