using System.Numerics;
using Engine.Core;
using Engine.Device;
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
