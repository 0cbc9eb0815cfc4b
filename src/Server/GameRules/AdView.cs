namespace Server.GameRules;

/// <summary>The views of one ad kind: how many on which local day, and when the last one was paid.</summary>
internal sealed record AdView(int RewardId, string Day, int Count, long LastUtcMs);
