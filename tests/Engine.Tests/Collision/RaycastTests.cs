/*
 * Checks ray and line queries against hex, box, sphere and capsule colliders placed in a live
 * scene. Each test gets its own started host, builds objects through the static Objects, and
 * queries the static Physics; disposing the host ends that scene. No test steps the host, so
 * creating, moving, enabling or disabling a collider has to be visible to the very next query.
 * Most rays come from Down, which starts at y = 5 and points straight down, so x and z alone
 * choose what is hit.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Collision;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public RaycastTests()
    {
        // An exception thrown inside a component hook then fails the test instead of being
        // contained by the host.
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The collider's base sits at the object's y, so with the default height the top surface is at
    /// 0.2.
    /// </summary>
    private static SceneObject Tile(string name, Vector3 at, int layer, float height = 0.2f, bool pointy = false)
    {
        var o = Objects.Create(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<HexPrismCollider>(c => { c.Height = height; c.PointyTop = pointy; });
        return o;
    }

    private static Ray Down(float x, float z) => new(new Vector3(x, 5f, z), -Vector3.UnitY);

    [Fact]
    public void PickNearAHexCornerLandsOnTheCellUnderThePoint()
    {
        // the point lies inside the right-hand cell but inside the left cell's bounding box too
        var left = Tile("A", Vector3.Zero, Layers.Ground);
        // The offset is that of neighbouring flat-topped cells with a corner radius of 0.5: 1.5 ×
        // 0.5 = 0.75 along x and half of 0.866 along z.
        var right = Tile("B", new Vector3(0.75f, 0, -0.433f), Layers.Ground);
        Assert.True(Engine.Collision.Physics.Raycast(Down(0.45f, -0.35f), out var hit));
        Assert.Same(right, hit.Object);
        Assert.Equal(0.2f, hit.Point.Y, 4);
        Assert.Equal(1f, hit.Normal.Y, 4);
        // Measured from the right cell this point is 0.45 away in x and 0.333 in z, beyond its
        // slanted edge, so the left cell must win.
        Assert.True(Engine.Collision.Physics.Raycast(Down(0.3f, -0.1f), out hit));
        Assert.Same(left, hit.Object);
    }

    /// <summary>
    /// With a corner radius of 0.5, an edge's midpoint lies 0.433 from the centre. A point at 0.45
    /// is therefore inside towards a corner but outside towards a flat edge, which tells the two
    /// orientations apart.
    /// </summary>
    [Theory]
    [InlineData(false, 0.45f, 0f, true)]   // flat edges face ±z: a corner lies at +x
    [InlineData(false, 0f, 0.45f, false)]
    [InlineData(true, 0.45f, 0f, false)]   // pointy: corners at ±z
    [InlineData(true, 0f, 0.45f, true)]
    public void HexOrientationDecidesWhereTheCornersAre(bool pointy, float x, float z, bool hits)
    {
        Tile("T", Vector3.Zero, Layers.Ground, pointy: pointy);
        Assert.Equal(hits, Engine.Collision.Physics.Raycast(Down(x, z)));
    }

    [Fact]
    public void LayerMaskChoosesWhatTheRaySees()
    {
        Tile("Ground", Vector3.Zero, Layers.Ground);
        var chara = Objects.Create("Chara");
        chara.Layer = Layers.Character;
        chara.Transform.Position = new Vector3(0, 0.2f, 0);
        chara.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1f; c.Center = new Vector3(0, 0.5f, 0); });

        int touch = Layers.GetMask("Ground", "Water", "Character", "Treasure");
        Assert.True(Engine.Collision.Physics.Raycast(Down(0, 0), out var hit, layerMask: touch));
        Assert.Same(chara, hit.Object);
        // Height includes the round caps: object at 0.2, centre 0.5 above it, plus half the height
        // of 1, gives a top at 1.2. Coming from above, the ray meets that before the tile.
        Assert.Equal(1.2f, hit.Point.Y, 3);

        // Same ray, but the character is now masked out, so it must not shadow the tile beneath
        // it.
        Assert.True(Engine.Collision.Physics.Raycast(Down(0, 0), out hit, layerMask: Layers.GetMask("Ground")));
        Assert.Equal("Ground", hit.Object.Name);

        Assert.False(Engine.Collision.Physics.Raycast(Down(0, 0), layerMask: Layers.GetMask("Wall")));
        // Without a mask, both the tile and the capsule are returned.
        Assert.Equal(2, Engine.Collision.Physics.RaycastAll(Down(0, 0)).Count);
    }

    [Fact]
    public void WallsBlockLinesOnlyOnTheirLayers()
    {
        var wall = Objects.Create("Wall");
        wall.Layer = Layers.Wall;
        wall.Transform.Position = new Vector3(0, 0.5f, 2f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 0.2f));
        var from = new Vector3(0, 0.5f, 0);
        var to = new Vector3(0, 0.5f, 4f);

        int attackBlocking = Layers.GetMask("Wall", "Water");
        Assert.True(Engine.Collision.Physics.Linecast(from, to, out var hit, attackBlocking));
        // The wall is centred at z = 2 and 0.2 thick, so its near face is at 1.9. The normal
        // points back towards the start of the line.
        Assert.Equal(1.9f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(Engine.Collision.Physics.Linecast(from, to, Layers.GetMask("Water")));
        // a line that stops short of the wall is not blocked
        Assert.False(Engine.Collision.Physics.Linecast(from, new Vector3(0, 0.5f, 1.5f), attackBlocking));
    }

    /// <summary>
    /// Every shape has a half-extent of 0.5 along the ray before scaling, so the surface lies at 5
    /// - 0.5 × scale: 4.5 at scale 1, 4 at scale 2, 3.5 at scale 3. The capsule stands along y and
    /// is hit on its side, where the radius counts and not the height.
    /// </summary>
    [Theory]
    [InlineData("box", 1f)]
    [InlineData("sphere", 1f)]
    [InlineData("capsule", 1f)]
    [InlineData("box", 2f)]      // scaled: the surface moves with the transform
    [InlineData("sphere", 2f)]
    [InlineData("capsule", 3f)]
    public void ShapesAreHitAtTheirSurface(string shape, float scale)
    {
        var o = Objects.Create("Shape");
        o.Transform.Position = new Vector3(0, 0, 5f);
        o.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; }); break;
        }
        Assert.True(Engine.Collision.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(5f - 0.5f * scale, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The range ends one unit short of the surface, so the same ray must now miss.
        Assert.False(Engine.Collision.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 4f - 0.5f * scale));
    }

    /// <summary>
    /// A collider is hit only while both its own Enabled flag and its object's active state are on;
    /// each is switched off alone here, and restoring them brings the hit back.
    /// </summary>
    [Fact]
    public void DisabledAndInactiveCollidersAreNotHit()
    {
        var t = Tile("T", Vector3.Zero, Layers.Ground);
        t.GetComponent<HexPrismCollider>()!.Enabled = false;
        Assert.False(Engine.Collision.Physics.Raycast(Down(0, 0)));
        t.GetComponent<HexPrismCollider>()!.Enabled = true;
        t.SetActive(false);
        Assert.False(Engine.Collision.Physics.Raycast(Down(0, 0)));
        t.SetActive(true);
        Assert.True(Engine.Collision.Physics.Raycast(Down(0, 0)));
    }

    [Fact]
    public void MovingAnObjectMovesItsCollider()
    {
        var t = Tile("T", Vector3.Zero, Layers.Ground);
        Assert.True(Engine.Collision.Physics.Raycast(Down(0, 0)));
        t.Transform.Position = new Vector3(3, 0, 0);
        // The old place is tested as well as the new one, since a stale copy left behind would
        // still answer there.
        Assert.False(Engine.Collision.Physics.Raycast(Down(0, 0)));
        Assert.True(Engine.Collision.Physics.Raycast(Down(3, 0)));
    }

    [Fact]
    public void Every_collider_of_an_object_follows_it_after_one_of_them_goes()
    {
        // three shapes on one object, the middle one switched off: the first and last still move with it
        var t = Tile("T", Vector3.Zero, Layers.Ground);
        // The offsets of 2 and 4 along z keep the three shapes apart, so each downward ray can
        // meet just one of them.
        var middle = t.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0, 0, 2f); });
        var last = t.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0, 0, 4f); });
        middle.Enabled = false;
        t.Transform.Position = new Vector3(3, 0, 0);
        Assert.True(Engine.Collision.Physics.Raycast(Down(3, 0), out var hit));
        Assert.Equal(t, hit.Object);
        // x = 3, z = 2 is where the middle sphere would be if it were enabled.
        Assert.False(Engine.Collision.Physics.Raycast(Down(3, 2)));
        Assert.True(Engine.Collision.Physics.Raycast(Down(3, 4), out hit));
        Assert.Same(last, hit.Collider);
        Assert.False(Engine.Collision.Physics.Raycast(Down(0, 4)));

        // Switched back on before a second move, the middle sphere must rejoin the colliders that
        // follow the object, without pushing out the last one, which is checked at its new and old
        // places.
        middle.Enabled = true;
        t.Transform.Position = new Vector3(-3, 0, 0);
        Assert.True(Engine.Collision.Physics.Raycast(Down(-3, 2), out hit));
        Assert.Same(middle, hit.Collider);
        Assert.True(Engine.Collision.Physics.Raycast(Down(-3, 4)));
        Assert.False(Engine.Collision.Physics.Raycast(Down(3, 4)));
    }
}
