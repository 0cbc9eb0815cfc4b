using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Video;

/// <summary>
/// Plays one of our movie files from a path: prepare (read and check it off the frame), play,
/// pause, stop, time and frame at the movie's nominal rate. A file that is not a movie, or is
/// damaged, raises <see cref="ErrorReceived"/>. Time runs in real seconds. While prepared and
/// enabled the window draws the current frame full screen, under the interface.
/// </summary>
public sealed class VideoPlayer : Component
{
    private Storyboard? m_storyboard;
    private string? m_preparedPath;
    private bool m_preparing;
    private bool m_playWhenPrepared;
    private int m_prepareTicket;

    /// <summary>Turns a caption's text key into the text shown (the game sets its text table here).</summary>
    public static Func<string, string> CaptionText { get; set; } = key => key;

    /// <summary>The font captions are drawn in: the one of the language they are written in.</summary>
    public static string CaptionFontKey { get; set; } = "JP";

    /// <summary>The movie file's path. Changing it drops the prepared movie.</summary>
    public string? Url
    {
        get => m_url;
        set
        {
            if (m_url == value) return;
            m_url = value;
            Unprepare();
        }
    }
    private string? m_url;

    public bool IsLooping { get; set; }
    public bool IsPrepared => m_storyboard != null;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the movie.</summary>
    public double Time { get; private set; }

    /// <summary>The nominal frame rate of the prepared movie (0 before).</summary>
    public float FrameRate => m_storyboard?.FrameRate ?? 0f;

    /// <summary>Frames in the prepared movie (0 before).</summary>
    public long FrameCount => m_storyboard?.FrameCount ?? 0;

    /// <summary>The frame shown now (-1 before preparing).</summary>
    public long Frame => m_storyboard == null ? -1 : Math.Min(FrameCount - 1, (long)Math.Floor(Time * FrameRate + 1e-6));

    public double Length => m_storyboard?.Duration ?? 0;
    public Storyboard? Storyboard => m_storyboard;

    public event Action<VideoPlayer>? Prepared;
    /// <summary>The end was reached (each time round when looping).</summary>
    public event Action<VideoPlayer>? Finished;
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The current picture, or null before preparing.</summary>
    public MovieFrame? CurrentFrame => m_storyboard?.Evaluate(Time);

    /// <summary>Reads and checks the file off the frame; the result arrives on the main thread.</summary>
    public void Prepare()
    {
        if (m_preparing || (IsPrepared && m_preparedPath == m_url)) return;
        string? path = m_url;
        var ctx = EngineContext.Current;
        int ticket = ++m_prepareTicket;
        if (string.IsNullOrEmpty(path))
        {
            ctx.Post(() => RaiseError("no movie file is set"));
            return;
        }
        m_preparing = true;
        Task.Run(() =>
        {
            Storyboard? sb = null;
            string? error = null;
            try { sb = Storyboard.Parse(File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
            {
                error = ex.Message;
            }
            ctx.Post(() => OnPrepared(ticket, path, sb, error));
        });
    }

    private void OnPrepared(int ticket, string path, Storyboard? sb, string? error)
    {
        if (ticket != m_prepareTicket || !IsAlive) return;
        m_preparing = false;
        if (sb == null)
        {
            m_playWhenPrepared = false;
            RaiseError(error ?? "the movie could not be read");
            return;
        }
        m_storyboard = sb;
        m_preparedPath = path;
        Time = 0;
        Prepared?.Invoke(this);
        if (m_playWhenPrepared)
        {
            m_playWhenPrepared = false;
            Play();
        }
    }

    private void RaiseError(string message)
    {
        Diagnostics.Warning("Video", $"Movie '{m_url}': {message}");
        ErrorReceived?.Invoke(this, message);
    }

    /// <summary>Plays (preparing first when needed); resumes when paused.</summary>
    public void Play()
    {
        if (!IsPrepared || m_preparedPath != m_url)
        {
            m_playWhenPrepared = true;
            Prepare();
            return;
        }
        if (!IsPaused && !IsPlaying && Time >= Length) Time = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds; the movie stays prepared.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        m_playWhenPrepared = false;
        Time = 0;
    }

    /// <summary>Seeks to a time, clamped to the movie.</summary>
    public void Seek(double seconds)
    {
        if (m_storyboard == null) return;
        Time = Math.Clamp(double.IsNaN(seconds) ? 0 : seconds, 0, Length);
    }

    private void Unprepare()
    {
        m_storyboard = null;
        m_preparedPath = null;
        m_preparing = false;
        m_prepareTicket++;
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || m_storyboard == null) return;
        Time += EngineContext.Current.Clock.UnscaledDeltaTime;
        double length = m_storyboard.Duration;
        if (Time < length) return;
        if (IsLooping)
        {
            Time = length > 0 ? Time % length : 0;
        }
        else
        {
            // the last frame stays on screen until someone moves on
            Time = length;
            IsPlaying = false;
        }
        Finished?.Invoke(this);
    }

    protected override void OnDisable() => IsPlaying = false;
}
