using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>
/// Plays a clip (looping or not) with volume, seek and pause, plus any number of overlapping
/// one-shots. Time runs in real seconds: a paused game does not pause its music.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? m_clip;
    private AudioVoice? m_main;
    private readonly List<AudioVoice> m_oneShots = new();
    private double m_pendingTime;
    private bool m_paused;
    private bool m_loop;
    private float m_volume = 1f;

    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            m_main = null;
            m_paused = false;
            m_pendingTime = 0;
            m_clip = value;
        }
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_main != null) m_main.Loop = value;
        }
    }

    /// <summary>0..1; applies to the clip and to one-shots.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    internal float EffectiveVolume => Mute ? 0f : m_volume;

    /// <summary>True while the clip plays (not paused, not finished).</summary>
    public bool IsPlaying => m_main != null && !m_main.Finished && !m_paused;
    public bool IsPaused => m_paused;
    public int OneShotCount => m_oneShots.Count(v => !v.Finished);

    /// <summary>The clip's play position in seconds; setting it seeks (clamped to the clip).</summary>
    public double Time
    {
        get
        {
            if (m_clip == null) return 0;
            if (m_main == null) return m_pendingTime;
            return m_main.Position / m_clip.SampleRate;
        }
        set
        {
            if (m_clip == null) return;
            double t = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, m_clip.Length);
            if (m_main == null) m_pendingTime = t;
            else m_main.Position = Math.Min(t * m_clip.SampleRate, Math.Max(0, m_clip.FrameCount - 1));
        }
    }

    /// <summary>Plays the clip from the current time (0 unless seeked); resumes when paused.</summary>
    public void Play()
    {
        if (m_clip == null) return;
        if (m_paused && m_main != null && !m_main.Finished)
        {
            m_paused = false;
            Register();
            return;
        }
        m_paused = false;
        double start = m_main != null && !m_main.Finished ? Time : m_pendingTime;
        m_main = new AudioVoice(m_clip, m_loop, 1f) { Position = Math.Min(start * m_clip.SampleRate, m_clip.FrameCount) };
        m_pendingTime = 0;
        Register();
    }

    public void Pause()
    {
        if (m_main != null && !m_main.Finished) m_paused = true;
    }

    public void Stop()
    {
        m_main = null;
        m_paused = false;
        m_pendingTime = 0;
        m_oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever this source plays; several overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        m_oneShots.Add(new AudioVoice(clip, false, Math.Clamp(volumeScale, 0f, 1f)));
        Register();
    }

    private void Register()
    {
        if (IsActiveAndEnabled) AudioSystem.Current.Mixer.Add(this);
    }

    internal IEnumerable<AudioVoice> ActiveVoices()
    {
        if (m_main != null && !m_main.Finished && !m_paused) yield return m_main;
        if (m_paused) yield break;
        for (int i = 0; i < m_oneShots.Count; i++) yield return m_oneShots[i];
    }

    /// <summary>Drops finished voices; a finished clip rewinds so the next Play starts over.</summary>
    internal void Collect()
    {
        m_oneShots.RemoveAll(v => v.Finished);
        if (m_main is { Finished: true })
        {
            m_main = null;
            m_pendingTime = 0;
        }
    }

    protected override void OnEnable()
    {
        if (m_main != null || m_oneShots.Count > 0) AudioSystem.Current.Mixer.Add(this);
    }

    protected override void OnDisable()
    {
        Stop();
        if (EngineContext.HasCurrent) AudioSystem.Current.Mixer.Remove(this);
    }

    protected override void OnDestroy()
    {
        if (EngineContext.HasCurrent) AudioSystem.Current.Mixer.Remove(this);
    }
}
