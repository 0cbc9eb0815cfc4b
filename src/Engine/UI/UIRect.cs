using System.Numerics;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// An anchored rectangle in canvas units, y up with a bottom-left origin: anchors are fractions
/// of the parent rectangle, the pivot a fraction of this one. One object has one rectangle: the
/// first rectangle component on it is the one its children hang from.
/// </summary>
public class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Layout groups leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>A press-feedback scale set by buttons, on top of the transform's scale.</summary>
    internal float FeedbackScale { get; set; } = 1f;

    /// <summary>Sets both anchors to fill the parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one corner or edge point, keeping the size.</summary>
    public void SetAnchor(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The parent's rectangle in canvas units (the canvas itself at the top).</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != null)
            {
                var pr = parent.Owner.GetComponent<UIRect>();
                if (pr != null) return pr.CanvasRect;
                var canvas = parent.Owner.GetComponentInParent<Canvas>();
                if (canvas != null) { var s = canvas.Size; return new Rect(0, 0, s.X, s.Y); }
            }
            var own = Owner.GetComponent<Canvas>();
            if (own != null) { var s = own.Size; return new Rect(0, 0, s.X, s.Y); }
            return new Rect(0, 0, 1125, 2436);
        }
    }

    /// <summary>This rectangle in canvas units, ignoring rotation.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (Owner.GetComponent<Canvas>() is { } c) { var s = c.Size; return new Rect(0, 0, s.X, s.Y); }
            return ComputeRect(ParentRect);
        }
    }

    /// <summary>This rectangle inside a known parent rectangle (the layout walk uses it top-down).</summary>
    public Rect ComputeRect(Rect p)
    {
        float x0 = p.X + p.Width * AnchorMin.X, x1 = p.X + p.Width * AnchorMax.X;
        float y0 = p.Y + p.Height * AnchorMin.Y, y1 = p.Y + p.Height * AnchorMax.Y;
        float w = x1 - x0 + SizeDelta.X, h = y1 - y0 + SizeDelta.Y;
        float pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X;
        float pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y;
        var scale = Transform.LocalScale;
        w *= scale.X * FeedbackScale;
        h *= scale.Y * FeedbackScale;
        return new Rect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }

    public Vector2 Size => new(CanvasRect.Width, CanvasRect.Height);

    /// <summary>This rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas == null ? CanvasRect : canvas.ToScreen(CanvasRect);
        }
    }

    /// <summary>The object's own rectangle (the first rectangle component on it).</summary>
    public UIRect MainRect => Owner.GetComponent<UIRect>() ?? this;

    /// <summary>Sets the size when both anchors meet (the common case for fixed-size elements).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - new Vector2(
        ParentSpan().X * (AnchorMax.X - AnchorMin.X), ParentSpan().Y * (AnchorMax.Y - AnchorMin.Y));

    private Vector2 ParentSpan()
    {
        var p = ParentRect;
        return new Vector2(p.Width, p.Height);
    }
}
