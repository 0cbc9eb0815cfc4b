/*
 * Arranges child rectangles in a grid of equal cells, filling one row before starting the next.
 * Apply takes the eligible children from the base class, asks Columns how many fit, places each by
 * its index and finally fits the height to the rows used.
 */
using System.Numerics;

namespace Engine.UI;

public enum EGridConstraint { Flexible, FixedColumnCount }

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class UIGridLayout : UILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public EGridConstraint Constraint { get; set; } = EGridConstraint.Flexible;
    public int ColumnCount { get; set; } = 1;
    /// <summary>Centres the block of columns in the width.</summary>
    public bool CenterColumns { get; set; } = true;

    public int Columns
    {
        get
        {
            if (Constraint == EGridConstraint.FixedColumnCount) return Math.Max(1, ColumnCount);
            var self = GetComponent<UIRect>();
            float width = (self?.CanvasRect.Width ?? 0f) - Padding.Left - Padding.Right;
            // A row of n columns has n - 1 gaps, so one spacing is added to the width first: 320
            // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The minimum of 1 lets
            // Apply divide by the result.
            return Math.Max(1, (int)MathF.Floor((width + Spacing.X) / Math.Max(1f, CellSize.X + Spacing.X)));
        }
    }

    public override void Apply()
    {
        var self = GetComponent<UIRect>();
        if (self == null) return;
        var children = LayoutChildren();
        int cols = Columns;
        float width = self.CanvasRect.Width - Padding.Left - Padding.Right;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float left = Padding.Left + (CenterColumns ? Math.Max(0f, (width - blockW) / 2f) : 0f);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceTopLeft(children[i], left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        // Rounds up so a part-filled row counts: 7 children in 3 columns make 3 rows.
        int rows = (children.Count + cols - 1) / cols;
        FitTo(Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }
}
