/*
 * Checks how a camera's view of the scene becomes a draw list: which renderers are kept, how they
 * are batched and sorted, and how lights, particles and shadows join in. It also covers the inputs
 * of that work: shared meshes, materials, and the RenderWorld registry of renderers. A typical
 * test places cubes, calls Build with the camera and the reused list, and reads the list; a second
 * Build must reflect what changed since the first. Components register on creation, so many tests
 * need no step, while destroyed objects are swept by one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly DrawListBuilder m_builder = new();
    private readonly DrawList m_list = new();
    private readonly Camera m_camera;

    /// <summary>
    /// The camera stands at z = -10 and looks along +z, so an object's depth is its z plus 10, and
    /// the far clip of 100 ends the view at z = 90.
    /// </summary>
    public DrawListTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        var o = Objects.Create("Cam");
        o.Transform.Position = new Vector3(0, 0, -10f);
        m_camera = o.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 100f; });
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The boxes are equal in size and so share one mesh, which leaves the material to decide
    /// whether two cubes fall into one batch.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at, Material material, int layer = 0)
    {
        var o = Objects.Create(name);
        o.Layer = layer;
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(Vector3.One); r.Material = material; });
    }

    [Fact]
    public void ACameraWithALightOfItsOwnDrawsInItAndTheOthersInTheScenes()
    {
        var sun = Objects.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Color = Color.White; l.Intensity = 1f; });
        m_builder.Build(m_camera, m_list);
        // Without lighting of its own the camera takes the scene's directional light, whose
        // direction is the forward axis of its object.
        Assert.Equal(sun.Transform.Forward, m_list.LightDirection);

        var own = new CameraLighting(new Vector3(1f, 0f, 0f), new Color(0.5f, 0.4f, 0.3f), new Color(0.2f, 0.2f, 0.2f));
        // A camera's own lighting replaces direction, colour and ambient together, although the
        // sun is still in the scene.
        m_camera.Lighting = own;
        m_builder.Build(m_camera, m_list);
        Assert.Equal(own.Direction, m_list.LightDirection);
        Assert.Equal(own.Color, m_list.LightColor);
        Assert.Equal(own.Ambient, m_list.Ambient);
    }

    [Fact]
    public void RenderersOutsideTheViewOrTheCameraLayersAreLeftOut()
    {
        var mat = new Material(Color.White);
        Cube("Front", Vector3.Zero, mat);
        Cube("Behind", new Vector3(0, 0, -20f), mat);
        Cube("Far side", new Vector3(50f, 0, 0), mat);
        Cube("Too far", new Vector3(0, 0, 200f), mat);
        Cube("Water", new Vector3(1, 0, 0), mat, Layers.Water);
        m_camera.CullingMask = Layers.AllBut("Water");
        m_builder.Build(m_camera, m_list);
        // Only "Front" remains. "Behind" is at depth -10, "Far side" is 50 to the side at depth
        // 10, "Too far" is at depth 210, and "Water" is in view but masked out. A masked renderer
        // counts as culled as well.
        Assert.Equal(1, m_list.OpaqueInstanceCount);
        Assert.Equal(4, m_list.CulledCount);

        m_camera.CullingMask = Layers.Everything;
        m_builder.Build(m_camera, m_list);
        Assert.Equal(2, m_list.OpaqueInstanceCount);
    }

    [Fact]
    public void OpaqueBatchesShareMeshAndMaterialAndRunNearestFirst()
    {
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        Cube("Red far", new Vector3(0, 0, 20f), red);
        Cube("Blue near", new Vector3(0, 0, 0f), blue);
        Cube("Red near", new Vector3(1, 0, 2f), red);
        m_builder.Build(m_camera, m_list);
        // Three cubes with two materials make two batches. Their order follows the nearest cube of
        // each: blue at depth 10 comes before red at 12, although the red cube at depth 30 was
        // made first.
        Assert.Equal(2, m_list.Opaque.Count);
        Assert.Same(blue, m_list.Opaque[0].Material);
        var reds = m_list.Opaque[1];
        Assert.Equal(2, reds.Count);
        // Inside a batch the instances run nearest first too, so z = 2 precedes z = 20 against the
        // order of creation.
        Assert.Equal(2f, reds[0].Translation.Z);
        Assert.Equal(20f, reds[1].Translation.Z);
    }

    [Fact]
    public void SeeThroughThingsDrawFarthestFirstAfterTheirSortingOrder()
    {
        // An alpha below 1 is enough to make a material see-through; the opaque white overlay
        // below needs the Transparent flag for that.
        var glass = new Material(Color.White.WithAlpha(0.5f));
        var near = Cube("Near", new Vector3(0, 0, 0), glass);
        Cube("Far", new Vector3(0, 0, 10), glass);
        var overlay = Cube("Overlay", new Vector3(0, 0, 30), new Material(Color.White) { Transparent = true });
        overlay.SortingOrder = 5;
        m_builder.Build(m_camera, m_list);
        Assert.Empty(m_list.Opaque);
        // Sorting order counts before distance. Within order 0 the cube at z = 10 precedes the one
        // at z = 0; the overlay with order 5 comes last although it is the farthest away.
        Assert.Equal(new[] { 10f, 0f, 30f }, m_list.Transparent.Select(t => t.World.Translation.Z));
        near.Enabled = false;
        m_builder.Build(m_camera, m_list);
        Assert.Equal(2, m_list.Transparent.Count);
    }

    [Fact]
    public void ParticlesAndShadowsJoinTheList()
    {
        var fx = Objects.Create("Fx");
        // The burst is due at time 0 and the system starts on activation, so its 5 particles are
        // there without a step.
        fx.AddComponent<ParticleSystem>(p => { p.EmissionRate = 0; p.Bursts.Add(new ParticleBurst(0, 5)); p.StartSpeed = 0; });
        var chara = Objects.Create("Chara");
        chara.Transform.Position = new Vector3(0, 1, 0);
        chara.AddComponent<BlobShadow>();
        m_builder.Build(m_camera, m_list);
        Assert.Equal(5, m_list.Transparent.Count(t => t.Kind == EDrawKind.Billboard));
        Assert.Single(m_list.Shadows);
        // The shadow lies just above the ground at y = 0, not at the object's height of 1.
        Assert.Equal(0.01f, m_list.Shadows[0].Position.Y);
    }

    public static TheoryData<string> MeshNames => new() { "hex", "hexPointy", "box", "sphere", "cylinder", "capsule", "plane", "disc" };

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void BuiltInMeshesWindTheSameWay(string name)
    {
        // the render boundary mirrors z, so every front face must wind one way: the cross product inward
        var mesh = name switch
        {
            "hex" => Mesh.HexPrism(),
            "hexPointy" => Mesh.HexPrism(pointyTop: true),
            "box" => Mesh.Box(Vector3.One),
            "sphere" => Mesh.Sphere(),
            "cylinder" => Mesh.Cylinder(),
            "capsule" => Mesh.Capsule(0.3f, 1.2f),
            "plane" => Mesh.Plane(),
            _ => Mesh.Disc(),
        };
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[idx[t]], b = mesh.Vertices[idx[t + 1]], c = mesh.Vertices[idx[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-10f) continue; // the poles' slivers
            // Averaging the three corner normals gives the side the triangle faces, even on curved
            // meshes where the corners differ. The cross product of the edges must point against
            // it, which makes the dot product negative.
            var outward = (mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(cross, outward) < 0f, $"{name} triangle {t / 3} winds the other way");
        }
    }

    [Fact]
    public void MeshesFromVertexListsGetOutwardNormals()
    {
        // The edges (1, 0, 0) and (0, 0, 1) have the cross product (0, -1, 0), while the normal
        // must be +1 in y. FromVertices therefore takes the opposite of the cross product, in line
        // with the winding of the built-in meshes.
        var mesh = Mesh.FromVertices("tri", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) }, new[] { 0, 1, 2 });
        // counter-clockwise seen from above in the left-handed frame: faces up
        Assert.Equal(1f, mesh.Normals[0].Y, 4);
        // Indices 1 and 2 point past the single vertex, which must be refused when the mesh is
        // made.
        Assert.Throws<ArgumentException>(() => Mesh.FromVertices("bad", new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void Batches_at_one_depth_keep_the_order_of_the_renderer_list_through_layer_changes_and_removals()
    {
        // every cube at the same depth, each its own material: the batch order is the first-seen order
        var cubes = new List<MeshRenderer>();
        for (int i = 0; i < 8; i++)
        {
            cubes.Add(Cube($"C{i}", new Vector3((i - 4) * 0.4f, 0, 0), new Material(new Color(i / 8f, 0, 0)), layer: i % 3 == 0 ? Layers.Ground : Layers.Default));
        }
        m_host.Step();
        // The changes fall on both sides of a step and mix layer moves, a removal and a renderer
        // switched off and on, so the order has to survive each kind of update.
        cubes[2].Owner.Layer = Layers.Ground;
        cubes[3].Owner.Layer = Layers.Water;
        cubes[6].Owner.Layer = Layers.Character;
        Objects.Destroy(cubes[1].Owner);
        cubes[4].Enabled = false;
        m_host.Step();
        cubes[4].Enabled = true;
        cubes[0].Owner.Layer = Layers.Default;

        m_camera.CullingMask = Layers.AllBut("Water");
        m_builder.Build(m_camera, m_list);
        // The expected order is read from the registry after the changes, not from the order of
        // creation: what is tested is that batches follow the renderer list.
        var expected = RenderWorld.Current.Renderers
            .Where(r => r.Owner.Layer != Layers.Water)
            .Select(r => r.Material)
            .ToList();
        // 8 cubes, less the destroyed cube 1 and cube 3 on the masked Water layer, leave 6. Cube 3
        // is also the single culled one.
        Assert.Equal(6, expected.Count);
        Assert.Equal(expected, m_list.Opaque.Select(b => b.Material));
        Assert.Equal(1, m_list.CulledCount);
    }

    [Fact]
    public void A_floor_s_worth_of_renderers_going_at_once_keeps_the_first_seen_order()
    {
        var cubes = new List<MeshRenderer>();
        int[] layers = { Layers.Default, Layers.Ground, Layers.Water };
        for (int i = 0; i < 200; i++)
        {
            cubes.Add(Cube($"C{i}", new Vector3((i % 20 - 10) * 0.2f, (i / 20 - 5) * 0.2f, 0), new Material(new Color(i / 200f, 0, 0)), layers[i % 3]));
        }
        // the newest, on a layer that loses none: removals move them into the freed places
        for (int i = 0; i < 5; i++) Cube($"K{i}", new Vector3(i * 0.2f, 1.5f, 0), new Material(new Color(0, i / 5f, 0)), Layers.Character);
        m_host.Step();
        // enough at once for the registry to file the removals together
        for (int i = 0; i < cubes.Count; i++)
        {
            // Keeps the cubes whose index leaves 2 when divided by 5, which is 40 of 200. Cube 7
            // is among them, so it can be switched off and on below.
            if (i % 5 != 2) Objects.Destroy(cubes[i].Owner);
        }
        // and a renderer enabled again within the same frame's teardown is filed where it belongs
        cubes[7].Enabled = false;
        m_host.Step();
        cubes[7].Enabled = true;
        cubes.Add(Cube("Late", Vector3.Zero, new Material(Color.White), Layers.Ground));

        m_builder.Build(m_camera, m_list);
        var expected = RenderWorld.Current.Renderers.Select(r => r.Material).ToList();
        // 40 surviving cubes, the 5 on the Character layer and the late one make 46.
        Assert.Equal(46, expected.Count);
        Assert.Equal(expected, m_list.Opaque.Select(b => b.Material));
        foreach (int layer in layers.Append(Layers.Character))
        {
            // Each layer's own list has to keep the same relative order as the full list, since a
            // build could otherwise give batches in a different order.
            Assert.Equal(RenderWorld.Current.Renderers.Where(r => r.Owner.Layer == layer), RenderWorld.Current.RenderersOnLayer(layer));
        }
    }

    /// <summary>
    /// Two shape descriptions and whether they must give the same mesh object. The row with 0 and
    /// -0 matters: the two compare equal as floats and still must not share, so comparing sizes
    /// with == would not be enough.
    /// </summary>
    public static TheoryData<string, string, bool> ShapePairs => new()
    {
        { "hex 0.5 0.1", "hex 0.5 0.1", true },
        { "hex 0.5 0", "hex 0.5 -0", false },
        { "hex 0.5 0.1", "hex pointy 0.5 0.1", false },
        { "plane 1 1", "quad 1 1", false },
        { "box 1 2 3", "box 1 2 3", true },
        { "box 1 2 3", "box 3 2 1", false },
        { "cylinder 0.2 1 8", "cylinder 0.2 1 9", false },
    };

    /// <summary>
    /// Builds a mesh from a word and its sizes. The "pointy" arm has to stand before the plain
    /// "hex" arm, which would otherwise try to read the word "pointy" as a number. Parsing is
    /// culture-independent, so "0.5" reads the same on any machine.
    /// </summary>
    private static Mesh Shape(string sizes)
    {
        var p = sizes.Split(' ');
        float F(int i) => float.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        return p[0] switch
        {
            "hex" when p[1] == "pointy" => Mesh.HexPrism(F(2), F(3), pointyTop: true),
            "hex" => Mesh.HexPrism(F(1), F(2)),
            "plane" => Mesh.Plane(F(1), F(2)),
            "quad" => Mesh.Quad(F(1), F(2)),
            "box" => Mesh.Box(new Vector3(F(1), F(2), F(3))),
            _ => Mesh.Cylinder(F(1), F(2), (int)F(3)),
        };
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Built_in_shapes_are_shared_exactly_when_made_from_the_same_sizes(string a, string b, bool same)
    {
        Assert.Equal(same, ReferenceEquals(Shape(a), Shape(b)));
    }

    [Fact]
    public void A_shape_asked_for_from_many_threads_at_once_is_made_once()
    {
        var meshes = new Mesh[64];
        // The odd sizes make it unlikely that the shape exists already, so the 64 calls compete to
        // create it. If two of them each kept a mesh of their own, the identity check below would
        // fail.
        Parallel.For(0, meshes.Length, i => meshes[i] = Mesh.Disc(0.123f, 37));
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
    }

    [Theory]
    [InlineData("moves into view", true)]
    [InlineData("its parent moves into view", true)]
    [InlineData("is put under a parent in view", true)]
    [InlineData("gets a mesh in view", true)]
    [InlineData("moves out of view", false)]
    [InlineData("its parent moves out of view", false)]
    [InlineData("loses its mesh", false)]
    [InlineData("grows into view", true)]
    public void A_renderer_changed_between_builds_is_culled_where_it_now_stands(string change, bool drawn)
    {
        var mat = new Material(Color.White);
        // These three cases begin drawn and must vanish; the others begin undrawn and must appear.
        bool startsInView = change is "moves out of view" or "its parent moves out of view" or "loses its mesh";
        var parent = Objects.Create("Parent");
        parent.Transform.Position = startsInView ? Vector3.Zero : new Vector3(60f, 0, 0);
        var inView = Objects.Create("InView");
        var cube = Cube("Cube", Vector3.Zero, mat);
        // With worldPositionStays off, the cube keeps its local position of zero and moves to
        // wherever the parent is. Otherwise it would stay at the origin, in view, and the first
        // build would draw it.
        cube.Owner.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The parent goes back to the middle of the view, so that only the missing mesh keeps the
        // cube out of the first build.
        if (change == "gets a mesh in view") { parent.Transform.Position = Vector3.Zero; cube.Mesh = null; }
        if (change == "grows into view") cube.Owner.Transform.LocalPosition = new Vector3(-12f, 0, 0);
        // This first build matters even when it draws nothing: it lets the builder settle where
        // the cube stands, so the second build must notice the change and not rely on the earlier
        // result.
        m_builder.Build(m_camera, m_list);
        Assert.Equal(startsInView ? 1 : 0, m_list.OpaqueInstanceCount);

        switch (change)
        {
            case "moves into view": cube.Owner.Transform.Position = Vector3.Zero; break;
            case "its parent moves into view": parent.Transform.Position = Vector3.Zero; break;
            case "is put under a parent in view": cube.Owner.Transform.SetParent(inView.Transform, worldPositionStays: false); break;
            case "gets a mesh in view": cube.Mesh = Mesh.Box(Vector3.One); break;
            case "moves out of view": cube.Owner.Transform.Position = new Vector3(0, 0, -30f); break;
            case "its parent moves out of view": parent.Transform.Position = new Vector3(-60f, 0, 0); break;
            case "loses its mesh": cube.Mesh = null; break;
            // The cube's centre is at x = 60 - 12 = 48. Scaled by 60, the sphere round it has a
            // radius of about 52 and reaches past x = 0 into the view, though the centre has not
            // moved. The parent's scale is set to the value it already has.
            case "grows into view": parent.Transform.LocalScale = new Vector3(1f, 1f, 1f) * 1f; cube.Owner.Transform.LocalScale = new Vector3(60f); break;
        }
        m_builder.Build(m_camera, m_list);
        Assert.Equal(drawn ? 1 : 0, m_list.OpaqueInstanceCount);
        // Being drawn is not enough: the instance must carry the new world matrix, not the one
        // from before the change.
        if (drawn) Assert.Equal(cube.WorldMatrix, m_list.Opaque[0][0]);
    }

    [Fact]
    public void Renderers_of_one_mesh_and_material_share_a_batch_after_empty_batches_are_dropped()
    {
        var shared = new Material(Color.White);
        var box = Mesh.Box(Vector3.One);
        var many = new List<MeshRenderer>();
        // A material for each cube makes 100 separate batches, all within view, so that a large
        // number of them fall empty at once later.
        for (int i = 0; i < 100; i++) many.Add(Cube($"M{i}", new Vector3((i % 10 - 5) * 0.5f, (i / 10 - 5) * 0.5f, 0), new Material(new Color(i / 100f, 0, 0))));
        var first = Cube("First", Vector3.Zero, shared);
        first.Mesh = box;
        m_builder.Build(m_camera, m_list);
        // all but one leave the view: their batches stay empty and are dropped, the shared one with them
        foreach (var r in many) r.Owner.Transform.Position = new Vector3(0, 0, -50f);
        first.Owner.Transform.Position = new Vector3(0, 0, -50f);
        Cube("Keep", Vector3.Zero, new Material(Color.Black));
        m_builder.Build(m_camera, m_list);
        // Only the new "Keep" cube is in view, so the list must not contain any of the emptied
        // batches.
        Assert.Single(m_list.Opaque);

        var second = Cube("Second", new Vector3(1f, 0, 0), shared);
        second.Mesh = box;
        // The first cube returns after its batch was dropped, while the second is new with the
        // same mesh and material. Both must end up in one batch; a first cube still tied to the
        // dropped batch would split them or go missing.
        first.Owner.Transform.Position = new Vector3(-1f, 0, 0);
        m_builder.Build(m_camera, m_list);
        var together = Assert.Single(m_list.Opaque, b => ReferenceEquals(b.Material, shared));
        Assert.Equal(2, together.Count);
    }

    [Fact]
    public void Opaque_batches_sort_by_nearest_depth_with_ties_in_first_seen_order()
    {
        // the camera looks along +z from z = -10: these depths are 10 + z
        var at = new[] { 5f, 0f, 2f, 0f, 1f, 5f };
        var cubes = at.Select((z, i) => Cube($"C{i}", new Vector3(i * 0.3f - 1f, 0, z), new Material(new Color(i / 8f, 0, 0)))).ToList();
        m_builder.Build(m_camera, m_list);
        // Each cube has a material of its own, so a batch can be traced back to its cube's index
        // by the identity of the material.
        var order = m_list.Opaque.Select(b => cubes.FindIndex(c => ReferenceEquals(c.Material, b.Material))).ToList();
        // The depths by index are 15, 10, 12, 10, 11, 15. Sorted they give 1 and 3 at 10, then 4,
        // then 2, then 0 and 5 at 15; the equal pairs keep the lower index first.
        Assert.Equal(new[] { 1, 3, 4, 2, 0, 5 }, order);
    }

    [Theory]
    [InlineData("a raised prism", 0f)]
    [InlineData("a box placed off centre", 0f)]
    [InlineData("a box placed off centre", 60f)]
    [InlineData("a box placed off centre", -120f)]
    public void A_part_drawn_by_its_owner_stands_where_its_own_object_would_have(string part, float ownerYaw)
    {
        // the part as a child object of its own, and the same part drawn by the owner from a placed mesh
        var lift = new Vector3(0f, 0.7f, 0f);
        var offset = new Vector3(0.3f, 0.2f, -0.25f);
        float partYaw = 120f;
        var asChild = Objects.Create("Apart");
        var asPart = Objects.Create("Together");
        foreach (var o in new[] { asChild, asPart })
        {
            o.Transform.Position = new Vector3(1.5f, 0f, 2f);
            o.Transform.LocalRotation = EngineMath.Yaw(ownerYaw);
        }
        var child = Objects.Create("Part", asChild);
        MeshRenderer own;
        if (part == "a raised prism")
        {
            child.Transform.LocalPosition = lift;
            child.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.HexPrism(0.25f, 0.08f));
            // The lift goes into the vertices of the mesh, so the owner can draw the raised part
            // from its own transform without a child object.
            own = asPart.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.RaisedHexPrism(0.25f, 0.08f, lift.Y));
            Assert.Same(own.Mesh, Mesh.RaisedHexPrism(0.25f, 0.08f, lift.Y));
            // A lift of zero must return the plain prism's own mesh, so the two calls share it.
            Assert.Same(Mesh.HexPrism(0.25f, 0.08f), Mesh.RaisedHexPrism(0.25f, 0.08f, 0f));
        }
        else
        {
            child.Transform.LocalRotation = EngineMath.Yaw(partYaw);
            child.Transform.LocalPosition = offset;
            var box = Mesh.Box(new Vector3(0.4f, 0.1f, 0.05f));
            child.AddComponent<MeshRenderer>(r => r.Mesh = box);
            // Vectors are multiplied from the left, so the part is turned first and then moved, as
            // a child's local rotation and position do. In the reverse order the offset itself
            // would be swung round by 120 degrees.
            var frame = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(EngineMath.Yaw(partYaw))) * Matrix4x4.CreateTranslation(offset);
            own = asPart.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Placed(box, frame));
            Assert.Same(own.Mesh, Mesh.Placed(box, frame));
            // The same box with another frame must be a different mesh, so the frame takes part in
            // deciding what is shared.
            Assert.NotSame(own.Mesh, Mesh.Placed(box, Matrix4x4.CreateTranslation(offset)));
        }
        var apart = child.GetComponent<MeshRenderer>()!;
        var (c1, r1) = apart.WorldSphere;
        var (c2, r2) = own.WorldSphere;
        // the sphere is made round the mesh's box, which a turned part widens: it still holds the part
        Assert.True(Vector3.Distance(c1, c2) < 1e-5f, $"{c1} against {c2}");
        Assert.True(r2 >= r1 - 1e-5f, $"{r2} against {r1}");
        // every corner and face of the part lands in the same place, facing the same way
        var worldA = apart.WorldMatrix;
        var worldB = own.WorldMatrix;
        // Vertices are paired by index, so a raised or placed mesh has to keep the vertex order of
        // the mesh it corresponds to.
        for (int i = 0; i < apart.Mesh!.Vertices.Length; i++)
        {
            var a = Vector3.Transform(apart.Mesh.Vertices[i], worldA);
            var b = Vector3.Transform(own.Mesh!.Vertices[i], worldB);
            Assert.True(Vector3.Distance(a, b) < 1e-5f, $"vertex {i}: {a} against {b}");
            // TransformNormal leaves out the translation, and normalising afterwards means that
            // only directions are compared.
            var na = Vector3.Normalize(Vector3.TransformNormal(apart.Mesh.Normals[i], worldA));
            var nb = Vector3.Normalize(Vector3.TransformNormal(own.Mesh.Normals[i], worldB));
            Assert.True(Vector3.Distance(na, nb) < 1e-5f, $"normal {i}: {na} against {nb}");
        }
    }

    [Fact]
    public void Without_draw_lists_the_moved_queue_lets_go_of_renderers_that_left()
    {
        // a headless run builds no draw lists, so nothing syncs the spheres; floors come and go all the same
        var world = RenderWorld.Current;
        var keep = Cube("Kept", Vector3.Zero, new Material(Color.White));
        for (int floor = 0; floor < 6; floor++)
        {
            var root = Objects.Create("Floor");
            for (int i = 0; i < 3000; i++)
            {
                Objects.Create("Tile", root).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(Vector3.One));
            }
            m_host.Step();
            Objects.Destroy(root);
            // The step sweeps the destroyed floor. Without it the renderers would still be
            // registered when the next floor is made.
            m_host.Step();
            // Moves the surviving cube once per floor, so a renderer that stays also has changes
            // waiting when the list is finally built.
            keep.Owner.Transform.Position = new Vector3(0.1f * floor, 0f, 0f);
        }
        // 18000 tiles have come and gone by now, and only the kept cube is registered. The limit
        // is then 1 + 4096 + 3000 = 7097, which a queue that held on to departed tiles would
        // exceed.
        Assert.True(world.MovedQueueCount <= world.Renderers.Count + 4096 + 3000, $"{world.MovedQueueCount} queued for {world.Renderers.Count} renderers");

        // what stayed is still brought up to date when a list is built
        m_builder.Build(m_camera, m_list);
        // Building a list works off the queue completely; the kept cube must then be drawn at its
        // last position, x = 0.5.
        Assert.Equal(0, world.MovedQueueCount);
        Assert.Equal(keep.WorldMatrix, m_list.Opaque.Single()[0]);
    }

    [Fact]
    public void A_copied_material_owns_its_texture_placement_and_tint()
    {
        // A new material starts with no offset, a scale of one, a clear tint and no render
        // texture, so none of these alters its look until set.
        var plain = new Material(Color.White);
        Assert.Equal(Vector2.Zero, plain.TextureOffset);
        Assert.Equal(Vector2.One, plain.TextureScale);
        Assert.Equal(Color.Clear, plain.AdditiveTint);
        Assert.Null(plain.RenderTexture);

        var water = new Material(Color.White) { TextureOffset = new Vector2(0.25f, 0f), AdditiveTint = Color.Red };
        var copy = water.Clone();
        copy.TextureOffset = new Vector2(0.5f, 0.1f);
        copy.TextureScale = new Vector2(2f, 2f);
        copy.AdditiveTint = Color.Clear;
        // The original is read only after the copy has been changed, so a placement or tint shared
        // between the two would show up here.
        Assert.Equal(new Vector2(0.25f, 0f), water.TextureOffset);
        Assert.Equal(Vector2.One, water.TextureScale);
        Assert.Equal(Color.Red, water.AdditiveTint);
        Assert.Equal(new Vector2(0.5f, 0.1f), copy.TextureOffset);
        Assert.Equal(new Vector2(2f, 2f), copy.TextureScale);
        Assert.Equal(Color.Clear, copy.AdditiveTint);
    }
}
