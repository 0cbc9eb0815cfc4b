/*
 * Checks that GameTimeScale drives Clock.TimeScale from the holds handed out by Slow, and that
 * neither a stale handle nor a finished host can disturb later holds.
 */
using Engine.Core;
using Game.App;

namespace Game.Tests.App;

public sealed class GameTimeScaleTests
{
    [Fact]
    public void The_clock_runs_at_the_slowest_scale_held_and_at_one_once_nothing_is()
    {
        using (var host = new HeadlessHost())
        {
            host.Start(null);
            var death = GameTimeScale.Slow(0.2f);
            var pause = GameTimeScale.Slow(0.5f);
            // The smallest factor wins and holds do not multiply: 0.2 and 0.5 give 0.2, not 0.1.
            Assert.Equal(0.2f, Clock.TimeScale);
            GameTimeScale.Release(death);
            Assert.Equal(0.5f, Clock.TimeScale);
            // giving a hold back twice does not take another slow-down's
            var other = GameTimeScale.Slow(0.3f);
            GameTimeScale.Release(death);
            Assert.Equal(0.3f, Clock.TimeScale);
            GameTimeScale.ReleaseAll();
            Assert.Equal(1f, Clock.TimeScale);
            // ReleaseAll also ends the handles themselves, so the later Release of pause changes
            // nothing.
            Assert.False(pause.IsHeld || other.IsHeld);
            GameTimeScale.Release(pause);
            Assert.Equal(1f, Clock.TimeScale);
            // Left held on purpose when the host is disposed, so the next host has something to
            // clear.
            GameTimeScale.Slow(0.2f);
        }
        // a hold left behind by a finished run does not reach the next one
        using var next = new HeadlessHost();
        next.Start(null);
        Assert.Equal(0, GameTimeScale.HoldCount);
        var h = GameTimeScale.Slow(0.5f);
        Assert.Equal(0.5f, Clock.TimeScale);
        GameTimeScale.Release(h);
        Assert.Equal(1f, Clock.TimeScale);
    }
}
