using Engine.Core;

namespace Game.App;

/// <summary>
/// The bound on waiting for a load that may never answer. A wait gives up once its load has
/// shown no progress for <see cref="Seconds"/> of unscaled time: loads run in real time whatever
/// the game's time scale, and a download that keeps moving is never cut off.
/// </summary>
public sealed class LoadTimeout
{
    /// <summary>
    /// Twice the engine's own stall and request bounds (30 s), so a load that fails there says
    /// why first; this one only catches a catalogue or loader that never answers at all.
    /// </summary>
    public const float Seconds = 60f;

    private double m_since = Clock.UnscaledTime;
    private float m_progress;

    /// <summary>Whether the wait has run out; progress (0..1) above any seen before starts the bound again.</summary>
    public bool Expired(float progress = 0f)
    {
        double now = Clock.UnscaledTime;
        if (progress > m_progress)
        {
            m_progress = progress;
            m_since = now;
            return false;
        }
        return now - m_since >= Seconds;
    }
}
