using Server.GameRules;
using Server.Storage;

namespace Server.Api;

internal sealed class ServerState(ServerOptions options, GameData data, Database database)
{
    public ServerOptions Options { get; } = options;
    public GameData Data { get; } = data;
    public Database Database { get; } = database;

    // One writer at a time: a local single-player service gains nothing from parallel write transactions,
    // and serialising them makes every check-then-write step atomic without busy retries. Reads pass beside it.
    public SemaphoreSlim Gate { get; } = new(1, 1);

    public TransferLimiter TransferLimiter { get; } = new();

    // Lineups, endurance and plus draws of the server; not part of the game's seeded rules. Reads run side by side,
    // so a seeded generator (not safe across threads, unlike the shared one) takes a lock.
    public Protocol.Rules.IRuleRandom Random { get; } = options.RandomSeed is { } seed
        ? new LockedRuleRandom(new Protocol.Rules.SystemRuleRandom(new System.Random(seed)))
        : new Protocol.Rules.SystemRuleRandom(System.Random.Shared);

    private sealed class LockedRuleRandom(Protocol.Rules.IRuleRandom inner) : Protocol.Rules.IRuleRandom
    {
        private readonly object m_lock = new();

        public int Range(int min, int maxExclusive)
        {
            lock (m_lock) return inner.Range(min, maxExclusive);
        }
    }
}
