using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.Input;

/// <summary>One step of a touch script.</summary>
public sealed record TouchScriptStep(string Verb, Vector2 At, Vector2 To, int Frames, string Text, float Seconds, int Line);

/// <summary>
/// A replayable list of finger and keyboard events, read from text, one step a line ("#" starts
/// a comment). Positions are in the interface's reference units, 1125 x 2436 from the top left,
/// so a script plays the same on any screen size:
/// <code>
/// wait 30                 frames
/// waitfor NAME [seconds]  until the condition NAME holds (default 30 s of real time)
/// tap X Y                 a finger down for a frame, then up
/// down X Y / move X Y / up
/// drag X1 Y1 X2 Y2 FRAMES  a finger down, moved over the frames, then up
/// type TEXT               the rest of the line, typed
/// enter / backspace
/// shot NAME               a screenshot of this moment
/// run TEXT                asks the host to start a named action (for example seeding an
///                         account); a "waitfor" afterwards waits for its end
/// </code>
/// </summary>
public sealed class TouchScript
{
    public const float ReferenceWidth = 1125f;
    public const float ReferenceHeight = 2436f;
    public const float DefaultWaitSeconds = 30f;

    private TouchScript(string name, IReadOnlyList<TouchScriptStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }
    public IReadOnlyList<TouchScriptStep> Steps { get; }

    public static TouchScript Load(string path) => Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));

    /// <summary>Reads a script; a line it cannot read throws with its number.</summary>
    public static TouchScript Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<TouchScriptStep>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            string body = line.TrimStart();
            if (body.Length == 0 || body[0] == '#') continue;
            int space = body.IndexOf(' ', StringComparison.Ordinal);
            string verb = (space < 0 ? body : body[..space]).ToLowerInvariant();
            string rest = space < 0 ? "" : body[(space + 1)..];
            string[] args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int lineNo = n + 1;
            TouchScriptStep Step(Vector2 at = default, Vector2 to = default, int frames = 0, string txt = "", float seconds = 0f) =>
                new(verb, at, to, frames, txt, seconds, lineNo);
            steps.Add(verb switch
            {
                "wait" => Step(frames: Int(args, 0, lineNo)),
                "waitfor" => Step(txt: Word(args, 0, lineNo), seconds: args.Length > 1 ? Float(args, 1, lineNo) : DefaultWaitSeconds),
                "tap" or "down" or "move" => Step(at: Point(args, 0, lineNo)),
                "up" or "enter" or "backspace" => Step(),
                "drag" => Step(at: Point(args, 0, lineNo), to: Point(args, 2, lineNo), frames: Math.Max(1, Int(args, 4, lineNo))),
                "type" => Step(txt: rest),
                "shot" => Step(txt: Word(args, 0, lineNo)),
                "run" => Step(txt: args.Length > 0 ? string.Join(' ', args) : throw new FormatException($"{name}:{lineNo}: an action is missing")),
                _ => throw new FormatException($"{name}:{lineNo}: unknown step '{verb}'"),
            });
        }
        return new TouchScript(name, steps);
    }

    private static string Word(string[] args, int i, int line) =>
        i < args.Length ? args[i] : throw new FormatException($"line {line}: a name is missing");

    private static int Int(string[] args, int i, int line) =>
        i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0
            ? v : throw new FormatException($"line {line}: argument {i + 1} is not a count");

    private static float Float(string[] args, int i, int line) =>
        i < args.Length && float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f
            ? v : throw new FormatException($"line {line}: argument {i + 1} is not a number");

    private static Vector2 Point(string[] args, int i, int line) => new(Float(args, i, line), Float(args, i + 1, line));

    /// <summary>A reference position as screen pixels (origin bottom left) on a screen of this size.</summary>
    public static Vector2 ToScreen(Vector2 reference, float screenWidth, float screenHeight) =>
        new(reference.X / ReferenceWidth * screenWidth, (1f - reference.Y / ReferenceHeight) * screenHeight);
}

/// <summary>
/// Plays a touch script into an engine's input, one call before each frame. Named conditions
/// come from the game; a wait that runs out stops the script with a failure rather than hanging.
/// </summary>
public sealed class TouchScriptPlayer
{
    private readonly TouchScript m_script;
    private readonly Func<string, bool> m_condition;
    private readonly Action<string>? m_action;
    private int m_index;
    private int m_frame;
    private DateTime m_waitStart;
    private bool m_fingerDown;
    private Vector2 m_fingerAt;

    /// <param name="action">Starts a "run" step's action; without it a "run" step fails the script.</param>
    public TouchScriptPlayer(TouchScript script, Func<string, bool> condition, Action<string>? action = null)
    {
        m_script = script ?? throw new ArgumentNullException(nameof(script));
        m_condition = condition ?? throw new ArgumentNullException(nameof(condition));
        m_action = action;
    }

    public bool IsDone => m_index >= m_script.Steps.Count || Failure != null;
    /// <summary>Why the script stopped early (a condition that never held); null otherwise.</summary>
    public string? Failure { get; private set; }
    /// <summary>Whether the current step waits on a condition (a host may sleep a little meanwhile).</summary>
    public bool IsWaitingForCondition => !IsDone && m_script.Steps[m_index].Verb == "waitfor";
    /// <summary>The names of the shots taken, in order.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>Raised at a "shot" step; the host saves the picture of the coming frame.</summary>
    public event Action<string>? Shot;

    /// <summary>Feeds this frame's part of the script into the input.</summary>
    public void BeforeFrame(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var input = ctx.Input;
        // instant steps run back to back; a step that takes frames ends this call
        while (!IsDone)
        {
            var s = m_script.Steps[m_index];
            switch (s.Verb)
            {
                case "wait":
                    if (m_frame++ < s.Frames) { Hold(ctx); return; }
                    Next();
                    continue;
                case "waitfor":
                    if (m_frame++ == 0) m_waitStart = DateTime.UtcNow;
                    if (m_condition(s.Text)) { Next(); continue; }
                    if ((DateTime.UtcNow - m_waitStart).TotalSeconds > s.Seconds)
                    {
                        Failure = $"{m_script.Name}:{s.Line}: '{s.Text}' did not hold within {s.Seconds:0} s";
                        Diagnostics.Error("TouchScript", Failure);
                        return;
                    }
                    Hold(ctx);
                    return;
                case "tap":
                    if (m_frame++ == 0) { Press(ctx, s.At, true); return; }
                    Press(ctx, s.At, false);
                    Next();
                    return;
                case "down":
                case "move":
                    Press(ctx, s.At, true);
                    Next();
                    return;
                case "up":
                    Press(ctx, m_fingerAt, false);
                    Next();
                    return;
                case "drag":
                    // down at the start, moved over the frames, lifted at the end like a tap
                    if (m_frame > s.Frames)
                    {
                        Press(ctx, s.To, false);
                        Next();
                        return;
                    }
                    float t = Math.Min(1f, m_frame / (float)s.Frames);
                    Press(ctx, Vector2.Lerp(s.At, s.To, t), true);
                    m_frame++;
                    return;
                case "type":
                    input.TypeText(s.Text);
                    Hold(ctx);
                    Next();
                    return;
                case "enter":
                    input.PressEnter();
                    Hold(ctx);
                    Next();
                    return;
                case "backspace":
                    input.PressBackspace();
                    Hold(ctx);
                    Next();
                    return;
                case "run":
                    if (m_action == null)
                    {
                        Failure = $"{m_script.Name}:{s.Line}: nothing here runs '{s.Text}'";
                        Diagnostics.Error("TouchScript", Failure);
                        return;
                    }
                    try
                    {
                        m_action(s.Text);
                    }
                    catch (ArgumentException ex)
                    {
                        Failure = $"{m_script.Name}:{s.Line}: '{s.Text}' cannot run: {ex.Message}";
                        Diagnostics.Error("TouchScript", Failure);
                        return;
                    }
                    Next();
                    continue;
                case "shot":
                    Shots.Add(s.Text);
                    Shot?.Invoke(s.Text);
                    Hold(ctx);
                    Next();
                    return;
                default:
                    Next();
                    continue;
            }
        }
        Hold(ctx);
    }

    private void Next()
    {
        m_index++;
        m_frame = 0;
    }

    // between steps the finger stays where the script left it: every frame the script feeds, since a
    // window host feeds the real mouse first and a frame left unfed would lift a held finger
    private void Hold(EngineContext ctx) => ctx.Input.SetPointer(m_fingerDown, ToScreen(ctx, m_fingerAt));

    private void Press(EngineContext ctx, Vector2 at, bool down)
    {
        m_fingerDown = down;
        m_fingerAt = at;
        ctx.Input.SetPointer(down, ToScreen(ctx, at));
    }

    private static Vector2 ToScreen(EngineContext ctx, Vector2 at) => TouchScript.ToScreen(at, ctx.Screen.Width, ctx.Screen.Height);
}
