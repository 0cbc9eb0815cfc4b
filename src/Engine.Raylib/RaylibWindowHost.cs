using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RaylibHost;

public sealed class WindowOptions
{
    public int Width { get; set; } = 450;
    public int Height { get; set; } = 975;
    public string Title { get; set; } = "Zor";
    /// <summary>Step the clock by the fixed step with no frame limiter (the smoke program).</summary>
    public bool FixedStep { get; set; }
    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Save the content picture here after the last frame.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Runs once the window exists, before the first scene (the game registers fonts, etc.).</summary>
    public Action<RaylibWindowHost>? OnStarted { get; set; }
    /// <summary>Runs each frame after the window's own input is read, before the step (a touch script overrides it).</summary>
    public Action<RaylibWindowHost>? BeforeFrame { get; set; }
    /// <summary>Ends the run after the frame in which it first answers true.</summary>
    public Func<bool>? StopWhen { get; set; }
    /// <summary>Ends the frame loop as if the window were closed (a signal to the process).</summary>
    public CancellationToken Stop { get; set; }
    /// <summary>
    /// Shrink the window, keeping its shape, so that it fits the monitor it opens on. Off for the
    /// smoke program, whose pictures must keep one size on every machine.
    /// </summary>
    public bool FitToMonitor { get; set; }
    /// <summary>
    /// Show the standing errors of the diagnostics channel over the picture: for the developer's
    /// runs and the check program; the player's window keeps them on standard error only.
    /// </summary>
    public bool ShowDiagnostics { get; set; } = true;
}

/// <summary>
/// The window host: a portrait window letterboxed to the 1125:2436 canvas aspect, the mouse as one
/// finger, the wheel as a pinch, and the scene and canvases drawn each frame.
/// </summary>
public sealed unsafe class RaylibWindowHost : IDisposable
{
    public const float ContentAspect = 1125f / 2436f;
    public const float DevicePointsTall = 812f;

    private readonly WindowOptions m_options;
    private RenderTexture2D m_target;
    private bool m_hasTarget;
    private bool m_pressStartedOutside;
    private bool m_wasFocused = true;
    private int m_appliedFps = -1;
    private string? m_pendingShot;

    private RaylibWindowHost(WindowOptions options)
    {
        m_options = options;
        Raylib.SetWindowMinSize(120, 240);
        if (options.FitToMonitor) FitWindowToMonitor(options.Width, options.Height);
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            AudioDevice.Open();
            Context = new EngineContext();
            Fonts = new FontLibrary();
            Scenes3D = new ScenePainter();
            Canvases = new CanvasPainter(Fonts);
            Media = new MediaPainter(Fonts);
        }
        catch
        {
            // the caller never gets the host to dispose: release the window and the device here
            AudioDevice.Close();
            Raylib.CloseWindow();
            throw;
        }
        Platform.IsSplashFinished = false;
    }

    public EngineContext Context { get; }
    public FontLibrary Fonts { get; }
    public ScenePainter Scenes3D { get; }
    public CanvasPainter Canvases { get; }
    public MediaPainter Media { get; }
    /// <summary>Extra drawing after the canvases (overlays of other stand-ins).</summary>
    public event Action<RaylibWindowHost, int, int>? AfterCanvas;

    /// <summary>The current content rectangle inside the window, in window pixels (top-left origin).</summary>
    public Rectangle ContentRect { get; private set; }

    /// <summary>Last saved screenshot's share of its most common colour (0..1).</summary>
    public double DominantColourShare { get; private set; }

    /// <summary>Saves the picture of the frame being stepped now, once it is drawn.</summary>
    public void RequestScreenshot(string path) => m_pendingShot = path;

    /// <summary>
    /// Opens the window, loads the first scene and runs until closed, stopped or the frame budget
    /// ends. Without a display it reports so and returns <see cref="DisplayCheck.ExitCode"/>.
    /// </summary>
    public static int Run(string firstScene, WindowOptions options)
    {
        string? problem = DisplayCheck.Problem();
        if (problem == null && !OpenWindow(options)) problem = DisplayCheck.Message("the window could not be created");
        if (problem != null)
        {
            Diagnostics.Error("Window", problem);
            return DisplayCheck.ExitCode;
        }
        using var host = new RaylibWindowHost(options);
        return host.Loop(firstScene);
    }

    private static bool OpenWindow(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        // no multisampled window: every picture is drawn into the content target, which has none, and
        // the window only shows that target; a multisampled one made the window slower to come up
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        NativeHandles.BindWindowThread();
        // a failed start leaves nothing to close, and every further window call would crash
        return Raylib.IsWindowReady();
    }

    private static void FitWindowToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = FitPortrait(width, height, mw, mh);
        if (w == width && h == height) return;
        Raylib.SetWindowSize(w, h);
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>
    /// The window size for a monitor: the wanted size, or smaller with the same shape so that it
    /// leaves room for the title bar and a task bar. Never larger than wanted; an unknown monitor
    /// size (0) keeps the wanted size.
    /// </summary>
    internal static (int Width, int Height) FitPortrait(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        float scale = Math.Min(1f, Math.Min(monitorHeight * 0.9f / height, monitorWidth * 0.9f / width));
        if (scale >= 1f) return (width, height);
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }

    private int Loop(string firstScene)
    {
        UpdateContentRect();
        m_options.OnStarted?.Invoke(this);
        Context.RunBeforeFirstScene();
        try
        {
            Context.SceneManager.LoadNow(firstScene);
        }
        catch (InvalidOperationException)
        {
            // reported on the diagnostics channel; keep the window up so the message shows
        }
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !m_options.Stop.IsCancellationRequested)
        {
            UpdateContentRect();
            ApplyFrameRate();
            FeedInput();
            m_options.BeforeFrame?.Invoke(this);
            float dt = m_options.FixedStep ? Context.Clock.FixedStep : Raylib.GetFrameTime();
            if (frame == 0) dt = Context.Clock.FixedStep;
            Context.Step(dt);
            if (frame == 1) Platform.IsSplashFinished = true;
            DrawFrame();
            if (m_pendingShot != null)
            {
                SaveScreenshot(m_pendingShot);
                m_pendingShot = null;
            }
            frame++;
            if (m_options.Frames > 0 && frame >= m_options.Frames) break;
            if (m_options.StopWhen?.Invoke() == true) break;
        }
        if (m_options.ScreenshotPath != null) SaveScreenshot(m_options.ScreenshotPath);
        return 0;
    }

    private void ApplyFrameRate()
    {
        int fps = m_options.FixedStep ? 0 : Context.Clock.TargetFrameRate;
        if (fps == m_appliedFps) return;
        Raylib.SetTargetFPS(fps);
        m_appliedFps = fps;
    }

    private void UpdateContentRect()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float w = ww, h = ww / ContentAspect;
        if (h > wh) { h = wh; w = wh * ContentAspect; }
        ContentRect = new Rectangle(MathF.Floor((ww - w) / 2f), MathF.Floor((wh - h) / 2f), MathF.Floor(w), MathF.Floor(h));
        int cw = Math.Max(1, (int)ContentRect.Width), ch = Math.Max(1, (int)ContentRect.Height);
        Context.Screen.Width = cw;
        Context.Screen.Height = ch;
        // the window stands for a phone of 375 x 812 points drawn at 1125 x 2436 pixels: the points
        // scale with the window's height (ads, the status bar and drag distances are given in points)
        Context.Screen.Dpi = 160f * ch / DevicePointsTall;
        if (!m_hasTarget || m_target.Texture.Width != cw || m_target.Texture.Height != ch)
        {
            if (m_hasTarget) UnloadTarget();
            m_target = Raylib.LoadRenderTexture(cw, ch);
            NativeHandles.Loaded(ENativeHandle.RenderTexture, m_target.Id, $"content {cw}x{ch} colour={m_target.Texture.Id}");
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
            m_hasTarget = true;
        }
    }

    private void FeedInput()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_wasFocused)
        {
            Context.SendApplicationFocus(focused);
            m_wasFocused = focused;
        }
        var rect = ContentRect;
        Vector2 mouse = Raylib.GetMousePosition();
        var local = new Vector2(mouse.X - rect.X, rect.Y + rect.Height - mouse.Y);
        bool inside = mouse.X >= rect.X && mouse.X < rect.X + rect.Width && mouse.Y >= rect.Y && mouse.Y < rect.Y + rect.Height;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) m_pressStartedOutside = !inside;
        if (!down) m_pressStartedOutside = false;
        float wheel = inside ? Raylib.GetMouseWheelMove() : 0f;
        Context.Input.SetPointer(new PointerSample { Down = down && !m_pressStartedOutside, Position = local, Wheel = wheel });
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            Context.Input.TypeText(char.ConvertFromUtf32(ch));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Diagnostics.ShowCounters = !Diagnostics.ShowCounters;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Context.Input.PressBackspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Context.Input.PressEnter();
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string? clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) Context.Input.TypeText(clip);
        }
    }

    private void UnloadTarget()
    {
        NativeHandles.Freed(ENativeHandle.RenderTexture, m_target.Id);
        Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
    }

    private void DrawFrame()
    {
        NativeHandles.Used("frame");
        int w = m_target.Texture.Width, h = m_target.Texture.Height;
        // cameras with their own render textures draw first: raylib targets do not nest
        Scenes3D.DrawTextures(Context);
        Raylib.BeginTextureMode(m_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Scenes3D.Draw(Context, w, h);
        Media.Draw(Context, w, h);
        Canvases.Draw(Context, w, h);
        AfterCanvas?.Invoke(this, w, h);
        DiagnosticsOverlay.Draw(Fonts, w, h, m_options.ShowDiagnostics);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
        var src = new Rectangle(0, 0, w, -h);
        Raylib.DrawTexturePro(m_target.Texture, src, ContentRect, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Saves the content picture as PNG and measures its most common colour.</summary>
    public void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(m_target.Texture);
        // flipping makes new pixels and frees the old
        Raylib.ImageFlipVertical(ref image);
        NativeHandles.Loaded(ENativeHandle.Image, (ulong)image.Data, $"screenshot {image.Width}x{image.Height}");
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(image, full);
        DominantColourShare = MeasureDominant(image);
        NativeHandles.Freed(ENativeHandle.Image, (ulong)image.Data);
        Raylib.UnloadImage(image);
    }

    private static double MeasureDominant(Image image)
    {
        int count = image.Width * image.Height;
        if (count == 0) return 1.0;
        Raylib_cs.Color* colors = Raylib.LoadImageColors(image);
        var counts = new Dictionary<int, int>();
        int best = 0;
        for (int i = 0; i < count; i++)
        {
            var c = colors[i];
            int key = (c.R << 16) | (c.G << 8) | c.B;
            counts.TryGetValue(key, out int n);
            n++;
            counts[key] = n;
            if (n > best) best = n;
        }
        Raylib.UnloadImageColors(colors);
        return (double)best / count;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var l = (TraceLogLevel)level;
            if (l >= TraceLogLevel.Error) Diagnostics.Error("raylib", message);
            else if (l == TraceLogLevel.Warning) Diagnostics.Warning("raylib", message);
            else Diagnostics.Info("raylib", message);
        }
        catch (Exception ex)
        {
            // a log callback must never throw into native code
            Console.Error.WriteLine("raylib log callback failed: " + ex.Message);
        }
    }

    public void Dispose()
    {
        Context.Dispose();
        Scenes3D.Dispose();
        Canvases.Dispose();
        Fonts.Dispose();
        if (m_hasTarget) UnloadTarget();
        AudioDevice.Close();
        NativeHandles.Closed();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// The standing errors of the diagnostics channel shown over the game, so that a failure in a
/// developer's run never looks like a hang; an error withdrawn as resolved leaves the panel.
/// </summary>
internal static class DiagnosticsOverlay
{
    private static void DrawCounters(FontLibrary fonts, int width, int height)
    {
        if (!Diagnostics.ShowCounters) return;
        var counters = Diagnostics.ReadCounters();
        if (counters.Count == 0) return;
        float size = Math.Max(12f, width / 32f);
        string line = string.Join("  ", counters.Select(c => $"{c.Name}: {c.Value}"));
        float y = height - size * 1.4f;
        Raylib.DrawRectangle(0, (int)(y - 4), width, (int)(size * 1.4f + 4), new Raylib_cs.Color(0, 0, 0, 150));
        fonts.Draw("EN", line, new Vector2(6, y), size, new Raylib_cs.Color(200, 255, 200, 255));
    }

    /// <summary>One error never takes more of the banner than this; the rest of it is cut with an ellipsis.</summary>
    internal const int MaxLinesPerError = 8;

    private static (int Revision, int Width, int Height) s_seen = (-1, 0, 0);
    private static IReadOnlyList<string> s_lines = Array.Empty<string>();
    private static int s_count;

    public static void Draw(FontLibrary fonts, int width, int height, bool showErrors)
    {
        DrawCounters(fonts, width, height);
        if (!showErrors) return;
        float size = Math.Max(12f, width / 30f);
        float lineHeight = size * 1.3f;
        // laid out again only when the standing errors or the window size change, not every frame
        int revision = Diagnostics.Revision;
        if (s_seen != (revision, width, height))
        {
            int budget = Math.Max(2, (int)(height * 0.4f / lineHeight) - 1);
            (s_count, s_lines) = PanelLines(width - 12f, size, budget, UIFonts.Measurer);
            s_seen = (revision, width, height);
        }
        int count = s_count;
        if (count == 0) return;
        float boxH = lineHeight * (s_lines.Count + 1) + 8;
        Raylib.DrawRectangle(0, 0, width, (int)boxH, new Raylib_cs.Color(120, 0, 0, 220));
        float y = 4;
        fonts.Draw("EN", $"{count} error(s):", new Vector2(6, y), size, new Raylib_cs.Color(255, 255, 255, 255));
        y += lineHeight;
        foreach (var line in s_lines)
        {
            fonts.Draw("EN", line, new Vector2(6, y), size, new Raylib_cs.Color(255, 230, 230, 255));
            y += lineHeight;
        }
    }

    /// <summary>What the panel shows now: how many errors stand, and their lines.</summary>
    internal static (int Count, List<string> Lines) PanelLines(float width, float size, int maxLines, ITextMeasurer measurer)
    {
        var standing = Diagnostics.StandingErrors();
        return (standing.Count, BannerLines(standing, width, size, maxLines, measurer));
    }

    /// <summary>
    /// The banner's lines, oldest first: the newest errors that fit in <paramref name="maxLines"/>,
    /// each as "source: first line of the message" wrapped to the width.
    /// </summary>
    internal static List<string> BannerLines(IReadOnlyList<DiagnosticEntry> errors, float width, float size, int maxLines, ITextMeasurer measurer)
    {
        var settings = new TextSettings("EN", size, RichText: false, VerticalOverflow: EVerticalOverflow.Overflow);
        var blocks = new List<List<string>>();
        int used = 0;
        for (int i = errors.Count - 1; i >= 0 && used < maxLines; i--)
        {
            string text = $"{errors[i].Source}: {errors[i].Message.Split('\n')[0]}";
            var lines = TextLayout.Layout(text, settings, width, float.PositiveInfinity, measurer).Lines.Select(l => l.PlainText).ToList();
            int room = Math.Min(MaxLinesPerError, maxLines - used);
            if (lines.Count > room)
            {
                lines.RemoveRange(room, lines.Count - room);
                string last = lines[^1];
                lines[^1] = (last.Length > 1 ? last[..^1] : last) + "…";
            }
            blocks.Add(lines);
            used += lines.Count;
        }
        blocks.Reverse();
        return blocks.SelectMany(b => b).ToList();
    }
}
