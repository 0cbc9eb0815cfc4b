using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>How a canvas reaches the picture.</summary>
public enum ECanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels through the scaler.</summary>
    ScreenSpace,
    /// <summary>
    /// Placed in the 3D world (hit-point bars): its rectangles are in canvas units times
    /// <see cref="Canvas.WorldUnitsPerCanvasUnit"/> around its transform. The screen painter and
    /// the pointer skip it; the 3D renderer draws it.
    /// </summary>
    WorldSpace,
}

/// <summary>
/// An interface root. Its scaler maps a reference resolution onto the screen, blending between
/// matching width (0) and height (1) logarithmically. Canvases draw in ascending sort order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1125, 2436);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public ECanvasRenderMode RenderMode { get; set; } = ECanvasRenderMode.ScreenSpace;
    /// <summary>World-space canvases only: world size of one canvas unit.</summary>
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;
    /// <summary>World-space canvases only: their size in canvas units.</summary>
    public Vector2 WorldSize { get; set; } = new(100, 20);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == ECanvasRenderMode.WorldSpace) return 1f;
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
            if (RenderMode == ECanvasRenderMode.WorldSpace) return WorldSize;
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

    protected override void OnCreate()
    {
        // a canvas brings the systems that make it respond: pointer delivery and layout
        var ctx = EngineContext.Current;
        ctx.GetSystem<UIEventSystem>();
        ctx.GetSystem<UILayoutSystem>();
    }
}

/// <summary>
/// Turns a world-space canvas toward the main camera every frame, so bars over characters stay
/// readable from any camera angle.
/// </summary>
public sealed class UIFaceCamera : Component
{
    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Rotation = cam.Transform.Rotation;
    }
}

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

/// <summary>A drawn interface element: multiply and additive tints, and whether it catches the pointer.</summary>
public abstract class UIGraphic : UIRect
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Added to the drawn colour after the multiply (flashes, highlights); clear adds nothing.</summary>
    public Color AddColor { get; set; } = Color.Clear;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by button transitions; multiplies the colour without touching <see cref="Color"/>.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

public enum EImageType { Simple, Sliced, Filled }
public enum EFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (by resource path), a plain rectangle, or a filled part of one.</summary>
public class UIImage : UIGraphic
{
    /// <summary>Sprite path ("UI/Common/Panel", see <see cref="UISprites"/>); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    /// <summary>Corner roundness 0..1 of the shorter side; overrides the sprite's corners when above 0.</summary>
    public float Roundness { get; set; }
    public EImageType ImageType { get; set; } = EImageType.Simple;
    public EFillMethod FillMethod { get; set; } = EFillMethod.Horizontal;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float m_fillAmount = 1f;
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }
    /// <summary>Scrolls a patterned sprite's texture (moving backgrounds); whole numbers repeat.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size (nothing for a plain rectangle).</summary>
    public void SetNativeSize()
    {
        var s = Sprite == null ? null : UISprites.Get(Sprite);
        if (s == null) return;
        AnchorMax = AnchorMin;
        SizeDelta = s.Size;
    }
}

/// <summary>Shows a render texture (a camera's picture on the interface).</summary>
public class UIRawImage : UIGraphic
{
    public RenderTexture? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates with a bottom-left origin.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>Clips its children's drawing and pointer hits to its rectangle.</summary>
public sealed class UIMask : Component
{
    /// <summary>Whether the mask's own graphic is drawn too.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>
/// A light band sweeping once across the image on the same object. A sweep runs to its end;
/// asking again while one runs changes nothing, so a caller may ask every frame of a window.
/// </summary>
public sealed class UIShine : Component
{
    private float m_time = -1f;
    private float m_duration;

    /// <summary>Band width as a share of the image's width.</summary>
    public float Width { get; set; } = 0.25f;
    /// <summary>Band slant in degrees from vertical.</summary>
    public float Angle { get; set; } = 20f;
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.55f);
    public bool IsPlaying => m_time >= 0f;
    /// <summary>0..1 while sweeping, -1 when idle.</summary>
    public float Progress => m_time < 0f ? -1f : Math.Min(1f, m_time / Math.Max(1e-4f, m_duration));

    public void Play(float duration)
    {
        if (IsPlaying) return;
        m_duration = Math.Max(0.01f, duration);
        m_time = 0f;
    }

    public void Stop() => m_time = -1f;

    protected override void OnUpdate()
    {
        if (m_time < 0f) return;
        m_time += Clock.DeltaTime;
        if (m_time >= m_duration) m_time = -1f;
    }
}
