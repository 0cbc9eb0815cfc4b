
/*
 * Checks the animator's timing, hand-overs, events and poses on a headless host whose Step(n)
 * advances n frames of 1/30 second. The constructor registers one character kind whose states
 * cover looping, events, exits, holding and zero length; Make puts an animator of that kind on a
 * new object and logs its entries and events with the frame number. Tests then play a state, step
 * a counted number of frames and compare times or the shared log.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_log = new();

    public AnimatorTests()
    {
        // Lets an exception thrown inside a component hook reach the test.
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        // Lengths are in seconds and event times are fractions of the length, so Hit at 0.5 of
        // ATTACK falls at 0.25 seconds. IDLE is added first and is therefore the starting state.
        // This runs again for each test under the same name.
        AnimatorLibrary.Register(new AnimatorData("Test/Chara")
            .Add("IDLE", 1.0f, loop: true)
            .Add("ATTACK", 0.5f, false, "TO_IDLE", new AnimationEventData(0.5f, "Hit"), new AnimationEventData(0.9f, "Done"))
            .Add("TO_IDLE", 0.05f, exitTarget: "IDLE")
            .Add("DEAD", 0.4f)
            .Add("SPIN", 0.1f, true, null, new AnimationEventData(0.5f, "Tick"))
            .Add("BLINK", 0f, exitTarget: "IDLE"));
    }

    public void Dispose() => m_host.Dispose();

    private Animator Make(string name = "Chara")
    {
        var o = Objects.Create(name);
        var a = o.AddComponent<Animator>(x => x.Kind = "Test/Chara");
        // Subscribed after AddComponent, so a state entered while the component is being added is
        // not in the log.
        a.StateEntered += s => m_log.Add($"{Clock.FrameCount} enter {s}");
        a.EventFired += e => m_log.Add($"{Clock.FrameCount} event {e}");
        return a;
    }

    [Fact]
    public void StartsInTheFirstStateAndLoopsKeepPlaying()
    {
        var a = Make();
        Assert.Equal("IDLE", a.CurrentStateName);
        m_host.Step(45);
        Assert.True(a.IsPlaying("IDLE"));
        // 45 frames are 1.5 seconds of a one-second loop: the animator's time keeps counting past
        // 1, while the pose wraps to 0.5.
        Assert.Equal(1.5f, a.NormalizedTime, 3);
        Assert.Equal(0.5f, a.CurrentPose.NormalizedTime, 3);
    }

    [Fact]
    public void CrossFadeMakesTheTargetCurrentAtOnceFromTheStart()
    {
        var a = Make();
        m_host.Step(10);
        Assert.True(a.CrossFade("ATTACK", 0.1f));
        Assert.Equal("ATTACK", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.True(a.IsPlaying("ATTACK"));
        Assert.False(a.IsPlaying("IDLE"));
        Assert.True(a.IsInTransition);
        Assert.Equal("IDLE", a.CurrentPose.PreviousState);
        // Three frames are 0.1 seconds, exactly the fade, and 0.1 of ATTACK's 0.5 seconds is 0.2.
        m_host.Step(3);
        Assert.False(a.IsInTransition);
        Assert.Equal(0.2f, a.NormalizedTime, 3);
    }

    [Fact]
    public void EventsAndHandOversLandOnFixedFrames()
    {
        var a = Make();
        m_host.Step(); // frame 1
        m_log.Clear();
        // Played during frame 1, so the log numbers run one ahead of the frames stepped: the 8th
        // is logged as 9, the 14th as 15.
        a.Play("ATTACK");
        m_host.Step(20);
        // at 30 frames a second: Hit at 0.25 s is crossed in the 8th frame, Done at 0.45 s in the 14th,
        // the end at 0.5 s in the 16th; the 0.05 s pass-through state then ends two frames later
        Assert.Equal(new[]
        {
            "1 enter ATTACK", "9 event Hit", "15 event Done", "16 enter TO_IDLE", "18 enter IDLE",
        }, m_log);
        Assert.False(a.IsPlaying("ATTACK"));
    }

    [Fact]
    public void ALongFrameFiresEveryEventItCrossesAndLandsWhereShortFramesWould()
    {
        var slow = Make("Slow");
        var fast = Make("Fast");
        slow.Play("ATTACK");
        fast.Play("ATTACK");
        m_log.Clear();
        // Only one of the two animators runs at a time, so each gets the same third of a second,
        // in one step or in ten.
        fast.Enabled = false;
        m_host.Context.Step(1f / 3f); // one long frame for the slow one
        // Cuts off the frame number, which differs between the two runs.
        var slowLog = m_log.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        m_log.Clear();
        slow.Enabled = false;
        fast.Enabled = true;
        m_host.Step(10); // ten short ones for the other
        var fastLog = m_log.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        Assert.Equal(fastLog, slowLog);
        Assert.Equal(fast.CurrentStateName, slow.CurrentStateName);
        Assert.Equal(fast.NormalizedTime, slow.NormalizedTime, 3);

        var spin = Make("Spin");
        spin.Play("SPIN");
        m_log.Clear();
        m_host.Context.Step(0.3f);
        // SPIN lasts 0.1 seconds with its tick halfway, so 0.3 seconds crosses it at 0.05, 0.15
        // and 0.25.
        Assert.Equal(3, m_log.Count(l => l.EndsWith("event Tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void StateEnterListenersHearEveryEntry()
    {
        var a = Make();
        int toIdle = 0;
        a.AddStateEnterListener("TO_IDLE", () => toIdle++);
        a.Play("ATTACK");
        m_host.Step(20);
        a.CrossFade("ATTACK", 0.1f);
        // 20 frames, about 0.67 seconds, cover ATTACK and the pass-through state, so TO_IDLE is
        // entered once for Play and once for CrossFade.
        m_host.Step(20);
        Assert.Equal(2, toIdle);
        Assert.Equal("IDLE", a.CurrentStateName);
    }

    [Fact]
    public void AOneShotWithoutExitHoldsAndStopsPlaying()
    {
        var a = Make();
        a.Play("DEAD");
        // 11 frames are about 0.37 of the 0.4 seconds; the twelfth reaches the end.
        m_host.Step(11);
        Assert.True(a.IsPlaying("DEAD"));
        m_host.Step(1);
        Assert.False(a.IsPlaying("DEAD"));
        Assert.Equal("DEAD", a.CurrentStateName);
        Assert.True(a.NormalizedTime >= 1f);
        // The pose stays on the last moment of the clip, whatever the animator's own time reads.
        Assert.Equal(1f, a.CurrentPose.NormalizedTime);
    }

    [Fact]
    public void ZeroLengthClipsAreGivenALengthAndStillHandOver()
    {
        var a = Make();
        // Normalised time is elapsed time over length, so a length of zero would leave it
        // undefined.
        Assert.True(new AnimationStateData("X", 0f).Length > 0f);
        a.Play("BLINK");
        m_host.Step();
        Assert.Equal("IDLE", a.CurrentStateName);
    }

    [Fact]
    public void SpeedScalesAndHiddenAnimatorsStand()
    {
        var a = Make();
        a.Play("DEAD");
        a.Speed = 2f;
        m_host.Step(3);
        // Three frames at double speed are 0.2 seconds, half of DEAD's 0.4. The ten frames spent
        // inactive add nothing.
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        a.Owner.SetActive(false);
        m_host.Step(10);
        a.Owner.SetActive(true);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
    }

    [Fact]
    public void UnknownStatesChangeNothing()
    {
        var a = Make();
        // Diagnostics is shared, so it is cleared to make sure the message found below comes from
        // this test.
        Diagnostics.Clear();
        Assert.False(a.Play(""));
        Assert.False(a.CrossFade("NOPE", 0.1f));
        Assert.Equal("IDLE", a.CurrentStateName);
        Assert.Contains(Diagnostics.Snapshot(), d => d.Message.Contains("NOPE", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePoseHookSeesEachStep()
    {
        var a = Make();
        var poses = new List<AnimatorPose>();
        a.PoseHook = (_, p) => poses.Add(p);
        m_host.Step(2);
        Assert.Equal(2, poses.Count);
        Assert.Equal("IDLE", poses[1].State);
        // The hook has seen two steps, so the second pose is at 2/30 of a second.
        Assert.Equal(2f / 30f, poses[1].Seconds, 4);
    }
}
