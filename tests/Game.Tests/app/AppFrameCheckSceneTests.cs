/*
 * Runs the game's check scenes from start to end in a headless host. Start points the save folders
 * at a temporary directory, clears the diagnostics, registers the scenes and starts the one asked
 * for. The sound board test then presses a button and follows the music's clock; the gallery test
 * counts the progress messages the scene reports until it says it is done. Both finish by
 * requiring that no error was reported.
 */
using Game.Checks;
using Game.Debug;
using Engine.Ads;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Tests.App;

public sealed class AppFrameCheckSceneTests : IDisposable
{
    // the check scenes bring the system up themselves, which switches the game log off
    public void Dispose()
    {
        Log.Enabled = true;
        AdService.Reset();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Field initialisers run before a test's body, so the folder exists by the time Start needs
    /// it.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-check-").FullName;

    private HeadlessHost Start(string scene)
    {
        // the system's data manager writes its save file; keep it out of the real data folder
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        SmokeScenes.RegisterAll();
        var host = new HeadlessHost();
        // An exception inside a scene's hook then fails the test instead of being kept by the
        // engine.
        host.Context.RethrowHookExceptions = true;
        host.Start(scene);
        return host;
    }

    [Fact]
    public void The_sound_board_lists_every_sound_by_kind_and_plays_what_is_pressed_while_the_silent_backend_keeps_time()
    {
        var saved = SoundManager.ClipLoader;
        // Answers with a made-up clip named after its key, posted so that it arrives after the
        // request has returned, as a real load would.
        SoundManager.ClipLoader = (key, done) => EngineContext.Current.Post(() => done(SoundRig.MakeClip(key)));
        try
        {
            using var host = Start(AppFrameSmokeScenes.SoundBoard);
            Assert.True(host.RunUntil(() => Objects.Find("SoundBoard") != null, 30));
            // Keeps the buttons whose object name is an ESound value, which leaves out controls
            // such as the stop button.
            var buttons = Objects.FindAll<UIButton>().Where(b => Enum.TryParse<ESound>(b.Owner.Name, out _)).ToList();
            Assert.Equal(262, buttons.Count);
            foreach (var kind in new[] { ESoundType.Bgm, ESoundType.Jingle, ESoundType.GameSE })
            {
                var grid = Objects.Find("Grid " + kind)!;
                // Compares names in sequence, so the order of the table rows counts as well as
                // their presence.
                Assert.Equal(SoundData.GetSoundInfos(kind).Select(r => r.ID.ToString()), grid.Transform.Children.Select(c => c.Owner.Name));
            }
            // the stop button lies below the scrolling list, over none of its buttons
            var list = Objects.Find("List")!.GetComponent<UIRect>()!.ScreenRect;
            var stop = Objects.Find("StopButton")!.GetComponent<UIRect>()!.ScreenRect;
            // Screen y grows upwards here, so being below the list means that the stop button's
            // top edge is at or under the list's bottom edge.
            Assert.True(stop.YMax <= list.Y, $"stop {stop} over the list {list}");

            buttons.Single(b => b.Owner.Name == nameof(ESound.BGM_Stage_004_002)).Click();
            var sound = SoundManager.Instance!;
            // the demo's music fades out first; then the pressed track starts from its beginning
            Assert.True(host.RunUntil(() => sound.IsPlayBGM(ESound.BGM_Stage_004_002) && sound.m_bgmSource!.Clip!.Name == nameof(ESound.BGM_Stage_004_002), 120));
            float t0 = sound.GetPlayTimeBGM();
            // Thirty frames are about one second, and the track's time must advance by as much
            // although the backend makes no sound.
            host.Step(30);
            Assert.InRange(sound.GetPlayTimeBGM() - t0, 0.9f, 1.1f);
            Assert.False(AudioSystem.Current.Backend.IsAudible);
            Assert.Empty(Diagnostics.Errors());
        }
        finally
        {
            SoundManager.ClipLoader = saved;
        }
    }

    [Fact]
    public void The_dialog_gallery_opens_every_dialog_in_turn_without_an_error()
    {
        using var host = Start(AppFrameSmokeScenes.DialogGallery);
        var seen = new List<string>();
        void OnReport(DiagnosticEntry e)
        {
            if (e.Source == "DialogGallery") seen.Add(e.Message);
        }
        // Reported outlives the test, so the handler is taken off again in the finally block.
        Diagnostics.Reported += OnReport;
        try
        {
            Assert.True(host.RunUntil(() => seen.Any(s => s.Contains("done", StringComparison.Ordinal)), 2000));
        }
        finally
        {
            Diagnostics.Reported -= OnReport;
        }
        // 28 message types, five legal texts, the reward notice and the review
        Assert.Equal(36, seen.Count);
        Assert.Empty(Diagnostics.Errors());
    }
}
