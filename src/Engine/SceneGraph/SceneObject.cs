using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneGraph;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer, an active flag and components.
/// Destroying takes effect at the end of the frame; after that <see cref="IsAlive"/> is false and
/// the object must be treated as gone (use <see cref="Alive.IsAlive(SceneObject?)"/> wherever a
/// reference may be stale).
/// </summary>
public sealed class SceneObject
{
    // most objects carry one or two components; a floor makes thousands of objects, so they are
    // kept in the object's own array rather than a list of their own
    private Component[] m_components = Array.Empty<Component>();
    private int m_componentCount;
    private bool m_activeSelf = true;
    private int m_layer;

    public SceneObject(string name = "Object") : this(EngineContext.Current, name, (Scene?)null) { }

    internal SceneObject(EngineContext context, string name, Scene? scene)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
        Id = context.NextObjectId();
        Scene = scene ?? context.SceneManager.DefaultSceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>
    /// A new object made straight under a parent, in the parent's scene: what a root object moved
    /// under it ends as, without the root list's round trip (templates make thousands of these).
    /// </summary>
    internal SceneObject(EngineContext context, string name, Transform parent)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
        Id = context.NextObjectId();
        Scene = parent.Owner.Scene;
        Transform.AttachNew(parent);
        // a child made under an object about to be destroyed goes with it
        IsDestroyPending = parent.Owner.IsDestroyPending;
    }

    internal EngineContext Context { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>Layer index (0..31); see <see cref="Layers"/> for names.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer == m_layer) return;
            m_layer = layer;
            // the draw lists find renderers by layer
            for (int i = 0; i < m_componentCount; i++)
            {
                if (m_components[i] is MeshRenderer { m_registryIndex: >= 0 } r) Context.GetSystem<RenderWorld>().Relayer(r);
            }
        }
    }

    public bool IsAlive { get; private set; } = true;
    public bool IsDestroyPending { get; internal set; }
    // in the lifecycle's list of objects to destroy at the end of the frame
    internal bool m_destroyQueued;

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!IsAlive) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Owner.m_activeSelf) return false;
            }
            return true;
        }
    }

    public ComponentList Components => new(this);

    internal int ComponentCount => m_componentCount;

    /// <summary>Makes room for this many components before they are added.</summary>
    internal void ReserveComponents(int count)
    {
        if (count > m_components.Length) Array.Resize(ref m_components, count);
    }

    internal Component ComponentAt(int index) =>
        (uint)index < (uint)m_componentCount ? m_components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetActive(bool active)
    {
        if (m_activeSelf == active || !IsAlive) return;
        bool was = ActiveInHierarchy;
        m_activeSelf = active;
        Context.Lifecycle.OnActiveMaybeChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a configured component. Its creation hook runs at once unless a batch is building.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        if (m_componentCount == m_components.Length) Array.Resize(ref m_components, Math.Max(2, m_componentCount * 2));
        m_components[m_componentCount++] = component;
        Context.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_componentCount; i++)
        {
            if (m_components[i] is T t && m_components[i].IsAlive) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        for (int i = 0; i < m_componentCount; i++)
        {
            var c = m_components[i];
            if (c is T t && c.IsAlive) yield return t;
        }
    }

    /// <summary>The first of <see cref="GetComponentsInChildren{T}"/>, found without making the list.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => First<T>(this, includeInactive);

    private static T? First<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) return null;
        for (int i = 0; i < o.m_componentCount; i++)
        {
            if (o.m_components[i] is T t && o.m_components[i].IsAlive) return t;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = First<T>(children[i].Owner, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Depth-first, this object first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, includeInactive, result);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private static void Collect<T>(SceneObject o, bool includeInactive, List<T> result) where T : class
    {
        if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) return;
        for (int i = 0; i < o.m_componentCount; i++)
        {
            if (o.m_components[i] is T t && o.m_components[i].IsAlive) result.Add(t);
        }
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).Owner, includeInactive, result);
    }

    /// <summary>A descendant object by "Child/Grandchild" path, or null.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponentNow(Component c)
    {
        int i = Array.IndexOf(m_components, c, 0, m_componentCount);
        if (i < 0) return;
        m_componentCount--;
        Array.Copy(m_components, i + 1, m_components, i, m_componentCount - i);
        m_components[m_componentCount] = null!;
    }

    internal void MarkDead() => IsAlive = false;

    internal void OnParentChanged()
    {
        var root = Transform.Parent?.Owner;
        var newScene = root?.Scene ?? Scene;
        if (Transform.Parent == null)
        {
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            SetSceneRecursive(this, newScene);
        }
    }

    internal static void SetSceneRecursive(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++) SetSceneRecursive(transform.GetChild(i).Owner, scene);
    }

    public override string ToString() => IsAlive ? $"{Name} ({Scene.Name})" : $"{Name} (destroyed)";
}
