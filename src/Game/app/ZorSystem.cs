using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>
/// The system root: language, fonts, safe areas, the loading overlay, frame rate and time
/// slow-down. It sits on the surviving root object "ZorSystem", beneath which every long-lived
/// service lives.
/// </summary>
public sealed class ZorSystem : SingletonComponent<ZorSystem>
{
    public const string RootName = "ZorSystem";
    public const string SystemSceneName = "ZorSystemScene";

    public enum ELanguage { Invalid = -1, JP = 0, EN = 1, VN = 2, Max = 3 }

    public enum EFrameRate { FPS_60 = 0, FPS_30 = 1 }

    public static readonly Vector2 GameScreenSize = new(720, 1559);
    public static readonly Vector2 CanvasScreenSize = new(1125, 2436);
    public const float AndroidStatusBarHeightPT = 25f;
    public static readonly string[] TouchTargetRayLayerMasks = { "Ground", "Water", "Character", "Treasure" };
    public static readonly string[] AttackBlockingRayLayerMasks = { "Wall", "Water" };
    public static readonly string[] FlootAttackBlockingRayLayerMasks = { "Wall" };
    public static readonly string[] FallItemBlockingRayLayerMasks = { "Wall" };

    /// <summary>Font keys per language, resolved by the window's font library.</summary>
    public string[] m_fonts = { "JP", "EN", "VN" };
    public float[] m_fontSizeRate = { 1f, 1f, 1f };
    public SceneObject? m_uiLoadingObject;
    private UILoading? m_uiLoadingClass;
    private bool m_isPrepared;

    /// <summary>Steps of the start-up road as they happen (tests follow the order through it).</summary>
    internal static event Action<string>? StartupStep;

    public bool IsPrepared => m_isPrepared;

    /// <summary>Creates the system if it is not there yet and waits until it reports itself prepared.</summary>
    public static IEnumerator CreateSystemAndWait()
    {
        CreateSystem();
        while (Instance is not { IsPrepared: true }) yield return null;
    }

    /// <summary>Creates the system once: master tables, the system scene, the random seed, tweens and notifications.</summary>
    public static void CreateSystem()
    {
        if (Objects.Exists(RootName)) return;
        try
        {
            LoadMasterData();
        }
        catch (Protocol.Rules.MasterDataException ex)
        {
            // Nothing after this can work; say so even though the game log is off.
            Diagnostics.Error("Startup", $"Master data failed to load, start-up stopped: {ex.Message}");
            return;
        }
        var op = Scenes.LoadAsync(SystemSceneName, SceneLoadMode.Additive);
        StartupStep?.Invoke(SystemSceneName);
        if (op.Error != null) return;
        ZorRandom.SetRandomSeed(DateTime.Now.Millisecond);
        StartupStep?.Invoke("RandomSeed");
        TweenSettings.SetAutoPlaySingleTweensOnly();
        StartupStep?.Invoke("Tweens");
        LocalNotificationManager.Init();
        StartupStep?.Invoke("Notifications");
    }

    /// <summary>Loads the master tables in the device language, in their fixed order.</summary>
    public static void LoadMasterData()
    {
        var lang = GetLanguage();
        TextData.Init((int)lang);
        StartupStep?.Invoke(nameof(TextData));
        TextDataEX.Init((int)lang);
        StartupStep?.Invoke(nameof(TextDataEX));
        Log.Info("Lang: " + lang);
        PlayerData.Init();
        StartupStep?.Invoke(nameof(PlayerData));
        MonsterData.Init();
        StartupStep?.Invoke(nameof(MonsterData));
        StageData.Init();
        StartupStep?.Invoke(nameof(StageData));
        ItemDropData.Init();
        StartupStep?.Invoke(nameof(ItemDropData));
        SoundData.Init();
        StartupStep?.Invoke(nameof(SoundData));
        LibraryItemData.Init();
        StartupStep?.Invoke(nameof(LibraryItemData));
    }

    /// <summary>The device language, read anew each call: Japanese JP, Vietnamese VN, anything else EN.</summary>
    public static ELanguage GetLanguage() => Platform.DeviceLanguage switch
    {
        "Japanese" => ELanguage.JP,
        "Vietnamese" => ELanguage.VN,
        _ => ELanguage.EN,
    };

    public static string GetUUID() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    /// <summary>
    /// The platform's SDK level: the platform bridge's answer (0 on the desktop), unless
    /// ANDROID_SDK_INT names a level to behave as (checks of the newer status-bar path).
    /// </summary>
    public static int GetApiLevelAndroid()
    {
        string? sdk = Environment.GetEnvironmentVariable("ANDROID_SDK_INT");
        if (string.IsNullOrEmpty(sdk)) return SystemBars.ApiLevel;
        try
        {
            return int.Parse(sdk, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error("ANDROID_SDK_INT is not a level: " + ex.Message);
            return 0;
        }
    }

    /// <summary>The safe area in screen pixels as (x, top inset, width, height).</summary>
    public static Rect GetScreenSafeArea() => ScreenSafeArea(Screen.SafeArea, Screen.Height, Screen.Dpi);

    internal static Rect ScreenSafeArea(Rect safe, float screenHeight, float dpi)
    {
        float top = screenHeight - safe.Y - safe.Height;
        float height = safe.Height;
        if (top == 0f)
        {
            // The device says nothing about its status bar: assume the usual one.
            top = dpi / 160f * AndroidStatusBarHeightPT;
            height -= top;
        }
        return new Rect(safe.X, top, safe.Width, height);
    }

    /// <summary>The safe area in canvas units, y from the top; the banner's height joins the top inset when asked.</summary>
    public static Rect GetUISafeArea(bool isBannerAd)
    {
        Vector2 banner = Vector2.Zero;
        if (isBannerAd)
        {
            var ads = AdMobManager.Instance;
            if (ads != null) banner = ads.BannerSize;
        }
        return UISafeArea(GetScreenSafeArea(), Screen.Width, Screen.Height, banner);
    }

    internal static Rect UISafeArea(Rect screenSafe, float screenWidth, float screenHeight, Vector2 bannerSize)
    {
        float fx = CanvasScreenSize.X / screenWidth;
        float fy = CanvasScreenSize.Y / screenHeight;
        var r = new Rect(screenSafe.X * fx, screenSafe.Y * fy, screenSafe.Width * fx, screenSafe.Height * fy);
        if (bannerSize != Vector2.Zero)
        {
            float b = bannerSize.Y * fy;
            r = r with { Y = r.Y + b, Height = r.Height - b };
        }
        return r;
    }

    public static void SetSafeAreaHeaderUI(UIRect element, bool isBannerAd)
    {
        var safe = GetUISafeArea(isBannerAd);
        element.AnchoredPosition -= new Vector2(0, safe.Y);
    }

    public static void SetSafeAreaFooterUI(UIRect element)
    {
        var safe = GetUISafeArea(false);
        element.AnchoredPosition += new Vector2(0, CanvasScreenSize.Y - (safe.Y + safe.Height));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Objects.SurviveLoads(Owner);
        Clock.TargetFrameRate = 30;
        m_uiLoadingClass = m_uiLoadingObject?.GetComponent<UILoading>();
        m_uiLoadingObject?.SetActive(false);
        Log.Enabled = false;
    }

    protected override void OnStart() => StartRoutine(Prepare());

    private IEnumerator Prepare()
    {
        // A plain frame yield from a start hook would resume in this same frame's routine slot.
        yield return Wait.Frames(1);
        m_isPrepared = true;
    }

    public string GetFontData(ELanguage lang) => m_fonts[(int)lang];

    public float GetFontSizeRate(ELanguage lang) => m_fontSizeRate[(int)lang];

    public void SetFrameRate(EFrameRate fps)
    {
        switch (fps)
        {
            case EFrameRate.FPS_30: Clock.TargetFrameRate = 30; break;
            case EFrameRate.FPS_60: Clock.TargetFrameRate = 60; break;
        }
    }

    public void SetUILoadingActive(bool isActive, bool isDownloadText)
    {
        m_uiLoadingObject?.SetActive(isActive);
        m_uiLoadingClass?.SetDownloadTextActive(isDownloadText);
    }

    public void UpdateUILoadingPercent(float percent) => m_uiLoadingClass?.UpdateDownloadPercent(percent);

    /// <summary>Slows time for a while; overlapping slow-downs each keep their own hold (<see cref="GameTimeScale"/>).</summary>
    public void SetTimeSlow(float timeScale, float duration) => StartRoutine(TimeSlow(timeScale, duration));

    private static IEnumerator TimeSlow(float timeScale, float duration)
    {
        var hold = GameTimeScale.Slow(timeScale);
        yield return Wait.Seconds(duration);
        GameTimeScale.Release(hold);
    }
}
