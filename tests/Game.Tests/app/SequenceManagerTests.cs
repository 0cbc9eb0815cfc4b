/*
 * Follows scene changes through a booted game, from the request to the new scene standing clear of
 * the black panel. SequenceManager moves through FADE_OUT, LOADING, CHANGE_SCENE and back to
 * STANDBY, while Fade runs the panel with a state of its own. The tests step the host frame by
 * frame, read both states and compare the scenes that were activated with the ones expected.
 * Several of them interrupt a change or a fade partway to settle which request wins.
 */
using static Game.App.SequenceManager;
using Engine.Ads;
using Engine.Core;
using Game.App;
using Game.IngameUI;

namespace Game.Tests.App;

public sealed class SequenceManagerTests : IDisposable
{
    private readonly Booted m_boot = new Booted().ToTitle();
    /// <summary>
    /// Names of the scenes activated since the constructor subscribed, in order; the title was
    /// already up by then and is not among them.
    /// </summary>
    private readonly List<string> m_activated = new();

    public SequenceManagerTests()
    {
        m_boot.Host.Context.SceneManager.SceneLoaded += (scene, _) => m_activated.Add(scene.Name);
        // let the title finish its fade-in
        Assert.True(m_boot.Host.RunUntil(() => !Fade.IsPanelShown, 60));
    }

    public void Dispose() => m_boot.Dispose();

    private SequenceManager Seq => m_boot.Sequencer;
    private Fade Fade => Seq.FadeClass!;

    /// <summary>
    /// STANDBY alone is too early a sign, because the sequencer returns to it while the new scene
    /// is still under the panel. The result is false if the three conditions do not meet within 300
    /// frames.
    /// </summary>
    private bool RunToStandbyIn(ESceneType type) =>
        m_boot.Host.RunUntil(() => Seq.State == EState.STANDBY && m_boot.ActiveSceneName == type.ToString() && !Fade.IsPanelShown, 300);

    [Fact]
    public void A_change_fades_out_loads_switches_and_the_new_scene_fades_in()
    {
        // a slot whose last load failed stays idle until the next scene activation retries it
        var ads = AdMobManager.Instance!;
        var gold = AdMobManager.ERewardAdID.Gold;
        Assert.True(m_boot.Host.RunUntil(() => ads.GetSlot(gold) != null, 60));
        // The failure is switched on for this one load and off again before the scene change, so
        // that the retry on activation is free to start.
        AdService.Settings.FailLoads = true;
        ads.LoadRewardedAd(gold);
        Assert.True(m_boot.Host.RunUntil(() => !ads.GetSlot(gold)!.IsLoading, 60));
        AdService.Settings.FailLoads = false;
        Assert.False(ads.IsRewardedAdLoaded(gold));
        Seq.ChangeScene(ESceneType.LoadingScene);
        Assert.Equal(EState.FADE_OUT, Seq.State);
        // The flag of the requested scene is already set, although no frame has run and nothing
        // has been loaded.
        Assert.True(Seq.IsLoadedScene(ESceneType.LoadingScene));

        var trace = new List<EState>();
        while (Seq.State != EState.STANDBY || m_boot.ActiveSceneName != nameof(ESceneType.LoadingScene))
        {
            m_boot.Host.Step();
            trace.Add(Seq.State);
            // Stops the loop with a failed test if the change never arrives.
            Assert.True(trace.Count < 200);
        }
        // Distinct keeps the first appearance of each state, so the per-frame trace shrinks to the
        // phases in the order they were entered.
        Assert.Equal(new[] { EState.FADE_OUT, EState.LOADING, EState.CHANGE_SCENE, EState.STANDBY }, trace.Distinct());
        // 0.25 s at 30 frames a second, plus the frame the fade ends in
        Assert.InRange(trace.Count(s => s == EState.FADE_OUT), 8, 10);
        Assert.Equal(ESceneType.LoadingScene, Seq.CurrentScene);
        // The slot that failed earlier is loading again, which the activation of the new scene set
        // off.
        Assert.True(ads.GetSlot(gold)!.IsLoading);
        Assert.False(Seq.IsLoadedScene(ESceneType.TitleScene));
        Assert.True(Seq.IsLoadedScene(ESceneType.LoadingScene));

        // the new scene came up under a black panel and fades itself in
        Assert.True(Fade.IsPanelShown);
        Assert.Equal(Fade.EState.FADE_IN, Fade.State);
        Assert.True(RunToStandbyIn(ESceneType.LoadingScene));
        Assert.Equal(Fade.EState.NONE, Fade.State);
        Assert.Equal(new[] { nameof(ESceneType.LoadingScene) }, m_activated);
    }

    [Fact]
    public void A_second_request_during_the_fade_out_retargets_it()
    {
        Seq.ChangeScene(ESceneType.LoadingScene);
        // Three frames are well inside the fade, which lasts at least eight, so the second request
        // meets a change that has loaded nothing yet.
        m_boot.Host.Step(3);
        Assert.Equal(EState.FADE_OUT, Seq.State);
        Seq.ChangeScene(ESceneType.NameInputScene);

        Assert.True(RunToStandbyIn(ESceneType.NameInputScene));
        // The first target was dropped before loading, so it must not show up among the activated
        // scenes.
        Assert.Equal(new[] { nameof(ESceneType.NameInputScene) }, m_activated);
        Assert.Equal(ESceneType.NameInputScene, Seq.CurrentScene);
    }

    [Theory]
    [InlineData(EState.LOADING)]
    [InlineData(EState.CHANGE_SCENE)]
    public void A_second_request_once_loading_lets_the_load_finish_then_changes_to_the_latest(EState phase)
    {
        Seq.ChangeScene(ESceneType.LoadingScene);
        Assert.True(m_boot.Host.RunUntil(() => Seq.State == phase, 100));
        Seq.ChangeScene(ESceneType.NameInputScene);

        // Both flags start true and can only be cleared, so one bad frame anywhere in the loop is
        // still visible in the checks after it.
        bool blackWhileLoadingSceneUp = true;
        bool namesWhatIsUp = true;
        for (int i = 0; i < 300 && !(Seq.State == EState.STANDBY && m_boot.ActiveSceneName == nameof(ESceneType.NameInputScene)); i++)
        {
            m_boot.Host.Step();
            if (m_boot.ActiveSceneName == nameof(ESceneType.LoadingScene))
            {
                blackWhileLoadingSceneUp &= Fade.IsPanelShown && Fade.CurrentColor.A == 1f;
                // During the second load CurrentScene must name the scene that is up,
                // LoadingScene, and not the one being loaded.
                if (Seq.State == EState.LOADING) namesWhatIsUp &= Seq.CurrentScene == ESceneType.LoadingScene;
            }
        }

        Assert.Equal(new[] { nameof(ESceneType.LoadingScene), nameof(ESceneType.NameInputScene) }, m_activated);
        Assert.Equal(ESceneType.NameInputScene, Seq.CurrentScene);
        Assert.True(blackWhileLoadingSceneUp, "the scene passed through must stay under the black panel");
        Assert.True(namesWhatIsUp);
        Assert.True(Seq.IsLoadedScene(ESceneType.NameInputScene));
        Assert.False(Seq.IsLoadedScene(ESceneType.LoadingScene));
        Assert.True(RunToStandbyIn(ESceneType.NameInputScene));
    }

    [Fact]
    public void A_repeated_request_for_the_scene_being_loaded_loads_it_once()
    {
        Seq.ChangeScene(ESceneType.LoadingScene);
        Assert.True(m_boot.Host.RunUntil(() => Seq.State == EState.LOADING, 100));
        Seq.ChangeScene(ESceneType.LoadingScene);

        Assert.True(RunToStandbyIn(ESceneType.LoadingScene));
        // A single entry shows that the repeated request was not queued as a second change.
        Assert.Equal(new[] { nameof(ESceneType.LoadingScene) }, m_activated);
    }

    [Fact]
    public void FadeIn_with_the_panel_hidden_does_nothing()
    {
        Seq.FadeIn(0.25f);
        Assert.Equal(Fade.EState.NONE, Fade.State);
        Assert.False(Fade.IsPanelShown);
    }

    [Fact]
    public void At_time_scale_zero_a_fade_never_ends()
    {
        // The time scale is static, so it has to go back to 1 before the change can be run to its
        // end.
        Clock.TimeScale = 0f;
        Seq.ChangeScene(ESceneType.LoadingScene);
        m_boot.Host.Step();
        // Read after one frame, so the comparison covers 60 further frames in which the panel must
        // not get any darker.
        float alpha = Fade.CurrentColor.A;
        m_boot.Host.Step(60);
        Assert.Equal(EState.FADE_OUT, Seq.State);
        Assert.Equal(Fade.EState.FADE_OUT, Fade.State);
        Assert.Equal(alpha, Fade.CurrentColor.A);
        Assert.True(alpha < 1f);

        Clock.TimeScale = 1f;
        Assert.True(RunToStandbyIn(ESceneType.LoadingScene));
    }

    [Fact]
    public void A_fade_in_started_over_a_fade_out_owns_the_end()
    {
        Fade.FadeOut(1f);
        m_boot.Host.Step(10);
        // At 30 frames a second one frame of a 0.25 s fade is about 0.133, which leaves roughly
        // 0.867 of the black. Carrying on from the fade-out, ten frames into its one second, would
        // give a far lower value.
        Fade.FadeIn(0.25f);
        // restarted from black; its first step has run already
        Assert.InRange(Fade.CurrentColor.A, 0.8f, 0.9f);

        // both routines step the shared timer; the fade-out's routine must not end the fade-in's state
        Assert.True(m_boot.Host.RunUntil(() => Fade.State == Fade.EState.NONE, 60));
        Assert.False(Fade.IsPanelShown);
        Assert.Equal(0f, Fade.CurrentColor.A);
    }

    [Fact]
    public void A_finished_fade_out_leaves_the_panel_black_and_the_state_turns_none_a_frame_later()
    {
        Fade.FadeOut(0.1f);
        Assert.True(m_boot.Host.RunUntil(() => Fade.CurrentColor.A == 1f, 30));
        // Full black and the end of the fade are separate moments: code that waits for NONE runs
        // one frame after the panel has closed.
        Assert.Equal(Fade.EState.FADE_OUT, Fade.State);
        m_boot.Host.Step();
        Assert.Equal(Fade.EState.NONE, Fade.State);
        Assert.True(Fade.IsPanelShown);
    }

    [Fact]
    public void Unloading_a_scene_clears_only_its_own_flag()
    {
        Seq.ChangeScene(ESceneType.WorldMapScene);
        // the home fades in once its first fetch has an answer (here: no server), which takes real time
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!RunToStandbyIn(ESceneType.WorldMapScene)) Assert.True(DateTime.UtcNow < deadline, "the map never faded in");
        // The map runs at 60 frames a second, where the earlier scenes ran at 30, so frame counts
        // do not carry over between them.
        Assert.Equal(60, Clock.TargetFrameRate);
        Seq.ChangeScene(ESceneType.DungeonScene);
        // Waits only until the dungeon is the active scene, not for its fade-in; the flags below
        // must already be right by then.
        Assert.True(m_boot.Host.RunUntil(() => m_boot.ActiveSceneName == nameof(ESceneType.DungeonScene), 300));

        Assert.False(Seq.IsLoadedScene(ESceneType.WorldMapScene));
        Assert.True(Seq.IsLoadedScene(ESceneType.DungeonScene));
        Assert.False(Seq.IsLoadedAddScene(EAdditiveSceneType.CardCutinAddScene));
        Assert.True(EffectManager.Instance!.m_isUITouchEffectIG);
    }
}
