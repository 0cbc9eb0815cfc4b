
using Engine.Core;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// One live instance per type behind <see cref="Instance"/>: found among the loaded objects on
/// first use, then kept. The slot never keeps a destroyed instance alive or visible.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : class
{
    // Weak, so a destroyed scene's controller is neither kept in memory nor handed out.
    private static WeakReference<T>? s_instance;

    public static T? Instance
    {
        get
        {
            if (s_instance != null && s_instance.TryGetTarget(out var held) && IsLive(held)) return held;
            if (!EngineContext.HasCurrent) return null;
            var found = Objects.FindFirst<T>();
            s_instance = found == null ? null : new WeakReference<T>(found);
            return found;
        }
    }

    private static bool IsLive(T candidate) =>
        candidate is Component c && c.IsAlive;

    /// <summary>Registers this instance, or removes this component when another one holds the slot.</summary>
    public bool CheckInstance()
    {
        if (this is not T self) return false;
        if (s_instance == null || !s_instance.TryGetTarget(out var held) || !IsLive(held))
        {
            s_instance = new WeakReference<T>(self);
            return true;
        }
        if (!ReferenceEquals(Instance, self))
        {
            // Only the component goes: its object and the object's other components stay.
            Objects.Destroy(this);
            return false;
        }
        return true;
    }

    protected override void OnCreate() => CheckInstance();
}
