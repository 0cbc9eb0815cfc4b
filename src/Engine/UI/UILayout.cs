using Engine.SceneGraph;

namespace Engine.UI;

public static class UILayout
{
    /// <summary>Applies every active layout group under the object, deepest first.</summary>
    public static void Rebuild(SceneObject root)
    {
        var groups = root.GetComponentsInChildren<UILayoutGroup>();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].Enabled) groups[i].Apply();
        }
    }
}
