using System.Collections;
using Engine.Device;

namespace Game.App;

/// <summary>
/// A start that runs on a worker thread while the window opens (the local game server) and that the
/// boot scene waits for before the system comes up, since the system's first requests go to it. Its
/// answer is a problem for the window to show, or none. The wait ends: a start that has not answered
/// within <see cref="Patience"/>, or that failed with an exception, is reported and the game goes on
/// without it.
/// </summary>
public static class BootGate
{
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(30);

    /// <summary>How long the boot waits for the start before it goes on without it.</summary>
    public static TimeSpan Patience { get; set; } = DefaultPatience;

    private static Task<StartupProblemScene.Problem?>? s_pending;
    private static Func<StartupProblemScene.Problem?>? s_confirm;

    /// <summary>Whether a start is waiting to be read by the boot scene.</summary>
    public static bool IsSet => s_pending != null;

    /// <summary>
    /// The start the boot scene waits for, and what confirming its problem does (set the damaged file
    /// aside and start anew; see <see cref="StartupProblemScene.Prepare"/>).
    /// </summary>
    public static void Set(Task<StartupProblemScene.Problem?> pending, Func<StartupProblemScene.Problem?>? confirm)
    {
        ArgumentNullException.ThrowIfNull(pending);
        s_pending = pending;
        s_confirm = confirm;
    }

    /// <summary>Forgets a start that was set and not read, and the patience set (tests).</summary>
    public static void Reset()
    {
        s_pending = null;
        s_confirm = null;
        Patience = DefaultPatience;
    }

    /// <summary>
    /// Waits frame by frame for the start, then reads it once: true when it stands in the way, in which
    /// case the start-up message is prepared to show it and go on to <paramref name="nextScene"/>.
    /// </summary>
    internal static IEnumerator Wait(string nextScene, Action<bool> standsInTheWay)
    {
        var pending = s_pending;
        if (pending == null)
        {
            standsInTheWay(false);
            yield break;
        }
        var deadline = DateTime.UtcNow + Patience;
        while (!pending.IsCompleted && DateTime.UtcNow < deadline) yield return null;
        s_pending = null;
        var problem = Read(pending);
        if (problem is not { } p)
        {
            standsInTheWay(false);
            yield break;
        }
        StartupProblemScene.Prepare(p, nextScene, s_confirm);
        standsInTheWay(true);
    }

    private static StartupProblemScene.Problem? Read(Task<StartupProblemScene.Problem?> pending)
    {
        if (!pending.IsCompleted)
        {
            Diagnostics.Error("Startup", $"The local game server did not start within {Patience.TotalSeconds:0} s; the game goes on without it.");
            return null;
        }
        if (pending.IsFaulted || pending.IsCanceled)
        {
            string why = pending.Exception?.GetBaseException().Message ?? "the start was cancelled";
            Diagnostics.Error("Startup", "The local game server did not start: " + why);
            return null;
        }
        return pending.Result;
    }
}
