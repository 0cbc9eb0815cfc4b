using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

/// <summary>A stage record to write on a clear.</summary>
internal sealed record StageClear(int StageId, int Star, bool Touha, int Score);

/// <summary>What a stage end changes: the account, the reported box (replacing the old one), the kills to add, and the record of a clear.</summary>
internal sealed record Settlement(Account Account, IReadOnlyList<OwnedItem> Box, IReadOnlyList<StageEndMonsters> Kills, StageClear? Clear);

/// <summary>Whether a continue is paid now or was paid by an earlier copy of the same request.</summary>
internal sealed record ContinueOutcome(Account Account, bool AlreadyPaid);

/// <summary>Stage runs: a start spends a ticket, a continue spends diamonds, an end settles the run once.</summary>
internal static class RunSettlement
{
    /// <summary>Most kills one stage end may report.</summary>
    public const int KillCap = 10_000;

    /// <summary>The account after starting a stage, or a refusal: a stage past the reached one, past the last one, or not in the table (9001); no ticket (2000).</summary>
    public static Account Start(Account a, int stageId, GameData data, long nowSeconds)
    {
        if (stageId < 1 || stageId > SharedIds.StageIdMax || stageId > a.Arrive + 1 || data.Stage(stageId) is null)
        {
            throw Refusal.Invalid("stage locked");
        }
        return TicketRecovery.Spend(a, data.Tuning, nowSeconds);
    }

    /// <summary>The run a continue or an end names, or a refusal when it names none of this stage.</summary>
    public static Run RunOfStage(Run? run, int stageId) =>
        run is not null && run.StageId == stageId ? run : throw Refusal.Invalid("unknown run");

    /// <summary>
    /// The n-th continue of an open run costs the shared continue price; a count already paid for is
    /// a retry and costs nothing; a count out of order or a closed run is refused.
    /// </summary>
    public static ContinueOutcome Continue(Run run, Account a, int continueCount, ResponseConfigsData t)
    {
        if (continueCount < 1)
        {
            throw Refusal.Invalid("unknown run");
        }
        if (continueCount <= run.Continues)
        {
            return new ContinueOutcome(a, AlreadyPaid: true);
        }
        if (run.State != ERunState.Open || continueCount != run.Continues + 1)
        {
            throw Refusal.Invalid("run closed or count out of order");
        }
        return new ContinueOutcome(Wallet.SpendDiamonds(a, ConfigRules.ContinueDiamond(t, continueCount)), AlreadyPaid: false);
    }

    /// <summary>Whether a stage end body can name a run at all (the code is one the server issues, the record is of this stage).</summary>
    public static void CheckEndNamesRun(SendStageEndData body, int stageId)
    {
        if (!SharedIds.IsRunStageCode(body.stage_code))
        {
            throw Refusal.Invalid("no run");
        }
        if (body.stages.Count != 1 || body.stages[0].stage_id != stageId)
        {
            throw Refusal.Invalid("unknown run");
        }
    }

    /// <summary>The bounds a reported run must keep: gold, box size and items, kills.</summary>
    public static void Validate(Account a, SendStageEndData body, GameData data, int goldLimit)
    {
        if (body.status.gold < 0 || body.status.gold > goldLimit || body.status.exp < 0 || body.continue_count < 0)
        {
            throw Refusal.Invalid("implausible status");
        }
        if (body.items.Count > a.MaxItem)
        {
            throw new Refusal(EGameErrorCode.ItemNumOver, "too many items");
        }
        var serials = new HashSet<int>();
        foreach (var item in body.items)
        {
            if (!serials.Add(item.serial_no))
            {
                throw new Refusal(EGameErrorCode.ItemSerialNoOverlapping, "duplicate serial");
            }
            if (!ItemRules.Plausible(data.Item(item.item_id), item, data.Tuning))
            {
                throw Refusal.Invalid("implausible item");
            }
        }
        long kills = 0;
        var species = new HashSet<int>();
        foreach (var m in body.monsters)
        {
            if (m.monster_id is < 1 or > SharedIds.MonsterIdMax || m.killed < 0 || !species.Add(m.monster_id))
            {
                throw Refusal.Invalid("implausible kills");
            }
            kills += m.killed;
        }
        if (kills > KillCap)
        {
            throw Refusal.Invalid("implausible kills");
        }
    }

    /// <summary>
    /// Settles a validated run: the reported gold is added and the reported box replaces the old one;
    /// a clear records the stage, and a first clear moves progress on and pays its diamonds.
    /// </summary>
    public static Settlement Settle(Account a, SendStageEndData body, int stageId, ResponseConfigsData t)
    {
        var account = a with { Gold = a.Gold + body.status.gold };
        var box = body.items.Select(i => new OwnedItem(i.item_id, i.serial_no, i.equip, i.endurance, i.crack_endurance, i.plus)).ToList();
        StageClear? clear = null;
        if (body.clear_flag)
        {
            var record = body.stages[0];
            clear = new StageClear(stageId, Math.Clamp(record.star, 0, 3), record.touha, Math.Max(record.score, 0));
            if (stageId > account.Arrive)
            {
                var reward = t.STAGE_CLEAR_REWARD_DIAMOND.FirstOrDefault(r => r.stage_id == stageId);
                account = account with
                {
                    Arrive = Math.Min(stageId, SharedIds.StageIdMax),
                    FreeDiamond = account.FreeDiamond + Math.Max(reward?.diamond ?? 0, 0),
                };
            }
        }
        return new Settlement(account, box, body.monsters, clear);
    }
}
