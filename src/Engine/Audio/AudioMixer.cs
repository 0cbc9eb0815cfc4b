using Engine.Core;

namespace Engine.Audio;

/// <summary>Where mixed sound goes: a device, or nowhere (the silent backend only keeps time).</summary>
public interface IAudioBackend
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }
    /// <summary>True when sound is actually heard.</summary>
    bool IsAudible { get; }
    /// <summary>Called once a frame: mix or advance as many frames as the output needs.</summary>
    void Pump(AudioMixer mixer, float unscaledDeltaTime);
}

/// <summary>No device (CI, headless, a desk without sound): sources advance with the frame clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double m_carry;

    public SilentAudioBackend(int sampleRate = AudioMixer.DefaultSampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }
    public bool IsAudible => false;

    public void Pump(AudioMixer mixer, float unscaledDeltaTime)
    {
        m_carry += unscaledDeltaTime * (double)SampleRate;
        long frames = (long)Math.Floor(m_carry);
        m_carry -= frames;
        if (frames > 0) mixer.Advance(frames);
    }
}

/// <summary>One sound playing on a source: the source's own clip or a one-shot over it.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, bool loop, float gain)
    {
        Clip = clip;
        Loop = loop;
        Gain = gain;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }
    public float Gain { get; }
    /// <summary>Play head in the clip's frames (fractional when rates differ).</summary>
    public double Position { get; set; }
    public bool Finished { get; set; }
}

/// <summary>
/// Sums every playing source into a stereo output and moves their play heads. Runs on the
/// main thread, so sources need no locks; the device backend calls it from its frame pump.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;

    private readonly List<AudioSource> m_sources = new();
    private float[] m_scratch = new float[8192];

    internal AudioMixer(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }
    public float MasterVolume { get; set; } = 1f;
    public int SourceCount => m_sources.Count;

    internal void Add(AudioSource s)
    {
        if (!m_sources.Contains(s)) m_sources.Add(s);
    }

    internal void Remove(AudioSource s) => m_sources.Remove(s);

    /// <summary>Moves every play head by this many output frames without producing sound.</summary>
    public void Advance(long outputFrames)
    {
        foreach (var s in m_sources.ToArray())
        {
            foreach (var v in s.ActiveVoices()) Step(v, outputFrames);
            s.Collect();
        }
    }

    /// <summary>Mixes into interleaved stereo output (cleared first) and moves the play heads.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var s in m_sources.ToArray())
        {
            float sourceGain = s.EffectiveVolume * MasterVolume;
            foreach (var v in s.ActiveVoices())
            {
                MixVoice(v, stereo, frames, sourceGain * v.Gain);
                Step(v, frames);
            }
            s.Collect();
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Step(AudioVoice v, long outputFrames)
    {
        if (v.Finished) return;
        long length = v.Clip.FrameCount;
        if (length <= 0) { v.Finished = true; return; }
        double pos = v.Position + outputFrames * ((double)v.Clip.SampleRate / SampleRate);
        if (v.Loop) pos %= length;
        else if (pos >= length) { v.Finished = true; pos = length; }
        v.Position = pos;
    }

    private void MixVoice(AudioVoice v, Span<float> stereo, int frames, float gain)
    {
        var clip = v.Clip;
        long length = clip.FrameCount;
        if (v.Finished || length <= 0) return;
        double ratio = (double)clip.SampleRate / SampleRate;
        long first = (long)Math.Floor(v.Position);
        int needed = (int)Math.Ceiling(frames * ratio) + 2;
        int ch = clip.Channels;
        if (m_scratch.Length < needed * ch) m_scratch = new float[needed * ch * 2];
        var block = m_scratch.AsSpan(0, needed * ch);
        FillBlock(v, first, needed, block);
        double start = v.Position - first;
        for (int i = 0; i < frames; i++)
        {
            double p = start + i * ratio;
            if (!v.Loop && first + p >= length) break;
            int j = (int)p;
            float frac = (float)(p - j);
            if (ch == 1)
            {
                float s = block[j] + (block[j + 1] - block[j]) * frac;
                stereo[2 * i] += s * gain;
                stereo[2 * i + 1] += s * gain;
            }
            else
            {
                float l = block[2 * j] + (block[2 * j + 2] - block[2 * j]) * frac;
                float r = block[2 * j + 1] + (block[2 * j + 3] - block[2 * j + 1]) * frac;
                stereo[2 * i] += l * gain;
                stereo[2 * i + 1] += r * gain;
            }
        }
    }

    /// <summary>Reads count frames from first on, wrapping to the start for a looping voice.</summary>
    private static void FillBlock(AudioVoice v, long first, int count, Span<float> block)
    {
        var clip = v.Clip;
        int ch = clip.Channels;
        int done = 0;
        long at = first;
        while (done < count)
        {
            if (v.Loop) at %= clip.FrameCount;
            int n = v.Loop ? (int)Math.Min(count - done, clip.FrameCount - at) : count - done;
            clip.Read(at, block.Slice(done * ch, n * ch));
            done += n;
            at += n;
        }
    }
}

/// <summary>The per-engine sound system: owns the mixer and pumps the backend once a frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>Set by a window host that opened a sound device; null means silent.</summary>
    public static Func<IAudioBackend>? BackendFactory { get; set; }

    private IAudioBackend? m_backend;
    private AudioMixer? m_mixer;

    public FrameSlot Slot => FrameSlot.LateUpdates;
    public int Order => 1000;

    public IAudioBackend Backend => m_backend ??= BackendFactory?.Invoke() ?? new SilentAudioBackend();
    public AudioMixer Mixer => m_mixer ??= new AudioMixer(Backend.SampleRate);

    public static AudioSystem Current => EngineContext.Current.GetSystem<AudioSystem>();

    public void Step() => Backend.Pump(Mixer, EngineContext.Current.Clock.UnscaledDeltaTime);
}
