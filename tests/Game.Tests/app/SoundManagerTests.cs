
/*
 * Drives SoundManager on a headless engine and reads the results from its four audio sources:
 * music, jingle, one-shot effects and looped effects. SoundRig replaces the static
 * SoundManager.ClipLoader, so a test decides whether a clip arrives on a later frame, arrives as
 * null, or waits for Release. A typical test asks for a sound, steps the host through game time,
 * then checks volume, clip, play time or one-shot count. Because the loader is static, each rig
 * must be disposed to put the earlier one back. A few tests use a full boot or the real asset
 * catalogue instead.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Tests.App;

/// <summary>A sound manager on a bare engine, with clips that arrive when the test says so.</summary>
internal sealed class SoundRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader that was in
    /// place before the rig installs its own.
    /// </summary>
    private readonly Action<string, Action<AudioClip?>> m_savedLoader = SoundManager.ClipLoader;
    /// <summary>
    /// Callbacks of held loads by clip key. One key can hold several callbacks, and Release answers
    /// them in the order in which they were asked.
    /// </summary>
    private readonly Dictionary<string, List<Action<AudioClip?>>> m_pending = new(StringComparer.Ordinal);

    public HeadlessHost Host { get; } = new();
    public SoundManager Sound { get; }
    /// <summary>Loads answer on the next frame unless held.</summary>
    public bool HoldLoads { get; set; }
    /// <summary>Loads answer on the next frame without a clip.</summary>
    public bool FailLoads { get; set; }
    /// <summary>
    /// Keys in the order the loader received them, repeats included. An empty list proves that a
    /// request was refused before any load began.
    /// </summary>
    public List<string> Requested { get; } = new();

    public SoundRig()
    {
        Diagnostics.EchoToStderr = false;
        // The diagnostics are static, so entries left by an earlier test would otherwise be
        // counted in Reports.
        Diagnostics.Clear();
        Host.Context.RethrowHookExceptions = true;
        Host.Start(null);
        SoundData.Init();
        // Installed before the SoundManager component exists, so even a load made during its
        // creation would go through the rig.
        SoundManager.ClipLoader = (key, done) =>
        {
            Requested.Add(key);
            if (HoldLoads)
            {
                // The inner assignment stores the new list in the dictionary and in the local at
                // once, so the callback is added to the stored list.
                if (!m_pending.TryGetValue(key, out var list)) m_pending[key] = list = new();
                list.Add(done);
            }
            else EngineContext.Current.Post(() => done(FailLoads ? null : MakeClip(key)));
        };
        Sound = Objects.Create("SoundManager").AddComponent<SoundManager>();
    }

    /// <summary>
    /// The samples are zeros: 8000 * 40 = 320000 of them at 8000 a second give 40 seconds on one
    /// channel. The clip is named after its key, which lets tests tell from Clip.Name which sound a
    /// source holds.
    /// </summary>
    public static AudioClip MakeClip(string key) => AudioClip.FromSamples(key, new float[8000 * 40], 8000);

    public IEnumerable<DiagnosticEntry> Reports => Diagnostics.Snapshot().Where(e => e.Source == "SoundManager");

    /// <summary>
    /// Answers the held loads of one key with a fresh clip each, then forgets them. The key must
    /// have a held load, or the dictionary lookup throws.
    /// </summary>
    public void Release(string key)
    {
        foreach (var done in m_pending[key]) done(MakeClip(key));
        m_pending.Remove(key);
    }

    public AudioSource Bgm => Sound.m_bgmSource!;
    public AudioSource Jingle => Sound.m_jinSource!;
    public AudioSource Se => Sound.m_seSource!;
    public AudioSource Loop => Sound.m_seLoopSource!;

    /// <summary>Steps whole frames until that many seconds of game time have passed.</summary>
    public void Seconds(float s) => Host.Step((int)MathF.Ceiling(s / Host.Context.Clock.FixedStep));

    public void Dispose()
    {
        // Puts the static loader back before the host goes, so the next test does not call into
        // this rig.
        SoundManager.ClipLoader = m_savedLoader;
        Host.Dispose();
    }
}

public sealed class SoundManagerTests
{
    private static SoundData.SoundInfo Row(ESound id) => SoundData.GetSoundInfo(id)!;

    /// <summary>
    /// A negative start selects the row's middle start time, while 0 is a real position and plays
    /// from the beginning.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    [InlineData(3.5f, false)]
    public void PlayBGM_starts_at_the_asked_time_or_the_rows_middle_and_fades_in_over_the_speed(float start, bool middle)
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_Stage_002_003, start, SoundManager.EBgmFadeSpeed.Normal);
        Assert.True(rig.Host.RunUntil(() => rig.Bgm.IsPlaying, 10));
        float expected = middle ? Row(ESound.BGM_Stage_002_003).m_middleStartTime : start;
        // The 0.1 second tolerance covers the frame or so that may pass between the start of the
        // source and this check.
        Assert.True(Math.Abs(rig.Sound.GetPlayTimeBGM() - expected) < 0.1f, $"at {rig.Sound.GetPlayTimeBGM()} vol {rig.Bgm.Volume} not {expected}");
        Assert.True(rig.Sound.IsPlayBGM(ESound.BGM_Stage_002_003));
        Assert.Equal(ESound.BGM_Stage_002_003.ToString(), rig.Bgm.Clip!.Name);

        rig.Seconds(1f);
        // One second in, a Normal fade is still under way; 2.1 seconds in, it must have reached
        // full volume.
        Assert.InRange(rig.Bgm.Volume, 0.2f, 0.95f);
        rig.Seconds(1.1f);
        Assert.Equal(1f, rig.Bgm.Volume, 3);
    }

    [Fact]
    public void ChangeBGM_with_nothing_playing_fades_in_over_two_seconds_whatever_speed_was_asked()
    {
        using var rig = new SoundRig();
        rig.Sound.ChangeBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Fast);
        Assert.True(rig.Host.RunUntil(() => rig.Bgm.IsPlaying, 10));
        rig.Seconds(1.2f);
        // A Fast fade would be complete after 1.2 seconds, as the fade-in of the next test shows,
        // so a volume below 1 here proves that the asked speed was not used.
        Assert.InRange(rig.Bgm.Volume, 0.2f, 0.95f);
        rig.Seconds(1f);
        Assert.Equal(1f, rig.Bgm.Volume, 3);
    }

    /// <summary>
    /// The second case changes to the track already playing, which must go through the same
    /// fade-out and restart as a different one.
    /// </summary>
    [Theory]
    [InlineData(ESound.BGM_WorldMap)]
    [InlineData(ESound.BGM_Title)]
    public void ChangeBGM_fades_out_switches_and_fades_in_from_the_start_time(ESound next)
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(3f);
        Assert.Equal(1f, rig.Bgm.Volume, 3);

        rig.Sound.ChangeBGM(next, 2f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(0.5f);
        // the id changes when the change begins; the old track is still fading out
        Assert.Equal(next, rig.Sound.PlayingBgmID);
        Assert.Equal(ESound.BGM_Title.ToString(), rig.Bgm.Clip!.Name);
        Assert.InRange(rig.Bgm.Volume, 0.2f, 0.95f);
        rig.Seconds(0.6f);
        Assert.Equal(next.ToString(), rig.Bgm.Clip!.Name);
        // Fading out took about one second of the 1.1 stepped, so the new track stands just past
        // its start at 2. When both ids are BGM_Title the clip name cannot show the switch, but
        // this can: the old track would already be past 3 seconds.
        Assert.InRange(rig.Sound.GetPlayTimeBGM(), 2f, 2.2f);
        rig.Seconds(1.1f);
        Assert.Equal(1f, rig.Bgm.Volume, 3);
        Assert.True(rig.Sound.IsPlayBGM(next));
    }

    [Fact]
    public void StopBGM_clears_the_current_music_at_once_and_stops_the_source_after_the_fade()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_MonsterHouse, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(1.5f);
        rig.Sound.StopBGM(SoundManager.EBgmFadeSpeed.Fast);
        Assert.False(rig.Sound.IsPlayBGM(ESound.BGM_MonsterHouse));
        // The play time reads 0 as soon as the stop is asked, although the source itself still
        // sounds until its fade ends.
        Assert.Equal(0f, rig.Sound.GetPlayTimeBGM());
        Assert.True(rig.Bgm.IsPlaying);
        rig.Seconds(1.1f);
        Assert.False(rig.Bgm.IsPlaying);
        // nothing playing: a second stop is a no-op
        rig.Sound.StopBGM(SoundManager.EBgmFadeSpeed.Fast);
        Assert.Equal(ESound.Invalid, rig.Sound.PlayingBgmID);
    }

    [Fact]
    public void A_stop_still_fading_does_not_silence_music_started_after_it()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(1.5f);
        rig.Sound.StopBGM(SoundManager.EBgmFadeSpeed.Slow);
        // Starts new music in the same frame as the slow stop, while the old fade still has most
        // of its way to go. If that fade were left running, it would pull the shared source down
        // or stop it later.
        rig.Sound.PlayBGM(ESound.BGM_WorldMap, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(3.5f);
        Assert.True(rig.Sound.IsPlayBGM(ESound.BGM_WorldMap));
        Assert.Equal(1f, rig.Bgm.Volume, 3);
    }

    [Fact]
    public void A_jingle_plays_once_over_the_music_which_keeps_playing_through_it_and_after()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_Stage_001_001, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(1.2f);
        double before = rig.Bgm.Time;
        rig.Sound.PlayJingle(ESound.JIN_StageClear);
        Assert.True(rig.Host.RunUntil(() => rig.Jingle.IsPlaying, 10));
        Assert.False(rig.Jingle.Loop);
        Assert.True(rig.Bgm.IsPlaying);
        rig.Seconds(0.5f);
        // Half a second of stepping must move the music by more than 0.4, which leaves room for
        // frame rounding but fails if the jingle pauses or restarts it.
        Assert.True(rig.Bgm.Time > before + 0.4);
        Assert.True(rig.Sound.IsPlayBGM(ESound.BGM_Stage_001_001));
    }

    [Fact]
    public void Muting_music_silences_jingles_too_and_music_started_while_muted_stays_silent()
    {
        using var rig = new SoundRig();
        rig.Sound.SetMuteBGM(true);
        Assert.Equal(0f, rig.Jingle.Volume);
        rig.Sound.PlayBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Fast);
        rig.Seconds(1.5f);
        Assert.True(rig.Bgm.IsPlaying);
        // By now a Fast fade-in would have reached full volume, so 0 shows that the mute wins over
        // the fade while the source keeps running.
        Assert.Equal(0f, rig.Bgm.Volume);

        rig.Sound.SetMuteBGM(false);
        // No frame is stepped after unmuting, so the volume has to be restored inside the call
        // itself and not by a later fade.
        Assert.Equal(1f, rig.Bgm.Volume);
        Assert.Equal(1f, rig.Jingle.Volume);
    }

    [Fact]
    public void Unmuting_during_a_fade_in_keeps_the_music_audible()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Slow);
        rig.Seconds(0.5f);
        rig.Sound.SetMuteBGM(true);
        // Mute and unmute fall in one frame in the middle of the fade. The volume must still end
        // at exactly 1, not stay at the level where the fade was interrupted.
        rig.Sound.SetMuteBGM(false);
        rig.Seconds(3f);
        Assert.Equal(1f, rig.Bgm.Volume);
    }

    [Fact]
    public void Muting_effects_leaves_their_master_volume_which_unmuting_restores()
    {
        using var rig = new SoundRig();
        rig.Sound.SetMasterVolumeSE(0.6f);
        rig.Sound.SetMuteSE(true);
        Assert.Equal(0f, rig.Se.Volume);
        Assert.Equal(0f, rig.Loop.Volume);
        // The mute acts on the sources only. The master volume stays stored at 0.6, and that is
        // the value unmuting writes back to both effect sources.
        Assert.Equal(0.6f, rig.Sound.SeMasterVolume);
        rig.Sound.SetMuteSE(false);
        Assert.Equal(0.6f, rig.Se.Volume);
        Assert.Equal(0.6f, rig.Loop.Volume);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_saved_sound_switches_are_applied_as_mutes(bool bgmOn, bool seOn)
    {
        using var rig = new SoundRig();
        var saved = new LocalUserData { m_isOptionBGM = bgmOn, m_isOptionSE = seOn };
        // A switch means sound on and a mute means sound off, hence the negation. The jingle
        // source follows the music switch.
        rig.Sound.SetMuteBGM(!saved.m_isOptionBGM);
        rig.Sound.SetMuteSE(!saved.m_isOptionSE);
        Assert.Equal(bgmOn ? 1f : 0f, rig.Bgm.Volume);
        Assert.Equal(bgmOn ? 1f : 0f, rig.Jingle.Volume);
        Assert.Equal(seOn ? 1f : 0f, rig.Se.Volume);
        // switching back on restores both from the same switches
        rig.Sound.SetMuteBGM(false);
        rig.Sound.SetMuteSE(false);
        Assert.Equal(1f, rig.Bgm.Volume);
        Assert.Equal(1f, rig.Se.Volume);
    }

    [Fact]
    public void Sound_switches_saved_with_the_local_record_mute_the_sources_again_at_the_next_start()
    {
        string folder = Directory.CreateTempSubdirectory("zor-sound-").FullName;
        // Works on whichever boot is current through the two singletons, so it may be called only
        // after ToTitle has brought them up.
        static void ApplySwitches()
        {
            // what the title does with the saved switches
            var local = DataManager.Instance!.LocalUserData;
            SoundManager.Instance!.SetMuteBGM(!local.m_isOptionBGM);
            SoundManager.Instance.SetMuteSE(!local.m_isOptionSE);
        }
        using (var first = new Booted())
        {
            // Set before ToTitle so that this boot reads and writes its local record in the
            // temporary folder; the second boot names the same folder and so finds what the first
            // one saved.
            Platform.SetFolders(folder, Path.Combine(folder, "cache"));
            first.ToTitle();
            var local = DataManager.Instance!.LocalUserData;
            Assert.True(local.m_isOptionBGM && local.m_isOptionSE);
            local.m_isOptionBGM = false;
            local.m_isOptionSE = false;
            DataManager.Instance.SaveLocalUserData();
            ApplySwitches();
        }
        using (var second = new Booted())
        {
            Platform.SetFolders(folder, Path.Combine(folder, "cache"));
            second.ToTitle();
            ApplySwitches();
            var sound = SoundManager.Instance!;
            Assert.Equal(0f, sound.m_bgmSource!.Volume);
            Assert.Equal(0f, sound.m_jinSource!.Volume);
            Assert.Equal(0f, sound.m_seSource!.Volume);
            Assert.Equal(0f, sound.m_seLoopSource!.Volume);

            DataManager.Instance!.LocalUserData.m_isOptionBGM = true;
            ApplySwitches();
            Assert.Equal(1f, sound.m_bgmSource.Volume);
            // Only the music switch was turned on, so the effects must stay silent when both
            // switches are applied again.
            Assert.Equal(0f, sound.m_seSource.Volume);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_effect_with_a_delay_plays_that_much_game_time_after_its_clip_arrives()
    {
        using var rig = new SoundRig { HoldLoads = true };
        rig.Sound.PlaySE(ESound.SE_IG_Damage, 0.5f);
        rig.Seconds(1f);
        // The clip has been held for one second, longer than the 0.5 second delay, and still
        // nothing plays: the delay starts counting when the clip arrives. After the release, 0.4
        // seconds is too early and 0.6 is enough.
        Assert.Equal(0, rig.Se.OneShotCount);
        rig.Release(nameof(ESound.SE_IG_Damage));
        rig.Seconds(0.4f);
        Assert.Equal(0, rig.Se.OneShotCount);
        rig.Seconds(0.2f);
        Assert.Equal(1, rig.Se.OneShotCount);
    }

    [Fact]
    public void Two_effects_asked_before_the_clip_arrives_both_play_when_it_does()
    {
        using var rig = new SoundRig { HoldLoads = true };
        rig.Sound.PlaySE(ESound.SE_UI_Touch, 0f);
        rig.Sound.PlaySE(ESound.SE_UI_Touch, 0f);
        rig.Host.Step(3);
        Assert.Equal(0, rig.Se.OneShotCount);
        rig.Release(nameof(ESound.SE_UI_Touch));
        rig.Host.Step(2);
        // Each request counts, so two calls for one clip give two one-shots and are not merged
        // into one.
        Assert.Equal(2, rig.Se.OneShotCount);
        // the clip is cached: a third request loads nothing more
        int loads = rig.Requested.Count;
        rig.Sound.PlaySE(ESound.SE_UI_Touch, 0f);
        Assert.Equal(loads, rig.Requested.Count);
    }

    /// <summary>
    /// Three ids have a row, but of a kind that the operation does not accept; Invalid has no row.
    /// In either case the request must end before the loader is called.
    /// </summary>
    [Theory]
    [InlineData(ESound.BGM_Title, "se")]
    [InlineData(ESound.SE_UI_Touch, "jingle")]
    [InlineData(ESound.JIN_GameOver, "bgm")]
    [InlineData(ESound.Invalid, "se")]
    public void A_sound_asked_through_the_wrong_operation_or_without_a_row_plays_nothing(ESound id, string operation)
    {
        using var rig = new SoundRig();
        switch (operation)
        {
            case "se": rig.Sound.PlaySE(id, 0f); break;
            case "jingle": rig.Sound.PlayJingle(id); break;
            default: rig.Sound.PlayBGM(id, 0f, SoundManager.EBgmFadeSpeed.Fast); break;
        }
        rig.Host.Step(5);
        Assert.Empty(rig.Requested);
        Assert.Equal(0, rig.Se.OneShotCount);
        Assert.False(rig.Jingle.IsPlaying);
        Assert.False(rig.Bgm.IsPlaying);
    }

    [Fact]
    public void The_loop_effect_replaces_the_one_before_and_stops_on_request()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayLoopSE(ESound.SE_GIM_007_Alarm);
        Assert.True(rig.Host.RunUntil(() => rig.Loop.IsPlaying, 10));
        rig.Sound.PlayLoopSE(ESound.SE_ST_002_Poison);
        // Waits on the clip name because IsPlaying may still be true from the alarm, which would
        // end the wait too early.
        Assert.True(rig.Host.RunUntil(() => rig.Loop.Clip?.Name == nameof(ESound.SE_ST_002_Poison), 10));
        Assert.True(rig.Loop.IsPlaying && rig.Loop.Loop);
        rig.Sound.StopLoopSE();
        Assert.False(rig.Loop.IsPlaying);
    }

    [Fact]
    public void The_shipped_recipes_play_through_the_asset_catalogue()
    {
        using var rig = new SoundRig();
        // Replaces the rig's silent clips with the real route through the catalogue. Disposing the
        // rig still restores the loader from before the rig, since that was saved first.
        SoundManager.ClipLoader = (key, done) =>
        {
            SoundRecipes.EnsureRegistered();
            var op = AssetCatalogue.LoadAsync<AudioClip>(key);
            op.Completed += _ => done(op.Succeeded ? op.Result : null);
        };
        rig.Sound.PlaySE(ESound.SE_UI_Cancel, 0f);
        rig.Sound.PlayBGM(ESound.BGM_Stage_005_005, -1f, SoundManager.EBgmFadeSpeed.Fast);
        // the catalogue renders off the main thread: give it real time between frames
        // the effect may finish before the longer music is rendered, so remember that it played
        var until = DateTime.UtcNow.AddSeconds(20);
        bool sePlayed = false;
        // Ends when both sounds have been seen or after 20 seconds of wall-clock time, so a render
        // that never completes fails the assertions below and does not hang the run.
        while (!(sePlayed && rig.Bgm.IsPlaying) && DateTime.UtcNow < until)
        {
            rig.Host.Step();
            sePlayed |= rig.Se.OneShotCount == 1;
            Thread.Sleep(2);
        }
        Assert.True(sePlayed);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.True(rig.Bgm.Clip!.Peak() > 0.05f);
    }

    /// <summary>
    /// Pairs each of the five ways to play with both failures, giving ten cases: true means the
    /// load answers without a clip, false means it does not answer in time.
    /// </summary>
    public static TheoryData<string, bool> PlaysAndOutcomes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var play in new[] { "bgm", "change", "jingle", "se", "loop" })
        {
            data.Add(play, true);
            data.Add(play, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlaysAndOutcomes))]
    public void A_play_whose_clip_fails_or_never_answers_ends_reported_and_the_next_play_of_it_plays(string play, bool answers)
    {
        using var rig = new SoundRig { FailLoads = answers, HoldLoads = !answers };
        // Gives each way of playing its id, the call that starts it, and the test that tells
        // whether it was heard. Both delegates read the rig when invoked, so they can be used
        // again after the failure.
        var (id, start, played) = play switch
        {
            "bgm" => (ESound.BGM_Title, (Action)(() => rig.Sound.PlayBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Fast)), (Func<bool>)(() => rig.Bgm.IsPlaying)),
            "change" => (ESound.BGM_WorldMap, () => rig.Sound.ChangeBGM(ESound.BGM_WorldMap, 0f, SoundManager.EBgmFadeSpeed.Fast), () => rig.Bgm.IsPlaying),
            "jingle" => (ESound.JIN_StageClear, () => rig.Sound.PlayJingle(ESound.JIN_StageClear), () => rig.Jingle.IsPlaying),
            "se" => (ESound.SE_IG_Damage, () => rig.Sound.PlaySE(ESound.SE_IG_Damage, 0f), () => rig.Se.OneShotCount > 0),
            _ => (ESound.SE_GIM_007_Alarm, () => rig.Sound.PlayLoopSE(ESound.SE_GIM_007_Alarm), (Func<bool>)(() => rig.Loop.IsPlaying)),
        };
        start();
        if (answers)
        {
            rig.Host.Step(3);
            var report = Assert.Single(rig.Reports);
            Assert.Equal((DiagnosticLevel.Warning, "LoadSoundAsync failed: " + id), (report.Level, report.Message));
            // the clip arrives by another load: a play still waiting would start now
            rig.FailLoads = false;
            // This load succeeds and brings the clip in without asking for it to be played, so a
            // request wrongly kept from the failed load would now be heard.
            rig.Sound.LoadSoundAsync(id);
        }
        else
        {
            // One second before the limit nothing may be reported; two more seconds cross it and
            // must leave exactly one error.
            rig.Seconds(LoadTimeout.Seconds - 1);
            Assert.Empty(rig.Reports);
            rig.Seconds(2);
            Assert.Equal(DiagnosticLevel.Error, Assert.Single(rig.Reports).Level);
            // the load answers after all, too late for the play that gave up on it
            rig.HoldLoads = false;
            // Holding is switched off first, so that a load made by the retry below is answered on
            // a later frame and is not held as well.
            rig.Release(id.ToString());
        }
        rig.Host.Step(3);
        Assert.False(played());

        start();
        Assert.True(rig.Host.RunUntil(played, 10));
        // The successful retry must add no report, so the single entry is still the one from the
        // failed play.
        Assert.Single(rig.Reports);
    }
}
