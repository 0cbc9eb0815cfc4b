using Protocol;

namespace Game.Data;

/// <summary>How many rewarded ads of each kind the player has already watched for a reward.</summary>
public sealed class UserVideoAdsRewardData
{
    public Dictionary<EVideoAdsReward, int> m_rewardedAdDic = new();

    public Dictionary<EVideoAdsReward, int> RewardedAds => m_rewardedAdDic;

    /// <summary>Views used of the kind; 0 when the server listed none.</summary>
    public int GetCount(EVideoAdsReward reward) => m_rewardedAdDic.TryGetValue(reward, out int count) ? count : 0;

    public void Replace(IEnumerable<UserVideoAds> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        m_rewardedAdDic.Clear();
        foreach (var view in views) m_rewardedAdDic[(EVideoAdsReward)view.reward_id] = view.count;
    }
}
