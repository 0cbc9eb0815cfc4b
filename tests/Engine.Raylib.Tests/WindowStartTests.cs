/*
 * Checks two decisions taken when a window starts: whether a display can be reached, and how large
 * a portrait window may be on a given monitor. Both are called as plain functions, with the
 * environment, the probe and the monitor size passed in, so the tests need no real display.
 */
namespace Engine.RaylibHost.Tests;

public sealed class WindowStartTests
{
    [Theory]
    [InlineData(null, null, null, "DISPLAY is not set)")]
    [InlineData("", "wayland-0", null, "enable XWayland")]
    [InlineData(":1", null, "the display ':1' does not answer", "the display ':1' does not answer")]
    [InlineData(":0", null, null, null)]
    [InlineData(":0", "wayland-0", null, null)]
    public void A_missing_or_silent_display_is_named_before_any_window_call(string? display, string? wayland, string? probeFailure, string? expected)
    {
        bool probed = false;
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        // Records that it was called, so the test can tell a skipped probe from one that found no
        // problem.
        string? Probe() { probed = true; return probeFailure; }

        string? problem = DisplayCheck.Problem(Env, Probe);

        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem, StringComparison.Ordinal);
        if (problem != null) Assert.StartsWith("No display found", problem, StringComparison.Ordinal);
        // without DISPLAY there is nothing to connect to: the probe is not tried
        Assert.Equal(!string.IsNullOrEmpty(display), probed);
    }

    [Theory]
    [InlineData(1920, 1200, 450, 975)]   // fits: the wanted size
    [InlineData(1366, 768, 319, 691)]    // a laptop screen: shorter, same shape
    [InlineData(1280, 1024, 425, 921)]
    [InlineData(300, 2000, 270, 585)]    // a narrow screen limits the width
    [InlineData(0, 0, 450, 975)]         // unknown monitor
    public void The_window_shrinks_to_fit_its_monitor_keeping_its_shape(int monitorWidth, int monitorHeight, int width, int height)
    {
        // On 1366x768 the height limit is 768 * 0.9 = 691.2, giving 691, and the width follows as
        // 691 * 450 / 975, about 319.
        var (w, h) = RaylibWindowHost.FitPortrait(450, 975, monitorWidth, monitorHeight);
        Assert.Equal((width, height), (w, h));
        // An unknown monitor reports 0x0, where this limit would be zero, so that row is left out.
        if (monitorHeight > 0) Assert.True(h <= monitorHeight * 0.9f && w <= monitorWidth * 0.9f);
        // Two decimals leave room for rounding to whole pixels: 319 / 691 and 450 / 975 both round
        // to 0.46.
        Assert.Equal(450f / 975f, (float)w / h, 2);
    }
}
