/*
 * Turns the nodes of a canvas walk into draw commands, appended in walk order so that later ones
 * paint over earlier ones. Each visible node gets its clip and rectangle in pixels, then goes by
 * graphic type to AddImage, AddText or a single command made in place. Text is positioned in
 * canvas units and scaled only when its command is made. The node buffer is shared between calls,
 * so one builder handles one canvas at a time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds the draw list of all screen-space canvases: sort order, then tree order, each element
/// after its parent. Sizes and positions become screen pixels here.
/// </summary>
public sealed class UIDrawListBuilder
{
    private readonly List<CanvasWalk.Node> m_nodes = new();

    /// <summary>
    /// Gives the run heights in AddText, with UIFonts.Measurer used when null. The lines come from
    /// the text's own GetLayout, so a measurer with different line heights shifts runs within their
    /// lines.
    /// </summary>
    public ITextMeasurer? Measurer { get; set; }

    public void Build(UIDrawList list)
    {
        list.Clear();
        // The list is emptied once above; clearing per canvas would leave only the last one's
        // commands.
        foreach (var canvas in CanvasWalk.ScreenCanvases()) Build(canvas, list, clear: false);
    }

    /// <summary>Adds one canvas's commands to the list.</summary>
    public void Build(Canvas canvas, UIDrawList list, bool clear = true)
    {
        if (clear) list.Clear();
        m_nodes.Clear();
        CanvasWalk.Walk(canvas, m_nodes);
        float s = canvas.ScaleFactor;
        foreach (var n in m_nodes)
        {
            if (n.MaskHidden || n.Alpha <= 0f) continue;
            // A clip at least 1e9 wide counts as unclipped and becomes the whole screen, already
            // in pixels and so not scaled.
            var clip = n.Clip.Width >= 1e9f ? new Rect(0, 0, Screen.Width, Screen.Height) : Scale(n.Clip, s);
            var rect = Scale(n.Rect, s);
            switch (n.Graphic)
            {
                case UIText text: AddText(list, text, n, clip, s); break;
                case UIImage image: AddImage(list, image, n, rect, clip, s); break;
                case UIRawImage raw:
                    list.Add(new DrawCommand
                    {
                        Kind = EUIDrawKind.RawImage, Rect = rect, Clip = clip, Color = Tint(raw, n.Alpha),
                        AddColor = raw.AddColor, Texture = raw.Texture, Uv = raw.UvRect, Source = raw,
                    });
                    break;
                default:
                    list.Add(new DrawCommand { Kind = EUIDrawKind.Shape, Rect = rect, Clip = clip, Color = Tint(n.Graphic, n.Alpha), Source = n.Graphic });
                    break;
            }
        }
    }

    private static Rect Scale(Rect r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    private static Color Tint(UIGraphic g, float alpha)
    {
        var c = g.Color * g.StateTint;
        // Group alpha touches only the A channel: a tinted alpha of 0.7 in a group at 0.5 gives
        // 0.35.
        return c with { A = c.A * alpha };
    }

    private static void AddImage(UIDrawList list, UIImage image, in CanvasWalk.Node n, Rect rect, Rect clip, float s)
    {
        var sprite = image.Sprite == null ? null : UISprites.Get(image.Sprite);
        var color = Tint(image, n.Alpha);
        if (sprite != null) color *= sprite.Color;
        var cmd = new DrawCommand
        {
            Kind = EUIDrawKind.Shape, Rect = rect, Clip = clip, Color = color, AddColor = image.AddColor,
            Shape = sprite?.Shape ?? EUIShape.Rect, TextureOffset = image.TextureOffset, Source = image,
        };
        if (sprite?.Texture is { } picture)
        {
            cmd.Kind = EUIDrawKind.RawImage;
            cmd.Texture = picture;
            cmd.Uv = new Rect(0, 0, 1, 1);
        }
        else if (sprite != null)
        {
            // sliced images keep the corners and outline at their native size; simple ones stretch them
            float k = image.ImageType == EImageType.Sliced
                ? s
                : s * Math.Min(n.Rect.Width / Math.Max(1f, sprite.Size.X), n.Rect.Height / Math.Max(1f, sprite.Size.Y));
            // For an image that is not sliced, a 100x50 sprite shown at 200x75 with s = 2 gives k
            // = 2 * min(2, 1.5) = 3, so a radius of 8 becomes 24 pixels; sliced, it becomes 16.
            cmd.Radius = sprite.CornerRadius * k;
            cmd.OutlineWidth = sprite.OutlineWidth * k;
            // Outline and pattern keep their own hue but take the image's final alpha, so they
            // fade along with it.
            cmd.OutlineColor = sprite.OutlineColor with { A = sprite.OutlineColor.A * color.A };
            cmd.Pattern = sprite.Pattern;
            cmd.PatternColor = sprite.PatternColor with { A = sprite.PatternColor.A * color.A };
            cmd.PatternSize = sprite.PatternSize * s;
        }
        // Roundness replaces the sprite's shape and radius: 0.5 on a 200x60 pixel rectangle gives
        // 0.5 * 60 / 2 = 15.
        if (image.Roundness > 0f)
        {
            cmd.Shape = EUIShape.RoundedRect;
            cmd.Radius = Math.Clamp(image.Roundness, 0f, 1f) * Math.Min(rect.Width, rect.Height) / 2f;
        }
        if (cmd.Shape == EUIShape.RoundedRect) cmd.Radius = Math.Min(cmd.Radius, Math.Min(rect.Width, rect.Height) / 2f);
        if (cmd.Shape == EUIShape.RoundedRect && cmd.Radius <= 0f) cmd.Shape = EUIShape.Rect;

        if (image.ImageType == EImageType.Filled)
        {
            float f = image.FillAmount;
            // An empty fill adds nothing, not even the shine below.
            if (f <= 0f) return;
            switch (image.FillMethod)
            {
                case EFillMethod.Horizontal:
                {
                    float w = rect.Width * f;
                    var part = image.FillOrigin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                    // Filling narrows the clip and leaves Rect whole, so corners and pattern stay
                    // put as the amount changes. At 0.25 of 200 pixels, origin 1 shows the
                    // rightmost 50.
                    cmd.Clip = CanvasWalk.Intersect(clip, part);
                    break;
                }
                case EFillMethod.Vertical:
                {
                    float h = rect.Height * f;
                    // Y grows upwards, so origin 1 fills down from the top and other values fill
                    // up from the bottom.
                    var part = image.FillOrigin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                    cmd.Clip = CanvasWalk.Intersect(clip, part);
                    break;
                }
                case EFillMethod.Radial360:
                    // A full circle keeps the ordinary shape; only a partial one becomes a
                    // polygon.
                    if (f < 1f)
                    {
                        cmd.Kind = EUIDrawKind.Polygon;
                        cmd.Points = RadialFill(rect, f, image.FillOrigin, image.FillClockwise, cmd.Shape == EUIShape.Circle);
                    }
                    break;
            }
        }
        list.Add(cmd);
        if (image.GetComponent<UIShine>() is { IsPlaying: true, Enabled: true } shine)
        {
            // Added after the image so the band lies over it, and clipped by cmd.Clip so it stays
            // within a horizontal or vertical fill.
            list.Add(new DrawCommand
            {
                Kind = EUIDrawKind.Shine, Rect = rect, Clip = CanvasWalk.Intersect(cmd.Clip, rect),
                Color = shine.Color with { A = shine.Color.A * n.Alpha }, ShineProgress = shine.Progress,
                ShineWidth = shine.Width, ShineAngle = shine.Angle, Shape = cmd.Shape, Radius = cmd.Radius, Source = image,
            });
        }
    }

    /// <summary>
    /// The filled part of a radial fill as a fan around the centre: the sector from the origin
    /// direction through the fill angle, cut to the rectangle (or following the ellipse for circles).
    /// </summary>
    public static Vector2[] RadialFill(Rect rect, float amount, int origin, bool clockwise, bool ellipse)
    {
        var c = rect.Center;
        // Origins 0 to 3 are bottom, right, top and left; the mask wraps other values, so 5 acts
        // as 1.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? -1f : 1f);
        // Steps span at most 6 degrees: a quarter fill sweeps 90, giving 15 steps and 17 points,
        // the centre plus 16 on the rim.
        int steps = Math.Max(2, (int)MathF.Ceiling(Math.Abs(sweep) / 6f));
        var pts = new Vector2[steps + 2];
        pts[0] = c;
        float hw = rect.Width / 2f, hh = rect.Height / 2f;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * EngineMath.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (ellipse)
            {
                pts[i + 1] = c + new Vector2(d.X * hw, d.Y * hh);
            }
            else
            {
                // push the direction out to the rectangle's edge
                float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
                float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
                // The nearer edge wins: at 45 degrees in a 200x100 rectangle tx is about 141 and
                // ty about 71, so the point lands on the top edge, 50 right of and 50 above the
                // centre.
                pts[i + 1] = c + d * Math.Min(tx, ty);
            }
        }
        return pts;
    }

    private void AddText(UIDrawList list, UIText text, in CanvasWalk.Node n, Rect clip, float s)
    {
        var m = Measurer ?? UIFonts.Measurer;
        var layout = text.GetLayout(n.Rect.Width, n.Rect.Height);
        if (layout.Lines.Count == 0) return;
        var baseColor = Tint(text, n.Alpha);
        // The anchor's number is read as row * 3 + column, so 5 means middle row, right column.
        int a = (int)text.Alignment;
        int row = a / 3, col = a % 3;
        float totalH = layout.Height;
        // canvas units from the rectangle's top down to the first line's top
        float y0 = row switch
        {
            0 => 0f,
            1 => (n.Rect.Height - totalH) / 2f,
            _ => n.Rect.Height - totalH,
        };
        var st = text.StateTint;
        foreach (var line in layout.Lines)
        {
            float x0 = col switch
            {
                0 => 0f,
                1 => (n.Rect.Width - line.Width) / 2f,
                _ => n.Rect.Width - line.Width,
            };
            // Line.Height includes the spacing factor; dividing it out leaves the glyph height, so
            // 36 at spacing 1.5 gives 24.
            float lineH = line.Height / Math.Max(0.01f, text.LineSpacing);
            float lineTop = n.Rect.YMax - (y0 + line.Top);
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0) continue;
                // smaller runs sit on the line's bottom, as if sharing its baseline
                float runH = m.LineHeight(text.FontKey, run.Size);
                float runTop = lineTop - (lineH - runH);
                // A tag colour replaces the text's own RGB but still takes the state tint;
                // baseColor.A already holds the text, state and group alpha.
                var color = run.Color is { } tc ? new Color(tc.R * st.R, tc.G * st.G, tc.B * st.B, tc.A * baseColor.A) : baseColor;
                list.Add(new DrawCommand
                {
                    Kind = EUIDrawKind.Text,
                    Rect = new Rect((n.Rect.X + x0 + run.X) * s, (runTop - runH) * s, run.Width * s, runH * s),
                    Clip = clip, Color = color, AddColor = text.AddColor, Text = run.Text, FontKey = text.FontKey,
                    FontSize = run.Size * s, Source = text,
                });
            }
        }
    }
}
