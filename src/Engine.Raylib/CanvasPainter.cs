/*
 * Paints interface commands, whose y axis points up from the bottom of the screen, onto raylib's
 * y-down surface. Draw stores the frame size, has the builder fill one reused list, and sends its
 * commands and then those of the debug panels through Paint, which sets the clip and picks a
 * drawing method by kind. Positions are flipped against the stored height, so the size must be set
 * before anything is painted. The open scissor is remembered between commands and closed at the
 * end of the frame. Creating a painter also installs its font measurer for the engine's text
 * layout, and Dispose withdraws it.
 */
using System.Numerics;
using Raylib_cs;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the interface: builds the renderer-neutral draw list of all screen canvases, then turns
/// each command into raylib calls inside its clip rectangle, then the debug panels on top.
/// </summary>
public sealed class CanvasPainter : IDisposable
{
    private readonly FontLibrary m_fonts;
    private readonly UIDrawListBuilder m_builder = new();
    private readonly UIDrawList m_list = new();
    private readonly FontMeasurer m_measurer;
    /// <summary>
    /// The clip of the open raylib scissor in canvas coordinates, null when none is open. Only
    /// SetScissor and EndScissor write it, which keeps raylib's begin and end calls paired.
    /// </summary>
    private Rect? m_scissor;
    private int m_height;
    private int m_width;

    public CanvasPainter(FontLibrary fonts)
    {
        m_fonts = fonts;
        m_measurer = new FontMeasurer(fonts);
        UIFonts.Measurer = m_measurer;
        m_builder.Measurer = m_measurer;
    }

    /// <summary>
    /// Gives the engine's text layout back its headless measurer: the fonts this one reads are
    /// freed with the window, and a layout after that must not reach them.
    /// </summary>
    public void Dispose()
    {
        // Another painter may have installed its own measurer since, and that one must stay.
        if (ReferenceEquals(UIFonts.Measurer, m_measurer)) UIFonts.Measurer = new FixedAdvanceMeasurer();
    }

    /// <summary>Finds the GPU texture of a render texture (the scene painter owns them); null draws nothing.</summary>
    public Func<Engine.Rendering.RenderTexture, Texture2D?>? RenderTextures { get; set; } =
        t => ScenePainter.TryGetTexture(t, out var tex) ? tex : null;

    /// <summary>
    /// Raylib's scissor inside a render texture counts rows from the other end on some drivers;
    /// set when clipped content shows mirrored.
    /// </summary>
    public bool FlipScissor { get; set; }

    /// <summary>
    /// The same list object is refilled by the next Draw, so a caller that wants to keep a frame's
    /// commands must copy them.
    /// </summary>
    public UIDrawList LastDrawList => m_list;

    public void Draw(EngineContext ctx, int width, int height)
    {
        m_height = height;
        m_width = width;
        m_builder.Build(m_list);
        foreach (var c in m_list.Commands) Paint(c);
        if (ctx.TryGetSystem<DebugGuiSystem>(out var gui) && gui != null)
        {
            foreach (var c in gui.UIDrawList.Commands) Paint(c);
        }
        // Without this the last command's clip would also cut whatever is drawn after the
        // interface.
        EndScissor();
    }

    /// <summary>
    /// Takes the command by value because the lambdas capture it, which C# forbids for an "in"
    /// parameter.
    /// </summary>
    private void Paint(DrawCommand c)
    {
        if (c.Clip.Width <= 0f || c.Clip.Height <= 0f) return;
        SetScissor(c.Clip);
        switch (c.Kind)
        {
            case EUIDrawKind.Shape:
                DrawShape(c, c.Color, outline: true);
                // The glow is a second pass over the full shape. With outline false it skips both
                // the frame and the pattern, so neither is drawn twice.
                if (c.AddColor.A > 0f) Additive(() => DrawShape(c, AddTint(c), outline: false));
                break;
            case EUIDrawKind.Polygon:
                if (c.Points != null)
                {
                    DrawFan(c.Points, ToRl(c.Color));
                    if (c.AddColor.A > 0f) Additive(() => DrawFan(c.Points, ToRl(AddTint(c))));
                }
                break;
            case EUIDrawKind.Text:
                DrawText(c, c.Color);
                if (c.AddColor.A > 0f) Additive(() => DrawText(c, AddTint(c)));
                break;
            case EUIDrawKind.RawImage:
                DrawRaw(c);
                break;
            case EUIDrawKind.Shine:
                DrawShine(c);
                break;
        }
    }

    /// <summary>
    /// Scales the glow by the command's own opacity, so both fade together: a glow alpha of 0.5 on
    /// a half-transparent command gives 0.25.
    /// </summary>
    private static Engine.Rendering.Color AddTint(in DrawCommand c) => c.AddColor with { A = c.AddColor.A * c.Color.A };

    private static void Additive(Action draw)
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        draw();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// A rectangle's top edge in the canvas becomes its y in raylib: at height 720, Y 100 and
    /// height 50 give 720 - 150 = 570.
    /// </summary>
    private Rectangle ToRl(Rect r) => new(r.X, m_height - r.YMax, r.Width, r.Height);
    private Vector2 ToRl(Vector2 p) => new(p.X, m_height - p.Y);
    private static Raylib_cs.Color ToRl(Engine.Rendering.Color c) => Convert.ToRaylib(c);

    private void DrawShape(in DrawCommand c, Engine.Rendering.Color color, bool outline)
    {
        var r = c.Rect;
        if (r.Width <= 0f || r.Height <= 0f || color.A <= 0f) return;
        bool framed = outline && c.OutlineWidth > 0f;
        if (framed)
        {
            FillShape(c.Shape, r, c.Radius, ToRl(c.OutlineColor));
            // The frame is the whole shape in the outline colour with a smaller fill on top. Half
            // the shorter side is the limit, so the inner size cannot go negative: a 100x20 box
            // with outline 15 gets w = 10 and an 80x0 inside.
            float w = Math.Min(c.OutlineWidth, Math.Min(r.Width, r.Height) / 2f);
            r = new Rect(r.X + w, r.Y + w, r.Width - 2f * w, r.Height - 2f * w);
            FillShape(c.Shape, r, Math.Max(0f, c.Radius - w), ToRl(color));
        }
        else
        {
            FillShape(c.Shape, r, c.Radius, ToRl(color));
        }
        if (c.Pattern != EUIPattern.None && outline) DrawPattern(c, r);
    }

    private void FillShape(EUIShape shape, Rect r, float radius, Raylib_cs.Color color)
    {
        switch (shape)
        {
            case EUIShape.RoundedRect when radius > 0.5f:
            {
                // Raylib takes roundness as a share of half the shorter side, not as a radius:
                // radius 10 on 100x40 gives 20 / 40 = 0.5. Larger radii stop at 1, which gives
                // fully round ends.
                float roundness = Math.Clamp(radius * 2f / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(ToRl(r), roundness, 10, color);
                break;
            }
            case EUIShape.Circle:
                DrawFan(UIDrawListBuilder.RadialFill(r, 1f, 0, false, ellipse: true), color);
                break;
            case EUIShape.TriangleUp:
                Tri(new(r.X, r.Y), new(r.XMax, r.Y), new(r.Center.X, r.YMax), color);
                break;
            case EUIShape.TriangleDown:
                Tri(new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.Center.X, r.Y), color);
                break;
            case EUIShape.TriangleRight:
                Tri(new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.Center.Y), color);
                break;
            case EUIShape.TriangleLeft:
                Tri(new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.Center.Y), color);
                break;
            case EUIShape.Diamond:
                Tri(new(r.X, r.Center.Y), new(r.Center.X, r.Y), new(r.XMax, r.Center.Y), color);
                Tri(new(r.X, r.Center.Y), new(r.XMax, r.Center.Y), new(r.Center.X, r.YMax), color);
                break;
            default:
                Raylib.DrawRectangleRec(ToRl(r), color);
                break;
        }
    }

    /// <summary>A triangle given in canvas orientation, wound the way raylib draws it.</summary>
    private void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var pa = ToRl(a);
        var pb = ToRl(b);
        var pc = ToRl(c);
        // With y pointing down, a positive cross product means clockwise, which raylib would cull.
        // (0,0), (10,0), (0,10) gives 100, so the last two corners are swapped.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, color);
    }

    /// <summary>
    /// Joins the first point to each following edge, so the outline must be convex or at least
    /// wholly visible from that point. Fewer than three points draw nothing.
    /// </summary>
    private void DrawFan(Vector2[] pts, Raylib_cs.Color color)
    {
        for (int i = 1; i + 1 < pts.Length; i++) Tri(pts[0], pts[i], pts[i + 1], color);
    }

    private void DrawPattern(in DrawCommand c, Rect r)
    {
        // The lower limit also guarantees that the loops below advance, even for a pattern size of
        // zero.
        float period = Math.Max(4f, c.PatternSize);
        // whole texture offsets bring the pattern back where it started
        var shift = new Vector2(c.TextureOffset.X % 1f, c.TextureOffset.Y % 1f) * period * 4f;
        var clip = CanvasWalk_Intersect(c.Clip, r);
        if (clip.Width <= 0f || clip.Height <= 0f) return;
        // Stripes and cells run past the shape's edges on purpose, and this narrower scissor cuts
        // them off at its rectangle.
        SetScissor(clip);
        var color = ToRl(c.PatternColor);
        switch (c.Pattern)
        {
            case EUIPattern.Stripes:
            {
                float span = r.Width + r.Height;
                // Each stripe moves right by the full height as it rises, so the first must begin
                // that far left to reach the upper left corner. The remainder can have either
                // sign, hence one more period: X 0, height 40, period 10 and no shift start at
                // -50.
                float start = r.X - r.Height + (shift.X - shift.Y) % period - period;
                for (float x = start; x < r.X + span; x += period)
                {
                    Raylib.DrawLineEx(ToRl(new Vector2(x, r.Y)), ToRl(new Vector2(x + r.Height, r.YMax)), period * 0.35f, color);
                }
                break;
            }
            case EUIPattern.Checker:
            case EUIPattern.Dots:
            {
                // The pattern repeats every two cells, so the shift wraps at two periods and the
                // alternation does not jump. Starting two periods early covers the edge for shifts
                // of either sign.
                float ox = r.X + shift.X % (2f * period) - 2f * period, oy = r.Y + shift.Y % (2f * period) - 2f * period;
                int row = 0;
                for (float y = oy; y < r.YMax; y += period, row++)
                {
                    int col = 0;
                    for (float x = ox; x < r.XMax; x += period, col++)
                    {
                        if (((row + col) & 1) == 1) continue;
                        var cell = new Rect(x, y, period, period);
                        if (c.Pattern == EUIPattern.Checker) Raylib.DrawRectangleRec(ToRl(cell), color);
                        else DrawFan(UIDrawListBuilder.RadialFill(new Rect(x + period * 0.3f, y + period * 0.3f, period * 0.4f, period * 0.4f), 1f, 0, false, true), color);
                    }
                }
                break;
            }
        }
        // The glow pass of the same command may still follow and must see the command's own clip.
        SetScissor(c.Clip);
    }

    /// <summary>
    /// Rectangles that do not overlap give zero width or height instead of a negative size.
    /// </summary>
    private static Rect CanvasWalk_Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    private void DrawText(in DrawCommand c, Engine.Rendering.Color color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize < 1f) return;
        // Already in raylib's y-down coordinates, with the text centred vertically: at height 720,
        // a box with YMax 140 and height 40 puts size 20 text at 580 + 10 = 590.
        var top = new Vector2(c.Rect.X, m_height - c.Rect.YMax + (c.Rect.Height - c.FontSize) / 2f);
        m_fonts.Draw(c.FontKey ?? "EN", c.Text, top, c.FontSize, ToRl(color));
    }

    private void DrawRaw(in DrawCommand c)
    {
        if (c.Texture == null || RenderTextures == null) return;
        var tex = RenderTextures(c.Texture);
        if (tex is not { } t) return;
        float w = t.Width, h = t.Height;
        var uv = c.Uv;
        // render textures are stored bottom row first: a negative height turns them upright
        var src = new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, -uv.Height * h);
        Raylib.DrawTexturePro(t, src, ToRl(c.Rect), Vector2.Zero, 0f, ToRl(c.Color));
        // the added tint lights the picture where it is drawn, not its clear background
        var add = AddTint(c);
        // A black tint adds no light, so the second draw is skipped.
        if (add.A > 0f && (add.R > 0f || add.G > 0f || add.B > 0f))
        {
            var target = ToRl(c.Rect);
            Additive(() => Raylib.DrawTexturePro(t, src, target, Vector2.Zero, 0f, ToRl(add)));
        }
    }

    private void DrawShine(in DrawCommand c)
    {
        var r = c.Rect;
        float band = Math.Max(2f, r.Width * c.ShineWidth);
        float slant = MathF.Tan(c.ShineAngle * EngineMath.Deg2Rad) * r.Height;
        // Progress 0 puts the band just outside the left edge and 1 just past the right: with X 0,
        // width 100, band 20 and slant 10, x runs from -30 to 130.
        float x = r.X - band - slant + c.ShineProgress * (r.Width + 2f * band + 2f * slant);
        var color = ToRl(c.Color);
        var a = new Vector2(x, r.Y);
        var b = new Vector2(x + band, r.Y);
        var d = new Vector2(x + slant, r.YMax);
        var e = new Vector2(x + slant + band, r.YMax);
        Additive(() =>
        {
            Tri(a, b, e, color);
            Tri(a, e, d, color);
        });
    }

    private void SetScissor(Rect clip)
    {
        // A clip that covers the whole frame cuts nothing, so it is handled by having no scissor
        // at all.
        bool full = clip.X <= 0f && clip.Y <= 0f && clip.XMax >= m_width && clip.YMax >= m_height;
        if (full)
        {
            EndScissor();
            return;
        }
        // Changing the scissor makes raylib flush its batch, so neighbouring commands with an
        // equal clip share one.
        if (m_scissor is { } cur && cur == clip) return;
        if (m_scissor != null) Raylib.EndScissorMode();
        // Rounds outward to keep partly covered pixels: 10.4 to 20.2 becomes x 10, width 11.
        int x = (int)MathF.Floor(clip.X), w = (int)MathF.Ceiling(clip.XMax) - x;
        int yBottom = (int)MathF.Floor(clip.Y), h = (int)MathF.Ceiling(clip.YMax) - yBottom;
        int y = FlipScissor ? yBottom : m_height - (yBottom + h);
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        m_scissor = clip;
    }

    private void EndScissor()
    {
        if (m_scissor == null) return;
        Raylib.EndScissorMode();
        m_scissor = null;
    }

    /// <summary>Glyph advances from the font library's baked fonts, for the engine's text layout.</summary>
    private sealed class FontMeasurer(FontLibrary fonts) : ITextMeasurer
    {
        /// <summary>
        /// Advances for size 1, kept for the measurer's lifetime. A text must go through Prepare
        /// before Advance, or the width of raylib's fallback glyph would be stored for a character
        /// not yet baked.
        /// </summary>
        private readonly Dictionary<(string, int), float> m_advances = new();

        public void Prepare(string fontKey, string text) => fonts.Require(fontKey, text);

        public float Advance(string fontKey, int codepoint, float size)
        {
            if (!m_advances.TryGetValue((fontKey, codepoint), out float perSize))
            {
                // Fetched anew on each miss and not kept, because a later bake frees this font's
                // glyph data.
                var font = fonts.Get(fontKey);
                int index = Raylib.GetGlyphIndex(font, codepoint);
                float adv;
                unsafe
                {
                    var glyph = font.Glyphs[index];
                    adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
                }
                perSize = adv / Math.Max(1, font.BaseSize);
                m_advances[(fontKey, codepoint)] = perSize;
            }
            // Uses the same spacing as FontLibrary.Draw, so layout and drawing agree: an advance
            // of 32 baked at 64 gives 0.5, and at size 16 that is 8 + 0.5 = 8.5.
            return perSize * size + FontLibrary.Spacing(size);
        }

        public float LineHeight(string fontKey, float size) => size * 1.2f;
    }
}
