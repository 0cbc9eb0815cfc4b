/*
 * Holds the delegates SceneManager looks up by name to fill a new scene, with one lock around
 * every dictionary access.
 */
namespace Engine.Core;

/// <summary>Scene builders by name, shared by every context of the process.</summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>
    /// Registering a name again replaces its builder; names differing in case are separate.
    /// </summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (s_lock) s_builders[name] = build;
    }

    public static bool Contains(string name)
    {
        lock (s_lock) return s_builders.ContainsKey(name);
    }

    public static bool TryGet(string name, out Action<Scene>? build)
    {
        lock (s_lock) return s_builders.TryGetValue(name, out build);
    }

    public static IReadOnlyList<string> Names
    {
        // Copied inside the lock, so callers can enumerate the result while registrations
        // continue.
        get { lock (s_lock) return s_builders.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }
}
