using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Draws the interface canvases in sort order over the scene.</summary>
public sealed class CanvasPainter
{
    private readonly FontLibrary m_fonts;

    public CanvasPainter(FontLibrary fonts) => m_fonts = fonts;

    public void Draw(EngineContext ctx, int width, int height)
    {
        var canvases = Objects.FindAll<Canvas>().Where(c => c.Enabled).OrderBy(c => c.SortOrder).ToList();
        foreach (var canvas in canvases)
        {
            DrawTree(canvas.Owner, canvas, height);
        }
    }

    private void DrawTree(SceneObject o, Canvas canvas, int height)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var g in o.GetComponents<UIGraphic>())
        {
            if (!g.Enabled) continue;
            var r = g.ScreenRect;
            // canvas y goes up from the bottom; raylib's goes down from the top
            var rr = new Rectangle(r.X, height - r.YMax, r.Width, r.Height);
            switch (g)
            {
                case UIText text:
                    DrawText(text, rr, canvas.ScaleFactor);
                    break;
                case UIImage image:
                    if (image.Roundness > 0f) Raylib.DrawRectangleRounded(rr, image.Roundness, 8, Convert.ToRaylib(image.Color));
                    else Raylib.DrawRectangleRec(rr, Convert.ToRaylib(image.Color));
                    break;
            }
        }
        foreach (var child in o.Transform.Children) DrawTree(child.Owner, canvas, height);
    }

    private void DrawText(UIText text, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        float size = text.FontSize * scale;
        var lines = text.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        float lineHeight = size * 1.2f * text.LineSpacing;
        float total = lineHeight * lines.Length;
        int a = (int)text.Alignment;
        int row = a / 3, col = a % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };
        var color = Convert.ToRaylib(text.Color);
        foreach (var line in lines)
        {
            var m = m_fonts.Measure(text.FontKey, line, size);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - m.X) / 2f,
                _ => rect.X + rect.Width - m.X,
            };
            m_fonts.Draw(text.FontKey, line, new Vector2(x, y + (lineHeight - size) / 2f), size, color);
            y += lineHeight;
        }
    }
}
