/*
 * Checks the engine's rotation conventions, parent and child transforms, and the camera's mapping
 * between world and screen. Rotations are tested by turning the forward axis, +z, or by comparing
 * quaternions, and angles are in degrees. Tests with objects build small hierarchies on a started
 * host and read world values back, with no frame step needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public TransformTests() => m_host.Start(null);

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]   // yaw turns clockwise seen from above: +z to +x
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(270f, -1f, 0f, 0f)]
    public void YawIsClockwiseFromPlusZ(float yaw, float x, float y, float z)
    {
        var f = Vector3.Transform(Vector3.UnitZ, EngineMath.Yaw(yaw));
        Assert.Equal(x, f.X, 4);
        Assert.Equal(y, f.Y, 4);
        Assert.Equal(z, f.Z, 4);
    }

    [Fact]
    public void PositivePitchLooksDown()
    {
        var f = Vector3.Transform(Vector3.UnitZ, EngineMath.FromEuler(new Vector3(45, 0, 0)));
        // Pitching forward down by 45 degrees gives y = -sin 45, about -0.707, which is just below
        // the limit.
        Assert.True(f.Y < -0.7f);
    }

    [Theory]
    [InlineData(30f, 60f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 90f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, so the test converts back and
        // compares the rotations, not the angles.
        var e = EngineMath.ToEuler(EngineMath.FromEuler(new Vector3(x, y, z)));
        var back = EngineMath.FromEuler(e);
        var q = EngineMath.FromEuler(new Vector3(x, y, z));
        // A quaternion and its negation are the same rotation, hence the absolute value. A result
        // near 1 means that the two match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ChildWorldPositionFollowsParentAndSurvivesReparenting()
    {
        var parent = Objects.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = EngineMath.Yaw(90);
        var child = Objects.Create("C", parent);
        // The parent's 90 degree yaw turns the child's local +z into world +x, so it lands at x =
        // 10 + 1 = 11 and z = 0.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(11f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Z, 4);
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(11f, child.Transform.Position.X, 4);
        // A transform cannot be its own parent, and the attempt throws.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    /// <summary>A child given a world rotation under a turned parent is drawn with that rotation (a billboard under a walking character).</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(300f, 20f)]
    public void WorldRotationUnderATurnedParentIsTheOneDrawn(float yaw, float roll)
    {
        var parent = Objects.Create("P");
        parent.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, yaw, roll));
        var child = Objects.Create("C", parent);
        var wanted = EngineMath.FromEuler(new Vector3(36f, 0f, 0f));
        // This sets a world rotation, so the parent's turn has to be taken out when the local one
        // is worked out.
        child.Transform.Rotation = wanted;
        // Reads the rotation out of the world matrix, so the check does not rely on the Rotation
        // property agreeing with itself.
        Matrix4x4.Decompose(child.Transform.LocalToWorld, out _, out var drawn, out _);
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, drawn)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Transform.Rotation)) > 0.9999f);
        var forward = Vector3.Transform(Vector3.UnitZ, wanted);
        Assert.True(Vector3.Distance(forward, child.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void CameraRayAndScreenPointRoundTrip()
    {
        var cam = Objects.Create("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var world = new Vector3(1.5f, 0, 2f);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Solves Origin.Y + t * Direction.Y = 0 for the point where the ray meets the ground
        // plane. The chosen world point has y = 0, so the hit should be that same point.
        float t = -ray.Origin.Y / ray.Direction.Y;
        var hit = ray.GetPoint(t);
        Assert.Equal(world.X, hit.X, 3);
        Assert.Equal(world.Z, hit.Z, 3);
        // The ray through the middle of the screen must run along the camera's forward direction.
        var centre = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(centre.Direction, cam.Transform.Forward) < 1e-4f);
    }
}
