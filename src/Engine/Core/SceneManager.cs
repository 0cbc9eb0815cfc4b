using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Core;

public enum SceneLoadMode { Single, Additive }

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
    private void DestroyAll(Scene scene) => Lifecycle.DestroyInBulk(() => DestroyAllNow(scene));

    private void DestroyAllNow(Scene scene)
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
