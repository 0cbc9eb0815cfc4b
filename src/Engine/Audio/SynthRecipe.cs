using System.Globalization;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Audio;

public enum SynthWave { Sine, Square, Saw, Triangle, Noise }
public enum SynthFilterType { None, LowPass, HighPass }

/// <summary>Attack, decay, sustain level and release, in seconds (sustain 0..1).</summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly SynthEnvelope Default = new(0.005f, 0.1f, 0.7f, 0.1f);
}

/// <summary>
/// One oscillator or noise voice: a frequency that glides to an end frequency, an envelope
/// gated for Length seconds, and an optional filter whose cutoff glides as well. Inside an
/// instrument the frequencies are written for A4 (440 Hz) and transposed to each note.
/// </summary>
public sealed class SynthLayer
{
    public SynthWave Wave { get; init; } = SynthWave.Sine;
    /// <summary>High share of a square wave's period (0.05..0.95).</summary>
    public float Duty { get; init; } = 0.5f;
    public float Frequency { get; init; } = 440f;
    public float FrequencyEnd { get; init; } = float.NaN;
    /// <summary>Seconds the glide takes (NaN: the whole gate).</summary>
    public float SweepTime { get; init; } = float.NaN;
    /// <summary>Seconds after the sound's start.</summary>
    public float Start { get; init; }
    /// <summary>Gate time in seconds, before the release (effects; notes use their own length).</summary>
    public float Length { get; init; } = 0.2f;
    public float Gain { get; init; } = 0.5f;
    public SynthEnvelope Envelope { get; init; } = SynthEnvelope.Default;
    public SynthFilterType Filter { get; init; } = SynthFilterType.None;
    public float Cutoff { get; init; } = 4000f;
    public float CutoffEnd { get; init; } = float.NaN;
}

public sealed class SynthInstrument
{
    public string Name { get; init; } = "";
    public IReadOnlyList<SynthLayer> Layers { get; init; } = Array.Empty<SynthLayer>();
}

/// <summary>One line of a step sequence: an instrument and its steps (null = rest or hold).</summary>
public sealed class SynthTrack
{
    public string Instrument { get; init; } = "";
    public float Gain { get; init; } = 1f;
    /// <summary>Per step: the note's frequency in Hz, or NaN for a rest; holds are folded into lengths.</summary>
    public IReadOnlyList<SynthNote> Notes { get; init; } = Array.Empty<SynthNote>();
    public int StepCount { get; init; }
}

/// <summary>A note of a track: starts at a step, lasts a number of steps, at a frequency.</summary>
public readonly record struct SynthNote(int Step, int Steps, float Frequency);

public enum SynthRecipeKind { Effect, Music }

/// <summary>
/// A sound described as data: an effect (layers mixed once) or music (instruments played by a
/// step sequencer). Rendering is deterministic: the same recipe always gives the same samples.
/// </summary>
public sealed class SynthRecipe
{
    public const int SampleRate = AudioMixer.DefaultSampleRate;

    public string Name { get; init; } = "";
    public SynthRecipeKind Kind { get; init; }
    public int Seed { get; init; } = 1;
    public float Volume { get; init; } = 1f;
    /// <summary>Effect length in seconds (NaN: until the last layer's release ends).</summary>
    public float Duration { get; init; } = float.NaN;
    public IReadOnlyList<SynthLayer> Layers { get; init; } = Array.Empty<SynthLayer>();
    public float Tempo { get; init; } = 120f;
    public int StepsPerBeat { get; init; } = 4;
    /// <summary>Song length in steps (0: the longest track).</summary>
    public int Steps { get; init; }
    public IReadOnlyList<SynthInstrument> Instruments { get; init; } = Array.Empty<SynthInstrument>();
    public IReadOnlyList<SynthTrack> Tracks { get; init; } = Array.Empty<SynthTrack>();
    /// <summary>Music meant to loop: the tails of the last notes sound again at the start.</summary>
    public bool Loop { get; init; }

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    /// <summary>Renders the recipe: effects into memory, music as a streamed clip.</summary>
    public AudioClip Render() => Kind == SynthRecipeKind.Effect ? Synthesizer.RenderEffect(this) : Synthesizer.CreateMusic(this);
}

/// <summary>Reads recipe books: a JSON object with a "recipes" array.</summary>
public static class SynthRecipeBook
{
    private static IReadOnlyList<SynthRecipe>? s_samples;

    /// <summary>The few recipes the engine ships for its own checks.</summary>
    public static IReadOnlyList<SynthRecipe> Samples
    {
        get
        {
            if (s_samples != null) return s_samples;
            using var stream = typeof(SynthRecipeBook).Assembly.GetManifestResourceStream("Engine.Audio.SampleRecipes.json")
                ?? throw new InvalidOperationException("The sample recipes are missing from the engine.");
            using var reader = new StreamReader(stream);
            return s_samples = Parse(reader.ReadToEnd());
        }
    }

    /// <summary>Parses a book; a malformed recipe throws FormatException naming it.</summary>
    public static IReadOnlyList<SynthRecipe> Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new FormatException("The recipe book is not valid JSON: " + ex.Message, ex); }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("recipes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("The recipe book has no \"recipes\" array.");
            var result = new List<SynthRecipe>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var r in list.EnumerateArray())
            {
                string name = Str(r, "name", "");
                if (name.Length == 0) throw new FormatException("A recipe has no name.");
                if (!names.Add(name)) throw new FormatException($"Recipe '{name}' appears twice.");
                try { result.Add(ParseRecipe(r, name)); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    throw new FormatException($"Recipe '{name}': {ex.Message}", ex);
                }
            }
            return result;
        }
    }

    private static SynthRecipe ParseRecipe(JsonElement r, string name)
    {
        string kind = Str(r, "kind", "effect");
        if (kind == "effect")
        {
            var layers = Layers(r);
            if (layers.Count == 0) throw new FormatException("an effect needs at least one layer");
            return new SynthRecipe
            {
                Name = name, Kind = SynthRecipeKind.Effect, Seed = Int(r, "seed", 1), Volume = Num(r, "volume", 1f, 0f, 4f),
                Duration = Num(r, "duration", float.NaN, 0.001f, 60f), Layers = layers,
            };
        }
        if (kind != "music") throw new FormatException($"unknown kind '{kind}'");
        var instruments = new List<SynthInstrument>();
        if (r.TryGetProperty("instruments", out var ins))
        {
            foreach (var i in ins.EnumerateArray())
            {
                var n = Str(i, "name", "");
                if (n.Length == 0) throw new FormatException("an instrument has no name");
                if (instruments.Any(x => x.Name == n)) throw new FormatException($"instrument '{n}' appears twice");
                instruments.Add(new SynthInstrument { Name = n, Layers = Layers(i) });
            }
        }
        var tracks = new List<SynthTrack>();
        if (r.TryGetProperty("tracks", out var trs))
        {
            foreach (var t in trs.EnumerateArray())
            {
                string inst = Str(t, "instrument", "");
                if (!instruments.Any(x => x.Name == inst)) throw new FormatException($"a track plays unknown instrument '{inst}'");
                var (notes, steps) = Pattern(Str(t, "pattern", ""));
                tracks.Add(new SynthTrack { Instrument = inst, Gain = Num(t, "gain", 1f, 0f, 4f), Notes = notes, StepCount = steps });
            }
        }
        if (tracks.Count == 0) throw new FormatException("music needs at least one track");
        return new SynthRecipe
        {
            Name = name, Kind = SynthRecipeKind.Music, Seed = Int(r, "seed", 1), Volume = Num(r, "volume", 1f, 0f, 4f),
            Tempo = Num(r, "tempo", 120f, 20f, 400f), StepsPerBeat = Int(r, "stepsPerBeat", 4, 1, 16), Steps = Int(r, "steps", 0, 0, 100000),
            Instruments = instruments, Tracks = tracks, Loop = Bool(r, "loop", false),
        };
    }

    private static List<SynthLayer> Layers(JsonElement owner)
    {
        var layers = new List<SynthLayer>();
        if (!owner.TryGetProperty("layers", out var arr)) return layers;
        foreach (var l in arr.EnumerateArray())
        {
            string wave = Str(l, "wave", "sine");
            var w = wave switch
            {
                "sine" => SynthWave.Sine, "square" => SynthWave.Square, "saw" => SynthWave.Saw,
                "triangle" => SynthWave.Triangle, "noise" => SynthWave.Noise,
                _ => throw new FormatException($"unknown wave '{wave}'"),
            };
            var env = SynthEnvelope.Default;
            if (l.TryGetProperty("envelope", out var e))
            {
                env = new SynthEnvelope(Num(e, "attack", env.Attack, 0f, 10f), Num(e, "decay", env.Decay, 0f, 10f),
                    Num(e, "sustain", env.Sustain, 0f, 1f), Num(e, "release", env.Release, 0f, 10f));
            }
            var filter = SynthFilterType.None;
            float cutoff = 4000f, cutoffEnd = float.NaN;
            if (l.TryGetProperty("filter", out var f))
            {
                string type = Str(f, "type", "lowpass");
                filter = type switch
                {
                    "lowpass" => SynthFilterType.LowPass, "highpass" => SynthFilterType.HighPass,
                    _ => throw new FormatException($"unknown filter '{type}'"),
                };
                cutoff = Num(f, "cutoff", 4000f, 10f, 20000f);
                cutoffEnd = Num(f, "cutoffEnd", float.NaN, 10f, 20000f);
            }
            layers.Add(new SynthLayer
            {
                Wave = w, Duty = Num(l, "duty", 0.5f, 0.05f, 0.95f),
                Frequency = Num(l, "frequency", 440f, 1f, 20000f), FrequencyEnd = Num(l, "frequencyEnd", float.NaN, 1f, 20000f),
                SweepTime = Num(l, "sweepTime", float.NaN, 0.001f, 60f), Start = Num(l, "start", 0f, 0f, 60f),
                Length = Num(l, "length", 0.2f, 0f, 60f), Gain = Num(l, "gain", 0.5f, 0f, 4f),
                Envelope = env, Filter = filter, Cutoff = cutoff, CutoffEnd = cutoffEnd,
            });
        }
        return layers;
    }

    /// <summary>
    /// Steps separated by spaces: a note ("C4", "F#5", "Bb3"), "x" (the instrument as written),
    /// "." (rest) or "-" (hold the note before); "|" only marks bars.
    /// </summary>
    public static (List<SynthNote> Notes, int Steps) Pattern(string pattern)
    {
        var notes = new List<SynthNote>();
        int step = 0;
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (notes.Count > 0 && notes[^1].Step + notes[^1].Steps == step) notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
            }
            else if (token != ".")
            {
                notes.Add(new SynthNote(step, 1, token == "x" ? 440f : NoteFrequency(token)));
            }
            step++;
        }
        return (notes, step);
    }

    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"bad note '{note}'");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"bad note '{note}'"),
        };
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            throw new FormatException($"bad note '{note}'");
        return (float)(440.0 * Math.Pow(2.0, (semitone + (octave - 4) * 12) / 12.0));
    }

    private static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" must be text") : fallback;

    private static bool Bool(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    private static float Num(JsonElement e, string name, float fallback, float min, float max)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number");
        double d = v.GetDouble();
        if (double.IsNaN(d) || d < min || d > max) throw new FormatException($"\"{name}\" = {d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    private static int Int(JsonElement e, string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new FormatException($"\"{name}\" must be a whole number");
        if (i < min || i > max) throw new FormatException($"\"{name}\" = {i.ToString(CultureInfo.InvariantCulture)} is out of range");
        return i;
    }
}
