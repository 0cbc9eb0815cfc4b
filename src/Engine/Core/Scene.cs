using Engine.SceneGraph;

namespace Engine.Core;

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
        return new SceneObject(Context, name, parent.Transform);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!m_roots.Contains(o)) m_roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => m_roots.Remove(o);

    public override string ToString() => Name;
}
