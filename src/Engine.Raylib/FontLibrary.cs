using System.Numerics;
using Raylib_cs;
using Engine.Device;
using Engine.Rendering;

namespace Engine.RaylibHost;

/// <summary>
/// Per-language fonts found on the system, each looked for when its language's text first comes. A
/// font is taken for a language only when its character map covers that language's sample characters. Glyphs are baked on demand: a character seen for
/// the first time is added at the next bake. A missing font or glyph is a diagnostics warning, and
/// every character that is drawn as raylib's '?' for lack of a glyph is kept in <see cref="Replaced"/>.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Glyph size baked into the atlas; text of other sizes is scaled.</summary>
    public const int BakeSize = 64;

    private static readonly Dictionary<string, string> Samples = new()
    {
        ["JP"] = "あいうアイウ日本語漢字。「」",
        ["EN"] = "AaBbZz09",
        ["VN"] = "ĂăÂâĐđÊêÔôƠơƯưạầẫệờữỹ",
    };

    private static readonly string[] PreferredFiles =
    {
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    };

    private sealed class Entry
    {
        public string Key = "";
        public string? Path;
        public FontCoverage? Coverage;
        public Font Font;
        public bool Loaded;
        public readonly SortedSet<int> Codepoints = new();
        public readonly HashSet<int> Baked = new();
        public bool Dirty = true;
        public readonly HashSet<int> WarnedMissing = new();
    }

    private readonly Dictionary<string, Entry> m_entries = new(StringComparer.Ordinal);
    private readonly List<string> m_replaced = new();
    private readonly Func<IReadOnlyList<string>> m_findCandidates;
    private IReadOnlyList<string>? m_candidates;
    // each file's character map is read once, whichever languages ask about it
    private readonly Dictionary<string, FontCoverage?> m_coverage = new(StringComparer.Ordinal);
    private bool m_disposed;

    public FontLibrary() : this(FindFontFiles) { }

    /// <summary>A library that chooses among these font files only (tests).</summary>
    internal FontLibrary(IReadOnlyList<string> candidates) : this(() => candidates) { }

    // a language's font is looked for when its text first comes, so a start pays for its own language only
    private FontLibrary(Func<IReadOnlyList<string>> findCandidates) => m_findCandidates = findCandidates;

    private Entry Resolve(string key)
    {
        var candidates = m_candidates ??= m_findCandidates();
        var e = new Entry { Key = key };
        // Latin text reads better in a proportional Latin face than in a CJK face's Latin glyphs
        var order = key == "JP" ? candidates : candidates.OrderBy(f => IsCjkFace(f) ? 1 : 0).ToList();
        foreach (var file in order)
        {
            if (!m_coverage.TryGetValue(file, out var cov)) m_coverage[file] = cov = FontCoverage.Read(file);
            if (cov != null && cov.HasAll(Samples[key]))
            {
                e.Path = file;
                e.Coverage = cov;
                break;
            }
        }
        if (e.Path == null)
        {
            Diagnostics.Warning("Fonts", $"No font on this system covers the {key} characters (\"{Samples[key]}\"); that text falls back to raylib's built-in font.");
        }
        AddRange(e, 32, 126);
        AddRange(e, 0xA0, 0xFF);
        if (key == "VN") { AddRange(e, 0x100, 0x1B0); AddRange(e, 0x1EA0, 0x1EF9); AddRange(e, 0x300, 0x323); }
        if (key == "JP") { AddRange(e, 0x3000, 0x30FF); AddRange(e, 0xFF01, 0xFF5E); }
        return e;
    }

    public string? FontPath(string key) => Find(key).Path;

    /// <summary>Each character that had no glyph and shows as '?', once, as "VN 'ă' (U+0103)".</summary>
    public IReadOnlyList<string> Replaced => m_replaced;

    // raylib's own font maps the codes 32..255 and draws '?' for anything else
    private static bool HasGlyph(Entry e, int c) => e.Path == null ? c <= 0xFF : e.Coverage == null || e.Coverage.Has(c);

    private static void AddRange(Entry e, int from, int to)
    {
        for (int c = from; c <= to; c++)
        {
            if (e.Coverage == null || e.Coverage.Has(c)) e.Codepoints.Add(c);
        }
    }

    // a key of no language of ours is drawn in the English font
    private Entry Find(string key)
    {
        if (!Samples.ContainsKey(key)) key = "EN";
        if (!m_entries.TryGetValue(key, out var e)) m_entries[key] = e = Resolve(key);
        return e;
    }

    /// <summary>Makes sure every character of the text will be in the next bake.</summary>
    public void Require(string key, string text)
    {
        var e = Find(key);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32) continue;
            if (!HasGlyph(e, c))
            {
                if (e.WarnedMissing.Add(c))
                {
                    // a language with no font at all was reported once at start, not per character
                    if (e.Path != null) Diagnostics.Warning("Fonts", $"Font '{System.IO.Path.GetFileName(e.Path)}' for {key} has no glyph for '{rune}' (U+{c:X4}); it shows as '?'.");
                    m_replaced.Add($"{key} '{rune}' (U+{c:X4})");
                }
                continue;
            }
            if (e.Path != null && e.Codepoints.Add(c)) e.Dirty = true;
        }
    }

    /// <summary>
    /// The baked font of a language, re-baking first if new characters were required. The font is
    /// good until the next call: a re-bake frees the one handed out before. None after <see cref="Dispose"/>.
    /// </summary>
    public Font Get(string key)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var e = Find(key);
        NativeHandles.Used("font");
        if (e.Dirty)
        {
            if (e.Loaded) Unload(e);
            if (e.Path != null)
            {
                int[] cps = e.Codepoints.ToArray();
                e.Font = Raylib.LoadFontEx(e.Path, BakeSize, cps, cps.Length);
                Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
                if (NativeHandles.Enabled) Logged(e.Key, e.Font);
                else NativeHandles.Loaded(ENativeHandle.Font, e.Font.Texture.Id);
            }
            else
            {
                e.Font = Raylib.GetFontDefault();
            }
            e.Loaded = e.Path != null;
            e.Dirty = false;
        }
        return e.Font;
    }

    private static void Unload(Entry e)
    {
        NativeHandles.Freed(ENativeHandle.Font, e.Font.Texture.Id);
        Raylib.UnloadFont(e.Font);
        // its glyph and atlas pointers are freed: nothing may hand them out again
        e.Font = default;
        e.Loaded = false;
        e.Dirty = true;
    }

    /// <summary>A bake for the native log: its glyphs, its atlas, and a fault for any glyph placed outside the atlas.</summary>
    private static unsafe void Logged(string key, Font font)
    {
        int w = font.Texture.Width, h = font.Texture.Height, outside = 0, tallest = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            tallest = Math.Max(tallest, (int)r.Height);
            if (r.X < 0 || r.Y < 0 || r.X + r.Width > w || r.Y + r.Height > h) outside++;
        }
        NativeHandles.Loaded(ENativeHandle.Font, font.Texture.Id,
            $"{key} glyphs={font.GlyphCount} atlas={w}x{h} tallest={tallest} outside={outside} recs={NativeHandles.Hex((nint)font.Recs)} glyphinfo={NativeHandles.Hex((nint)font.Glyphs)}");
        if (outside > 0) NativeHandles.Report($"font {font.Texture.Id} ({key}): {outside} glyph(s) placed outside the {w}x{h} atlas");
    }

    public Vector2 Measure(string key, string text, float size)
    {
        Require(key, text);
        var font = Get(key);
        return Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    public void Draw(string key, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Require(key, text);
        var font = Get(key);
        Raylib.DrawTextEx(font, text, topLeft, size, Spacing(size), color);
    }

    private static bool IsCjkFace(string path)
    {
        string name = System.IO.Path.GetFileName(path).ToLowerInvariant();
        return name.StartsWith("ipa", StringComparison.Ordinal) || name.Contains("gothic", StringComparison.Ordinal)
            || name.Contains("cjk", StringComparison.Ordinal) || name.Contains("vl-", StringComparison.Ordinal);
    }

    public static float Spacing(float size) => size / 32f;

    private static List<string> FindFontFiles()
    {
        var result = new List<string>();
        foreach (var f in PreferredFiles)
        {
            if (File.Exists(f)) result.Add(f);
        }
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) roots.Add(System.IO.Path.Combine(home, ".local/share/fonts"));
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
                {
                    string ext = System.IO.Path.GetExtension(f).ToLowerInvariant();
                    if ((ext == ".ttf" || ext == ".otf") && !result.Contains(f)) result.Add(f);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return result;
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        foreach (var e in m_entries.Values)
        {
            if (e.Loaded) Unload(e);
        }
    }
}
