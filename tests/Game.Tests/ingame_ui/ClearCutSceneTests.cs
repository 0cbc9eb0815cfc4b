/*
 * Boots the whole game, enters the cut-scene that follows a cleared stage and checks the ways it
 * reaches the clear screen. Enter goes through the title, marks the current run as cleared,
 * changes the scene and waits for ShowEvent; the tests then wait for ShowUI, brought on by the
 * animation event, by a skip or by the clip's length running out. The eye material source and the
 * time scale are static, so Dispose resets both after each test.
 */
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Tests.App;
using EState = Game.IngameUI.EventClearScene.EState;

namespace Game.Tests.IngameUI;

/// <summary>The clear cut-scene in the booted game: its event opens the clear screen, a skip speeds it up, and a clip without its event still ends.</summary>
public sealed class ClearCutSceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own boot.
    /// </summary>
    private readonly Booted m_boot = new();

    public void Dispose()
    {
        // One test swaps this source for one that returns null; a plain white material named after
        // its key is put back for the tests that follow.
        EventClearScene.EyeMaterialSource = key => new Engine.Rendering.Material(Engine.Rendering.Color.White) { Name = key, Unlit = true };
        Clock.TimeScale = 1f;
        m_boot.Dispose();
    }

    private EventClearScene Enter(int stageID)
    {
        m_boot.ToTitle();
        var run = DataManager.Instance!.IngamePlayData;
        // Comes before the stage and the clear flag are set, so that the reset cannot wipe them.
        run.Reset();
        run.m_stageID = stageID;
        run.SetPlayStage(stageID);
        run.m_isClear = true;
        m_boot.Sequencer.ChangeScene(SequenceManager.ESceneType.EventClearScene);
        Assert.True(m_boot.Host.RunUntil(() => SceneBase.Instance is EventClearScene { State: EState.ShowEvent }, 600));
        return (EventClearScene)SceneBase.Instance!;
    }

    /// <summary>
    /// Returns the game time that passed until the condition held, and fails the test if maxFrames
    /// run out first.
    /// </summary>
    private float Seconds(Func<bool> until, int maxFrames = 2000)
    {
        double start = Clock.Time;
        Assert.True(m_boot.Host.RunUntil(until, maxFrames));
        return (float)(Clock.Time - start);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_step_up_opens_the_clear_screen_at_its_event_with_the_happy_eyes(int stageID, bool sky)
    {
        var scene = Enter(stageID);
        Assert.Equal(sky ? EventClearScene.SkyColor : EventClearScene.SolidColor, scene.m_camera!.BackgroundColor);
        Assert.Equal(sky, scene.m_skyObject!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(EventClearScene.EventEyeScale), scene.EyeMaterial!.TextureScale);
        // The upper bound tells the event from the fallback, which opens the screen only after the
        // full length.
        float took = Seconds(() => scene.State == EState.ShowUI);
        // event 0 sits in the clip the step-up hands over to, before the clip's own end
        Assert.InRange(took, 1f, EventClearScene.StepUpLength());
        Assert.Equal(EventClearScene.EventEyeUVs[1], scene.EyeMaterial.TextureOffset);
        Assert.False(scene.m_uiSkipObject!.ActiveSelf);
        Assert.Equal(UIGameClear.EState.ShowProduction, scene.m_gameClearClass!.State);
        Assert.Equal(EventClearScene.CameraStateName, scene.m_cameraAnimator!.CurrentStateName);
        // The fallback leaves a warning from this scene, so having none confirms that the event
        // did the opening.
        Assert.DoesNotContain(Diagnostics.Snapshot(), e => e.Level >= DiagnosticLevel.Warning && e.Source == nameof(EventClearScene));
    }

    [Fact]
    public void A_skip_in_the_first_moment_does_nothing_and_later_runs_the_scene_fast_until_the_screen_opens()
    {
        var scene = Enter(1);
        // ShowEvent has only just been reached, so this tap must leave the time scale at 1; the
        // same tap 20 frames later counts.
        scene.OnClickSkipButton();
        Assert.Equal(1f, Clock.TimeScale);
        m_boot.Host.Step(20);
        scene.OnClickSkipButton();
        Assert.Equal(EventClearScene.SkipTimeScale, Clock.TimeScale);
        // Ten frames are allowed here, against the 2000 of an unhurried wait, so the scene really
        // has to run fast.
        Assert.True(m_boot.Host.RunUntil(() => scene.State == EState.ShowUI, 10));
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void A_clip_that_never_raises_its_event_still_opens_the_screen_after_its_length_and_a_missing_eye_atlas_keeps_the_eyes()
    {
        // Must be set before Enter, because the scene has already asked for its eye material by
        // the time Enter returns.
        EventClearScene.EyeMaterialSource = _ => null;
        var scene = Enter(1);
        Assert.Null(scene.EyeMaterial);
        // With the callback removed the event reaches nobody, and the screen has to open within a
        // second after the step-up's length.
        scene.PlayerClass!.CharaAnimationClass!.SetAnimationEventCallback(null);
        float took = Seconds(() => scene.State == EState.ShowUI);
        Assert.True(took >= EventClearScene.StepUpLength(), $"opened after {took} s");
        Assert.True(took < EventClearScene.StepUpLength() + 1f, $"opened after {took} s");
        Assert.Equal(UIGameClear.EState.ShowProduction, scene.m_gameClearClass!.State);
        Assert.Contains(Diagnostics.Snapshot(), e => e.Level == DiagnosticLevel.Warning && e.Source == nameof(EventClearScene));
    }
}
