using System.Runtime.ExceptionServices;
using Engine.Device;

namespace Engine.Core;

/// <summary>
/// Game code that throws inside the frame (a hook, a routine, a tween or completion callback, a
/// loader) is reported on the diagnostics channel and the frame goes on, as one broken behaviour
/// must not stop the game. Under a test that set <see cref="EngineContext.RethrowHookExceptions"/>
/// the exception is thrown on instead, so the test fails where the fault is.
/// </summary>
public static class HookFailure
{
    /// <param name="source">The diagnostics source (the engine part that caught it).</param>
    /// <param name="what">What threw, as the start of the report ("A routine of 'Player'").</param>
    /// <param name="engine">The engine the code ran in; the current one when not given.</param>
    public static void Report(string source, string what, Exception ex, EngineContext? engine = null)
    {
        Diagnostics.Error(source, $"{what} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        engine ??= EngineContext.HasCurrent ? EngineContext.Current : null;
        if (engine is { RethrowHookExceptions: true }) ExceptionDispatchInfo.Capture(ex).Throw();
    }
}
