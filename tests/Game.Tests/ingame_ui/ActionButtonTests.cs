/*
 * Drives three pieces of the in-game interface on the headless engine of BagFixture: the attack
 * and arrow buttons, the drag picker for the facing, and the combo counter. Each test builds its
 * fixture first, makes the widget in that running scene, calls its handlers directly and moves
 * time on with Step. Button taps come out as flags on the fixture's input manager, which the tests
 * clear by hand so that a later assertion sees only the later tap. The picker also needs a camera
 * manager in the scene, since its pick depends on the camera's turn.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Tests.IngameUI;

public sealed class ActionButtonTests
{
    private const int WoodenArrows = 3001;

    private static UIActionButton Buttons() => UIActionButton.RegisterTemplate().Instantiate(null).GetComponent<UIActionButton>()!;

    [Fact]
    public void A_second_attack_tap_during_the_punch_asks_again_without_restarting_it()
    {
        using var f = new BagFixture();
        var b = Buttons();
        b.OnClickAttack();
        var first = b.m_sequence;
        f.Step(2);
        // Lowers the flag raised by the first tap, so that InputAttack below can only come from
        // the second one.
        f.Input.ClearAllOperation();
        b.OnClickAttack();
        Assert.True(f.Input.InputAttack);
        // The same object means the running punch was kept; a restart would have put a new
        // sequence here.
        Assert.Same(first, b.m_sequence);
        f.Step(f.Frames(UIActionButton.PunchTime) + 1);
        Assert.False(b.m_isTweenPlaying);
        Assert.Equal(Vector3.One, b.m_attackButton!.Transform.LocalScale);
    }

    [Fact]
    public void The_arrow_button_shows_while_arrows_are_worn_counts_every_shot_and_is_dead_once_the_last_is_gone()
    {
        using var f = new BagFixture();
        var b = Buttons();
        f.Step();
        Assert.False(b.m_arrowButton!.Owner.ActiveSelf);

        var arrows = f.Own(WoodenArrows, 3, equip: true);
        // Own writes only to the item box, so the bag has to refresh its slots before IconOf can
        // find an icon for the arrows.
        f.Bag.UpdateItemSlot();
        f.Step();
        Assert.True(b.m_arrowButton.Owner.ActiveSelf);
        Assert.Equal("x3", b.m_arrowNumText!.Text);

        b.OnClickArrow();
        Assert.True(f.Input.InputArrow);
        Assert.Same(f.IconOf(arrows), f.Input.InputArrowItemIconClass);
        f.Input.ClearAllOperation();
        // The endurance of an arrow record is its count, so the label follows it on the next frame
        // without a slot refresh.
        arrows.m_endurance = 2;
        f.Step();
        Assert.Equal("x2", b.m_arrowNumText.Text);

        // the frame the last arrow is shot: still shown, but a tap does nothing
        arrows.m_endurance = 0;
        b.OnClickArrow();
        Assert.False(f.Input.InputArrow);

        // Once the bag has taken in the zero endurance and a frame has run, the button is hidden.
        f.Bag.UpdateItemEndurance();
        f.Step();
        Assert.False(b.m_arrowButton.Owner.ActiveSelf);
    }
}

public sealed class DirectionPickerTests
{
    private const float H = 1280f;

    /// <summary>
    /// The manager gets one frame before Init, and the turn is set before the picker exists. The
    /// picker is not handed the camera, yet the turn changes its pick, as the 60 degree rows below
    /// show.
    /// </summary>
    private static (UIIngameChangeDirection Picker, CameraManager Cameras) Make(BagFixture f, float cameraDeg = 0f)
    {
        var cams = Objects.Create("CameraManager").AddComponent<CameraManager>();
        f.Step();
        cams.Init(CameraManager.ECameraType.Ingame);
        cams.SetRootCameraRotate(cameraDeg);
        var picker = UIIngameChangeDirection.RegisterTemplate().Instantiate(null).GetComponent<UIIngameChangeDirection>()!;
        return (picker, cams);
    }

    private static readonly Vector3 Centre = new(400f, 600f, 0f);

    /// <summary>
    /// Degrees run clockwise from straight up, hence sine on x and cosine on y: 120 degrees at 200
    /// pixels ends near (573, 500), right of and below the centre.
    /// </summary>
    private static Vector3 Drag(float deg, float distance) =>
        Centre + new Vector3(MathF.Sin(deg * MathF.PI / 180f), MathF.Cos(deg * MathF.PI / 180f), 0f) * distance;

    /// <summary>
    /// The pick is the drag angle plus the camera's turn in steps of 60, while the arrow uses the
    /// drag alone: 60 + 180 = 240 is LEFT_DOWN, with arrow 180 / 60 = 3. A drag of 290 rounds to
    /// 300, step 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, EDirection.UP, 0)]
    [InlineData(0f, 120f, EDirection.RIGHT_DOWN, 2)]
    [InlineData(0f, 290f, EDirection.LEFT_UP, 5)]
    [InlineData(60f, 0f, EDirection.RIGHT_UP, 0)]      // a camera turned by one sixth: up the screen is one step clockwise, the arrow still up
    [InlineData(60f, 180f, EDirection.LEFT_DOWN, 3)]
    public void A_drag_picks_the_hex_direction_against_the_camera_turn_with_a_screen_relative_arrow(float cameraDeg, float dragDeg, EDirection picked, int arrow)
    {
        using var f = new BagFixture();
        var (p, _) = Make(f, cameraDeg);
        // No row expects DOWN, so a drag that is ignored fails the test.
        p.Open(Centre, EDirection.DOWN);

        p.UpdateTouch(TouchUtil.ETouchInfo.MOVED, Drag(dragDeg, 200f), H);
        p.UpdateMarker();

        Assert.Equal(picked, p.Direction);
        Assert.Equal(arrow, p.ShownArrowIndex());
    }

    [Fact]
    public void A_short_drag_keeps_the_facing_a_still_finger_sounds_once_and_lifting_closes_with_the_last_pick()
    {
        using var f = new BagFixture();
        var (p, _) = Make(f);
        p.Open(Centre, EDirection.DOWN);
        Assert.Equal(UIIngameChangeDirection.EState.Open, p.State);
        Assert.Equal(3, p.ShownArrowIndex());

        // At 49 pixels the upward drag is too short to count; otherwise the pick would turn to UP
        // and sound.
        p.UpdateTouch(TouchUtil.ETouchInfo.MOVED, Drag(0f, 49f), H);
        p.UpdateMarker();
        Assert.Equal(EDirection.DOWN, p.Direction);
        Assert.Equal(0, p.m_soundCount);

        p.UpdateTouch(TouchUtil.ETouchInfo.MOVED, Drag(60f, 200f), H);
        p.UpdateMarker();
        for (int i = 0; i < 5; i++)
        {
            p.UpdateTouch(TouchUtil.ETouchInfo.STATIONARY, Drag(60f, 200f), H);
            p.UpdateMarker();
        }
        Assert.Equal(1, p.m_soundCount);

        // the distance is measured in a 1280-high screen's pixels
        p.UpdateTouch(TouchUtil.ETouchInfo.MOVED, Drag(180f, 30f), 640f);
        // On a 640-high screen 30 pixels count as 60, which is enough, where 49 was not.
        Assert.Equal(EDirection.DOWN, p.Direction);

        // The zero position lies far down and left of the centre and would pick LEFT_DOWN if it
        // were read, so DOWN shows that lifting ignores it.
        p.UpdateTouch(TouchUtil.ETouchInfo.ENDED, Vector3.Zero, H);
        Assert.Equal(UIIngameChangeDirection.EState.Close, p.State);
        Assert.Equal(EDirection.DOWN, p.Direction);
        Assert.Equal(-1, p.ShownArrowIndex());
    }

    [Fact]
    public void The_combo_counter_climbs_one_step_per_beat_to_its_target()
    {
        using var f = new BagFixture();
        var o = Objects.Create("Combo");
        var text = UIItemIcon.Label(o, "Num", Vector2.Zero, new Vector2(100f, 100f), 40f, Engine.Rendering.Color.White, "EN");
        var combo = o.AddComponent<UIIngameCombo>(c => c.m_comboNum = text);
        var animator = combo.m_comboAnimator!;
        Assert.Equal(UIIngameCombo.CloseStateName, animator.CurrentStateName);
        combo.UpdateComboNum(3);
        f.Step();
        Assert.Equal(1, combo.m_currentCombo);
        Assert.Equal(UIIngameCombo.UpdateStateName, animator.CurrentStateName);
        // the next step waits for the update animation to play through
        f.Step(f.Frames(UIIngameCombo.UpdateBeatTime) / 2);
        Assert.Equal(1, combo.m_currentCombo);
        Assert.Equal(UIIngameCombo.EState.Update, combo.State);
        // Three beats and a few spare frames cover the two steps still missing.
        f.Step(f.Frames(UIIngameCombo.UpdateBeatTime * 3) + 6);
        Assert.Equal(3, combo.m_currentCombo);
        Assert.Equal("3", text.Text);
        // No frame runs after Close, so the state, the count and the animation must all change
        // within the call.
        combo.Close();
        Assert.Equal(UIIngameCombo.EState.Close, combo.State);
        Assert.Equal(0, combo.m_currentCombo);
        Assert.Equal(UIIngameCombo.CloseStateName, animator.CurrentStateName);
    }
}
