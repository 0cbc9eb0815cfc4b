/*
 * Measures two per-frame costs on one scene: building the camera's draw list and casting touch
 * rays at the colliders. Setup lays out tiles and characters, aims the camera according to
 * WholeFloor and computes a fixed set of rays from it. It also runs each kind of work once and
 * prints the counts, so the timings can be read against how much was drawn, culled and hit. The
 * benchmarks reuse the scene, the rays and the list, and only BuildDrawList moves anything.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Dungeon;

namespace Bench;

/// <summary>
/// A 35 x 45 hex floor (1,575 tiles with colliders) and 30 walking characters seen by a tilted
/// game camera: building one frame's draw list, and 1,000 touch rays cast against the floor.
/// </summary>
[MemoryDiagnoser]
public class SceneQueryBench
{
    private HeadlessHost? m_host;
    private Camera? m_camera;
    private readonly DrawListBuilder m_builder = new();
    private readonly DrawList m_list = new();
    private Ray[] m_rays = Array.Empty<Ray>();
    private SceneObject[] m_characters = Array.Empty<SceneObject>();
    private int m_frame;

    /// <summary>False: the game camera's view (about a third of the floor); true: the whole floor in view.</summary>
    [Params(false, true)]
    public bool WholeFloor { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_host.Start(null);
        // All tiles share this mesh and one of three materials, which is what lets the builder
        // gather them into a few batches.
        var hex = Mesh.HexPrism(0.5f, 0.2f);
        var mats = new[] { new Material(new Color(0.4f, 0.7f, 0.3f)), new Material(new Color(0.6f, 0.5f, 0.4f)), new Material(new Color(0.3f, 0.5f, 0.9f)) };
        var floor = Objects.Create("Floor");
        for (int x = 0; x < 35; x++)
        {
            for (int y = 0; y < 45; y++)
            {
                var t = Objects.Create("Tile", floor);
                t.Layer = Layers.Ground;
                t.Transform.LocalPosition = Field.Grid2Pos(new GridPos(x, y));
                // The y term is a multiple of 3 and drops out, so this equals x % 3: column 4
                // gives 28 % 3 = 1 for every y, and the colours run in column stripes.
                var mat = mats[(x * 7 + y * 3) % 3];
                t.AddComponent<MeshRenderer>(r => { r.Mesh = hex; r.Material = mat; });
                t.AddComponent<HexPrismCollider>(c => c.Height = 0.2f);
            }
        }
        var capsule = Mesh.Capsule(0.3f, 1.1f);
        var body = new Material(new Color(0.9f, 0.6f, 0.3f));
        m_characters = new SceneObject[30];
        for (int i = 0; i < 30; i++)
        {
            var c = Objects.Create("Chara" + i);
            c.Layer = Layers.Character;
            // Integer division gives three lines of ten: i = 23 stands 9 snap widths along X and
            // 20 hex heights along negative Z. The Y of 0.2 matches the tiles' height.
            c.Transform.Position = new Vector3(Field.HexSnapSize.X * (i % 10) * 3, 0.2f, -Field.HexSize.Y * (i / 10) * 10);
            c.AddComponent<MeshRenderer>(r => { r.Mesh = capsule; r.Material = body; });
            // The centre is at half the height of 1.1, which puts the capsule's lower end at the
            // object's origin.
            c.AddComponent<CapsuleCollider>(k => { k.Radius = 0.3f; k.Height = 1.1f; k.Center = new Vector3(0, 0.55f, 0); });
            c.AddComponent<BlobShadow>();
            m_characters[i] = c;
        }
        var cam = Objects.Create("Cam");
        // WholeFloor is read only here, so the view is fixed for a run. The wide view raises the
        // camera from 14 to 40 and moves it back from -30 to -40.
        cam.Transform.Position = WholeFloor ? new Vector3(13f, 40f, -40f) : new Vector3(13f, 14f, -30f);
        cam.Transform.LookAt(WholeFloor ? new Vector3(13f, 0, -19.5f) : new Vector3(13f, 0, -19f));
        m_camera = cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        m_host.Step();

        // The fixed seed gives the same 1,000 screen points in each run, so hit counts can be
        // compared.
        var rng = new EngineRandom(9);
        m_rays = new Ray[1000];
        for (int i = 0; i < m_rays.Length; i++)
        {
            var screen = new Vector2(rng.Range(0f, Screen.Width), rng.Range(0f, Screen.Height));
            m_rays[i] = m_camera.ScreenPointToRay(screen);
        }
        m_builder.Build(m_camera, m_list);
        Console.WriteLine($"// draw list: {m_list.OpaqueInstanceCount} opaque instances in {m_list.Opaque.Count} batches, {m_list.CulledCount} culled, {m_list.Shadows.Count} shadows");
        int hits = ThousandTouchRays();
        Console.WriteLine($"// rays: {hits} of {m_rays.Length} hit");
    }

    /// <summary>One frame's list with the characters moved, as in play.</summary>
    [Benchmark]
    public int BuildDrawList()
    {
        m_frame++;
        for (int i = 0; i < m_characters.Length; i++)
        {
            var p = m_characters[i].Transform.Position;
            // Odd frames move by -0.01 and even ones by +0.01, so the characters change every
            // frame without drifting out of view. Position yields a value, so the changed copy has
            // to be assigned back.
            m_characters[i].Transform.Position = p with { X = p.X + ((m_frame & 1) == 0 ? 0.01f : -0.01f) };
        }
        m_builder.Build(m_camera!, m_list);
        return m_list.OpaqueInstanceCount;
    }

    [Benchmark]
    public int ThousandTouchRays()
    {
        // The mask names four layers, though this scene has objects only on the ground and
        // character ones.
        int mask = Layers.GetMask("Ground", "Water", "Character", "Treasure");
        int hits = 0;
        foreach (var ray in m_rays)
        {
            if (Physics.Raycast(ray, out _, float.PositiveInfinity, mask)) hits++;
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
