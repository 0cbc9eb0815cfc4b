/*
 * Computes float samples from a SynthRecipe in two ways that share RenderVoice, which runs one
 * layer through oscillator, filter and envelope. An effect is mixed in full at once: layer voices
 * are added at their start offsets, then scaled and clamped. Music gets a MusicReader instead,
 * which schedules the note starts up front and, on each Read, sums the notes that overlap the
 * requested frames. Note voices are rendered on demand and cached, and noise seeds depend only on
 * recipe seed, layer and note length.
 */
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>Turns recipes into samples. No state is shared between calls, so output is deterministic.</summary>
public static class Synthesizer
{
    private const int Rate = SynthRecipe.SampleRate;

    public static AudioClip RenderEffect(SynthRecipe recipe)
    {
        double end = 0;
        foreach (var l in recipe.Layers) end = Math.Max(end, l.Start + l.Length + l.Envelope.Release);
        double duration = float.IsNaN(recipe.Duration) ? end : recipe.Duration;
        // The small subtraction keeps float error from adding a frame: a product of 100.0004 gives
        // 100 frames, not 101.
        var samples = new float[Math.Max(1, (int)Math.Ceiling(duration * Rate - 1e-3))];
        for (int i = 0; i < recipe.Layers.Count; i++)
        {
            var layer = recipe.Layers[i];
            int offset = (int)Math.Round(layer.Start * Rate);
            // An explicit duration can end before a layer starts; a layer that starts earlier is
            // cut at the buffer's end.
            if (offset >= samples.Length) continue;
            var voice = RenderVoice(layer, layer.Length, 1f, Seed(recipe.Seed, i, 0));
            int n = Math.Min(voice.Length, samples.Length - offset);
            for (int s = 0; s < n; s++) samples[offset + s] += voice[s];
        }
        Finish(samples, recipe.Volume);
        return AudioClip.FromSamples(recipe.Name, samples, Rate);
    }

    /// <summary>A streamed clip: each distinct note is rendered once, when first heard.</summary>
    public static AudioClip CreateMusic(SynthRecipe recipe)
    {
        var reader = new MusicReader(recipe);
        return AudioClip.Streamed(recipe.Name, reader.TotalFrames, Rate, 1, reader);
    }

    /// <summary>One gated voice of a layer, transposed by pitchScale, release included.</summary>
    internal static float[] RenderVoice(SynthLayer layer, double gate, float pitchScale, uint seed)
    {
        // The layer's Start and Length are not read here: callers pass the gate and place the
        // result at its offset.
        var env = layer.Envelope;
        int gateFrames = (int)Math.Round(gate * Rate);
        int total = gateFrames + (int)Math.Round(env.Release * Rate);
        var output = new float[Math.Max(1, total)];
        double f0 = layer.Frequency * pitchScale;
        double f1 = float.IsNaN(layer.FrequencyEnd) ? f0 : layer.FrequencyEnd * pitchScale;
        // At least one frame, so a zero gate does not divide zero by zero below.
        double sweep = float.IsNaN(layer.SweepTime) ? Math.Max(gate, 1.0 / Rate) : layer.SweepTime;
        double c0 = layer.Cutoff, c1 = float.IsNaN(layer.CutoffEnd) ? c0 : layer.CutoffEnd;
        double phase = 0, lp = 0;
        // Xorshift never leaves zero, so a zero seed must be replaced.
        uint rng = seed == 0 ? 0x9E3779B9u : seed;
        float held = 0f;
        // Starting full makes the first noise frame draw a value at once.
        double holdPhase = 1.0;
        float releaseFrom = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / Rate;
            double k = Math.Min(1.0, t / sweep);
            // glides are exponential so a sweep sounds even across octaves
            double freq = f0 * Math.Pow(f1 / f0, k);
            float sample;
            switch (layer.Wave)
            {
                case SynthWave.Sine: sample = (float)Math.Sin(2 * Math.PI * phase); break;
                case SynthWave.Square: sample = phase < layer.Duty ? 1f : -1f; break;
                case SynthWave.Saw: sample = (float)(2 * phase - 1); break;
                case SynthWave.Triangle: sample = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                default:
                    // noise holds each value for one period of its frequency: higher is hissier
                    holdPhase += freq / Rate * 8;
                    // At 100 Hz the phase fills about 800 times a second. One frame draws at most
                    // one value, since Floor drops any extra turns.
                    if (holdPhase >= 1.0)
                    {
                        holdPhase -= Math.Floor(holdPhase);
                        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                        held = (rng / (float)uint.MaxValue) * 2f - 1f;
                    }
                    sample = held;
                    break;
            }
            // Adding up phase, rather than computing it from t, keeps the wave continuous while
            // the frequency glides. The wrap holds it in 0..1, which the shapes above expect.
            phase += freq / Rate;
            phase -= Math.Floor(phase);
            if (layer.Filter != SynthFilterType.None)
            {
                // The cutoff glides over the gate, not over SweepTime, and stays at its end value
                // through the release.
                double cutoff = c0 * Math.Pow(c1 / c0, Math.Min(1.0, t / Math.Max(gate, 1.0 / Rate)));
                double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
                // One-pole low-pass; the high-pass is what remains after subtracting it.
                lp += a * (sample - lp);
                sample = layer.Filter == SynthFilterType.LowPass ? (float)lp : (float)(sample - lp);
            }
            float level;
            if (i < gateFrames)
            {
                level = Level(env, t);
                releaseFrom = level;
            }
            else
            {
                // A gate of zero frames never set releaseFrom. With an attack above zero the level
                // at 0 is 0, so such a voice is silent.
                if (gateFrames == 0) releaseFrom = Level(env, 0);
                double r = env.Release <= 0 ? 1 : (t - gate) / env.Release;
                // The release falls from the last gated level, so a gate that ends mid-attack at
                // 0.4 fades from 0.4 without a jump.
                level = releaseFrom * (float)Math.Max(0, 1 - r);
            }
            output[i] = sample * level * layer.Gain;
        }
        return output;
    }

    /// <summary>
    /// With attack 0.005, decay 0.1 and sustain 0.7, t = 0.055 is halfway through the decay: 1 -
    /// 0.3 * 0.5 = 0.85. A stage of zero length is skipped, so it never divides.
    /// </summary>
    private static float Level(SynthEnvelope env, double t)
    {
        if (t < env.Attack) return (float)(t / env.Attack);
        t -= env.Attack;
        if (t < env.Decay) return (float)(1 - (1 - env.Sustain) * (t / env.Decay));
        return env.Sustain;
    }

    private static void Finish(Span<float> samples, float volume)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * volume, -1f, 1f);
    }

    /// <summary>
    /// The hash depends on argument order and relies on wrapping multiplication. It never returns
    /// 0.
    /// </summary>
    internal static uint Seed(int recipeSeed, int layer, int salt)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (int v in new[] { recipeSeed, layer, salt })
            {
                h ^= (uint)v;
                h *= 16777619u;
            }
            return h == 0 ? 1u : h;
        }
    }

    /// <summary>Sums note voices over any range of frames, so music can be read from anywhere.</summary>
    private sealed class MusicReader : IAudioSampleReader
    {
        private readonly SynthRecipe m_recipe;
        /// <summary>
        /// Sorted by Start once built; LowerBound and the early exit in Accumulate depend on it.
        /// </summary>
        private readonly List<(long Start, int Track, SynthNote Note)> m_events = new();
        private readonly Dictionary<(int Track, int Steps, float Frequency), float[]> m_voices = new();
        /// <summary>
        /// Upper bound in frames on a voice's length, telling Accumulate how far back to look.
        /// </summary>
        private readonly long m_longest;

        public MusicReader(SynthRecipe recipe)
        {
            m_recipe = recipe;
            int songSteps = recipe.Steps > 0 ? recipe.Steps : recipe.Tracks.Max(t => t.StepCount);
            double stepSec = recipe.StepSeconds;
            TotalFrames = (long)Math.Round(songSteps * stepSec * Rate);
            for (int ti = 0; ti < recipe.Tracks.Count; ti++)
            {
                var track = recipe.Tracks[ti];
                // A track without steps would never advance the repeat loop below.
                if (track.StepCount == 0) continue;
                // a shorter track repeats to fill the song
                for (int rep = 0; rep * track.StepCount < songSteps; rep++)
                {
                    foreach (var n in track.Notes)
                    {
                        int step = rep * track.StepCount + n.Step;
                        // Relies on notes being in step order. A 16-step track in a 40-step song
                        // has its third repeat cut after 8 steps.
                        if (step >= songSteps) break;
                        m_events.Add(((long)Math.Round(step * stepSec * Rate), ti, n));
                    }
                }
            }
            m_events.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Track.CompareTo(b.Track));
            double release = recipe.Instruments.SelectMany(i => i.Layers).Select(l => (double)l.Start + l.Envelope.Release).DefaultIfEmpty(0).Max();
            int maxSteps = recipe.Tracks.SelectMany(t => t.Notes).Select(n => n.Steps).DefaultIfEmpty(1).Max();
            // The two spare frames cover the separate rounding of offset, gate and release. Too
            // small a bound would cut off long tails.
            m_longest = (long)Math.Ceiling((maxSteps * stepSec + release) * Rate) + 2;
        }

        public long TotalFrames { get; }

        public void Read(long frameOffset, Span<float> destination)
        {
            destination.Clear();
            Accumulate(frameOffset, destination, 0);
            // a looping song carries the release tails of its last notes over into its start
            if (m_recipe.Loop) Accumulate(frameOffset, destination, TotalFrames);
            for (int i = 0; i < destination.Length; i++) destination[i] = Math.Clamp(destination[i], -1f, 1f);
        }

        /// <summary>
        /// With shift = TotalFrames it reads past the song's end: in a 1000-frame song, a note from
        /// 900 to 1200 adds its frames 100 to 299 at the start.
        /// </summary>
        private void Accumulate(long frameOffset, Span<float> destination, long shift)
        {
            long from0 = frameOffset + shift;
            long end = from0 + destination.Length;
            int first = LowerBound(from0 - m_longest);
            for (int e = first; e < m_events.Count && m_events[e].Start < end; e++)
            {
                var (start, ti, note) = m_events[e];
                var voice = Voice(ti, note);
                // A note that has already ended gives from >= to and adds nothing.
                long from = Math.Max(from0, start), to = Math.Min(end, start + voice.Length);
                if (shift > 0) to = Math.Min(to, TotalFrames + shift);
                float gain = m_recipe.Tracks[ti].Gain * m_recipe.Volume;
                for (long f = from; f < to; f++) destination[(int)(f - from0)] += voice[f - start] * gain;
            }
        }

        /// <summary>
        /// Finds the first event starting at or after frame, or Count if none: starts 0, 100, 100,
        /// 200 and frame 100 give 1.
        /// </summary>
        private int LowerBound(long frame)
        {
            int lo = 0, hi = m_events.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (m_events[mid].Start < frame) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        /// <summary>
        /// The cached sum excludes track gain and volume, which Accumulate applies.
        /// </summary>
        private float[] Voice(int trackIndex, SynthNote note)
        {
            var key = (trackIndex, note.Steps, note.Frequency);
            if (m_voices.TryGetValue(key, out var v)) return v;
            var track = m_recipe.Tracks[trackIndex];
            var inst = m_recipe.Instruments.First(i => i.Name == track.Instrument);
            double gate = note.Steps * m_recipe.StepSeconds;
            float pitch = note.Frequency / 440f;
            float[]? sum = null;
            for (int li = 0; li < inst.Layers.Count; li++)
            {
                var layer = inst.Layers[li];
                // Noise keeps its written frequency. The factor 64 separates the layer seeds of
                // different tracks while an instrument has at most 64 layers.
                var part = RenderVoice(layer, gate, layer.Wave == SynthWave.Noise ? 1f : pitch, Seed(m_recipe.Seed, trackIndex * 64 + li, note.Steps));
                int offset = (int)Math.Round(layer.Start * Rate);
                if (sum == null || sum.Length < offset + part.Length) Array.Resize(ref sum, offset + part.Length);
                for (int i = 0; i < part.Length; i++) sum[offset + i] += part[i];
            }
            // An instrument without layers becomes one silent frame.
            sum ??= new float[1];
            m_voices[key] = sum;
            return sum;
        }
    }
}
