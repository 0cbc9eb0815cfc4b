using Server.Wire;

namespace Server.Api;

/// <summary>Rewarded video ads: daily view limits and the amounts the client shows.</summary>
internal static class Ads
{
    const int Ticket = 1;
    const int Gold = 2;
    const int Diamond = 3;

    public static object Reward(Call call, Protocol.SendRequestVideoAdsRewardData body)
    {
        var row = call.Tuning.VIDEOADS_REWARD.FirstOrDefault(r => r.reward_id == body.reward_id);
        if (row is null || body.reward_id is < Ticket or > Diamond)
        {
            throw ApiException.Invalid("unknown reward");
        }
        var account = Accounts.Load(call);
        var today = call.LocalDay(call.Now);
        var nowMs = call.Now.ToUnixTimeMilliseconds();
        var seen = call.Rows(
            "SELECT day, count, last_utc_ms FROM ad_views WHERE person_id=$p AND reward_id=$r",
            r => (Day: r.GetString(0), Count: r.GetInt32(1), Last: r.GetInt64(2)), ("$p", call.PersonId), ("$r", body.reward_id)).SingleOrDefault();
        if (seen != default && nowMs - seen.Last >= 0 && nowMs - seen.Last < (long)call.Options.AdRetryWindow.TotalMilliseconds)
        {
            // The client re-sends the same body after a failed reply; within the window it is the same view.
            return Accounts.StatusOnly(call, account);
        }
        var used = seen != default && seen.Day == today ? seen.Count : 0;
        if (row.max_views != -1 && used >= row.max_views)
        {
            throw ApiException.Invalid("views used up");
        }
        var t = call.Tuning;
        switch (body.reward_id)
        {
            case Ticket:
                account.Ticket = Math.Max(account.Ticket, account.Ticket + row.count);
                if (account.Ticket >= t.RECOVERY_TICKET_MAX)
                {
                    account.TicketNextUtc = null;
                }
                break;
            case Gold:
                account.Gold += (long)(t.StageGoldRateFor(account.Arrive) * t.LOGIN_BONUS_GOLD[5]);
                break;
            default:
                account.FreeDiamond += t.DIAMOND_NEED_CONTINUE_LIST[0];
                break;
        }
        call.Exec(
            """
            INSERT INTO ad_views (person_id, reward_id, day, count, last_utc_ms) VALUES ($p, $r, $d, $c, $t)
            ON CONFLICT (person_id, reward_id) DO UPDATE SET day=excluded.day, count=excluded.count, last_utc_ms=excluded.last_utc_ms
            """,
            ("$p", call.PersonId), ("$r", body.reward_id), ("$d", today), ("$c", used + 1), ("$t", nowMs));
        Accounts.Save(call, account);
        return Accounts.StatusOnly(call, account);
    }

    public static object Counts(Call call)
    {
        var today = call.LocalDay(call.Now);
        var counts = call.Rows(
            "SELECT reward_id, day, count FROM ad_views WHERE person_id=$p ORDER BY reward_id",
            r => (Id: r.GetInt32(0), Day: r.GetString(1), Count: r.GetInt32(2)), ("$p", call.PersonId));
        return call.Tuning.VIDEOADS_REWARD
            .Select(row => row.reward_id)
            .Distinct()
            .Select(id => new Protocol.UserVideoAds { reward_id = id, count = counts.Where(c => c.Id == id && c.Day == today).Select(c => c.Count).FirstOrDefault() })
            .ToArray();
    }
}
