using Engine.Core;
using Engine.Device;

namespace Game.App;

/// <summary>
/// Keeps the phone's status bar visible. The request goes to the platform's interface thread;
/// the two flags travel to it through statics that only the start hook and the debug tools write.
/// </summary>
public static class StatusBarControllerAndroid
{
    public const int FLAG_ALLOW_LOCK_WHILE_SCREEN_ON = 1;
    public const int FLAG_DIM_BEHIND = 2;
    public const int FLAG_BLUR_BEHIND = 4;
    public const int FLAG_NOT_FOCUSABLE = 8;
    public const int FLAG_NOT_TOUCHABLE = 16;
    public const int FLAG_NOT_TOUCH_MODAL = 32;
    public const int FLAG_TOUCHABLE_WHEN_WAKING = 64;
    public const int FLAG_KEEP_SCREEN_ON = 128;
    public const int FLAG_LAYOUT_IN_SCREEN = 256;
    public const int FLAG_LAYOUT_NO_LIMITS = 512;
    public const int FLAG_FULLSCREEN = 1024;
    public const int FLAG_FORCE_NOT_FULLSCREEN = 2048;
    public const int FLAG_DITHER = 4096;
    public const int FLAG_SECURE = 8192;
    public const int FLAG_SCALED = 16384;
    public const int FLAG_IGNORE_CHEEK_PRESSES = 32768;
    public const int FLAG_LAYOUT_INSET_DECOR = 65536;
    public const int FLAG_ALT_FOCUSABLE_IM = 131072;
    public const int FLAG_WATCH_OUTSIDE_TOUCH = 262144;
    public const int FLAG_SHOW_WHEN_LOCKED = 524288;
    public const int FLAG_SHOW_WALLPAPER = 1048576;
    public const int FLAG_TURN_SCREEN_ON = 2097152;
    public const int FLAG_DISMISS_KEYGUARD = 4194304;

    /// <summary>From this platform level on the bar is shown through the window insets.</summary>
    public const int InsetsApiLevel = 30;

    public static int s_clearStatusBarFlag;
    public static int s_addStatusBarFlag;
    private static bool s_hooked;

    /// <summary>Registers the start hook with the engine, once per process.</summary>
    public static void RegisterEngineStart()
    {
        if (s_hooked) return;
        s_hooked = true;
        EngineContext.RegisterBeforeFirstScene(OnEngineStart);
    }

    /// <summary>Runs before the first scene: shows the status bar the way the platform level allows.</summary>
    public static void OnEngineStart()
    {
        if (ZorSystem.GetApiLevelAndroid() >= InsetsApiLevel) SystemBars.ShowStatusBar();
        else SetStatusBarEnabled(true);
    }

    public static void SetStatusBarEnabled(bool enabled)
    {
        if (enabled) ChangeFlags(FLAG_FULLSCREEN, FLAG_FORCE_NOT_FULLSCREEN);
        else ChangeFlags(FLAG_FORCE_NOT_FULLSCREEN, FLAG_FULLSCREEN);
    }

    public static void ChangeFlags(int clearFlag, int addFlag)
    {
        s_clearStatusBarFlag = clearFlag;
        s_addStatusBarFlag = addFlag;
        SystemBars.ChangeWindowFlags(s_clearStatusBarFlag, s_addStatusBarFlag);
    }
}
