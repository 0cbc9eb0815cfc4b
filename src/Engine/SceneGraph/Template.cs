using System.Numerics;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// A named factory that builds an object tree: our stored templates. Every object of the tree
/// exists before any of their creation hooks runs.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> m_build;
    private int m_rootComponents;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation = null) =>
        Instantiate(parent, position, rotation, active: true);

    /// <summary>
    /// Instantiates with the root active or not. An inactive tree is built and left as it stands: its
    /// components' creation hooks wait until it is first shown.
    /// </summary>
    public SceneObject Instantiate(Transform? parent, bool active) => Instantiate(parent, null, null, active);

    private SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        var ctx = EngineContext.Current;
        ctx.Lifecycle.BeginBatch();
        try
        {
            var root = parent == null ? new SceneObject(ctx, Name, (Scene?)null) : new SceneObject(ctx, Name, parent);
            // a template builds the same root every time: its component array is made at the size
            // the last one ended with, not grown to it (a floor instantiates thousands of tiles)
            root.ReserveComponents(m_rootComponents);
            m_build(root);
            m_rootComponents = root.ComponentCount;
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            if (!active) root.SetActive(false);
            return root;
        }
        finally
        {
            ctx.Lifecycle.EndBatch();
        }
    }

    /// <summary>Instantiates and returns the root's component of a type (which the template must add).</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class
    {
        var o = Instantiate(parent);
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }
}
