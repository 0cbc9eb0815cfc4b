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
    public void A_line_it_cannot_read_is_refused_with_its_number(string line)
    {
        var ex = Assert.Throws<FormatException>(() => TouchScript.Parse("s", "# first\n" + line));
        Assert.Contains("2", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reference_positions_land_on_the_same_spot_of_any_screen()
    {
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
        var player = new TouchScriptPlayer(TouchScript.Parse("s", "waitfor ready 5\ntap 562.5 1218\ntype Mira\nshot named\nwait 2"), n => n == "ready" && ready);
        for (int frame = 0; frame < 20 && !player.IsDone; frame++)
        {
            if (frame == 3) ready = true;
            player.BeforeFrame(host.Context);
            host.Step();
            seen.AddRange(host.Input.Current.Select(t => t.Phase));
            typed += host.Input.TypedText;
            if (frame < 3) Assert.Empty(host.Input.Current);
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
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
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!player.IsDone && DateTime.UtcNow < deadline)
        {
            player.BeforeFrame(host.Context);
            host.Step();
            Thread.Sleep(5);
        }
        Assert.NotNull(player.Failure);
        Assert.Contains("never", player.Failure, StringComparison.Ordinal);
        Engine.Device.Diagnostics.Clear();
    }
}
