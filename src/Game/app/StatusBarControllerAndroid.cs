using Engine.Core;
using Engine.Device;

namespace Game.App;

/// <summary>
/// Keeps the phone's status bar visible. The request goes to the platform's interface thread;
/// the two flags travel to it through statics that only the start hook and the debug tools write.
/// </summary>
public static class StatusBarControllerAndroid
{
    public const int FLAG_KEEP_SCREEN_ON = 128;
    public const int FLAG_LAYOUT_IN_SCREEN = 256;
    public const int FLAG_FULLSCREEN = 1024;
    public const int FLAG_FORCE_NOT_FULLSCREEN = 2048;
    public const int FLAG_DITHER = 4096;
    public const int FLAG_SECURE = 8192;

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
