namespace Engine.Animation;

/// <summary>Animator data by model kind, registered once at start-up and shared by window and headless runs.</summary>
public static class AnimatorLibrary
{
    private static readonly Dictionary<string, AnimatorData> s_kinds = new(StringComparer.Ordinal);

    public static void Register(AnimatorData data)
    {
        lock (s_kinds) s_kinds[data.Kind] = data;
    }

    public static AnimatorData? Get(string kind)
    {
        lock (s_kinds) return s_kinds.TryGetValue(kind, out var d) ? d : null;
    }
}
