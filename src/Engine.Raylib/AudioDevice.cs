using Raylib_cs;
using Engine.Audio;
using Engine.Device;

namespace Engine.RaylibHost;

/// <summary>The sound device: probed at start; without one the game runs silently.</summary>
public static class AudioDevice
{
    /// <summary>Frames per half of the device buffer: long enough to ride out a slow frame at 30 fps.</summary>
    public const int BufferFrames = 4096;

    private static RaylibAudioBackend? s_backend;

    public static bool Available { get; private set; }

    public static void Open()
    {
        if (Environment.GetEnvironmentVariable("ZOR_NO_AUDIO") == "1")
        {
            Diagnostics.Info("Audio", "Audio disabled by ZOR_NO_AUDIO; running silently.");
            return;
        }
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            Diagnostics.Info("Audio", "No audio device; running silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.DefaultSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Diagnostics.Info("Audio", "The audio device gave no stream; running silently.");
            Raylib.CloseAudioDevice();
            Available = false;
            return;
        }
        NativeHandles.Loaded(ENativeHandle.AudioStream, (ulong)stream.Buffer, $"{AudioMixer.DefaultSampleRate} Hz");
        Raylib.PlayAudioStream(stream);
        s_backend = new RaylibAudioBackend(stream);
        AudioSystem.BackendFactory = () => s_backend;
    }

    public static void Close()
    {
        AudioSystem.BackendFactory = null;
        if (s_backend != null)
        {
            Raylib.StopAudioStream(s_backend.Stream);
            NativeHandles.Freed(ENativeHandle.AudioStream, (ulong)s_backend.Stream.Buffer);
            Raylib.UnloadAudioStream(s_backend.Stream);
            s_backend = null;
        }
        if (Available) Raylib.CloseAudioDevice();
        Available = false;
    }

    /// <summary>Fills the device stream from the mixer whenever the device has played a half buffer.</summary>
    private sealed unsafe class RaylibAudioBackend : IAudioBackend
    {
        private readonly float[] m_buffer = new float[BufferFrames * 2];

        public RaylibAudioBackend(AudioStream stream) => Stream = stream;

        public AudioStream Stream { get; }
        public int SampleRate => AudioMixer.DefaultSampleRate;
        public bool IsAudible => true;

        public void Pump(AudioMixer mixer, float unscaledDeltaTime)
        {
            // at most both halves per frame: the device never holds more than that
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(Stream); i++)
            {
                mixer.Mix(m_buffer);
                fixed (float* p = m_buffer) Raylib.UpdateAudioStream(Stream, p, BufferFrames);
            }
        }
    }
}
