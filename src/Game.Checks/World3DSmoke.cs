/*
 * Builds one self-contained test scene that exercises the 3D side of the engine without any game
 * data. Register stores the animation set and the scene builder under fixed names, and Build then
 * lays out camera, light, floor, character, particles and inset. The character comes before the
 * inset because the inset's camera is placed from the character's position. Once built, the scene
 * runs on its small components: SmokeActor starts attacks, the animator's pose hook tilts the
 * body, StateLabel prints the animator's state and ScrollTexture moves the water.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Dungeon;

namespace Game.Checks;

/// <summary>
/// The 3D check: a lit hex floor, a capsule character cycling its animation states with the
/// current one written beside it, a particle burst, a camera-facing bar over the character and an
/// inset showing a second camera's render texture.
/// </summary>
public static class World3DSmoke
{
    public const string Name = "World3DSmoke";
    public const string CharacterKind = "Smoke/Capsule";

    public static void Register()
    {
        // The attack does not loop: it runs 0.6 s, passes through TO_IDLE for 0.05 s and lands
        // back in the looping idle. The kind must equal the one given to the Animator in
        // BuildCharacter.
        AnimatorLibrary.Register(new AnimatorData(CharacterKind)
            .Add("IDLE_001", 1.0f, loop: true)
            .Add("ATTACK_001", 0.6f, false, "TO_IDLE", new AnimationEventData(0.5f, "Hit"))
            .Add("TO_IDLE", 0.05f, exitTarget: "IDLE_001"));
        SceneRegistry.Register(Name, Build);
        SmokeScenes.List(Name);
    }

    private static void Build(Scene scene)
    {
        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 12f, -9f);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, -0.8f));
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.BackgroundColor = new Color(0.1f, 0.12f, 0.18f); });

        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0);
        light.AddComponent<DirectionalLight>(l => l.Ambient = new Color(0.35f, 0.35f, 0.42f));

        BuildFloor(scene);
        var character = BuildCharacter(scene);
        BuildBurst(scene, new Vector3(-1.5f, 0.3f, 0.8f));
        BuildInset(scene, character);
    }

    private static void BuildFloor(Scene scene)
    {
        var floor = scene.Create("Floor");
        var hex = Mesh.HexPrism(0.5f, 0.2f);
        var grass = new Material(new Color(0.42f, 0.66f, 0.36f)) { Name = "Grass" };
        var path = new Material(new Color(0.62f, 0.55f, 0.4f)) { Name = "Path" };
        var water = new Material(new Color(0.45f, 0.65f, 1f)) { Name = "Water", Texture = "Texture/Water", TextureScale = new Vector2(0.5f, 0.5f) };
        // All water tiles share this one material, so a single scroller on the floor moves them
        // together. One scroller per tile would advance the same offset many times a frame.
        floor.AddComponent<ScrollTexture>(s => s.Material = water);
        var wall = new Material(new Color(0.45f, 0.42f, 0.48f)) { Name = "Wall" };
        var wallMesh = Mesh.HexPrism(0.5f, 0.9f);
        // The floor is centred on the origin; the shift is even so every column keeps its parity and its drop.
        var centre = new GridPos(6, 6);
        // Lays 13 by 13 tiles. With the centre at 6,6 the grid positions passed to Field run from
        // 0 to 12, and subtracting the centre's position puts tile 0,0 on the origin.
        for (int x = -6; x <= 6; x++)
        {
            for (int y = -6; y <= 6; y++)
            {
                var tile = scene.Create(FormattableString.Invariant($"Tile {x},{y}"), floor);
                tile.Transform.LocalPosition = Field.Grid2Pos(centre + new GridPos(x, y)) - Field.Grid2Pos(centre);
                tile.Transform.LocalScale = new Vector3(0.96f, 1f, 0.96f);
                // Walls are the columns x = -6 and x = 6 plus column 3 for y from -6 to 1. Walls
                // win over water: tile -6,2 meets the water ranges too but stays a wall, which
                // leaves water at x -5 to -3, y 2 to 6.
                bool isWall = Math.Abs(x) == 6 || (x == 3 && y < 2);
                bool isWater = !isWall && x <= -3 && y >= 2;
                tile.Layer = isWall ? Layers.Wall : isWater ? Layers.Water : Layers.Ground;
                // The remainder is only compared with zero, so negative sums work too: 1,3 gives 4
                // and is path, 1,2 gives 3 and is grass.
                var mat = isWall ? wall : isWater ? water : (x + y) % 4 == 0 ? path : grass;
                tile.AddComponent<MeshRenderer>(r => { r.Mesh = isWall ? wallMesh : hex; r.Material = mat; });
                tile.AddComponent<HexPrismCollider>(c => c.Height = isWall ? 0.9f : 0.2f);
            }
        }
    }

    private static SceneObject BuildCharacter(Scene scene)
    {
        var chara = scene.Create("Character");
        chara.Layer = Layers.Character;
        chara.Transform.Position = new Vector3(0, 0.2f, 0);
        chara.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Capsule(0.3f, 1.1f); r.Material = new Material(new Color(0.95f, 0.6f, 0.3f)); });
        // The centre is half the height, so the capsule's foot lies at the object's origin, which
        // stands at 0.2, the height of a floor tile. The shadow's 0.21 keeps it just above that
        // surface.
        chara.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.1f; c.Center = new Vector3(0, 0.55f, 0); });
        chara.AddComponent<BlobShadow>(s => { s.Radius = 0.4f; s.GroundHeight = 0.21f; });
        var animator = chara.AddComponent<Animator>(a => a.Kind = CharacterKind);
        chara.AddComponent<SmokeActor>();

        var nose = scene.Create("Nose", chara);
        nose.Transform.LocalPosition = new Vector3(0, 0.75f, 0.3f);
        nose.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.08f); r.Material = new Material(Color.White); });
        animator.PoseHook = (a, pose) =>
        {
            // a procedural pose: lean into the attack, bob while idle
            float lean = pose.State == "ATTACK_001" ? MathF.Sin(pose.NormalizedTime * MathF.PI) * 25f : 0f;
            // The sine makes the lean start and end at zero, so entering and leaving the attack
            // causes no jump: progress 0.25 gives about 17.7 degrees, 0.5 gives 25. Other states
            // stand upright. The rotation is overwritten on each call, and the nose and bar tilt
            // along as children.
            a.Transform.LocalEulerAngles = new Vector3(lean, 0, 0);
        };

        // the bar over the character: two camera-facing quads
        var bar = scene.Create("HP Bar");
        bar.Transform.SetParent(chara.Transform, worldPositionStays: false);
        bar.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        bar.AddComponent<FaceCamera>();
        var back = scene.Create("Back", bar);
        back.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(0.8f, 0.12f); r.Material = new Material(new Color(0.1f, 0.1f, 0.1f)) { Unlit = true }; });
        var fill = scene.Create("Fill", bar);
        // The shift lines the shorter fill up on the left: it spans -0.38 to 0.18 inside a back of
        // -0.4 to 0.4. The small z offset keeps the two quads out of one plane.
        fill.Transform.LocalPosition = new Vector3(-0.1f, 0, -0.01f);
        fill.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(0.56f, 0.08f); r.Material = new Material(new Color(0.3f, 0.9f, 0.35f)) { Unlit = true }; });

        // the state label: interface text held beside the character's screen point
        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>(r => r.Stretch());
        var label = scene.Create("State Label", canvasObj);
        label.AddComponent<UIText>(t =>
        {
            t.FontKey = "EN";
            t.FontSize = 56f;
            t.Alignment = TextAnchor.MiddleLeft;
            t.SizeDelta = new Vector2(520, 90);
            // A left-middle pivot makes the text extend rightwards from its anchor, which is 0.45
            // to the side and so clear of the 0.3 body radius.
            t.Pivot = new Vector2(0, 0.5f);
            t.Color = Color.White;
        });
        label.AddComponent<WorldAnchor>(w => { w.Target = chara.Transform; w.Offset = new Vector3(0.45f, 0.7f, 0); });
        label.AddComponent<StateLabel>(s => s.Animator = animator);
        return chara;
    }

    private static void BuildBurst(Scene scene, Vector3 at)
    {
        var burst = scene.Create("Burst");
        burst.Layer = Layers.Effect;
        burst.Transform.Position = at;
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.Duration = 0.8f;
            // With no steady emission, particles come only from the burst of 60 at the start of
            // each 0.8 s loop. They live 0.9 s, so one burst overlaps the next for about 0.1 s.
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 60));
            p.StartLifetime = 0.9f;
            p.StartSpeed = 1.8f;
            p.StartSize = 0.35f;
            p.EndSizeFactor = 0.3f;
            p.StartColor = new Color(1f, 0.85f, 0.3f);
            p.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            p.Gravity = new Vector3(0, -2f, 0);
            p.Additive = true;
            p.Seed = 7;
        });
    }

    private static void BuildInset(Scene scene, SceneObject character)
    {
        // a second camera looking down on the character draws into a texture...
        var texture = new RenderTexture(256, 256) { Name = "SmokeInset" };
        var topObj = scene.Create("Top Camera");
        topObj.Transform.Position = character.Transform.Position + new Vector3(0, 6f, 0);
        topObj.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        topObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 2.5f;
            c.TargetTexture = texture;
            // The inset quad is on the UI layer; leaving that layer out keeps the texture from
            // being drawn into itself.
            c.CullingMask = Layers.AllBut("UI");
            c.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        });

        // ...which an overlay camera shows on a quad in the top right corner
        var overlayObj = scene.Create("Overlay Camera");
        // Standing 100 units aside keeps the inset quads out of the main camera's view, as that
        // camera is given no culling mask here.
        overlayObj.Transform.Position = new Vector3(100f, 0, -10f);
        overlayObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 5f;
            c.Depth = 10;
            // Clearing depth alone keeps the picture already drawn, so the quads are added on top
            // of it.
            c.Clear = CameraClear.DepthOnly;
            c.CullingMask = Layers.GetMask("UI");
        });
        var screen = Engine.Device.Screen.Width / (float)Math.Max(1, Engine.Device.Screen.Height);
        var inset = scene.Create("Inset");
        inset.Layer = Layers.UI;
        // Half the view is 5 high and 5 times the aspect wide. At 1920 by 1080 the right edge is
        // about 108.89 and the quad's centre 107.79, so the 2.0 wide frame ends 0.1 short of it.
        // The aspect is read once, when the scene is built.
        inset.Transform.Position = new Vector3(100f + 5f * screen - 1.1f, 3.7f, 0);
        inset.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(1.9f, 1.9f); r.Material = new Material(Color.White) { Unlit = true, RenderTexture = texture }; });
        var frame = scene.Create("Inset Frame");
        frame.Layer = Layers.UI;
        // Slightly farther from the overlay camera than the inset, so the larger white quad shows
        // only as a 0.05 border.
        frame.Transform.Position = inset.Transform.Position + new Vector3(0, 0, 0.05f);
        frame.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(2.0f, 2.0f); r.Material = new Material(Color.White) { Unlit = true }; });
    }

    private sealed class ScrollTexture : Component
    {
        public Material? Material { get; set; }

        protected override void OnUpdate()
        {
            if (Material != null) Material.TextureOffset += new Vector2(0.05f, 0.02f) * Clock.DeltaTime;
        }
    }

    /// <summary>Attacks every two seconds and walks a small circle, so the states change on screen.</summary>
    private sealed class SmokeActor : Component
    {
        private float m_next = 0.8f;

        protected override void OnUpdate()
        {
            m_next -= Clock.DeltaTime;
            if (m_next > 0f) return;
            // The wait restarts from the frame that fires, so any overshoot is dropped. Two
            // seconds leave the 0.65 s attack chain time to return to idle.
            m_next = 2f;
            GetComponent<Animator>()?.CrossFade("ATTACK_001", 0.1f);
        }
    }

    private sealed class StateLabel : Component
    {
        public Animator? Animator { get; set; }

        /// <summary>
        /// Writing in the late update lets an attack started by SmokeActor in the same frame come
        /// first. The invariant format keeps the decimal point in every culture, as in "ATTACK_001
        /// 0.50".
        /// </summary>
        protected override void OnLateUpdate()
        {
            var text = GetComponent<UIText>();
            if (text == null || Animator == null) return;
            text.Text = FormattableString.Invariant($"{Animator.CurrentStateName} {Animator.NormalizedTime:0.00}");
        }
    }
}
