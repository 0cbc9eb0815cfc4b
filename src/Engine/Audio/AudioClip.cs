namespace Engine.Audio;

/// <summary>Fills a span of interleaved samples for a streamed clip, starting at a frame offset.</summary>
public interface IAudioSampleReader
{
    /// <summary>Writes frames [frameOffset, frameOffset + destination.Length / channels) into destination.</summary>
    void Read(long frameOffset, Span<float> destination);
}

/// <summary>
/// Sound data: interleaved float samples (-1..1) held in memory, or a streamed clip whose
/// samples are produced while it plays (long music is never held whole).
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? m_samples;
    private readonly IAudioSampleReader? m_reader;

    private AudioClip(string name, int sampleRate, int channels, long frames, float[]? samples, IAudioSampleReader? reader)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frames;
        m_samples = samples;
        m_reader = reader;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }
    public bool IsStreamed => m_reader != null;
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>A clip over interleaved samples; the array is copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name, sampleRate, channels, samples.Length / channels, samples.ToArray(), null);
    }

    /// <summary>A clip whose samples the reader produces on demand.</summary>
    public static AudioClip Streamed(string name, long frames, int sampleRate, int channels, IAudioSampleReader reader)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, sampleRate, channels, frames, null, reader);
    }

    /// <summary>
    /// Copies frames from frameOffset into destination (interleaved, this clip's channel count);
    /// frames past the end read as silence.
    /// </summary>
    public void Read(long frameOffset, Span<float> destination)
    {
        int frames = destination.Length / Channels;
        long available = Math.Clamp(FrameCount - frameOffset, 0, frames);
        if (frameOffset < 0 || available <= 0)
        {
            destination.Clear();
            return;
        }
        int n = (int)available * Channels;
        if (m_samples != null) m_samples.AsSpan((int)(frameOffset * Channels), n).CopyTo(destination);
        else m_reader!.Read(frameOffset, destination[..n]);
        destination[n..].Clear();
    }

    /// <summary>The largest absolute sample (reads a streamed clip through).</summary>
    public float Peak()
    {
        float peak = 0f;
        var buffer = new float[4096 * Channels];
        for (long f = 0; f < FrameCount; f += 4096)
        {
            Read(f, buffer);
            foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>All samples, interleaved (reads a streamed clip through).</summary>
    public float[] ToArray()
    {
        if (m_samples != null) return (float[])m_samples.Clone();
        var all = new float[checked((int)(FrameCount * Channels))];
        Read(0, all);
        return all;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch{(IsStreamed ? ", streamed" : "")})";
}
