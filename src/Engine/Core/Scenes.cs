using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Core;

public enum SceneLoadMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();

    internal Scene(EngineContext ctx, string name, bool isSurviveLoads = false)
    {
        Context = ctx;
        Name = name;
        IsSurviveLoads = isSurviveLoads;
    }

    internal EngineContext Context { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The holder of objects marked to survive scene loads.</summary>
    public bool IsSurviveLoads { get; }
    public IReadOnlyList<SceneObject> Roots => m_roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject Create(string name) => new(Context, name, this);

    /// <summary>Creates an object under a parent (in the parent's scene).</summary>
    public SceneObject Create(string name, SceneObject parent)
    {
        var o = new SceneObject(Context, name, parent.Scene);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!m_roots.Contains(o)) m_roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => m_roots.Remove(o);

    public override string ToString() => Name;
}

/// <summary>A background scene load: progress holds at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>Set when the load cannot happen (an unknown scene name); the operation never completes.</summary>
    public string? Error { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    public bool KeepWaiting => !IsDone && Error == null;

    internal int m_steps;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scene registry and loading for one engine context.</summary>
public sealed class SceneManager
{
    /// <summary>Progress added per frame while a load "reads" its scene.</summary>
    internal const float ProgressPerFrame = 0.3f;

    private readonly EngineContext m_ctx;
    private readonly List<Scene> m_loaded = new();
    private readonly List<SceneLoadOperation> m_operations = new();

    internal SceneManager(EngineContext ctx)
    {
        m_ctx = ctx;
        SurviveLoads = new Scene(ctx, "SurviveLoads", isSurviveLoads: true);
        ActiveScene = new Scene(ctx, "Untitled");
        m_loaded.Add(ActiveScene);
    }

    public Scene SurviveLoads { get; }
    /// <summary>The scene new objects go into when none is named.</summary>
    public Scene ActiveScene { get; private set; }
    internal Scene DefaultSceneForNewObjects => m_buildingScene ?? ActiveScene;
    private Scene? m_buildingScene;

    public IReadOnlyList<Scene> Loaded => m_loaded;
    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public bool IsLoading => m_operations.Count > 0;

    public IEnumerable<Scene> AllWithSurvivors()
    {
        foreach (var s in m_loaded) yield return s;
        yield return SurviveLoads;
    }

    public Scene? GetLoaded(string name) => m_loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Starts a background load. An unknown name is reported on the diagnostics channel and the operation carries the error.</summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!SceneRegistry.Contains(name))
        {
            op.Error = $"Scene '{name}' is not registered. Registered scenes: {string.Join(", ", SceneRegistry.Names)}";
            Diagnostics.Error("Scenes", op.Error);
            return op;
        }
        m_operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene).</summary>
    public Scene LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!SceneRegistry.TryGet(name, out var build))
        {
            string msg = $"Scene '{name}' is not registered. Registered scenes: {string.Join(", ", SceneRegistry.Names)}";
            Diagnostics.Error("Scenes", msg);
            throw new InvalidOperationException(msg);
        }
        return Activate(name, mode, build!);
    }

    /// <summary>Unloads a loaded scene at once, destroying its objects.</summary>
    public void Unload(Scene scene)
    {
        if (!m_loaded.Contains(scene)) return;
        DestroyAll(scene);
        m_loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = m_loaded.LastOrDefault() ?? new Scene(m_ctx, "Untitled");
        if (!m_loaded.Contains(ActiveScene)) m_loaded.Add(ActiveScene);
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves a root object (and its subtree) into the survivors' holder.</summary>
    public void MarkSurviveLoads(SceneObject o)
    {
        var root = o;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Owner;
        if (root.Scene == SurviveLoads) return;
        root.Scene.RemoveRoot(root);
        SceneObject.SetSceneRecursive(root, SurviveLoads);
        SurviveLoads.AddRoot(root);
    }

    internal void StepLoads()
    {
        if (m_operations.Count == 0) return;
        // loads run one after another, in request order
        var op = m_operations[0];
        if (op.Progress < 0.9f)
        {
            op.m_steps++;
            op.Progress = Math.Min(0.9f, op.m_steps * ProgressPerFrame);
            return;
        }
        if (!op.AllowSceneActivation) return;
        m_operations.RemoveAt(0);
        SceneRegistry.TryGet(op.SceneName, out var build);
        Activate(op.SceneName, op.Mode, build!);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private Scene Activate(string name, SceneLoadMode mode, Action<Scene> build)
    {
        if (mode == SceneLoadMode.Single)
        {
            foreach (var old in m_loaded.ToArray())
            {
                DestroyAll(old);
                m_loaded.Remove(old);
                old.IsLoaded = false;
                SceneUnloaded?.Invoke(old);
            }
        }
        var scene = new Scene(m_ctx, name);
        m_loaded.Add(scene);
        if (mode == SceneLoadMode.Single) ActiveScene = scene;
        m_ctx.Lifecycle.BeginBatch();
        m_buildingScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            HookFailure.Report("Scenes", $"Building scene '{name}'", ex, m_ctx);
        }
        finally
        {
            // objects made by the new scene's creation hooks belong to it too
            try { m_ctx.Lifecycle.EndBatch(); }
            finally { m_buildingScene = null; }
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>
    /// Destroys every object of a scene at once. Objects that teardown hooks create land in the
    /// scene being torn down, so it repeats until the scene is empty.
    /// </summary>
    private void DestroyAll(Scene scene)
    {
        for (int pass = 0; pass < 32 && scene.Roots.Count > 0; pass++)
        {
            foreach (var o in scene.Roots.ToArray()) m_ctx.Lifecycle.DestroyNow(o);
        }
        if (scene.Roots.Count > 0)
        {
            Diagnostics.Error("Scenes", $"Unloading '{scene.Name}': its objects keep creating new ones while being destroyed; {scene.Roots.Count} left behind.");
        }
    }
}

/// <summary>Scene builders by name, shared by every context of the process.</summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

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
        get { lock (s_lock) return s_builders.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }
}

/// <summary>Static access to the running context's scenes.</summary>
public static class Scenes
{
    private static SceneManager M => EngineContext.Current.SceneManager;
    public static SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => M.LoadAsync(name, mode);
    public static Scene ActiveScene => M.ActiveScene;
    public static IReadOnlyList<Scene> Loaded => M.Loaded;
    public static void MarkSurviveLoads(SceneObject o) => M.MarkSurviveLoads(o);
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
