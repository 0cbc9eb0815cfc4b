/*
 * Checks ShopLineup and AdRewards on plain records, with fixed clocks and seeded random generators
 * so that results repeat. The shop tests look at what is drawn and at when the lineup is renewed.
 * The ad tests pass the last stored AdView, or null for a first view, to Claim and compare the
 * view and account it returns.
 */
using Protocol;
using Protocol.Rules;
using Server.GameRules;
using static Server.Tests.GameRules.RuleFixture;

namespace Server.Tests.GameRules;

/// <summary>The shop lineup and the rewarded ads, over records, a clock and a seeded generator.</summary>
public sealed class ShopAndAdRulesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_lineup_holds_distinct_priced_items_and_never_the_random_card(int seed)
    {
        var offers = ShopLineup.Draw(Data, new SystemRuleRandom(new Random(seed)));
        Assert.Equal([1, 2, 3, 4, 5], offers.Select(o => o.ShopId));
        Assert.Equal(offers.Count, offers.Select(o => o.ItemId).Distinct().Count());
        Assert.All(offers, o =>
        {
            // An offer of an item missing from the tables would make the lookup null and fail the
            // test on its first use below.
            var item = Data.Item(o.ItemId)!;
            Assert.NotEqual(Data.Tuning.SHOP_RANDOM_CARD_ITEM_ID, o.ItemId);
            Assert.NotEqual(EItemCategory.CARD, item.Category);
            Assert.InRange(o.Plus, 0, item.Row.plus_max);
        });
    }

    /// <summary>
    /// The times are seconds from the Unix epoch, so 86400 is a midnight. A minute before it the
    /// lineup is not due and a redraw keeps that renewal; at 86400 exactly it is due and moves on
    /// to 172800. Without a stored renewal it is due at once.
    /// </summary>
    [Theory]
    [InlineData(null, 36000L, true, 86400L)]
    [InlineData(86400L, 86340L, false, 86400L)]
    [InlineData(86400L, 86400L, true, 172800L)]
    public void A_lineup_renews_at_local_midnight_and_a_redraw_keeps_a_renewal_still_ahead(long? next, long now, bool due, long afterRedraw)
    {
        var clock = new GameClock(DateTimeOffset.FromUnixTimeSeconds(now), TimeZoneInfo.Utc);
        Assert.Equal(due, ShopLineup.IsDue(next, clock));
        Assert.Equal(afterRedraw, ShopLineup.RenewalAfterRedraw(next, clock));
    }

    static readonly GameClock s_noon = Utc(2026, 1, 10, 12);

    /// <summary>
    /// Gold grows with progress, from 50 at stage 0 to 100 at stage 2.
    /// </summary>
    [Theory]
    [InlineData(EVideoAdsReward.Ticket, 0, 1, 0L, 0L)]
    [InlineData(EVideoAdsReward.Gold, 0, 0, 50L, 0L)]
    [InlineData(EVideoAdsReward.Gold, 2, 0, 100L, 0L)]
    [InlineData(EVideoAdsReward.Diamond, 0, 0, 0L, 10L)]
    public void A_view_pays_what_the_client_shows(EVideoAdsReward kind, int arrive, int tickets, long gold, long diamonds)
    {
        // The ticket time 999 is long past at s_noon, yet 0 tickets are expected after a gold
        // view: Claim pays the reward without adding recovered tickets.
        var before = NewAccount() with { Ticket = 0, TicketNextUtc = 999, Arrive = arrive };
        var outcome = AdRewards.Claim(before, null, (int)kind, Data.Tuning, s_noon, TimeSpan.FromSeconds(10));
        Assert.Equal(new AdView((int)kind, "2026-01-10", 1, s_noon.Now.ToUnixTimeMilliseconds()), outcome.View);
        Assert.Equal((tickets, gold, diamonds), (outcome.Account.Ticket, outcome.Account.Gold, outcome.Account.FreeDiamond));
    }

    [Fact]
    public void A_report_within_the_retry_window_is_the_same_view()
    {
        // Nine seconds ago lies inside the ten-second window.
        var seen = new AdView(3, "2026-01-10", 1, s_noon.Now.ToUnixTimeMilliseconds() - 9_000);
        var outcome = AdRewards.Claim(NewAccount(), seen, 3, Data.Tuning, s_noon, TimeSpan.FromSeconds(10));
        Assert.True(outcome.IsRetry);
        Assert.Equal(NewAccount(), outcome.Account);
    }

    /// <summary>
    /// The fixture allows two views of this kind a day. Two used today refuse the next, two used
    /// yesterday no longer count and the new view is number 1, and one used today makes it number
    /// 2. The stored view time of 0 keeps these cases out of the retry window.
    /// </summary>
    [Theory]
    [InlineData("2026-01-10", 2, true)]
    [InlineData("2026-01-09", 2, false)]
    [InlineData("2026-01-10", 1, false)]
    public void Views_are_limited_per_local_day(string day, int used, bool refused)
    {
        var seen = new AdView(1, day, used, 0);
        var claim = () => AdRewards.Claim(NewAccount(), seen, 1, Data.Tuning, s_noon, TimeSpan.FromSeconds(10));
        if (refused)
        {
            Assert.Equal(EGameErrorCode.InvalidRequest, Assert.Throws<Refusal>(claim).Code);
        }
        else
        {
            Assert.Equal(day == "2026-01-10" ? used + 1 : 1, claim().View!.Count);
        }
    }

    /// <summary>
    /// These are the ids just below and just above the three known kinds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Kinds_the_record_does_not_know_are_refused(int rewardId)
    {
        Assert.Throws<Refusal>(() => AdRewards.Claim(NewAccount(), null, rewardId, Data.Tuning, s_noon, TimeSpan.FromSeconds(10)));
    }
}
