/*
 * Checks the life of a run through RunSettlement: Start, Continue, Validate and Settle, each
 * called on its own with records and fixture tables. Refused requests are expected as a thrown
 * Refusal, often with its error code, and accepted ones as new records to compare. End builds the
 * stage report that the settling and validating tests vary. Nothing is stored between calls, so
 * the tests do not depend on order.
 */
using Protocol;
using Server.GameRules;
using static Server.Tests.GameRules.RuleFixture;

namespace Server.Tests.GameRules;

/// <summary>Starting, continuing and settling a run, over records alone.</summary>
public sealed class RunSettlementTests
{
    /// <summary>
    /// With stage 4 reached, 5 would be the next one, so its refusal has to come from another limit
    /// than progress; the same goes for 263 after 262. The fresh account holds full tickets, so a
    /// missing ticket cannot be the cause.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 5)]
    [InlineData(262, 263)]
    public void Stages_past_the_reached_one_the_last_one_or_the_table_are_locked(int arrive, int stage)
    {
        var e = Assert.Throws<Refusal>(() => RunSettlement.Start(NewAccount() with { Arrive = arrive }, stage, Data, 1000));
        Assert.Equal(EGameErrorCode.InvalidRequest, e.Code);
    }

    /// <summary>
    /// "paid" counts the continues already bought in this run and "count" is the one asked for,
    /// here paid + 1. The prices are 10, 20 and 30, and the fourth continue costs 30 again, leaving
    /// 70 of the 100 diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(1, 2, 20)]
    [InlineData(3, 4, 30)]
    public void Each_continue_costs_the_shared_price_and_the_last_price_repeats(int paid, int count, int price)
    {
        var run = new Run("c", 1, ERunState.Open, paid);
        var outcome = RunSettlement.Continue(run, NewAccount() with { FreeDiamond = 100 }, count, Data.Tuning);
        Assert.False(outcome.AlreadyPaid);
        Assert.Equal(100 - price, outcome.Account.FreeDiamond);
    }

    [Fact]
    public void A_continue_already_paid_for_is_free_and_others_out_of_order_are_refused()
    {
        var account = NewAccount() with { FreeDiamond = 100 };
        // Asking for continue 2 when 2 are already paid counts as a repeat of the same request, so
        // the account comes back unchanged.
        var retry = RunSettlement.Continue(new Run("c", 1, ERunState.Open, 2), account, 2, Data.Tuning);
        Assert.True(retry.AlreadyPaid);
        Assert.Equal(account, retry.Account);
        // Continue 2 cannot be bought before continue 1, and an ended run refuses even the next
        // one in order. The last case is in order on an open run, so only the missing diamonds can
        // stop it.
        Assert.Throws<Refusal>(() => RunSettlement.Continue(new Run("c", 1, ERunState.Open, 0), account, 2, Data.Tuning));
        Assert.Throws<Refusal>(() => RunSettlement.Continue(new Run("c", 1, ERunState.Ended, 0), account, 1, Data.Tuning));
        Assert.Equal(EGameErrorCode.NoDiamond, Assert.Throws<Refusal>(() => RunSettlement.Continue(new Run("c", 1, ERunState.Open, 0), NewAccount(), 1, Data.Tuning)).Code);
    }

    /// <summary>
    /// Builds a report with two kills of monster 3; the optional arguments let a test change just
    /// the value it is about.
    /// </summary>
    static SendStageEndData End(int stage, bool clear, int gold = 100, int star = 2, params UserDataItems[] items) => new()
    {
        status = new StageEndStatus { gold = gold },
        items = [.. items],
        stages = [new StageEndStages { stage_id = stage, star = star, touha = true, score = -4 }],
        monsters = [new StageEndMonsters { monster_id = 3, killed = 2 }],
        clear_flag = clear,
        stage_code = "c",
    };

    /// <summary>
    /// Clearing stage 1 for the first time pays 3 diamonds and stage 2 pays 4, while clearing stage
    /// 1 again pays nothing. The gold of the report is added in all four rows, the failed run
    /// included: 5 + 100 = 105.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, 1, 3)]
    [InlineData(1, 1, true, 1, 0)]
    [InlineData(1, 2, true, 2, 4)]
    [InlineData(0, 1, false, 0, 0)]
    public void A_first_clear_moves_progress_and_pays_its_diamonds_once(int arrive, int stage, bool clear, int expectedArrive, int diamonds)
    {
        var settled = RunSettlement.Settle(NewAccount() with { Arrive = arrive, Gold = 5 }, End(stage, clear), stage, Data.Tuning);
        Assert.Equal((expectedArrive, (long)diamonds, 105L), (settled.Account.Arrive, settled.Account.FreeDiamond, settled.Account.Gold));
        // A failed run yields no clear record, but its kills are still settled.
        Assert.Equal(clear ? new StageClear(stage, 2, true, 0) : null, settled.Clear);
        Assert.Equal(2, Assert.Single(settled.Kills).killed);
    }

    [Fact]
    public void The_reported_box_replaces_the_old_one_and_the_star_is_bounded()
    {
        var sword = new UserDataItems { item_id = 101, serial_no = 5, equip = -1, endurance = 20, crack_endurance = 3 };
        var settled = RunSettlement.Settle(NewAccount(), End(1, true, star: 9, items: sword), 1, Data.Tuning);
        Assert.Equal(new OwnedItem(101, 5, -1, 20, 3, 0), Assert.Single(settled.Box));
        // The report claims 9 stars and 3 are kept.
        Assert.Equal(3, settled.Clear!.Star);
    }

    /// <summary>
    /// Each row holds a label, a report and the error code it must cause. A row should break the
    /// rule it names before any other check can refuse it, or the code will differ.
    /// </summary>
    public static IEnumerable<object[]> Implausible()
    {
        var sword = new UserDataItems { item_id = 101, serial_no = 5, equip = -1, endurance = 20, crack_endurance = 3 };
        var other = new UserDataItems { item_id = 201, serial_no = 6, equip = -1, endurance = 20, crack_endurance = 3 };
        yield return ["gold past the limit", End(1, true, gold: 1_000_001, items: sword), EGameErrorCode.InvalidRequest];
        // Serials repeat in this list too, so expecting ItemNumOver means the count is checked
        // before the serials.
        yield return ["more items than the box", End(1, true, 0, 2, sword, other, sword, other, sword, other), EGameErrorCode.ItemNumOver];
        // The two items have different item ids, so it is the serial alone that must be unique.
        yield return ["one serial twice", End(1, true, 0, 2, sword, new UserDataItems { item_id = 201, serial_no = 5, equip = -1, endurance = 20, crack_endurance = 3 }), EGameErrorCode.ItemSerialNoOverlapping];
        yield return ["an unbreakable item with endurance", End(1, true, 0, 2, new UserDataItems { item_id = 1, serial_no = 1, equip = -1, endurance = 5, crack_endurance = -1 }), EGameErrorCode.InvalidRequest];
        var kills = End(1, true);
        kills.monsters = [new StageEndMonsters { monster_id = 3, killed = RunSettlement.KillCap + 1 }];
        yield return ["kills past the cap", kills, EGameErrorCode.InvalidRequest];
    }

    [Theory]
    [MemberData(nameof(Implausible))]
    public void Implausible_reports_are_refused(string what, SendStageEndData body, EGameErrorCode code)
    {
        var e = Assert.Throws<Refusal>(() => RunSettlement.Validate(NewAccount(), body, Data, 1_000_000));
        // The label is passed as the message, so a failure names the row.
        Assert.True(code == e.Code, what);
    }
}
