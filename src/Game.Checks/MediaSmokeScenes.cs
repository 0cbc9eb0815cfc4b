using System.Numerics;
using Engine.Ads;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.Video;
using Game.App;
using Game.Data;

namespace Game.Checks;

/// <summary>Window checks of the media stand-ins: a storyboard movie frame and the rewarded ad overlay.</summary>
public static class MediaSmokeScenes
{
    public const string MovieScene = "MovieSmoke";
    public const string AdScene = "AdSmoke";

    /// <summary>A short sample movie in our storyboard format.</summary>
    public const string SampleMovie = """
    ZORMOVIE 1
    fps 30
    size 1080 1920
    shot 1.0 #0b1430
    camera 540 960 1 540 900 1.1
    circle 540 700 140 #ffd27a
    fade 0.4 0
    tri 0 1500 420 900 840 1500 #24304f
    tri 400 1500 800 1000 1200 1500 #1b2540
    rect 0 1500 1080 420 #14324a
    caption MOVIE_SMOKE_LINE_1 540 1720 64 #ffffff
    shot 2.0 #101a3c
    camera 540 900 1.1 600 760 1.6
    circle 540 700 140 #ffd27a
    circle 200 300 6 #ffffff
    circle 860 240 5 #ffffff
    circle 700 420 4 #ffffff
    tri 0 1500 420 900 840 1500 #24304f
    tri 400 1500 800 1000 1200 1500 #1b2540
    rect 0 1500 1080 420 #14324a
    rect 480 1380 120 120 #c86b3c
    move 0 -60
    tri 470 1380 540 1300 610 1380 #8a3b22
    move 0 -60
    caption MOVIE_SMOKE_LINE_2 540 1720 64 #ffffff
    fade 0.3 0.3
    """;

    public static void Register()
    {
        SceneRegistry.Register(MovieScene, BuildMovie);
        SmokeScenes.ListPerLanguage(MovieScene);
        SceneRegistry.Register(AdScene, BuildAd);
        SmokeScenes.List(AdScene);
    }

    private static void BuildMovie(Scene scene)
    {
        // the first world's movie, under an .mp4 name as the movie scene writes it, with its
        // captions in the language of the run and drawn in that language's font
        string path = Path.Combine(Platform.TemporaryCachePath, "MovieSmoke.mp4");
        AtomicFile.WriteAllText(path, Resources.LoadText("Movie/" + Outgame.MovieScene.EMovie.ZOM_001_Scene) ?? SampleMovie);
        TextData.Init((int)ZorSystem.GetLanguage());
        VideoPlayer.CaptionText = TextData.GetText;
        VideoPlayer.CaptionFontKey = UIFonts.KeyForLanguage(ZorSystem.GetLanguage().ToString());
        var o = scene.Create("Movie");
        var player = o.AddComponent<VideoPlayer>(p => p.Url = path);
        player.ErrorReceived += (_, e) => Diagnostics.Error("MovieSmoke", e);
        player.Play();

        // music under the movie, through the catalogue and the sound device when there is one
        if (!AssetCatalogue.Contains("BGM_Sample_Loop")) AssetCatalogue.RegisterRecipes(SynthRecipeBook.Samples);
        var speaker = o.AddComponent<AudioSource>(s => { s.Loop = true; s.Volume = 0.6f; });
        var load = AssetCatalogue.LoadAsync<AudioClip>("BGM_Sample_Loop");
        load.Completed += _ =>
        {
            if (!load.Succeeded || !speaker.IsAlive) return;
            speaker.Clip = load.Result;
            speaker.Play();
        };
    }

    private static void BuildAd(Scene scene)
    {
        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>(r => r.Stretch());
        var back = scene.Create("Backdrop", canvasObj);
        back.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0.3f, 0.5f, 0.3f); });
        var label = scene.Create("Beneath", canvasObj);
        label.AddComponent<UIText>(t =>
        {
            t.AnchorMin = new Vector2(0, 0.1f);
            t.AnchorMax = new Vector2(1, 0.1f);
            t.SizeDelta = new Vector2(0, 120);
            t.Text = "The game under the ad";
            t.FontSize = 60f;
        });
        scene.Create("AdDriver").AddComponent<AdDriver>();
    }

    /// <summary>Initialises the stand-in network, then shows a rewarded ad and a banner as soon as they load.</summary>
    private sealed class AdDriver : Component
    {
        protected override void OnStart()
        {
            AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 5f };
            // the panel speaks the game's language, as it does under the ads service
            TextData.Init((int)ZorSystem.GetLanguage());
            AdService.Texts = AdMobManager.StandInTexts;
            AdService.Initialize(() =>
            {
                var ad = new RewardedAd("smoke-rewarded");
                ad.Loaded += a => a.Show();
                ad.LoadFailed += (_, e) => Diagnostics.Error("AdSmoke", e);
                ad.ShowFailed += (_, e) => Diagnostics.Error("AdSmoke", e);
                ad.Load();
                var banner = new BannerAd("smoke-banner", BannerAd.StandardSize, new Vector2(0, 25));
                banner.Load();
            });
        }
    }
}
