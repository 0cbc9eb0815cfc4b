using System.Numerics;
using Raylib_cs;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;

namespace Engine.RaylibHost;

/// <summary>Draws prepared movies full screen (fitted, letterboxed) between the 3D scene and the interface.</summary>
public sealed class MediaPainter
{
    private readonly FontLibrary m_fonts;
    private Storyboard? m_captionsRequired;
    private string m_captionsFont = "";

    public MediaPainter(FontLibrary fonts) => m_fonts = fonts;

    /// <summary>Font key of movie captions (the game sets it to the language's font).</summary>
    public static string CaptionFont => VideoPlayer.CaptionFontKey;

    public void Draw(EngineContext ctx, int width, int height)
    {
        foreach (var player in Objects.FindAll<VideoPlayer>())
        {
            if (!player.Enabled || player.Storyboard == null) continue;
            RequireCaptions(player.Storyboard);
            var frame = player.CurrentFrame;
            if (frame != null) DrawFrame(player.Storyboard, frame, width, height);
        }
    }

    /// <summary>
    /// Every caption of the movie in the caption font, once per movie and font: the glyphs are baked before the
    /// first frame rather than mid-movie, and a character the font lacks is known (as '?') from the start, even
    /// one of a caption a short run never reaches.
    /// </summary>
    internal void RequireCaptions(Storyboard sb)
    {
        string font = CaptionFont;
        if (ReferenceEquals(sb, m_captionsRequired) && font == m_captionsFont) return;
        m_captionsRequired = sb;
        m_captionsFont = font;
        foreach (var shot in sb.Shots)
        {
            foreach (var shape in shot.Shapes)
            {
                if (shape.Kind != MovieShapeKind.Caption) continue;
                string text = VideoPlayer.CaptionText(shape.TextKey);
                if (!string.IsNullOrEmpty(text)) m_fonts.Require(font, text);
            }
        }
    }

    private void DrawFrame(Storyboard sb, MovieFrame frame, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 255));
        float scale = Math.Min(width / sb.StageSize.X, height / sb.StageSize.Y);
        var size = sb.StageSize * scale;
        var origin = new Vector2((width - size.X) / 2f, (height - size.Y) / 2f);
        Vector2 Px(Vector2 stage) => origin + stage * scale;
        Raylib.BeginScissorMode((int)origin.X, (int)origin.Y, (int)Math.Ceiling(size.X), (int)Math.Ceiling(size.Y));
        Raylib.DrawRectangleV(origin, size, Convert.ToRaylib(frame.Background));
        foreach (var item in frame.Items)
        {
            var c = Convert.ToRaylib(item.Color);
            switch (item.Kind)
            {
                case MovieShapeKind.Rect:
                    var a = Px(item.Points[0]);
                    var b = Px(item.Points[1]);
                    var min = Vector2.Min(a, b);
                    Raylib.DrawRectangleV(min, Vector2.Abs(b - a), c);
                    break;
                case MovieShapeKind.Circle:
                    Raylib.DrawCircleV(Px(item.Points[0]), item.Size * scale, c);
                    break;
                case MovieShapeKind.Triangle:
                    var p0 = Px(item.Points[0]);
                    var p1 = Px(item.Points[1]);
                    var p2 = Px(item.Points[2]);
                    // raylib fills counter-clockwise triangles only (on screen, y down)
                    float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
                    if (cross > 0) (p1, p2) = (p2, p1);
                    Raylib.DrawTriangle(p0, p1, p2, c);
                    break;
                case MovieShapeKind.Caption:
                    DrawCaption(item, Px(item.Points[0]), item.Size * scale, size.X * 0.92f, c);
                    break;
            }
        }
        Raylib.EndScissorMode();
    }

    private void DrawCaption(MovieDrawItem item, Vector2 centre, float size, float maxWidth, Raylib_cs.Color color)
    {
        string text = VideoPlayer.CaptionText(item.TextKey);
        if (string.IsNullOrEmpty(text)) return;
        string font = CaptionFont;
        var lines = CaptionLines(text, maxWidth, s => m_fonts.Measure(font, s, size).X);
        float lineHeight = size * 1.25f;
        float y = centre.Y - lineHeight * lines.Count / 2f;
        var shadow = new Raylib_cs.Color(0, 0, 0, (int)(color.A * 0.7f));
        foreach (var line in lines)
        {
            var m = m_fonts.Measure(font, line, size);
            var at = new Vector2(centre.X - m.X / 2f, y);
            m_fonts.Draw(font, line, at + new Vector2(size * 0.06f, size * 0.06f), size, shadow);
            m_fonts.Draw(font, line, at, size, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A caption's lines, each within the width: broken at spaces, and a word (or a text written
    /// without spaces) wider than the width broken between its letters.
    /// </summary>
    internal static List<string> CaptionLines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var given in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string line = "";
            foreach (var word in given.Split(' '))
            {
                string joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined) <= maxWidth) { line = joined; continue; }
                if (line.Length > 0) lines.Add(line);
                line = "";
                // a word too wide by itself goes letter by letter
                var letters = System.Globalization.StringInfo.GetTextElementEnumerator(word);
                while (letters.MoveNext())
                {
                    string element = letters.GetTextElement();
                    if (line.Length > 0 && measure(line + element) > maxWidth)
                    {
                        lines.Add(line);
                        line = "";
                    }
                    line += element;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
