using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One styled character of a parsed text.</summary>
public readonly record struct StyledChar(int Codepoint, Color? Color, float? Size);

/// <summary>
/// Reads the colour and size tags, lays text out in lines inside a rectangle (wrapping, Japanese
/// line-breaking rules, best fit, alignment, truncation) and splits each line into styled runs.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// The characters of a text with their styles. With rich text, "&lt;color=#RRGGBB&gt;" (or
    /// #RRGGBBAA), "&lt;/color&gt;", "&lt;size=N&gt;" and "&lt;/size&gt;" are read and nest;
    /// anything else, and every tag in literal mode, is shown as typed.
    /// </summary>
    public static List<StyledChar> Parse(string text, bool richText)
    {
        var result = new List<StyledChar>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out int end, colors, sizes))
            {
                i = end;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            if (cp == '\r') continue;
            result.Add(new StyledChar(cp, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
        }
        return result;
    }

    private static bool TryTag(string text, int start, out int end, Stack<Color> colors, Stack<float> sizes)
    {
        end = start;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        string tag = text.Substring(start + 1, close - start - 1);
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            string value = tag[6..].Trim('"', '\'');
            var c = Color.FromHex(value);
            if (c == null) return false;
            colors.Push(c.Value);
        }
        else if (tag == "/color")
        {
            if (colors.Count == 0) return false;
            colors.Pop();
        }
        else if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0f || float.IsInfinity(s)) return false;
            sizes.Push(s);
        }
        else if (tag == "/size")
        {
            if (sizes.Count == 0) return false;
            sizes.Pop();
        }
        else
        {
            return false;
        }
        end = close + 1;
        return true;
    }

    /// <summary>The text with its tags removed (what a player sees), for tests and logs.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in Parse(text, true)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>Lays the text out in a rectangle of the given size (canvas units).</summary>
    public static TextLayoutResult Layout(string text, in TextSettings s, float width, float height, ITextMeasurer measurer)
    {
        measurer.Prepare(s.FontKey, text);
        var chars = Parse(text, s.RichText);
        if (!s.BestFit) return LayoutAt(chars, s, s.FontSize, width, height, measurer);
        float lo = Math.Max(1f, Math.Min(s.BestFitMinSize, s.BestFitMaxSize));
        float hi = Math.Max(lo, s.BestFitMaxSize);
        var best = LayoutAt(chars, s, hi, width, height, measurer);
        if (Fits(best, width, height, s)) return best;
        // whole sizes, largest that fits, by halving the range
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi) - 1;
        TextLayoutResult? found = null;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            var r = LayoutAt(chars, s, mid, width, height, measurer);
            if (Fits(r, width, height, s)) { found = r; a = mid + 1; }
            else b = mid - 1;
        }
        return found ?? LayoutAt(chars, s, lo, width, height, measurer);
    }

    private static bool Fits(TextLayoutResult r, float width, float height, in TextSettings s) =>
        !r.Truncated && r.Height <= height + 0.01f && (s.HorizontalOverflow == EHorizontalOverflow.Wrap || r.Width <= width + 0.01f)
        && r.Lines.TrueForAll(l => l.Width <= width + 0.01f);

    private static TextLayoutResult LayoutAt(List<StyledChar> chars, in TextSettings s, float baseSize, float width, float height, ITextMeasurer m)
    {
        var result = new TextLayoutResult { FontSize = baseSize };
        bool wrap = s.HorizontalOverflow == EHorizontalOverflow.Wrap && width > 0f;
        bool jp = s.LineBreak == ELineBreakRules.Japanese;
        int n = chars.Count;
        var adv = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            adv[i] = c.Codepoint == '\n' ? 0f : m.Advance(s.FontKey, c.Codepoint, c.Size ?? baseSize);
        }
        var ranges = new List<(int Start, int End)>();
        int p = 0;
        while (p <= n)
        {
            int lineEnd = p;
            while (lineEnd < n && chars[lineEnd].Codepoint != '\n') lineEnd++;
            BreakParagraph(chars, adv, p, lineEnd, wrap ? width : float.PositiveInfinity, jp, ranges);
            p = lineEnd + 1;
        }

        float top = 0f;
        foreach (var (start, end) in ranges)
        {
            var line = new TextLine { Top = top };
            float lineHeight = m.LineHeight(s.FontKey, baseSize);
            float x = 0f;
            TextRun? run = null;
            var sb = new StringBuilder();
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                float size = c.Size ?? baseSize;
                lineHeight = Math.Max(lineHeight, m.LineHeight(s.FontKey, size));
                if (run == null || run.Size != size || run.Color != c.Color)
                {
                    if (run != null) { run.Text = sb.ToString(); line.Runs.Add(run); sb.Clear(); }
                    run = new TextRun { X = x, Size = size, Color = c.Color };
                }
                sb.Append(char.ConvertFromUtf32(c.Codepoint));
                run.Width += adv[i];
                x += adv[i];
            }
            if (run != null) { run.Text = sb.ToString(); line.Runs.Add(run); }
            line.Width = x;
            line.Height = lineHeight * s.LineSpacing;
            if (s.VerticalOverflow == EVerticalOverflow.Truncate && result.Lines.Count > 0 && top + lineHeight > height + 0.01f)
            {
                result.Truncated = true;
                break;
            }
            result.Lines.Add(line);
            result.Width = Math.Max(result.Width, line.Width);
            top += line.Height;
        }
        if (result.Lines.Count > 0)
        {
            var last = result.Lines[^1];
            // the last line needs its glyphs, not the gap that spacing adds below it
            result.Height = last.Top + last.Height / Math.Max(0.01f, s.LineSpacing);
        }
        return result;
    }

    /// <summary>Greedy breaking of one paragraph [start, end) into line ranges.</summary>
    private static void BreakParagraph(List<StyledChar> chars, float[] adv, int start, int end, float width, bool jp, List<(int, int)> ranges)
    {
        if (start >= end)
        {
            ranges.Add((start, start));
            return;
        }
        int i = start;
        while (i < end)
        {
            float w = 0f;
            int j = i;
            while (j < end && (w + adv[j] <= width + 0.001f || j == i))
            {
                w += adv[j];
                j++;
            }
            if (j >= end)
            {
                ranges.Add((i, TrimEnd(chars, i, end)));
                return;
            }
            // j is the first character that does not fit: find the latest allowed break at or before it
            int k = j;
            while (k > i && !BreakAllowed(chars, k, jp)) k--;
            if (k == i) k = j; // no allowed break on the line: cut where it overflows
            ranges.Add((i, TrimEnd(chars, i, k)));
            i = k;
            while (i < end && TextRules.IsSpace(chars[i].Codepoint)) i++;
        }
    }

    private static int TrimEnd(List<StyledChar> chars, int start, int end)
    {
        while (end > start && chars[end - 1].Codepoint == ' ') end--;
        return end;
    }

    /// <summary>May a line break between characters k-1 and k?</summary>
    private static bool BreakAllowed(List<StyledChar> chars, int k, bool jp)
    {
        int before = chars[k - 1].Codepoint, after = chars[k].Codepoint;
        if (TextRules.IsSpace(after) || TextRules.IsSpace(before))
        {
            return !jp || (!TextRules.IsNoLineStart(after) && !TextRules.IsNoLineEnd(before)) || TextRules.IsSpace(after);
        }
        if (jp && (TextRules.IsNoLineStart(after) || TextRules.IsNoLineEnd(before))) return false;
        return TextRules.IsWide(before) || TextRules.IsWide(after);
    }
}
