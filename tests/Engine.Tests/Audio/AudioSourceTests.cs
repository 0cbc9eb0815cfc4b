/*
 * Checks how an AudioSource keeps time, loops, layers one-shots and stops, with no sound device
 * involved. Tests build a clip from constant samples, or from a reader for streaming, put it on a
 * new object through NewSource, and start it. They then either advance the host with StepSeconds
 * and read the source's state, or call the current mixer directly and inspect the samples it
 * writes. Mixing by hand also moves playback on, so a test that does both must allow for it.
 */
using Engine.Audio;
using Engine.SceneGraph;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : MediaTestHost
{
    /// <summary>
    /// The buffer holds seconds × rate samples, so the rate argument changes the sample count but
    /// not the intended duration.
    /// </summary>
    private static AudioClip Constant(float value, double seconds, int rate = AudioMixer.DefaultSampleRate)
    {
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, value);
        return AudioClip.FromSamples("constant", s, rate);
    }

    private AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var o = Objects.Create("Speaker");
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void SilentBackendKeepsTimeAndEndsTheClip()
    {
        Assert.IsType<SilentAudioBackend>(AudioSystem.Current.Backend);
        var src = NewSource(Constant(0.5f, 2.0));
        src.Play();
        StepSeconds(1.0);
        Assert.True(src.IsPlaying);
        // The tolerance of 0.01 s leaves room for time advancing in whole steps.
        Assert.InRange(src.Time, 0.99, 1.01);
        // 1.0 + 1.2 s runs past the 2 s clip, so playback ends by itself and Time returns to 0.
        StepSeconds(1.2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void LoopingWrapsSeekStartsPartWayAndPauseHoldsTime()
    {
        var src = NewSource(Constant(0.5f, 2.0), loop: true);
        src.Time = 1.5;
        src.Play();
        StepSeconds(1.0);
        Assert.True(src.IsPlaying);
        // 1.5 + 1.0 = 2.5 s, which wraps in a 2 s clip to 0.5.
        Assert.InRange(src.Time, 0.49, 0.51);
        src.Pause();
        double held = src.Time;
        StepSeconds(0.5);
        // Exact equality: a paused source must not drift at all, and the next Play resumes from
        // here. Stop, in contrast, resets Time to 0.
        Assert.Equal(held, src.Time);
        src.Play();
        StepSeconds(0.5);
        Assert.InRange(src.Time, held + 0.49, held + 0.51);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    /// <summary>
    /// Time counts seconds of the clip, so the clip's own rate has to be converted to the mixer's;
    /// reading one clip frame per output frame would break this wherever the two rates differ.
    /// </summary>
    [Fact]
    public void ClipOfAnotherRateKeepsRealTime()
    {
        var src = NewSource(Constant(0.5f, 2.0, rate: 22050));
        src.Play();
        StepSeconds(1.0);
        Assert.InRange(src.Time, 0.99, 1.01);
    }

    [Fact]
    public void OneShotsOverlapAndScaleBySourceVolume()
    {
        var src = NewSource(Constant(0f, 1.0));
        src.Volume = 0.5f;
        var blip = Constant(0.25f, 0.5);
        src.PlayOneShot(blip);
        src.PlayOneShot(blip);
        Assert.Equal(2, src.OneShotCount);
        var output = new float[200];
        AudioSystem.Current.Mixer.Mix(output);
        // Two overlapping blips at 0.25, each scaled by the volume 0.5, sum to 0.25. The source's
        // own clip is silent and is not started.
        Assert.All(output, s => Assert.Equal(0.25f, s, 4));
        StepSeconds(0.6);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void StreamedLoopReadsAcrossTheSeam()
    {
        var clip = AudioClip.Streamed("ramp", 10, AudioMixer.DefaultSampleRate, 1, new Ramp());
        var src = NewSource(clip, loop: true);
        src.Play();
        var output = new float[50];
        AudioSystem.Current.Mixer.Mix(output);
        // Output is interleaved stereo, so 50 floats are 25 frames and index 2 * i picks the left
        // channel. The 10-frame clip crosses its seam at frames 10 and 20.
        for (int i = 0; i < 25; i++) Assert.Equal((i % 10) / 10f, output[2 * i], 4);
    }

    [Fact]
    public void DisablingTheObjectStopsItsSound()
    {
        var src = NewSource(Constant(0.5f, 2.0));
        src.Play();
        Host.Step();
        src.Owner.SetActive(false);
        // The source is checked after another step, by which time it must have left the mixer too.
        Host.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.Mixer.SourceCount);
    }

    private sealed class Ramp : IAudioSampleReader
    {
        public void Read(long frameOffset, Span<float> destination)
        {
            // The value depends on the absolute frame and does not wrap: a read past frame 9 would
            // give 1.0 or more, which exposes a loop that fails to return to frame 0.
            for (int i = 0; i < destination.Length; i++) destination[i] = (frameOffset + i) / 10f;
        }
    }
}
