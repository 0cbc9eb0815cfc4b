using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

/// <summary>The result of an ad report: the account and the view record to store, or a retry that changes nothing.</summary>
internal sealed record AdOutcome(Account Account, AdView? View)
{
    public bool IsRetry => View is null;
}

/// <summary>Rewarded video ads: daily view limits, and the amounts the client shows.</summary>
internal static class AdRewards
{
    /// <summary>
    /// One reported view. A report of the same kind within <paramref name="retryWindow"/> is the client
    /// re-sending after a lost reply: the same view, paid once. Views past the day's limit are refused.
    /// </summary>
    public static AdOutcome Claim(Account a, AdView? seen, int rewardId, ResponseConfigsData t, GameClock clock, TimeSpan retryWindow)
    {
        var kind = (EVideoAdsReward)rewardId;
        var row = ConfigRules.VideoAdRow(t, kind);
        if (row is null || kind is not (EVideoAdsReward.Ticket or EVideoAdsReward.Gold or EVideoAdsReward.Diamond))
        {
            throw Refusal.Invalid("unknown reward");
        }
        var nowMs = clock.Now.ToUnixTimeMilliseconds();
        if (seen is not null && nowMs - seen.LastUtcMs >= 0 && nowMs - seen.LastUtcMs < (long)retryWindow.TotalMilliseconds)
        {
            return new AdOutcome(a, null);
        }
        var today = clock.Today;
        var used = seen is not null && seen.Day == today ? seen.Count : 0;
        if (row.max_views != -1 && used >= row.max_views)
        {
            throw Refusal.Invalid("views used up");
        }
        var amount = ConfigRules.VideoAdReward(t, kind, a.Arrive);
        var paid = kind switch
        {
            EVideoAdsReward.Ticket => TicketRecovery.Grant(a, amount, t),
            EVideoAdsReward.Gold => a with { Gold = a.Gold + amount },
            _ => a with { FreeDiamond = a.FreeDiamond + amount },
        };
        return new AdOutcome(paid, new AdView(rewardId, today, used + 1, nowMs));
    }

    /// <summary>Views used today per kind the record knows, in the record's order; other days count 0.</summary>
    public static UserVideoAds[] Counts(ResponseConfigsData t, IReadOnlyList<AdView> views, string today) =>
        t.VIDEOADS_REWARD
            .Select(row => row.reward_id)
            .Distinct()
            .Select(id => new UserVideoAds { reward_id = id, count = views.Where(v => v.RewardId == id && v.Day == today).Select(v => v.Count).FirstOrDefault() })
            .ToArray();
}
