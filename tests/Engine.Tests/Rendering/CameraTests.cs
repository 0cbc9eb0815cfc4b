/*
 * Checks the camera's mapping between world, screen and ray, the choice of the main camera, and
 * the components that follow a camera. The mapping tests run over both projections and over full
 * and partial viewports, and hold the separate routes against each other: point to screen and
 * back, screen to ray, and the view-projection matrix. The second class steps the host before it
 * looks, because anchored and camera-facing objects are updated during a frame. Both classes start
 * a fresh headless host for each test and dispose of it afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public CameraTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The camera stands off to one side and looks down at a slant, so a swapped or mirrored axis
    /// would not cancel out. The viewport is given in fractions of the screen, and the tag makes
    /// the camera a candidate for Camera.Main.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Rect viewport)
    {
        var o = Objects.Create("Cam");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(1.5f, 6f, -5f);
        o.Transform.LookAt(new Vector3(0, 0, 1));
        return o.AddComponent<Camera>(c =>
        {
            c.Orthographic = ortho;
            c.OrthographicSize = 4f;
            c.FieldOfView = 50f;
            c.Viewport = viewport;
        });
    }

    /// <summary>
    /// Orthographic flag, then the viewport's x, y, width and height. The last two rows use
    /// viewports away from the corner, which catch a mapping that forgets the offset or the smaller
    /// size.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Setups => new()
    {
        { false, 0f, 0f, 1f, 1f },
        { true, 0f, 0f, 1f, 1f },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0.1f, 0.2f, 0.6f, 0.3f },
    };

    /// <summary>
    /// These points all lie in front of the camera made by MakeCamera, which the tests rely on when
    /// they ask for a positive depth.
    /// </summary>
    private static readonly Vector3[] s_points =
    {
        Vector3.Zero, new(2f, 0.5f, 3f), new(-1.5f, 1f, -1f), new(0.3f, -0.4f, 6f),
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void WorldToScreenAndBackRoundTrips(bool ortho, float vx, float vy, float vw, float vh)
    {
        var cam = MakeCamera(ortho, new Rect(vx, vy, vw, vh));
        foreach (var p in s_points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f);
            // The screen point's Z carries the depth. X and Y alone would fix only a ray, so the
            // way back needs all three.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void TheRayThroughAPointsScreenPositionPassesThroughThePoint(bool ortho, float vx, float vy, float vw, float vh)
    {
        var cam = MakeCamera(ortho, new Rect(vx, vy, vw, vh));
        foreach (var p in s_points)
        {
            var s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = p - ray.Origin;
            // The length of the point's projection onto the ray. If the ray's point at that length
            // is also the world point, the ray passes through it; a positive value puts it ahead
            // of the origin.
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0f);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void TheProjectionMatrixAgreesWithTheScreenMapping(bool ortho, float vx, float vy, float vw, float vh)
    {
        var cam = MakeCamera(ortho, new Rect(vx, vy, vw, vh));
        var vp = cam.ViewProjectionMatrix;
        var r = cam.PixelRect;
        foreach (var p in s_points)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            // Dividing by W turns clip space into the -1 to 1 range; this is what makes the check
            // hold for perspective too.
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var s = cam.WorldToScreenPoint(p);
            // Maps -1 to 1 onto the pixel rectangle: 0 gives r.X + 0.5 * Width, the middle of the
            // viewport. The last argument compares to two decimals.
            Assert.Equal(r.X + (ndc.X + 1f) * 0.5f * r.Width, s.X, 2);
            Assert.Equal(r.Y + (ndc.Y + 1f) * 0.5f * r.Height, s.Y, 2);
            float depth = clip.Z / clip.W;
            // Depth runs from 0 to 1 here, not from -1 to 1.
            Assert.InRange(depth, 0f, 1f);
        }
    }

    [Fact]
    public void TheCentreOfTheScreenLooksAlongTheCamerasForward()
    {
        var cam = MakeCamera(false, new Rect(0, 0, 1, 1));
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // +x in the world is to the right on the screen, +y is up (no mirroring in the frame)
        var o = Objects.Create("Flat");
        o.Transform.LocalEulerAngles = Vector3.Zero;
        var flat = o.AddComponent<Camera>();
        // An unrotated camera looks along +z, so a point at (1, 0, 10) lies ahead and to its
        // right.
        var right = flat.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = flat.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > Screen.Width / 2f);
        Assert.True(up.Y > Screen.Height / 2f);
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledOneTaggedMain()
    {
        var a = MakeCamera(false, new Rect(0, 0, 1, 1));
        var b = MakeCamera(false, new Rect(0, 0, 1, 1));
        // Both cameras are enabled and tagged, so the one made first wins until it is disabled.
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }

    [Theory]
    [InlineData("destroyed this frame")]
    [InlineData("destroyed and swept")]
    [InlineData("object inactive")]
    public void CamerasThatAreGoneOrHiddenAreNeitherMainNorDrawn(string how)
    {
        var a = MakeCamera(false, new Rect(0, 0, 1, 1));
        var b = MakeCamera(false, new Rect(0, 0, 1, 1));
        switch (how)
        {
            // With no step, the destroyed object has not been swept yet, so the lookup itself has
            // to pass over it. The next case covers the state after the sweep.
            case "destroyed this frame": Objects.Destroy(a.Owner); break;
            case "destroyed and swept": Objects.Destroy(a.Owner); m_host.Step(); break;
            default: a.Owner.SetActive(false); break;
        }
        Assert.Same(b, Camera.Main);
        Assert.Equal([b], Camera.AllInDrawOrder());
        // a camera made after a sweep is found too
        var c = MakeCamera(false, new Rect(0, 0, 1, 1));
        c.Depth = -1;
        // The lower Depth draws first, so c comes before b although it was made later.
        Assert.Equal([c, b], Camera.AllInDrawOrder());
    }

    [Fact]
    public void RenderTextureCamerasMeasureTheirTexture()
    {
        var cam = MakeCamera(false, new Rect(0, 0, 1, 1));
        cam.TargetTexture = new RenderTexture(256, 128);
        // With a target texture the rectangle is measured in the texture's pixels, not the
        // screen's; the aspect follows as 256 / 128 = 2.
        Assert.Equal(new Rect(0, 0, 256, 128), cam.PixelRect);
        Assert.Equal(2f, cam.Aspect);
    }
}

public sealed class WorldSpaceTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public WorldSpaceTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    private static Camera MainCamera()
    {
        var o = Objects.Create("Cam");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0, 5, -6);
        o.Transform.LookAt(Vector3.Zero);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void AnAnchoredElementSitsOnItsTargetsScreenPointAndHidesBehindTheCamera()
    {
        var cam = MainCamera();
        var monster = Objects.Create("Monster");
        monster.Transform.Position = new Vector3(1, 0, 2);
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        var bar = Objects.Create("Bar", canvas);
        var rect = bar.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(100, 20));
        var anchor = bar.AddComponent<WorldAnchor>(a => { a.Target = monster.Transform; a.Offset = new Vector3(0, 1.5f, 0); });
        m_host.Step();
        // The anchored world point is the target's position plus the offset: (1, 0, 2) + (0, 1.5,
        // 0). The step above has to come first, since it places the bar.
        var expected = cam.WorldToScreenPoint(new Vector3(1, 1.5f, 2));
        var centre = rect.ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);

        monster.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        m_host.Step();
        Assert.False(anchor.IsInFront);
        // The bar is hidden by a scale of zero, and the next step with the target in front puts it
        // back to one.
        Assert.Equal(Vector3.Zero, bar.Transform.LocalScale);
        monster.Transform.Position = Vector3.Zero;
        m_host.Step();
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
    }

    [Fact]
    public void CameraFacingObjectsTakeTheCamerasRotation()
    {
        var cam = MainCamera();
        var bar = Objects.Create("Bar");
        bar.AddComponent<FaceCamera>();
        m_host.Step();
        // The object takes the camera's own direction and does not turn towards the camera's
        // position, so the two forwards are parallel.
        Assert.True(Vector3.Distance(bar.Transform.Forward, cam.Transform.Forward) < 1e-4f);
    }
}
