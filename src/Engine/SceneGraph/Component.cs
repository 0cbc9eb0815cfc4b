using System.Collections;
using Engine.Core;
using Engine.Device;

namespace Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in order: OnCreate (the first time its object is
/// active), OnEnable, OnStart (before its first update), OnUpdate, OnLateUpdate, OnDisable,
/// OnDestroy; plus OnApplicationPause and OnApplicationFocus.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;
    private SceneObject? m_owner;

    internal bool m_created;
    internal bool m_enabledCalled;
    internal bool m_started;
    internal bool m_startQueued;
    internal bool m_removed;
    // in the lifecycle's list of components to remove at the end of the frame
    internal bool m_destroyQueued;
    // made with the first routine: most components never start one
    internal List<Routine>? m_routines;
    // whether the type has an update or late update of its own: the frame loop skips the others
    internal readonly bool m_hasUpdate, m_hasLateUpdate;
    // whether it has anything for the start step to do: a start, or updates that wait for it
    internal readonly bool m_needsStart;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool LateUpdate, bool Start)> s_updaters = new();

    protected Component()
    {
        bool start;
        (m_hasUpdate, m_hasLateUpdate, start) = s_updaters.GetOrAdd(GetType(), static t => (Overrides(t, nameof(OnUpdate)), Overrides(t, nameof(OnLateUpdate)), Overrides(t, nameof(OnStart))));
        m_needsStart = start || m_hasUpdate || m_hasLateUpdate;
    }

    private static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var root = typeof(Component).GetMethod(name, flags, Type.EmptyTypes)!;
        foreach (var m in t.GetMethods(flags))
        {
            if (m.Name == name && m.DeclaringType != typeof(Component) && m.GetBaseDefinition() == root) return true;
        }
        return false;
    }

    public SceneObject Owner => m_owner ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    /// <summary>False once removed or once its object is destroyed (after the end of that frame).</summary>
    public bool IsAlive => m_owner != null && !m_removed && m_owner.IsAlive;

    /// <summary>True while removal or destruction waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            m_owner?.Context.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_enabled && IsAlive && Owner.ActiveInHierarchy;

    internal bool IsAttached => m_owner != null;
    internal void Attach(SceneObject owner) => m_owner = owner;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. Its first step runs now; later
    /// steps run in the routine slot. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot start a routine on a destroyed component of '{m_owner?.Name}'.");
        if (!Owner.ActiveInHierarchy)
        {
            Diagnostics.Warning("Routine", $"'{Owner.Name}' is inactive; the routine does not start.");
            return Routine.Finished(this);
        }
        var r = new Routine(this, routine);
        (m_routines ??= new List<Routine>()).Add(r);
        Owner.Context.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (m_routines == null || m_routines.Count == 0) return;
        foreach (var r in m_routines.ToArray()) r.Stop();
        m_routines.Clear();
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
}
