/*
 * Runs a movie scene through the states Load, Show and NextScene. Load fetches the movie's bytes,
 * writes them to a cache file and prepares the player; Show starts playback and the preload
 * routine side by side. When the preload is over the skip button appears, and its visibility is
 * also the sign OnUpdate waits for before it ends the scene at the last frame. A missing or broken
 * movie sets one flag that lets every step carry on without it. The movie and the scene to return
 * to are static, so they must be set before this scene starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.Video;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// Plays one world movie once, downloading the "Preload" group meanwhile; the movie can be
/// skipped (and ends by itself) only once that download is done.
/// </summary>
public sealed class MovieScene : SceneBase
{
    /// <summary>The world movies; each name is the catalogue key of the movie's bytes and its cache file.</summary>
    public enum EMovie { ZOM_001_Scene = 0, ZOM_002_Scene = 1, ZOM_003_Scene = 2, ZOM_004_Scene = 3, ZOM_005_Scene = 4, Max = 5 }

    public enum EState { None = 0, Load = 1, Show = 2, NextScene = 3 }

    public const string LoadingTextKey = "UI_LOADING_DL_TEXT_MOVIE";

    public static readonly IReadOnlyDictionary<EWorldID, EMovie> WorldMovieIDs = new Dictionary<EWorldID, EMovie>
    {
        [EWorldID.World_001_JJ] = EMovie.ZOM_001_Scene,
        [EWorldID.World_002_AK] = EMovie.ZOM_002_Scene,
        [EWorldID.World_003_OS] = EMovie.ZOM_003_Scene,
        [EWorldID.World_004_HS] = EMovie.ZOM_004_Scene,
        [EWorldID.World_005_EG] = EMovie.ZOM_005_Scene,
    };

    /// <summary>
    /// These statics carry the choice across the scene change. Load reads the movie and NextScene
    /// the return scene; unless set, they mean the first movie and the world map.
    /// </summary>
    public static EMovie s_movieID = EMovie.ZOM_001_Scene;
    public static SequenceManager.ESceneType s_returnScene = SequenceManager.ESceneType.WorldMapScene;

    public VideoPlayer? m_videoPlayer;
    public UIButton? m_skipButton;
    public SceneObject? m_uiLoadingGroupObject;
    public UIText? m_uiLoadingText;
    private EState m_state = EState.None;
    /// <summary>
    /// The translated progress text, in which Preload replaces "&lt;N&gt;" with the percentage.
    /// </summary>
    private string m_loadingText = "";
    // the movie could not be had: the scene goes on once the download is done
    private bool m_isMovieMissing;

    public EState State => m_state;
    /// <summary>
    /// Besides telling whether the button is visible, this serves as the "preload is over"
    /// condition in OnUpdate.
    /// </summary>
    public bool IsSkipShown => m_skipButton != null && m_skipButton.Owner.ActiveSelf;

    /// <summary>
    /// A world without an entry in the table gets the first movie.
    /// </summary>
    public static EMovie GetMovieID(EWorldID worldID) => WorldMovieIDs.TryGetValue(worldID, out var m) ? m : EMovie.ZOM_001_Scene;

    public static void SetMovieID(EMovie movieID, SequenceManager.ESceneType returnScene)
    {
        s_movieID = movieID;
        s_returnScene = returnScene;
    }

    /// <summary>The cache file a movie is played from.</summary>
    public static string CacheFilePath(EMovie movie) => Platform.TemporaryCachePath.TrimEnd('/', '\\') + "/" + movie + ".mp4";

    protected override void OnCreate()
    {
        base.OnCreate();
        m_state = EState.None;
        m_loadingText = TextData.GetText(LoadingTextKey);
        VideoPlayer.CaptionText = TextData.GetText;
        VideoPlayer.CaptionFontKey = UIFonts.KeyForLanguage(ZorSystem.GetLanguage().ToString());
        // The progress box and the skip button both start hidden; Preload alone decides when each
        // is shown.
        m_uiLoadingGroupObject?.SetActive(false);
        m_skipButton?.Owner.SetActive(false);
        OutgameLayout.Caption(m_skipButton?.GetComponentInChildren<UIText>(), "UI_MOVIE_SKIP");
        if (m_skipButton != null) m_skipButton.Clicked += OnClickSkipButton;
        // An error from the player ends the wait for preparation in Load and counts as the movie's
        // end in OnUpdate. The flag is never cleared while the scene lives.
        if (m_videoPlayer != null) m_videoPlayer.ErrorReceived += (_, _) => m_isMovieMissing = true;
    }

    protected override void OnStart()
    {
        StartSceneBase();
        UIUserStatusManager.Instance?.SetVisible(false);
        SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
        CameraManager.Instance?.Init(CameraManager.ECameraType.NoUse);
        AdMobManager.Instance?.DestroyBanner();
        ChangeState(EState.Load);
    }

    /// <summary>
    /// Entering a state starts its work at once, so entering Show twice would run two preload
    /// routines.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.Load:
                StartRoutine(Load());
                break;
            case EState.Show:
                // Without a usable movie only playback is left out; the preload still has to run,
                // because it brings up the skip button that lets the scene end.
                if (m_videoPlayer != null && !m_isMovieMissing)
                {
                    m_videoPlayer.IsLooping = false;
                    m_videoPlayer.Play();
                }
                StartRoutine(Preload());
                break;
            case EState.NextScene:
                SequenceManager.Instance?.ChangeScene(s_returnScene);
                break;
        }
    }

    public void OnClickSkipButton()
    {
        // Leaving Show makes later clicks do nothing, so a double tap asks for one scene change
        // only.
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.NextScene);
    }

    private IEnumerator Load()
    {
        var resources = ResourceManager.Instance;
        OutgameRequest.ShowLoading(true, true);
        // Without a resource manager the request counts as answered with no bytes, which leads to
        // the missing movie branch below. It also means the waiting loop runs only when resources
        // is not null.
        bool answered = resources == null;
        byte[]? bytes = null;
        resources?.GetMovieBytesAsync(s_movieID, b =>
        {
            // The bytes are stored before the answer is flagged, since the flag releases the loop
            // below. Null bytes are a valid answer and mean failure.
            bytes = b;
            answered = true;
        });
        while (!answered)
        {
            ZorSystem.Instance?.UpdateUILoadingPercent(resources!.PreloadPercent);
            yield return null;
        }
        ZorSystem.Instance?.SetUILoadingActive(true, false);
        if (bytes == null || m_videoPlayer == null)
        {
            m_isMovieMissing = true;
            Diagnostics.Warning(nameof(MovieScene), $"The movie {s_movieID} could not be loaded; the scene goes on without it.");
        }
        else
        {
            string path = CacheFilePath(s_movieID);
            // The player is given a path, not bytes, so the file must be written in full before
            // Url is set.
            AtomicFile.WriteAllBytes(path, bytes);
            m_videoPlayer.Url = path;
            // Preparation ends in one of two ways, ready or failed. Checking the error flag as
            // well keeps a broken movie from holding the loop for ever.
            m_videoPlayer.Prepare();
            while (!m_videoPlayer.IsPrepared && !m_isMovieMissing) yield return null;
        }
        OutgameRequest.ShowLoading(false);
        ChangeState(EState.Show);
    }

    private IEnumerator Preload()
    {
        var resources = ResourceManager.Instance;
        // With nothing to download the movie can be skipped from the start, and the progress box
        // never appears.
        if (resources == null || resources.PreloadSize == 0)
        {
            m_skipButton?.Owner.SetActive(true);
            yield break;
        }
        resources.DownloadPreloadAssets();
        m_uiLoadingGroupObject?.SetActive(true);
        while (!resources.IsPreloadCompleted)
        {
            if (m_uiLoadingText != null)
            {
                // The invariant culture keeps a decimal point in every language: 42.5 is shown as
                // 42.50.
                m_uiLoadingText.Text = m_loadingText.Replace("<N>", resources.PreloadPercent.ToString("F2", CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
            yield return null;
        }
        // Showing the button comes last, because from then on OnUpdate may leave the scene.
        m_uiLoadingGroupObject?.SetActive(false);
        m_skipButton?.Owner.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (m_state != EState.Show || !IsSkipShown) return;
        // Frames count from 0, so a movie of 300 frames is at its end on frame 299. A movie that
        // gets there during the download waits until the button is shown.
        bool atEnd = m_isMovieMissing || m_videoPlayer == null || m_videoPlayer.Frame >= m_videoPlayer.FrameCount - 1;
        if (atEnd) ChangeState(EState.NextScene);
    }

    internal static void Build(Scene scene)
    {
        var canvas = OutgameLayout.SceneCanvas<MovieScene>(scene, Color.Black, out var controller);
        var player = scene.Create("VideoPlayer", controller.Owner).AddComponent<VideoPlayer>();
        var skip = UIBuild.Button(canvas, "SkipButton", Vector2.Zero, new Vector2(300f, 110f), new Color(0f, 0f, 0f, 0.55f));
        var skipRect = skip.Button.GetComponent<UIRect>()!;
        // Replaces the centred placement given above with the bottom right corner, 40 in from the
        // side and 60 up.
        skipRect.SetAnchor(new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(300f, 110f));
        skip.Caption.Text = "SKIP";
        skip.Caption.FontKey = "EN";
        var box = scene.Create("UI_LoadingGroup", canvas);
        box.AddComponent<UIImage>(i =>
        {
            i.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 110f));
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.Roundness = 0.5f;
            // The progress box is display only and lets touches through.
            i.RaycastTarget = false;
        });
        var text = UIBuild.Text(box, "Text", Vector2.Zero, new Vector2(720f, 100f), 44f, Color.White);
        controller.m_videoPlayer = player;
        controller.m_skipButton = skip.Button;
        controller.m_uiLoadingGroupObject = box;
        controller.m_uiLoadingText = text;
    }
}
