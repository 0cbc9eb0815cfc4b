using System.Globalization;

namespace Bench;

/// <summary>A server clock that moves one second per signed request, so no two requests share a signature; both sides read it.</summary>
internal sealed class SteppingClock : TimeProvider
{
    long m_seconds = new DateTimeOffset(2026, 1, 10, 3, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Interlocked.Read(ref m_seconds));

    /// <summary>Moves on a second and returns the new time as a signature date.</summary>
    public string Step() => Protocol.RequestSignature.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Interlocked.Increment(ref m_seconds)).UtcDateTime);
}
