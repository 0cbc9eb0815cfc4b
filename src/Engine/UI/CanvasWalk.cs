/*
 * Flattens each canvas's object tree into a list of nodes. ScreenCanvases chooses and orders the
 * canvases, Walk seeds one canvas with its size, alpha and pointer flag, and Visit recurses depth
 * first, adding an object's graphics before those of its children. Rectangle, alpha, clip and flag
 * are passed down by value, so a change made in one branch does not reach its siblings. Nothing is
 * kept between walks.
 */
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Walks canvases in draw order, top-down, computing each element's rectangle, alpha, clip and
/// pointer flags once. Drawing and pointer hits share it, so what is hit is what is drawn.
/// </summary>
internal static class CanvasWalk
{
    internal struct Node
    {
        public UIGraphic Graphic;
        /// <summary>Canvas units.</summary>
        public Rect Rect;
        /// <summary>
        /// Group alpha only; the graphic's own colour is not multiplied in.
        /// </summary>
        public float Alpha;
        /// <summary>Canvas units; infinite when nothing clips.</summary>
        public Rect Clip;
        public bool BlocksRaycasts;
        /// <summary>
        /// The node is listed even when this is set, so whoever draws the list has to check it.
        /// </summary>
        public bool MaskHidden;
    }

    internal static readonly Rect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>Screen-space canvases, lowest sort order first (ties in creation order).</summary>
    internal static List<Canvas> ScreenCanvases()
    {
        var list = Objects.FindAll<Canvas>().Where(c => c.Enabled && c.RenderMode == ECanvasRenderMode.ScreenSpace).ToList();
        // a stable sort keeps creation order among equal sort orders
        return list.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
    }

    /// <summary>
    /// Appends to the output without clearing it, and adds nothing when the canvas's object is
    /// inactive in the hierarchy.
    /// </summary>
    internal static void Walk(Canvas canvas, List<Node> output)
    {
        var size = canvas.Size;
        var root = canvas.Owner;
        if (!root.ActiveInHierarchy) return;
        float alpha = UICanvasGroup.AlphaOf(root);
        bool blocks = GroupsBlock(root);
        Visit(root, new Rect(0, 0, size.X, size.Y), alpha, NoClip, blocks, output, isRoot: true);
    }

    /// <summary>
    /// Looks at the object and all its ancestors; a single enabled group that does not block is
    /// enough to switch blocking off.
    /// </summary>
    private static bool GroupsBlock(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.Owner.GetComponents<UICanvasGroup>())
            {
                if (g.Enabled && !g.BlocksRaycasts) return false;
            }
        }
        return true;
    }

    private static void Visit(SceneObject o, Rect parentRect, float alpha, Rect clip, bool blocks, List<Node> output, bool isRoot)
    {
        Rect rect = parentRect;
        UIRect? main = null;
        var comps = o.Components;
        // The root takes the canvas rectangle, and its groups are skipped because Walk has already
        // passed in their effect.
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIRect r && r.IsAlive) { main = r; break; }
            }
            // Without a UIRect the object is transparent to layout: its children are placed in the
            // parent's rectangle.
            if (main != null) rect = main.ComputeRect(parentRect);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UICanvasGroup g && g.IsAlive && g.Enabled)
                {
                    // A group at 0.5 under an alpha of 0.5 gives 0.25, or 0.5 when it ignores its
                    // parents.
                    alpha = g.IgnoreParentGroups ? Math.Clamp(g.Alpha, 0f, 1f) : alpha * Math.Clamp(g.Alpha, 0f, 1f);
                    // Once off, blocking stays off for the whole branch; IgnoreParentGroups resets
                    // only alpha.
                    if (!g.BlocksRaycasts) blocks = false;
                }
            }
        }
        UIMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIMask m && m.IsAlive && m.Enabled) { mask = m; break; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.IsAlive || !g.Enabled) continue;
            // The main rectangle is already computed; a further graphic on the same object is
            // placed against the parent, not against the main one.
            var r = ReferenceEquals(g, main) || isRoot ? rect : g.ComputeRect(parentRect);
            output.Add(new Node
            {
                Graphic = g, Rect = r, Alpha = alpha, Clip = clip, BlocksRaycasts = blocks,
                MaskHidden = mask != null && !mask.ShowMaskGraphic,
            });
        }
        // Narrowed only after the object's own graphics are added, so a mask cuts its children but
        // not itself.
        if (mask != null) clip = Intersect(clip, rect);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            if (child.GetComponent<Canvas>() != null) continue; // a nested canvas draws as its own root
            Visit(child, rect, alpha, clip, blocks, output, isRoot: false);
        }
    }

    /// <summary>
    /// Rectangles that do not meet give zero size, not a negative one: spans 0..10 and 20..30 give
    /// x 20, width 0.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
