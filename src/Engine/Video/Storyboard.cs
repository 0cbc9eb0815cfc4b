/*
 * Reads a text storyboard into timed shots and works out what is on screen at a given moment.
 * Parsing goes line by line, carrying the current shot, the last shape and the running start time,
 * and stops with an InvalidDataException at the first bad line. A successful parse therefore
 * yields at least one shot, with durations and value counts that Evaluate relies on without
 * checking again. Evaluate picks the shot for a time, interpolates its camera, and returns shapes
 * already moved, faded and mapped to stage units. It changes no state, so times can be asked for
 * in any order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Collision;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Video;

public enum MovieShapeKind { Rect, Circle, Triangle, Caption }

/// <summary>A shape of a shot, in stage units (origin top left, y down), with its motion over the shot.</summary>
public sealed class MovieShape
{
    public MovieShapeKind Kind { get; init; }
    /// <summary>Rect: x, y, w, h. Circle: x, y, r. Triangle: three points. Caption: x, y (centre), size.</summary>
    public float[] Values { get; init; } = Array.Empty<float>();
    public Color Color { get; init; } = Color.White;
    public string TextKey { get; init; } = "";
    /// <summary>
    /// Whole displacement over the shot in stage units, applied linearly: (100, 0) has shifted the
    /// shape by 25 a quarter of the way through.
    /// </summary>
    public Vector2 Move { get; set; }
    /// <summary>
    /// Seconds from the start of the shot to full opacity; zero means no fade.
    /// </summary>
    public float FadeIn { get; set; }
    /// <summary>
    /// Seconds before the end of the shot at which fading begins; zero means no fade.
    /// </summary>
    public float FadeOut { get; set; }
}

/// <summary>A timed shot: a background, a camera glide and its shapes.</summary>
public sealed class MovieShot
{
    /// <summary>
    /// Seconds from the start of the movie: the sum of the durations of the earlier shots, so shots
    /// follow each other without gaps.
    /// </summary>
    public double Start { get; init; }
    public double Duration { get; init; }
    public Color Background { get; init; } = Color.Black;
    /// <summary>
    /// X and Y are the stage point shown at the centre of the picture, Z is the zoom factor.
    /// </summary>
    public Vector3 CameraFrom { get; set; }
    public Vector3 CameraTo { get; set; }
    public List<MovieShape> Shapes { get; } = new();
}

/// <summary>One shape ready to draw, mapped through the shot's camera (stage units, y down).</summary>
public readonly record struct MovieDrawItem(MovieShapeKind Kind, Vector2[] Points, float Size, Color Color, string TextKey);

/// <summary>What a movie shows at one moment.</summary>
public sealed record MovieFrame(int ShotIndex, Color Background, IReadOnlyList<MovieDrawItem> Items);

/// <summary>
/// Our movie format: a storyboard of timed shots in a text file, recognised by its first line
/// "ZORMOVIE 1" whatever the file is called. After it, one command per line:
/// "fps N", "size W H", then per shot "shot SECONDS #RRGGBB" followed by "camera X Y ZOOM [X Y ZOOM]",
/// "rect X Y W H #RRGGBB[AA]", "circle X Y R #C", "tri X1 Y1 X2 Y2 X3 Y3 #C",
/// "caption TEXT_KEY X Y SIZE #C", and modifiers of the shape above: "move DX DY", "fade IN OUT".
/// "#" after whitespace starts a comment only when it is not a colour.
/// </summary>
public sealed class Storyboard
{
    public const string Magic = "ZORMOVIE 1";

    public float FrameRate { get; private set; } = 30f;
    public Vector2 StageSize { get; private set; } = new(1080, 1920);
    public IReadOnlyList<MovieShot> Shots => m_shots;
    public double Duration => m_shots.Count == 0 ? 0 : m_shots[^1].Start + m_shots[^1].Duration;
    /// <summary>
    /// A partly filled last frame counts as a whole one: 1.01 s at 30 fps is 30.3, so 31. The small
    /// subtraction keeps a product less than 1e-9 above a whole number from adding a frame.
    /// </summary>
    public long FrameCount => Math.Max(1, (long)Math.Ceiling(Duration * FrameRate - 1e-9));

    private readonly List<MovieShot> m_shots = new();

    /// <summary>True when the bytes start with the magic line (a UTF-8 byte order mark allowed).</summary>
    public static bool IsStoryboard(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var magic = Encoding.ASCII.GetBytes(Magic);
        if (!bytes.StartsWith(magic)) return false;
        var rest = bytes[magic.Length..];
        // The magic must fill its line, so "ZORMOVIE 10" is refused.
        return rest.Length == 0 || rest[0] is (byte)'\n' or (byte)'\r';
    }

    public static Storyboard Parse(ReadOnlySpan<byte> bytes)
    {
        if (!IsStoryboard(bytes)) throw new InvalidDataException("Not a movie file: the first line is not \"" + Magic + "\".");
        string text;
        // The strict decoder throws on malformed bytes instead of putting in replacement
        // characters. It leaves a byte order mark in the string, which the overload below trims.
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException("The movie file is not UTF-8 text."); }
        return Parse(text);
    }

    public static Storyboard Parse(string text)
    {
        var sb = new Storyboard();
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Magic) throw new InvalidDataException("Not a movie file: the first line is not \"" + Magic + "\".");
        MovieShot? shot = null;
        MovieShape? last = null;
        double start = 0;
        for (int ln = 1; ln < lines.Length; ln++)
        {
            var parts = Tokens(lines[ln]);
            if (parts.Count == 0) continue;
            try
            {
                switch (parts[0])
                {
                    case "fps":
                        Need(parts, 2);
                        sb.FrameRate = Num(parts[1], 1, 240);
                        break;
                    case "size":
                        Need(parts, 3);
                        sb.StageSize = new Vector2(Num(parts[1], 1, 100000), Num(parts[2], 1, 100000));
                        break;
                    case "shot":
                        Need(parts, 2, 3);
                        // The default camera uses the stage size read so far, so a "size" line
                        // must come before the shots that should be centred by it. At 1080 x 1920
                        // it is (540, 960, 1), which leaves points where they are.
                        var centre = new Vector3(sb.StageSize.X / 2, sb.StageSize.Y / 2, 1);
                        // The 0.01 s minimum matters beyond validation: Evaluate divides by the
                        // duration.
                        shot = new MovieShot
                        {
                            Start = start, Duration = Num(parts[1], 0.01f, 3600),
                            Background = parts.Count > 2 ? Colour(parts[2]) : Color.Black, CameraFrom = centre, CameraTo = centre,
                        };
                        start += shot.Duration;
                        sb.m_shots.Add(shot);
                        // Without this reset, a modifier placed right after "shot" would change a
                        // shape of the previous shot.
                        last = null;
                        break;
                    case "camera":
                        Need(parts, 4, 7);
                        // The counts include the command word: 4 is a still camera, 7 a glide.
                        // Need lets 5 and 6 through, which would be an incomplete second position.
                        if (parts.Count == 5 || parts.Count == 6) throw new InvalidDataException("camera takes X Y ZOOM, optionally followed by X Y ZOOM");
                        var from = new Vector3(Num(parts[1]), Num(parts[2]), Num(parts[3], 0.01f, 100));
                        // InShot throws when there is no shot yet, which is what makes the
                        // null-forgiving use on the next line valid.
                        InShot(shot).CameraFrom = from;
                        shot!.CameraTo = parts.Count == 7 ? new Vector3(Num(parts[4]), Num(parts[5]), Num(parts[6], 0.01f, 100)) : from;
                        break;
                    case "rect":
                        Need(parts, 6);
                        last = Add(shot, new MovieShape { Kind = MovieShapeKind.Rect, Values = Nums(parts, 1, 4), Color = Colour(parts[5]) });
                        break;
                    case "circle":
                        Need(parts, 5);
                        last = Add(shot, new MovieShape { Kind = MovieShapeKind.Circle, Values = Nums(parts, 1, 3), Color = Colour(parts[4]) });
                        break;
                    case "tri":
                        Need(parts, 8);
                        last = Add(shot, new MovieShape { Kind = MovieShapeKind.Triangle, Values = Nums(parts, 1, 6), Color = Colour(parts[7]) });
                        break;
                    case "caption":
                        Need(parts, 6);
                        last = Add(shot, new MovieShape { Kind = MovieShapeKind.Caption, TextKey = parts[1], Values = Nums(parts, 2, 3), Color = Colour(parts[5]) });
                        break;
                    case "move":
                        Need(parts, 3);
                        LastShape(last).Move = new Vector2(Num(parts[1]), Num(parts[2]));
                        break;
                    case "fade":
                        Need(parts, 3);
                        LastShape(last).FadeIn = Num(parts[1], 0, 3600);
                        last!.FadeOut = Num(parts[2], 0, 3600);
                        break;
                    default:
                        throw new InvalidDataException($"unknown command '{parts[0]}'");
                }
            }
            catch (InvalidDataException ex)
            {
                // Adds the line number as an editor counts it; blank lines and the magic line are
                // included.
                throw new InvalidDataException($"Movie line {ln + 1}: {ex.Message}", ex);
            }
        }
        if (sb.m_shots.Count == 0) throw new InvalidDataException("The movie has no shots.");
        return sb;
    }

    /// <summary>The shot at a time (clamped to the movie) and its shapes through the camera.</summary>
    public MovieFrame Evaluate(double time)
    {
        time = Math.Clamp(time, 0, Duration);
        int index = m_shots.Count - 1;
        for (int i = 0; i < m_shots.Count; i++)
        {
            // The end of a shot is exclusive. With shots of 2 s and 3 s, time 2.0 belongs to the
            // second; time 5.0 matches none and keeps the last index set above.
            if (time < m_shots[i].Start + m_shots[i].Duration) { index = i; break; }
        }
        var shot = m_shots[index];
        float local = (float)Math.Clamp(time - shot.Start, 0, shot.Duration);
        float k = (float)(local / shot.Duration);
        // Smoothstep, so the camera starts and stops gently: k = 0.25 gives 0.156. Shape movement
        // uses the plain k instead.
        float eased = k * k * (3 - 2 * k);
        var cam = Vector3.Lerp(shot.CameraFrom, shot.CameraTo, eased);
        var centre = StageSize / 2;
        // Puts the camera point at the stage centre and scales around it. With a 1080 x 1920 stage
        // and camera (540, 960, 2), point (640, 960) lands on (740, 960).
        Vector2 View(Vector2 p) => (p - new Vector2(cam.X, cam.Y)) * cam.Z + centre;
        var items = new List<MovieDrawItem>(shot.Shapes.Count);
        foreach (var s in shot.Shapes)
        {
            float alpha = 1f;
            if (s.FadeIn > 0) alpha = Math.Min(alpha, local / s.FadeIn);
            // The smaller of the two fades wins, so overlapping fades do not multiply. In a 4 s
            // shot with "fade 1 2", alpha is 0.5 at 0.5 s and again at 3 s.
            if (s.FadeOut > 0) alpha = Math.Min(alpha, (float)(shot.Duration - local) / s.FadeOut);
            alpha = Math.Clamp(alpha, 0f, 1f);
            var offset = s.Move * k;
            var v = s.Values;
            // Scales the alpha given in the file, so a half-transparent shape stays at most half
            // opaque.
            var color = s.Color with { A = s.Color.A * alpha };
            switch (s.Kind)
            {
                case MovieShapeKind.Rect:
                    // A rectangle leaves as two opposite corners, not as a position and size.
                    var a = View(new Vector2(v[0], v[1]) + offset);
                    var b = View(new Vector2(v[0] + v[2], v[1] + v[3]) + offset);
                    items.Add(new MovieDrawItem(s.Kind, new[] { a, b }, 0, color, ""));
                    break;
                case MovieShapeKind.Circle:
                    items.Add(new MovieDrawItem(s.Kind, new[] { View(new Vector2(v[0], v[1]) + offset) }, v[2] * cam.Z, color, ""));
                    break;
                case MovieShapeKind.Triangle:
                    items.Add(new MovieDrawItem(s.Kind, new[]
                    {
                        View(new Vector2(v[0], v[1]) + offset), View(new Vector2(v[2], v[3]) + offset), View(new Vector2(v[4], v[5]) + offset),
                    }, 0, color, ""));
                    break;
                // The camera and its zoom are skipped, but the caption's own movement and fades
                // still apply.
                default:
                    // captions stay put on screen: they are subtitles, not part of the scene
                    items.Add(new MovieDrawItem(s.Kind, new[] { new Vector2(v[0], v[1]) + offset }, v[2], color, s.TextKey));
                    break;
            }
        }
        return new MovieFrame(index, shot.Background, items);
    }

    private static MovieShot InShot(MovieShot? shot) => shot ?? throw new InvalidDataException("a shape or camera comes before the first shot");

    private static MovieShape Add(MovieShot? shot, MovieShape shape)
    {
        InShot(shot).Shapes.Add(shape);
        return shape;
    }

    private static MovieShape LastShape(MovieShape? s) => s ?? throw new InvalidDataException("a modifier has no shape above it");

    private static List<string> Tokens(string line)
    {
        // A null separator splits on any whitespace; a blank line gives an empty list, which Parse
        // skips.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ToList();
        // "#" starts a comment unless it is a colour
        int cut = parts.FindIndex(p => p.StartsWith('#') && !IsColour(p));
        // In "rect 0 0 9 9 #FF0000 # red wall" the colour survives and everything from the lone
        // "#" on is dropped.
        if (cut >= 0) parts.RemoveRange(cut, parts.Count - cut);
        return parts;
    }

    /// <summary>
    /// min and max count the command word, hence the minus one in the message; leaving out max
    /// demands exactly min.
    /// </summary>
    private static void Need(List<string> parts, int min, int max = -1)
    {
        if (max < 0) max = min;
        if (parts.Count < min || parts.Count > max) throw new InvalidDataException($"'{parts[0]}' takes {min - 1}{(max > min ? ".." + (max - 1) : "")} values");
    }

    private static float Num(string s, float min = -1e6f, float max = 1e6f)
    {
        // NaN needs its own test because comparisons with it are false, so the range check would
        // let it pass. Infinities fail the range.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || v < min || v > max)
            throw new InvalidDataException($"'{s}' is not a number in {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// Indexes without checking, so Need must have confirmed the token count first.
    /// </summary>
    private static float[] Nums(List<string> parts, int from, int count)
    {
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = Num(parts[from + i]);
        return v;
    }

    private static bool IsColour(string s) => (s.Length == 7 || s.Length == 9) && s.Skip(1).All(Uri.IsHexDigit);

    private static Color Colour(string s)
    {
        if (!IsColour(s)) throw new InvalidDataException($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        int Hex(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // "#FF800040" gives 1, 0.502, 0 and alpha 0.251; without the last pair the colour is
        // opaque.
        return new Color(Hex(1) / 255f, Hex(3) / 255f, Hex(5) / 255f, s.Length == 9 ? Hex(7) / 255f : 1f);
    }
}
