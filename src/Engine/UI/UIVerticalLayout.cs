/*
 * Places children in a column by adding up their heights from the top padding, then passes the
 * total to FitTo for groups that fit their height.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Stacks children from the top down.</summary>
public sealed class UIVerticalLayout : UILayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Horizontal placement of narrower children: 0 left, 0.5 centre, 1 right.</summary>
    public float ChildAlignX { get; set; }
    /// <summary>Stretches children to the width inside the padding.</summary>
    public bool ControlChildWidth { get; set; } = true;

    public override void Apply()
    {
        var self = GetComponent<UIRect>();
        if (self == null) return;
        float width = self.CanvasRect.Width - Padding.Left - Padding.Right;
        float y = Padding.Top;
        var children = LayoutChildren();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var size = c.SizeDelta;
            // With separated anchors SizeDelta is not the full size, so the real rectangle is
            // measured.
            if (c.AnchorMin != c.AnchorMax) size = new Vector2(c.CanvasRect.Width, c.CanvasRect.Height);
            if (ControlChildWidth) size.X = width;
            // A child 100 wide in 300 with alignment 0.5 moves in by 100.
            float x = Padding.Left + (width - size.X) * ChildAlignX;
            PlaceTopLeft(c, x, y, size);
            // The last child adds no gap.
            y += size.Y + (i < children.Count - 1 ? Spacing : 0f);
        }
        FitTo(y + Padding.Bottom);
    }
}
