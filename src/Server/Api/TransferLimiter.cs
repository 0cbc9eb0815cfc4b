namespace Server.Api;

/// <summary>Failed transfer attempts per caller address, kept in memory (per user number they are kept in the database).</summary>
internal sealed class TransferLimiter
{
    readonly Dictionary<string, (DateTimeOffset Start, int Count)> m_failures = new(StringComparer.Ordinal);
    readonly Lock m_lock = new();

    public bool Blocked(string caller, DateTimeOffset now, int limit, TimeSpan window)
    {
        lock (m_lock)
        {
            return m_failures.TryGetValue(caller, out var f) && now - f.Start < window && f.Count >= limit;
        }
    }

    public void Fail(string caller, DateTimeOffset now, TimeSpan window)
    {
        lock (m_lock)
        {
            if (!m_failures.TryGetValue(caller, out var f) || now - f.Start >= window)
            {
                f = (now, 0);
            }
            m_failures[caller] = (f.Start, f.Count + 1);
        }
    }
}
