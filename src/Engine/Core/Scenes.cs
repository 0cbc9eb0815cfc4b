/*
 * Forwards to the scene manager of whichever engine context is current at the moment of the call,
 * keeping no state here.
 */
using Engine.SceneGraph;

namespace Engine.Core;

/// <summary>Static access to the running context's scenes.</summary>
public static class Scenes
{
    private static SceneManager M => EngineContext.Current.SceneManager;
    public static SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => M.LoadAsync(name, mode);
    public static Scene ActiveScene => M.ActiveScene;
    public static IReadOnlyList<Scene> Loaded => M.Loaded;
    public static void MarkSurviveLoads(SceneObject o) => M.MarkSurviveLoads(o);
    /// <summary>
    /// Handlers attach to the manager current at that moment; unsubscribe under the same context,
    /// or the removal misses them.
    /// </summary>
    public static event Action<Scene, SceneLoadMode>? SceneLoaded
    {
        add => M.SceneLoaded += value;
        remove => M.SceneLoaded -= value;
    }
    public static event Action<Scene>? SceneUnloaded
    {
        add => M.SceneUnloaded += value;
        remove => M.SceneUnloaded -= value;
    }
}
