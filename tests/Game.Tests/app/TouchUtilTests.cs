/*
 * Drives the static touch helpers through a headless 720 x 1559 host and checks phases, positions,
 * pinch, flicks, swallowed touches and ray hits. Most tests go through Frame, which sets the
 * pointer, steps the engine once and then reads the phase. The recorded touch positions are static
 * and outlive a test, so the constructor clears them once its host has started.
 */
using System.Numerics;
using static Game.App.TouchUtil;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Tests.App;

public sealed class TouchUtilTests : IDisposable
{
    private HeadlessHost m_host = new(720, 1559);

    public TouchUtilTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        Clear();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// One call is one engine frame, and a phase depends on the frame before: pressing twice at the
    /// same point gives BEGAN, then STATIONARY.
    /// </summary>
    private ETouchInfo Frame(bool down, Vector2 at, float wheel = 0f)
    {
        m_host.Input.SetPointer(down, at, wheel);
        m_host.Step();
        return GetTouch();
    }

    [Fact]
    public void One_finger_walks_through_its_phases_and_records_start_and_end()
    {
        Assert.Equal(ETouchInfo.NONE, GetTouch());
        Assert.Equal(ETouchInfo.BEGAN, Frame(true, new Vector2(10, 20)));
        Assert.Equal(new Vector3(10, 20, 0), GetTouchPosition());
        Assert.Equal(ETouchInfo.STATIONARY, Frame(true, new Vector2(10, 20)));
        Assert.Equal(ETouchInfo.MOVED, Frame(true, new Vector2(15, 20)));
        Assert.Equal(ETouchInfo.ENDED, Frame(false, new Vector2(15, 20)));
        // The start keeps the point of the press although the finger has moved 5 pixels since; the
        // end takes the point of release.
        Assert.Equal(new Vector3(10, 20, 0), TouchStartPosition);
        Assert.Equal(new Vector3(15, 20, 0), TouchEndPosition);
        // ENDED lasts a single frame, so a second frame with the pointer up reads NONE.
        Assert.Equal(ETouchInfo.NONE, Frame(false, new Vector2(15, 20)));

        Clear();
        Assert.Equal(Vector3.Zero, TouchStartPosition);
        Assert.Equal(Vector3.Zero, TouchEndPosition);
    }

    [Fact]
    public void Focus_loss_cancels_the_touch()
    {
        Frame(true, new Vector2(10, 20));
        m_host.Input.CancelAll();
        m_host.Step();
        Assert.Equal(ETouchInfo.CANCELED, GetTouch());
        Assert.Equal(ETouchInfo.CANCELED, GetTouchEffect());
    }

    [Fact]
    public void Two_fingers_read_as_no_touch_and_report_the_pinch()
    {
        // A wheel movement with the pointer up is reported as two fingers, which is how a pinch is
        // produced here.
        Assert.Equal(ETouchInfo.NONE, Frame(false, new Vector2(300, 300), wheel: 1f));
        Assert.Equal(2, GetTouchCount());
        Assert.Equal(Vector3.Zero, GetTouchPosition());
        Assert.Equal(ETouchInfo.NONE, GetTouchEffect());
        // spreading by one wheel notch: the fingers are 40 pixels further apart than a frame ago
        Assert.Equal(-InputState.PinchPixelsPerNotch, GetPinchDeltaMagnitudeDiff(), 3);

        // The value is the earlier distance minus the present one, so closing the fingers gives a
        // positive number and spreading them a negative one.
        Frame(false, new Vector2(300, 300), wheel: -1f);
        Assert.Equal(InputState.PinchPixelsPerNotch, GetPinchDeltaMagnitudeDiff(), 3);
        Frame(true, new Vector2(300, 300));
        Assert.Equal(0f, GetPinchDeltaMagnitudeDiff());
    }

    [Fact]
    public void A_touch_on_a_marked_interface_object_is_swallowed_even_while_moving()
    {
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        // The ending of this name is the only mark the button gets.
        var button = Objects.Create("Close_TouchIgnore", canvas);
        button.AddComponent<UIImage>(i => { i.SizeDelta = new Vector2(400, 400); });
        // About the middle of the 720 x 1559 screen, so the 5 pixel move stays on the 400 x 400
        // button.
        var centre = new Vector2(360, 779);

        Assert.Equal(ETouchInfo.NONE, Frame(true, centre));
        Assert.Equal(ETouchInfo.NONE, Frame(true, centre + new Vector2(5, 0)));
        Assert.Equal(ETouchInfo.NONE, Frame(false, centre + new Vector2(5, 0)));
        // the ripple still sees it, and a touch beside the button is a touch
        Assert.Equal(ETouchInfo.BEGAN, Frame(true, new Vector2(20, 20)));
        Assert.Equal(ETouchInfo.ENDED, Frame(false, new Vector2(20, 20)));
        Frame(true, centre);
        Assert.Equal(ETouchInfo.BEGAN, GetTouchEffect());
    }

    [Fact]
    public void Finger_movement_is_scaled_to_a_720_wide_screen()
    {
        // This test needs another screen width, so it replaces the constructor's host; as the
        // field is reassigned, Dispose releases the new one.
        m_host.Dispose();
        m_host = new HeadlessHost(1440, 3118);
        m_host.Start(null);
        Frame(true, new Vector2(100, 100));
        Assert.Equal(Vector2.Zero, GetTouchDeltaPosition());
        Frame(true, new Vector2(104, 100));
        // The finger moved 4 pixels of 1440, which is 2 on a 720 wide screen; the expected 20
        // includes a further factor of ten.
        Assert.Equal(new Vector2(20, 0), GetTouchDeltaPosition());
    }

    /// <summary>
    /// At the same 30 degrees a travel of 150 pixels is a flick and one of 90 is not, so the length
    /// limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(150f, 30f, EFlickDirection.RIGHT)]
    [InlineData(90f, 30f, EFlickDirection.NONE)]
    [InlineData(150f, 90f, EFlickDirection.UP)]
    [InlineData(150f, -90f, EFlickDirection.DOWN)]
    [InlineData(150f, 180f, EFlickDirection.LEFT)]
    public void A_flick_is_read_on_release(float length, float degrees, EFlickDirection expected)
    {
        var start = new Vector2(360, 700);
        float rad = degrees * MathF.PI / 180f;
        // Angles run counter-clockwise from the right with y growing upwards, so 90 degrees is UP.
        var end = start + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * length;
        Frame(true, start);
        Assert.Equal(EFlickDirection.NONE, GetFlickDirection());
        Frame(true, end);
        m_host.Input.SetPointer(false, end);
        m_host.Step();
        Assert.Equal(expected, GetFlickDirection());
    }

    /// <summary>
    /// The side sectors own their edges: exactly 45 degrees is still RIGHT and 135 already LEFT,
    /// while 46 is UP.
    /// </summary>
    [Theory]
    [InlineData(45f, EFlickDirection.RIGHT)]
    [InlineData(-45f, EFlickDirection.RIGHT)]
    [InlineData(135f, EFlickDirection.LEFT)]
    [InlineData(-135f, EFlickDirection.LEFT)]
    [InlineData(46f, EFlickDirection.UP)]
    [InlineData(-46f, EFlickDirection.DOWN)]
    public void Flick_sector_edges(float degrees, EFlickDirection expected) => Assert.Equal(expected, FlickDirectionOf(degrees));

    [Fact]
    public void The_touch_ray_hits_only_the_touch_target_layers()
    {
        var cam = Objects.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 10, 0);
        // From a height of 10 the camera looks straight down, so the ray through the screen centre
        // meets the box below.
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        cam.AddComponent<Camera>();
        var ground = Objects.Create("Ground");
        ground.Layer = Layers.NameToLayer("Ground");
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
        var centre = new Vector3(360, 779.5f, 0);

        Assert.Same(ground, GetRaycastHitObject(centre));
        // Only the layer changes between the two casts, so the second result can come from nothing
        // but the layer filter.
        ground.Layer = Layers.NameToLayer("Wall");
        Assert.Null(GetRaycastHitObject(centre));
    }
}
