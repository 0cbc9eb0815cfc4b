/*
 * Checks routines, which are enumerators run by a component across frames. StartRoutine runs the
 * body to its first yield, and later host steps resume it. Tests log from inside the bodies and
 * compare the log after a known number of steps, covering nesting, waits, time scale, owner loss
 * and exceptions. Both classes start an empty host in the constructor, so a test can create
 * objects straight away.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public RoutineTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Logs once per resume, before yielding. With 3 steps, the third value is logged on the third
    /// resume and a fourth is needed to leave the loop and finish.
    /// </summary>
    private static IEnumerator Counter(List<int> log, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOncePerFrame()
    {
        var owner = Objects.Create("Owner").AddComponent<Callback>();
        var log = new List<int>();
        var r = owner.StartRoutine(Counter(log, 3));
        Assert.Equal(new[] { 0 }, log);
        m_host.Step();
        Assert.Equal(new[] { 0, 1 }, log);
        // Five frames are more than enough: one logs 2, the next ends the loop, and the rest must
        // do nothing.
        m_host.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, log);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StopsWithItsOwner(bool destroy)
    {
        var obj = Objects.Create("Owner");
        var owner = obj.AddComponent<Callback>();
        var log = new List<int>();
        var r = owner.StartRoutine(Counter(log, 100));
        m_host.Step();
        if (destroy) Objects.Destroy(obj);
        else obj.SetActive(false);
        m_host.Step(3);
        Assert.False(r.IsRunning);
        // The log holds 0 and 1 when the owner goes. The limit leaves room for one more resume,
        // while a routine that kept running through the three steps would reach five entries.
        Assert.True(log.Count <= 3);
    }

    /// <summary>
    /// The first yield lets StartRoutine return before the object is switched off. When nested, the
    /// switch happens in an inner routine while this one is waiting on it.
    /// </summary>
    private static IEnumerator SwitchOffOwnObject(SceneObject obj, bool nested)
    {
        yield return null;
        if (nested) yield return Off(obj);
        else obj.SetActive(false);
    }

    /// <summary>
    /// The yield break makes this an iterator, so the object is switched off when the routine is
    /// advanced and not when Off is called.
    /// </summary>
    private static IEnumerator Off(SceneObject obj)
    {
        obj.SetActive(false);
        yield break;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_ends_by_deactivating_its_own_object_just_stops(bool nested)
    {
        var obj = Objects.Create("Owner");
        var r = obj.AddComponent<Callback>().StartRoutine(SwitchOffOwnObject(obj, nested));
        m_host.Step(2);
        Assert.False(r.IsRunning);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void NestedRoutinesAndWaits()
    {
        var owner = Objects.Create("Owner").AddComponent<Callback>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Child()
        {
            log.Add("child");
            yield return null;
            log.Add("child-end");
        }
        IEnumerator Parent()
        {
            log.Add("parent");
            yield return Child();
            log.Add("after-child");
            yield return Wait.Until(() => flag);
            log.Add("after-flag");
            yield return Wait.Seconds(1f);
            log.Add("after-second");
        }
        owner.StartRoutine(Parent());
        // A yielded enumerator is entered at once, so the child's first entry appears before any
        // frame has run.
        Assert.Equal(new[] { "parent", "child" }, log);
        m_host.Step();
        // The parent resumes in the same frame in which its child finishes, with no extra frame
        // lost.
        Assert.Equal(new[] { "parent", "child", "child-end", "after-child" }, log);
        // The flag is still false, so the parent stays at the wait and the log keeps its four
        // entries.
        m_host.Step(3);
        Assert.Equal(4, log.Count);
        flag = true;
        m_host.Step();
        Assert.Equal("after-flag", log.Last());
        // The one-second wait is unfinished after 29 frames and done after the 30th, so a default
        // step is about a thirtieth of a second.
        m_host.Step(29);
        Assert.Equal("after-flag", log.Last());
        m_host.Step();
        Assert.Equal("after-second", log.Last());
    }

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsButNotUnscaledOnes()
    {
        var owner = Objects.Create("Owner").AddComponent<Callback>();
        bool scaledDone = false, unscaledDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); scaledDone = true; }
        IEnumerator Unscaled() { yield return Wait.SecondsUnscaled(0.5f); unscaledDone = true; }
        Clock.TimeScale = 0f;
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Unscaled());
        // Sixty frames are about two seconds of unscaled time, well past the half second asked
        // for, while scaled time stands still.
        m_host.Step(60);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        Assert.Equal(0f, Clock.DeltaTime);
        Clock.TimeScale = 1f;
        // Half a second is about 15 frames at normal speed, so 16 leaves one to spare.
        m_host.Step(16);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_routine_that_throws_deep_inside_is_stopped_reported_once_and_its_fault_raised_for_its_waiters()
    {
        // With rethrowing on, the exception would not be left to the report and the event that
        // this test looks at.
        m_host.Context.RethrowHookExceptions = false;
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        var faults = new List<(Routine Routine, Exception Ex)>();
        m_host.Context.RoutineFaulted += (r, ex) => faults.Add((r, ex));
        // a handler that throws does not keep the fault from the others
        m_host.Context.RoutineFaulted += (_, _) => throw new InvalidOperationException("handler");
        // Registered after the throwing handler, so it records a fault only if the host carries on
        // past that handler.
        m_host.Context.RoutineFaulted += (r, ex) => faults.Add((r, ex));
        var owner = Objects.Create("Owner").AddComponent<Callback>();
        bool after = false;
        IEnumerator Inner()
        {
            // Yielding first moves the exception into a later step, so StartRoutine returns
            // normally and the fault list is still empty.
            yield return null;
            throw new FormatException("bad row");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            after = true;
        }
        try
        {
            var r = owner.StartRoutine(Outer());
            Assert.Empty(faults);
            m_host.Step(3);
            Assert.False(r.IsRunning);
            Assert.False(after);
            // Two entries are one from each recording handler, so the fault was raised once for
            // the whole chain and not again for the outer level.
            Assert.Equal(2, faults.Count);
            // The fault names the routine that StartRoutine returned, although the exception came
            // from the enumerator nested in it.
            Assert.All(faults, f => Assert.Same(r, f.Routine));
            Assert.All(faults, f => Assert.IsType<FormatException>(f.Ex));
            Assert.Single(Diagnostics.Errors(), e => e.Message.Contains("bad row", StringComparison.Ordinal));
            Assert.Single(Diagnostics.Errors(), e => e.Message.Contains("threw InvalidOperationException: handler", StringComparison.Ordinal));
        }
        finally
        {
            // This class's Dispose does not restore the static setting, so it is done here even
            // when an assertion fails.
            Diagnostics.EchoToStderr = true;
        }
    }

    [Fact]
    public void ALongFrameIsCappedForScaledTime()
    {
        // Passes a five-second frame straight to the context. Scaled time is cut to the maximum,
        // while unscaled time reports the full 5.
        m_host.Context.Step(5f);
        Assert.Equal(Clock.MaximumDeltaTime, Clock.DeltaTime, 5);
        Assert.Equal(5f, Clock.UnscaledDeltaTime, 5);
    }
}

public sealed class RoutineFrameTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public RoutineFrameTests() => m_host.Start(null);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ARoutineStartedInAnUpdateResumesNextFrameNotInTheSameOne()
    {
        var frames = new List<int>();
        System.Collections.IEnumerator Body()
        {
            frames.Add(Clock.FrameCount);
            yield return null;
            frames.Add(Clock.FrameCount);
        }
        var starter = Objects.Create("Starter").AddComponent<Callback>();
        // Clears itself after starting the routine, so exactly one body runs and the two recorded
        // frame numbers belong to it.
        starter.Update = () => { starter.StartRoutine(Body()); starter.Update = null; };
        m_host.Step(3);
        Assert.Equal(2, frames.Count);
        // Equal numbers would mean the routine was resumed later in the frame that started it.
        Assert.Equal(frames[0] + 1, frames[1]);
    }
}
