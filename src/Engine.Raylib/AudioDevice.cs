using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The sound device: probed at start; without one the game runs silently.</summary>
public static class AudioDevice
{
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
        if (!Available) Diagnostics.Info("Audio", "No audio device; running silently.");
    }

    public static void Close()
    {
        if (Available) Raylib.CloseAudioDevice();
        Available = false;
    }
}
