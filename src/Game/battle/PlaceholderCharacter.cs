using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>
/// The plain character figure made of primitives (body, head, eyes, hand points) whose pose tells
/// its animation state at a glance: what stands in when a character's own model cannot be had, and
/// the rig every model of primitives is put on.
/// </summary>
public static class PlaceholderCharacter
{
    public const string ModelName = "Model";

    /// <summary>Makes a character object with its model, animator, eyes, animation controller and the character component.</summary>
    public static T Create<T>(SceneObject? parent, string name, bool isPlayer, Color bodyColor) where T : CharacterBase, new() =>
        Create<T>(parent, name, isPlayer, bodyColor, "RootSwd", "RootSld", "RootFod");

    /// <summary>The same with the hand and food points named as the character's rig names them.</summary>
    public static T Create<T>(SceneObject? parent, string name, bool isPlayer, Color bodyColor, string handR, string handL, string food)
        where T : CharacterBase, new() =>
        Dress(Objects.Create(name, parent), isPlayer, bodyColor, new T(), handR, handL, food);

    /// <summary>Builds the model, animator, eyes and animation controller on an object and adds the given character component last.</summary>
    public static T Dress<T>(SceneObject o, bool isPlayer, Color bodyColor, T character,
        string handR = "RootSwd", string handL = "RootSld", string food = "RootFod") where T : CharacterBase
    {
        o.Tag = isPlayer ? "Player" : "Enemy";
        return Rig(o, isPlayer, character, model => BuildModel(model, isPlayer, bodyColor, handR, handL, food), Pose, handR, handL, food);
    }

    /// <summary>
    /// Puts a model built by the caller under the model node and rigs it like the placeholder:
    /// animator (posed by the given hook), eyes, animation controller, then the character component.
    /// </summary>
    public static T Rig<T>(SceneObject o, bool isPlayer, T character, Action<SceneObject> buildModel, Action<Transform, AnimatorPose> pose,
        string handR = "RootSwd", string handL = "RootSld", string food = "RootFod", bool placeholderEyes = true) where T : CharacterBase
    {
        var modelObject = Objects.Create(ModelName, o);
        buildModel(modelObject);
        var data = CharaClipData.Get(isPlayer ? CharaClipData.PlayerKind : CharaClipData.MonsterKind);
        var model = modelObject.Transform;
        o.AddComponent<Animator>(a =>
        {
            a.Data = data;
            a.PoseHook = (_, p) => pose(model, p);
        });
        o.AddComponent<CharaAnimationStateMachineTO_IDLE>();
        o.AddComponent<EyeAnimation>();
        o.AddComponent<CharaAnimation>();
        // eyes of shapes follow the atlas offset; a model with a textured eye atlas shows it itself
        if (placeholderEyes) o.AddComponent<PlaceholderEyes>();
        var chara = o.AddComponent(character);
        chara.RootSwdTransform = FindNode(model, handR);
        chara.RootSldTransform = FindNode(model, handL);
        chara.RootFodTransform = FindNode(model, food);
        return chara;
    }

    /// <summary>A node anywhere under the transform by name (transforms are not components, so they are walked).</summary>
    public static Transform? FindNode(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Owner.Name == name) return c;
            var found = FindNode(c, name);
            if (found != null) return found;
        }
        return null;
    }

    private static void BuildModel(SceneObject model, bool isPlayer, Color bodyColor, string handR, string handL, string food)
    {
        var body = Part(model, "Body", Mesh.Capsule(0.22f, 0.6f), bodyColor, new Vector3(0f, 0.32f, 0f));
        _ = body;
        var head = Part(model, "Head", Mesh.Sphere(isPlayer ? 0.24f : 0.2f), isPlayer ? new Color(1f, 0.85f, 0.7f) : Color.Lerp(bodyColor, Color.White, 0.2f), new Vector3(0f, 0.82f, 0f));
        var eyeMaterial = new Material(Color.White) { Name = isPlayer ? "PC_001_Eye" : "MO_Eye", Unlit = true };
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Objects.Create(side < 0 ? "EyeL" : "EyeR", head);
            eye.Transform.LocalPosition = new Vector3(0.09f * side, 0.03f, 0.2f);
            PlaceholderEyes.BuildShapes(eye, eyeMaterial);
        }
        Hand(model, handR, new Vector3(0.3f, 0.42f, 0.05f), bodyColor);
        Hand(model, handL, new Vector3(-0.3f, 0.42f, 0.05f), bodyColor);
        var fod = Objects.Create(food, model);
        fod.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.3f);
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at)
    {
        var p = Objects.Create(name, parent);
        p.Transform.LocalPosition = at;
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; r.CastShadow = true; });
        return p;
    }

    private static void Hand(SceneObject parent, string name, Vector3 at, Color color) =>
        Part(parent, name, Mesh.Sphere(0.08f, 10), Color.Lerp(color, Color.Black, 0.2f), at);

    private static readonly Dictionary<string, string> s_families = new(StringComparer.Ordinal);

    /// <summary>The state family a clip belongs to: its name up to the last underscore (kept, as poses run every frame).</summary>
    private static string Family(string state)
    {
        if (s_families.TryGetValue(state, out var family)) return family;
        int i = state.LastIndexOf('_');
        family = i <= 0 ? state : state[..i];
        s_families[state] = family;
        return family;
    }

    /// <summary>Moves the model node for the pose; the character object itself stays on its cell.</summary>
    public static void Pose(Transform model, AnimatorPose pose)
    {
        float t = pose.Seconds;
        float n = Math.Clamp(pose.NormalizedTime, 0f, 1f);
        Vector3 at = Vector3.Zero;
        Vector3 euler = Vector3.Zero;
        float scale = 1f;
        switch (Family(pose.State))
        {
            case "IDLE":
                at.Y = 0.03f * MathF.Sin(t * MathF.PI);
                if (pose.State is not ("IDLE_001" or "IDLE_004" or "IDLE_007" or "IDLE_010")) euler.Y = 25f * MathF.Sin(n * MathF.PI * 2f);
                break;
            case "RUN":
                at.Y = 0.08f * MathF.Abs(MathF.Sin(t * MathF.PI * 4f));
                euler.X = 12f;
                break;
            case "ATTACK":
            case "SKILL":
                at.Z = 0.35f * MathF.Sin(n * MathF.PI);
                euler.X = 20f * MathF.Sin(n * MathF.PI);
                break;
            case "DAMAGE":
                at.Z = -0.2f * MathF.Sin(n * MathF.PI);
                euler.X = -25f * MathF.Sin(n * MathF.PI);
                break;
            case "DEAD":
                euler.X = -90f * n;
                at.Y = -0.1f * n;
                break;
            case "WARP_U":
                at.Y = 1.5f * n * n;
                scale = 1f - 0.9f * n;
                euler.Y = 720f * n;
                break;
            case "WARP_D":
                at.Y = 1.5f * (1f - n) * (1f - n);
                scale = 0.1f + 0.9f * n;
                euler.Y = 720f * (1f - n);
                break;
            case "PIYORI":
                euler.Z = 15f * MathF.Sin(t * MathF.PI * 2f);
                euler.X = 8f * MathF.Cos(t * MathF.PI * 2f);
                break;
            case "SLEEP":
                euler.X = -70f;
                at.Y = -0.15f + 0.02f * MathF.Sin(t * MathF.PI);
                break;
            case "EAT":
                euler.X = 15f * MathF.Abs(MathF.Sin(t * MathF.PI * 3f));
                break;
            case "THROW":
            case "BOW":
            case "CARD":
                euler.X = -15f * MathF.Sin(n * MathF.PI);
                at.Y = 0.1f * MathF.Sin(n * MathF.PI);
                break;
            case "SETUP":
            case "REMOVE":
                euler.Y = 360f * n;
                break;
            case "STEP_UP":
                at.Y = 0.6f * n;
                break;
        }
        model.SetLocal(at, EngineMath.FromEuler(euler), new Vector3(scale));
    }
}
