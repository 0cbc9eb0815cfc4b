/*
 * Checks the game camera, from the plain size and letterbox sums to following, zooming, turning
 * and shaking in a live scene made by EffectFixture. Gesture tests set the pointer on the headless
 * host, run a frame so that the input is taken in, and then call UpdateGameCameraInput themselves.
 * Ingame supplies a camera that watches a target at the origin, and Drag plays a whole one-finger
 * gesture on it. The resulting state is read from the camera manager and from the rig it owns.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.CameraManager;

namespace Game.Tests.IngameUI;

public class CameraRigTests
{
    /// <summary>
    /// The expected sizes equal columns × 0.375 × height / width: 7 × 0.375 × 975 / 450 = 5.6875.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 1080, 2340, 5.28f)]
    [InlineData(3f, 720, 1559, 2.436f)]
    [InlineData(7f, 450, 975, 5.6875f)]
    public void The_orthographic_size_shows_the_asked_hex_columns(float columns, int w, int h, float expected) =>
        Assert.Equal(expected, GameCamera.CalcOrthographicSize(columns, w, h), 2);

    /// <summary>
    /// The share is the height a 720 by 1559 picture needs at this width, divided by the real
    /// height: 1080 × 1559 / 720 is about 2338.5, and 2338.5 / 2400 gives 0.974. The rest is split
    /// evenly, so Y is half of it.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0.974f)]
    [InlineData(720, 1559, 1f)]
    [InlineData(450, 1200, 0.8121f)]
    public void The_letterbox_keeps_the_game_aspect_with_bars_above_and_below(int w, int h, float share)
    {
        var r = GameCamera.CalcViewport(w, h);
        Assert.Equal(share, r.Height, 3);
        Assert.Equal((1f - share) / 2f, r.Y, 3);
        Assert.Equal(1f, r.Width);
    }

    [Fact]
    public void The_letterbox_and_spotlight_centre_follow_a_resized_window()
    {
        using var fx = new EffectFixture(1080, 2400);
        var rig = fx.Cameras.GameCameraClass!;
        Assert.Equal(0.974f, rig.MainCamera!.Viewport.Height, 3);
        // The centre is half the height over twice the width: 1200 / 2160 = 0.556 here, and 779.5
        // / 1440 = 0.541 after the resize.
        Assert.Equal(2400 * 0.5f / (1080 * 2f), rig.m_effectCameraRenderTexture!.CenterY, 4);
        // The size changes under a running rig, and a single frame must bring both cameras and the
        // spotlight up to date.
        fx.Host.Context.Screen.Width = 720;
        fx.Host.Context.Screen.Height = 1559;
        fx.Step();
        Assert.Equal(1f, rig.MainCamera.Viewport.Height, 3);
        Assert.Equal(rig.MainCamera.Viewport, rig.EffectCamera!.Viewport);
        Assert.Equal(1559 * 0.5f / (720 * 2f), rig.m_effectCameraRenderTexture.CenterY, 4);
    }

    /// <summary>
    /// Values are held between 0.01 and 0.5; the rows try one above, one below and one inside that
    /// range.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0f, 0.01f)]
    [InlineData(0.4f, 0.4f)]
    public void The_spotlight_radius_is_held_in_range(float set, float stored)
    {
        using var fx = new EffectFixture();
        fx.Cameras.GameCameraClass!.EffectCameraSpotRadius = set;
        Assert.Equal(stored, fx.Cameras.GameCameraClass.EffectCameraSpotRadius, 4);
    }

    private static SceneObject Target(Vector3 at)
    {
        var t = Objects.Create("Target");
        t.Transform.Position = at;
        return t;
    }

    [Fact]
    public void The_camera_follows_its_target_smoothly_and_settles_on_it()
    {
        using var fx = new EffectFixture();
        var cams = fx.Cameras;
        cams.Init(ECameraType.Ingame);
        // This point is 5 units from the origin (a 3-4-5 triangle), which is where the upper bound
        // on d1 comes from.
        var target = Target(new Vector3(4f, 0f, -3f));
        cams.SetPlayerCameraTarget(target);
        fx.Step();
        float d1 = Vector3.Distance(cams.Pos, target.Transform.Position);
        Assert.True(d1 > 0.5f && d1 < 5f, "one frame moves part of the way");
        fx.Step(60);
        Assert.True(Vector3.Distance(cams.Pos, target.Transform.Position) < 0.01f);
        Assert.Equal(cams.Pos, cams.GameCameraObject!.Transform.Position);
    }

    [Fact]
    public void Zoom_steps_ease_in_a_quarter_second_and_the_spotlight_follows()
    {
        using var fx = new EffectFixture();
        var cams = fx.Cameras;
        cams.Init(ECameraType.Ingame);
        cams.SetPlayerCameraTarget(Target(Vector3.Zero));
        var rig = cams.GameCameraClass!;
        // The in-game camera starts at 6.5 columns with a spotlight radius of 0.35; NEAR shows 3
        // columns with 0.45.
        Assert.Equal(GameCamera.CalcOrthographicSize(6.5f), rig.OrthoSize, 3);
        Assert.Equal(0.35f, rig.EffectCameraSpotRadius, 3);
        cams.SetPlayerCameraZoomTypeLerp(EZoomType.NEAR);
        // Eight frames must be enough for the whole ease, as both the size and the radius are
        // compared with their final values.
        for (int i = 0; i < 8; i++)
        {
            cams.UpdateGameCameraInput();
            fx.Step();
        }
        Assert.Equal(GameCamera.CalcOrthographicSize(3f), rig.OrthoSize, 3);
        Assert.Equal(0.45f, rig.EffectCameraSpotRadius, 3);
        Assert.Equal(EOparateType.NONE, cams.OparateType);
        Assert.False(cams.IsPlayerCameraZooming());
    }

    /// <summary>A one-finger drag across the screen at a height, with the camera's step run every frame.</summary>
    private static void Drag(EffectFixture fx, float y, float fromX, float toX, int frames)
    {
        var cams = fx.Cameras;
        // The finger goes down and gets a frame of its own before it moves, so the gesture has a
        // starting point.
        fx.Host.Input.SetPointer(true, new Vector2(fromX, y));
        fx.Step();
        cams.UpdateGameCameraInput();
        for (int i = 1; i <= frames; i++)
        {
            // Even steps that end exactly on toX: from 100 to 300 in 6 frames the first stop is
            // 133.3 and the last is 300.
            fx.Host.Input.SetPointer(true, new Vector2(fromX + (toX - fromX) * i / frames, y));
            fx.Step();
            cams.UpdateGameCameraInput();
        }
        // The release happens at the end point, so lifting adds no movement.
        fx.Host.Input.SetPointer(false, new Vector2(toX, y));
        fx.Step();
        cams.UpdateGameCameraInput();
        // These frames run without the input step and give the turn or the snap back time to
        // finish.
        fx.Step(20);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static EffectFixture Ingame()
    {
        var fx = new EffectFixture();
        fx.Cameras.Init(ECameraType.Ingame);
        fx.Cameras.SetPlayerCameraTarget(Target(Vector3.Zero));
        return fx;
    }

    [Theory]
    // lower half: a drag to the right turns one sixth one way; the upper half the other way
    [InlineData(100f, 100f, 300f, EDirection.RIGHT_UP)]
    [InlineData(800f, 100f, 300f, EDirection.LEFT_UP)]
    // 19 game-screen units (11.9 px on a 450-wide screen) snap back
    [InlineData(100f, 100f, 111.8f, EDirection.UP)]
    public void A_drag_turns_by_sixths_or_snaps_back(float y, float fromX, float toX, EDirection expected)
    {
        using var fx = Ingame();
        Drag(fx, y, fromX, toX, 6);
        Assert.Equal(expected, fx.Cameras.GetRootCameraDirection());
        // Wrapped into 0 to 360, so that a yaw of -60 compares as 300.
        float yaw = EngineMath.Wrap360(EngineMath.ToEuler(fx.Cameras.GetRootCameraRotate()).Y);
        Assert.Equal(Field.GetDirectionDeg(expected), yaw, 1);
        Assert.Equal(EOparateType.NONE, fx.Cameras.OparateType);
    }

    [Fact]
    public void Releasing_a_pinch_halfway_eases_to_near_on_a_tie()
    {
        using var fx = Ingame();
        var cams = fx.Cameras;
        var rig = cams.GameCameraClass!;
        float half = (cams.m_cameraZoomOrthoSizeTableMin + cams.m_cameraZoomOrthoSizeTableMax) / 2f;
        rig.OrthoSize = half;
        // Setting the operation by hand stands for a pinch in progress. No finger is down, so the
        // next input step treats it as released and must choose a zoom; at the exact midpoint it
        // chooses NEAR.
        cams.m_currentOparateType = EOparateType.ZOOM;
        fx.Step();
        Assert.False(cams.UpdateGameCameraInput());
        Assert.Equal(EZoomType.NEAR, cams.m_currentZoomType);
    }

    [Fact]
    public void Pinching_stops_at_the_column_limits_and_a_wheel_notch_steps_the_zoom()
    {
        using var fx = Ingame();
        var cams = fx.Cameras;
        var rig = cams.GameCameraClass!;
        for (int i = 0; i < 30; i++)
        {
            // Thirty notches in one direction are far more than the zoom has steps, so the type
            // must stop at FAR and not run past it.
            fx.Host.Input.SetPointer(false, new Vector2(200, 400), -5f);
            fx.Step();
            // the wheel steps; a pinch of the same size without the wheel is what a phone does
            cams.UpdateGameCameraInput();
        }
        Assert.Equal(EZoomType.FAR, cams.m_currentZoomType);
        // One notch the other way leads straight from FAR to NEAR.
        fx.Host.Input.SetPointer(false, new Vector2(200, 400), 1f);
        fx.Step();
        cams.UpdateGameCameraInput();
        Assert.Equal(EZoomType.NEAR, cams.m_currentZoomType);
        // The ease may still be under way after a single frame, so only the limits are checked,
        // not the final size.
        Assert.InRange(rig.OrthoSize, cams.m_cameraZoomOrthoSizeMin, cams.m_cameraZoomOrthoSizeMax);
    }

    [Fact]
    public void A_shake_pauses_the_follow_and_returns_to_watching()
    {
        using var fx = Ingame();
        var cams = fx.Cameras;
        // Lets the camera settle first, so that the distance at the end tells about the shake
        // alone.
        fx.Step(30);
        cams.ShakePlayerCamera(EShakeType.Medium);
        Assert.Equal(EState.SHAKE, cams.m_state);
        // A medium shake has to be over within a quarter of a second.
        fx.Step(fx.Frames(0.25f));
        Assert.Equal(EState.PLAYER_WATCH, cams.m_state);
        fx.Step(30);
        Assert.True(Vector3.Distance(cams.GameCameraObject!.Transform.Position, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void The_item_book_viewer_may_tilt_below_the_horizon()
    {
        using var fx = new EffectFixture();
        fx.Cameras.Init(ECameraType.HomeLibraryItem);
        // The camera type decides the lower limit: the same -120 is held at -89 for the item
        // viewer and at 10 for the book.
        fx.Cameras.SetPlayerCameraAngle(-120f);
        Assert.Equal(-89f, fx.Cameras.Angle);
        // A second Init on the same manager must replace the limits of the first. The book type
        // also draws into a texture with the effect camera switched off.
        fx.Cameras.Init(ECameraType.HomeBook);
        fx.Cameras.SetPlayerCameraAngle(-120f);
        Assert.Equal(10f, fx.Cameras.Angle);
        Assert.NotNull(fx.Cameras.GameCameraClass!.MainCamera!.TargetTexture);
        Assert.False(fx.Cameras.GameCameraClass.EffectCamera!.Enabled);
    }
}
