/*
 * Handles the start, continue and end requests of a stage run, keeping the run record in call.Runs
 * in step with the player's account. Start hands out a fresh run code; Continue and End find the
 * run by that code and check it against the stage in the route. RunSettlement holds the rules and
 * returns a changed account, which these methods then save.
 */
using Protocol;
using Protocol.Rules;
using Server.GameRules;
using Server.Storage;
using Server.Wire;

namespace Server.Api;

/// <summary>Stage runs: start spends a ticket, continue spends diamonds, end settles the run once.</summary>
internal static class Runs
{
    public static object Start(Call call, EmptyBody body)
    {
        var stageId = call.RouteInt(ApiRoutes.StageIdName);
        var account = RunSettlement.Start(call.LoadAccount(), stageId, call.Data, call.NowSeconds);
        // Must come before Open, or the new run would be closed along with the older ones.
        call.Runs.LoseOpenRuns();
        var code = Tokens.NewStageCode();
        call.Runs.Open(code, stageId, call.NowSeconds);
        account = call.SaveAccount(account);
        return Replies.Full(call, account, stageCode: code);
    }

    public static object Continue(Call call, SendContinueData body)
    {
        var stageId = call.RouteInt(ApiRoutes.StageIdName);
        var run = RunSettlement.RunOfStage(call.Runs.Find(body.stage_code), stageId);
        var outcome = RunSettlement.Continue(run, call.LoadAccount(), body.continue_count, call.Tuning);
        if (outcome.AlreadyPaid)
        {
            // A retry of a continue already paid for.
            return Replies.StatusOnly(call, outcome.Account);
        }
        // Stored on the run because RunSettlement.Continue is given the run to tell a repeated
        // continue_count from a new one.
        call.Runs.SetContinues(run.Code, body.continue_count);
        return Replies.StatusOnly(call, call.SaveAccount(outcome.Account));
    }

    public static object End(Call call, SendStageEndData body)
    {
        var stageId = call.RouteInt(ApiRoutes.StageIdName);
        RunSettlement.CheckEndNamesRun(body, stageId);
        var run = RunSettlement.RunOfStage(call.Runs.Find(body.stage_code), stageId);
        var account = call.LoadAccount();
        if (run.State == ERunState.Ended)
        {
            // A repeat of a settled end: nothing more, and the state as it is now.
            return Replies.Full(call, account);
        }
        if (run.State != ERunState.Open)
        {
            throw Refusal.Invalid("run closed");
        }
        // Checked before the first write, so a refused result leaves items, books and records as
        // they were.
        RunSettlement.Validate(account, body, call.Data, call.Options.StageEndGoldLimit);
        var settled = RunSettlement.Settle(account, body, stageId, call.Tuning);

        call.Items.ReplaceAll(settled.Box);
        foreach (var kill in settled.Kills)
        {
            // Library.Earn works from the figure AddKills returns, not from this run's kills
            // alone.
            var killed = call.Books.AddKills(kill.monster_id, kill.killed);
            Library.Earn(call, EBook.Monster, kill.monster_id, killed, ConfigRules.MonsterKilledStar);
        }
        if (settled.Clear is { } clear)
        {
            call.StageRecords.RecordClear(clear);
        }
        // From here a repeated End takes the early return above, so kills and rewards are not
        // added twice.
        call.Runs.MarkEnded(run.Code);
        return Replies.Full(call, call.SaveAccount(settled.Account));
    }
}
