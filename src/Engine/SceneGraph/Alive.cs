namespace Engine.SceneGraph;

/// <summary>The one way to ask whether a possibly stale reference still stands for a live object.</summary>
public static class Alive
{
    public static bool IsAlive(this SceneObject? o) => o != null && o.IsAlive;
    public static bool IsAlive(this Component? c) => c != null && c.IsAlive;
    public static bool IsAlive(this Transform? t) => t != null && t.Owner.IsAlive;
}
