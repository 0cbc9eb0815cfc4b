using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.SceneGraph;

/// <summary>Creating, finding and destroying scene objects in the running context.</summary>
public static class Objects
{
    private static EngineContext Ctx => EngineContext.Current;

    public static SceneObject Create(string name) => new(Ctx, name, (Scene?)null);

    public static SceneObject Create(string name, SceneObject? parent)
    {
        return parent == null ? new SceneObject(Ctx, name, (Scene?)null) : new SceneObject(Ctx, name, parent.Transform);
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o.IsAlive()) Ctx.Lifecycle.QueueDestroy(o!);
    }

    /// <summary>Removes the component at the end of this frame; its object and other components stay.</summary>
    public static void Destroy(Component? c)
    {
        if (c.IsAlive()) Ctx.Lifecycle.QueueDestroy(c!);
    }

    /// <summary>Marks an object (its whole root) to survive single scene loads.</summary>
    public static void SurviveLoads(SceneObject o) => Ctx.SceneManager.MarkSurviveLoads(o);

    /// <summary>First active object by name, or by "Root/Child" path, across loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in Ctx.SceneManager.AllWithSurvivors())
        {
            foreach (var root in scene.Roots)
            {
                if (slash < 0)
                {
                    var hit = FindByName(root, nameOrPath);
                    if (hit != null) return hit;
                }
                else if (root.Name == first && root.ActiveInHierarchy)
                {
                    var hit = root.FindChild(nameOrPath[(slash + 1)..]);
                    if (hit != null && hit.ActiveInHierarchy) return hit;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindByName(t.GetChild(i).Owner, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether any object, active or not, of this name exists (and is not being destroyed).</summary>
    public static bool Exists(string name)
    {
        foreach (var scene in Ctx.SceneManager.AllWithSurvivors())
        {
            foreach (var root in scene.Roots)
            {
                if (AnyNamed(root, name)) return true;
            }
        }
        return false;
    }

    private static bool AnyNamed(SceneObject o, string name)
    {
        if (!o.IsAlive || o.IsDestroyPending) return false;
        if (o.Name == name) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (AnyNamed(t.GetChild(i).Owner, name)) return true;
        }
        return false;
    }

    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var scene in Ctx.SceneManager.AllWithSurvivors())
        {
            foreach (var root in scene.Roots) CollectTag(root, tag, result);
        }
        return result;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> result)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) result.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).Owner, tag, result);
    }

    /// <summary>
    /// The first live component of a type on an active object, in creation order, skipping ones
    /// about to be removed.
    /// </summary>
    public static T? FindFirst<T>() where T : class
    {
        foreach (var c in Ctx.Lifecycle.All)
        {
            if (c is T t && IsFindable(c)) return t;
        }
        return null;
    }

    public static List<T> FindAll<T>() where T : class
    {
        var lifecycle = Ctx.Lifecycle;
        IReadOnlyList<Component> source = typeof(T) == typeof(Camera) ? lifecycle.Cameras
            : typeof(T) == typeof(Canvas) ? lifecycle.Canvases
            : lifecycle.All;
        var result = new List<T>();
        for (int i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if (c is T t && IsFindable(c)) result.Add(t);
        }
        return result;
    }

    /// <summary>What the finders return: alive, not about to be removed, on an active object.</summary>
    internal static bool IsFindable(Component c) => c.IsAlive && !c.IsDestroyPending && c.Owner.ActiveInHierarchy;
}
