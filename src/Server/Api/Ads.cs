using Protocol;
using Server.GameRules;

namespace Server.Api;

/// <summary>Rewarded video ads: the report of a view, and the views used today.</summary>
internal static class Ads
{
    public static object Reward(Call call, SendRequestVideoAdsRewardData body)
    {
        var account = call.LoadAccount();
        var outcome = AdRewards.Claim(account, call.AdViews.Find(body.reward_id), body.reward_id, call.Tuning, call.Clock, call.Options.AdRetryWindow);
        if (outcome.View is not { } view)
        {
            // The client re-sends the same body after a failed reply; within the window it is the same view.
            return Replies.StatusOnly(call, outcome.Account);
        }
        call.AdViews.Save(view);
        return Replies.StatusOnly(call, call.SaveAccount(outcome.Account));
    }

    public static object Counts(Call call) => AdRewards.Counts(call.Tuning, call.AdViews.All(), call.Clock.Today);
}
