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

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation = null)
    {
        var ctx = EngineContext.Current;
        ctx.Lifecycle.BeginBatch();
        try
        {
            var root = new SceneObject(ctx, Name, parent?.Owner.Scene);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            m_build(root);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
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
