using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    public static UIPadding All(float p) => new(p, p, p, p);
}

/// <summary>Lays out an element's children; runs every frame after updates (or on demand).</summary>
public abstract class UILayoutGroup : Component
{
    public UIPadding Padding { get; set; }
    /// <summary>Grows or shrinks this element's height to fit the children (lists inside scroll views).</summary>
    public bool FitHeight { get; set; }

    protected List<UIRect> LayoutChildren()
    {
        var list = new List<UIRect>();
        foreach (var t in Transform.Children)
        {
            var o = t.Owner;
            if (!o.ActiveSelf || !o.IsAlive) continue;
            var r = o.GetComponent<UIRect>();
            if (r != null && !r.IgnoreLayout) list.Add(r);
        }
        return list;
    }

    public abstract void Apply();

    /// <summary>Places a child's top-left corner at (x, -y) from this element's top-left, keeping its pivot.</summary>
    protected static void PlaceTopLeft(UIRect child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1f - child.Pivot.Y) * size.Y));
    }

    protected void FitTo(float contentHeight)
    {
        if (!FitHeight) return;
        var self = GetComponent<UIRect>();
        if (self == null) return;
        // keep the span the anchors give and make up the rest with the size delta
        var parent = self.ParentRect;
        float span = parent.Height * (self.AnchorMax.Y - self.AnchorMin.Y);
        self.SizeDelta = self.SizeDelta with { Y = contentHeight - span };
    }
}
