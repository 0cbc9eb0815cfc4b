using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Core;
using Game.App;
using Game.Debug;

namespace Desktop;

/// <summary>
/// The scenes a start knows. The player's start knows only the game's scenes; asking for a scene
/// brings the debug scenes too, and the check scenes (their own assembly) only when the scene asked
/// for is none of those, so that a plain start never loads the checks.
/// </summary>
internal static class StartScenes
{
    public const string ChecksAssembly = "Game.Checks";

    /// <summary>Registers the scenes for a start in firstScene (null: the boot scene); a refusal when the scene cannot be started.</summary>
    public static string? Register([NotNull] ref string? firstScene, bool debug)
    {
        GameScenes.RegisterAll();
        if (firstScene == null)
        {
            firstScene = BootScene.SceneName;
            return null;
        }
        DebugScenes.Register();
        if (!SceneRegistry.Contains(firstScene)) RegisterCheckScenes();
        if (!SceneRegistry.Contains(firstScene)) return StartOptions.Refusal("scene", firstScene, SceneRegistry.Names);
        if (!debug && DebugScenes.IsDebugScene(firstScene)) return $"{firstScene} is a debug tool; start with --debug to open it";
        return null;
    }

    // a method of its own: the runtime loads the checks' assembly only when this one is compiled
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RegisterCheckScenes() => Game.Checks.SmokeScenes.RegisterAll();
}
