using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies down the tree; it can stop the subtree from
/// catching the pointer or from being interactable.
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float m_alpha = 1f;
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = float.IsNaN(value) ? 0f : value;
    }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>Starts a fresh alpha chain here, ignoring the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the group alphas from the object up (clamped to 0..1 per group).</summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.Owner.GetComponents<UICanvasGroup>())
            {
                if (!g.Enabled) continue;
                a *= Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when any enabled group from the object up is not interactable.</summary>
    public static bool InteractableOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.Owner.GetComponents<UICanvasGroup>())
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
