using Engine.Core;

namespace Engine.Device;

/// <summary>What was asked of the phone's status bar, in order (the desktop has none).</summary>
public sealed record StatusBarRequest(string Action, int ClearFlags, int AddFlags);

/// <summary>
/// The phone's system status bar and window flags. A desktop window has neither, so each
/// request runs as posted work on the main thread and is only recorded.
/// </summary>
public static class SystemBars
{
    private static readonly object s_lock = new();
    private static readonly List<StatusBarRequest> s_requests = new();

    /// <summary>The device's platform API level; the desktop has none and answers 0.</summary>
    public static int ApiLevel => 0;

    public static IReadOnlyList<StatusBarRequest> Requests
    {
        get { lock (s_lock) return s_requests.ToArray(); }
    }

    /// <summary>Shows the status bar through the window insets (newer phones).</summary>
    public static void ShowStatusBar() => Record(new StatusBarRequest("show", 0, 0));

    /// <summary>Clears and adds window flags (older phones).</summary>
    public static void ChangeWindowFlags(int clearFlags, int addFlags) => Record(new StatusBarRequest("flags", clearFlags, addFlags));

    public static void Reset()
    {
        lock (s_lock) s_requests.Clear();
    }

    private static void Record(StatusBarRequest request)
    {
        void Apply()
        {
            lock (s_lock) s_requests.Add(request);
            Diagnostics.Info("StatusBar", $"{request.Action} (clear {request.ClearFlags}, add {request.AddFlags}): nothing to do on the desktop.");
        }
        // a phone applies these on its interface thread; here the main thread stands in for it
        if (EngineContext.HasCurrent) EngineContext.Current.Post(Apply);
        else Apply();
    }
}
