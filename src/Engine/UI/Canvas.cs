using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-space interface root. Its scaler maps a reference resolution onto the screen,
/// blending between matching width (0) and height (1) logarithmically.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1125, 2436);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float lw = MathF.Log2(w / ReferenceResolution.X);
            float lh = MathF.Log2(h / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    public Rect ToScreen(Rect canvasRect)
    {
        float s = ScaleFactor;
        return new Rect(canvasRect.X * s, canvasRect.Y * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}

/// <summary>
/// An anchored rectangle in canvas units, y up with a bottom-left origin: anchors are fractions
/// of the parent rectangle, the pivot a fraction of this one.
/// </summary>
public class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to fill the parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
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

    /// <summary>This rectangle in canvas units, ignoring rotation and scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (Owner.GetComponent<Canvas>() is { } c) { var s = c.Size; return new Rect(0, 0, s.X, s.Y); }
            var p = ParentRect;
            float x0 = p.X + p.Width * AnchorMin.X, x1 = p.X + p.Width * AnchorMax.X;
            float y0 = p.Y + p.Height * AnchorMin.Y, y1 = p.Y + p.Height * AnchorMax.Y;
            float w = x1 - x0 + SizeDelta.X, h = y1 - y0 + SizeDelta.Y;
            float pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X;
            float pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y;
            var scale = Transform.LocalScale;
            w *= scale.X;
            h *= scale.Y;
            return new Rect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
        }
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
}

/// <summary>A drawn interface element: colour and whether it catches the pointer.</summary>
public abstract class UIGraphic : UIRect
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A sprite (by resource path) or a plain rectangle.</summary>
public class UIImage : UIGraphic
{
    /// <summary>Procedural sprite path ("UI/Common/Panel"); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    /// <summary>Corner roundness 0..1 for procedural panels.</summary>
    public float Roundness { get; set; }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text in one of the game's fonts (font key "JP", "EN" or "VN").</summary>
public class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public string FontKey { get; set; } = "EN";
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
}
