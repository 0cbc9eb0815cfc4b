/*
 * Checks the small text language that drives touch input: how its lines are parsed, how its
 * positions map to a screen, and how a player carries it out. The playing tests share one loop, in
 * which BeforeFrame feeds the script's input to the host, Step runs the frame, and the touches of
 * that frame are then collected. BeforeFrame has to come before Step, or the frame would run
 * without the script's input. A script ends either with IsDone and no Failure, or with IsDone and
 * a Failure text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class TouchScriptTests
{
    [Theory]
    [InlineData("jump 1 2")]
    [InlineData("tap 10")]
    [InlineData("wait -3")]
    [InlineData("waitfor")]
    [InlineData("drag 1 2 3 4")]
    [InlineData("run")]
    public void A_line_it_cannot_read_is_refused_with_its_number(string line)
    {
        var ex = Assert.Throws<FormatException>(() => TouchScript.Parse("s", "# first\n" + line));
        Assert.Contains("2", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reference_positions_land_on_the_same_spot_of_any_screen()
    {
        // 562.5 lands on 225, half of the 450 width, and 1218 on 487.5, half of the 975 height.
        // Script positions count down from the top while screen positions count up from the
        // bottom, so script y 0 becomes 975.
        Assert.Equal(new Vector2(225f, 487.5f), TouchScript.ToScreen(new Vector2(562.5f, 1218f), 450f, 975f));
        Assert.Equal(new Vector2(0f, 975f), TouchScript.ToScreen(Vector2.Zero, 450f, 975f));
    }

    [Fact]
    public void A_script_taps_types_waits_for_a_condition_and_takes_its_shots()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        bool ready = false;
        var seen = new List<TouchPhase>();
        string typed = "";
        // The player asks this delegate about the condition by name. It reads the local flag at
        // each call, so the loop below can make the condition true part way through.
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "waitfor ready 5\ntap 562.5 1218\ntype Mira\nshot named\nwait 2"), n => n == "ready" && ready);
        for (int frame = 0; frame < 20 && !player.IsDone; frame++)
        {
            // Frames 0 to 2 must show no touch, as the tap stands behind the waitfor; from frame 3
            // on the script may proceed.
            if (frame == 3) ready = true;
            player.BeforeFrame(host.Context);
            host.Step();
            seen.AddRange(host.Input.Current.Select(t => t.Phase));
            typed += host.Input.TypedText;
            if (frame < 3) Assert.Empty(host.Input.Current);
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        // One tap gives exactly one Began and one Ended, with no phase between them.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen);
        Assert.Equal("Mira", typed);
        Assert.Equal(new[] { "named" }, player.Shots);
    }

    [Fact]
    public void A_condition_that_never_holds_stops_the_script_with_a_failure()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "waitfor never 0.05\ntap 1 1"), _ => false);
        // Limits the loop to five seconds of wall time, so a script that never gives up fails at
        // the Failure check instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!player.IsDone && DateTime.UtcNow < deadline)
        {
            player.BeforeFrame(host.Context);
            host.Step();
            Thread.Sleep(5);
        }
        Assert.NotNull(player.Failure);
        Assert.Contains("never", player.Failure, StringComparison.Ordinal);
        // Diagnostics is process-wide, so it is emptied here to keep this test's reports out of
        // later ones.
        Engine.Device.Diagnostics.Clear();
    }

    [Theory]
    [InlineData(true, "seed 3 tickets", null)]
    [InlineData(false, "seed 3 tickets", "nothing here runs")]
    public void A_run_step_hands_its_text_to_the_host_once_or_fails_without_one(bool hosted, string text, string? failure)
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var ran = new List<string>();
        // The step's text is all that follows "run ", spaces included. With no delegate to take
        // it, the step must fail the script instead of being skipped.
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "run " + text + "\nwait 1"), _ => true, hosted ? ran.Add : null);
        for (int frame = 0; frame < 10 && !player.IsDone; frame++)
        {
            player.BeforeFrame(host.Context);
            host.Step();
        }
        Assert.True(player.IsDone);
        if (failure == null)
        {
            Assert.Null(player.Failure);
            // A single entry shows that the step is not repeated on the frames spent in the wait
            // after it.
            Assert.Equal(new[] { text }, ran);
        }
        else
        {
            Assert.Contains(failure, player.Failure, StringComparison.Ordinal);
            Engine.Device.Diagnostics.Clear();
        }
    }

    [Fact]
    public void An_action_the_host_refuses_stops_the_script_with_a_failure()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "run nosuch\ntap 1 1"), _ => true, _ => throw new ArgumentException("no action 'nosuch'"));
        player.BeforeFrame(host.Context);
        // Done after a single BeforeFrame and no Step: the player catches the exception, turns its
        // message into the failure and never reaches the tap.
        Assert.True(player.IsDone);
        Assert.Contains("no action 'nosuch'", player.Failure, StringComparison.Ordinal);
        Engine.Device.Diagnostics.Clear();
    }

    [Fact]
    public void A_held_finger_stays_down_through_shots_and_typing_while_the_host_feeds_a_lifted_mouse()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "down 100 100\nshot held\ntype x\nenter\nmove 100 300\nup"), _ => true);
        var seen = new List<TouchPhase>();
        for (int frame = 0; frame < 12 && !player.IsDone; frame++)
        {
            // as the window host does before the script: the real mouse, not pressed
            host.Input.SetPointer(false, Vector2.Zero);
            // Has to run after SetPointer, so that the script's held finger has the last word over
            // the unpressed mouse in that frame.
            player.BeforeFrame(host.Context);
            host.Step();
            seen.AddRange(host.Input.Current.Select(t => t.Phase));
        }
        Assert.Equal(TouchPhase.Began, seen[0]);
        Assert.Equal(TouchPhase.Ended, seen[^1]);
        // An Ended before the last entry would mean that the shot, the typing or the mouse had
        // lifted the finger between "down" and "up".
        Assert.DoesNotContain(TouchPhase.Ended, seen.Take(seen.Count - 1));
        Assert.Contains(TouchPhase.Moved, seen);
    }

    [Fact]
    public void A_drag_moves_the_finger_over_its_frames_and_lifts_it_at_the_end()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "drag 100 100 100 400 4\nwait 3"), _ => true);
        var seen = new List<TouchPhase>();
        for (int frame = 0; frame < 12 && !player.IsDone; frame++)
        {
            player.BeforeFrame(host.Context);
            host.Step();
            seen.AddRange(host.Input.Current.Select(t => t.Phase));
        }
        // A drag over 4 frames gives six touch phases: one Began, a Moved for each of the 4
        // frames, and an Ended of its own. The wait leaves frames for that last phase to be seen.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, seen);
    }
}
