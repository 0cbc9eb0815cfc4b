using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>Stage runs: start spends a ticket, continue spends diamonds, end settles the run once.</summary>
internal static class Runs
{
    const int Open = 0;
    const int Ended = 1;
    const int Lost = 2;
    const int KillCap = 10_000;

    sealed record Run(string Code, int StageId, int State, int Continues);

    static Run? Find(Call call, string code) => call.Rows(
        "SELECT code, stage_id, state, continues FROM runs WHERE code=$c AND person_id=$p",
        r => new Run(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)),
        ("$c", code), ("$p", call.PersonId)).SingleOrDefault();

    public static object Start(Call call, EmptyBody body)
    {
        var stageId = call.RouteInt("sid");
        var account = Accounts.Load(call);
        if (stageId < 1 || stageId > GameData.StageIdMax || stageId > account.Arrive + 1 || call.Data.Stage(stageId) is null)
        {
            throw ApiException.Invalid("stage locked");
        }
        if (account.Ticket <= 0)
        {
            throw new ApiException(ErrorCodes.NoTicket, "no ticket");
        }
        call.Exec("UPDATE runs SET state=$lost WHERE person_id=$p AND state=$open", ("$lost", Lost), ("$p", call.PersonId), ("$open", Open));
        if (account.Ticket >= call.Tuning.RECOVERY_TICKET_MAX)
        {
            account.TicketNextUtc = call.NowSeconds + call.Tuning.RECOVERY_TIME;
        }
        account.Ticket--;
        var code = Tokens.NewStageCode();
        call.Exec(
            "INSERT INTO runs (code, person_id, stage_id, state, continues, started_utc) VALUES ($c, $p, $s, $open, 0, $t)",
            ("$c", code), ("$p", call.PersonId), ("$s", stageId), ("$open", Open), ("$t", call.NowSeconds));
        Accounts.Save(call, account);
        return Accounts.Full(call, account, stageCode: code);
    }

    public static object Continue(Call call, Protocol.SendContinueData body)
    {
        var stageId = call.RouteInt("sid");
        var run = Find(call, body.stage_code);
        if (run is null || run.StageId != stageId || body.continue_count < 1)
        {
            throw ApiException.Invalid("unknown run");
        }
        var account = Accounts.Load(call);
        if (body.continue_count <= run.Continues)
        {
            // A retry of a continue already paid for.
            return Accounts.StatusOnly(call, account);
        }
        if (run.State != Open || body.continue_count != run.Continues + 1)
        {
            throw ApiException.Invalid("run closed or count out of order");
        }
        var prices = call.Tuning.DIAMOND_NEED_CONTINUE_LIST;
        Accounts.SpendDiamonds(account, prices[Math.Min(body.continue_count, prices.Length) - 1]);
        call.Exec("UPDATE runs SET continues=$n WHERE code=$c", ("$n", body.continue_count), ("$c", run.Code));
        Accounts.Save(call, account);
        return Accounts.StatusOnly(call, account);
    }

    public static object End(Call call, Protocol.SendStageEndData body)
    {
        var stageId = call.RouteInt("sid");
        if (body.stage_code.Length == 0 || body.stage_code == "debug")
        {
            throw ApiException.Invalid("no run");
        }
        var run = Find(call, body.stage_code);
        if (run is null || run.StageId != stageId || body.stages.Count != 1 || body.stages[0].stage_id != stageId)
        {
            throw ApiException.Invalid("unknown run");
        }
        var account = Accounts.Load(call);
        if (run.State == Ended)
        {
            return Accounts.Full(call, account);
        }
        if (run.State != Open)
        {
            throw ApiException.Invalid("run closed");
        }
        Validate(call, account, body);

        account.Gold += body.status.gold;
        call.Exec("DELETE FROM items WHERE person_id=$p", ("$p", call.PersonId));
        foreach (var item in body.items)
        {
            Items.Insert(call, new OwnedItem(item.item_id, item.serial_no, item.equip, item.endurance, item.crack_endurance, item.plus));
        }
        AddKills(call, body.monsters);

        if (body.clear_flag)
        {
            var record = body.stages[0];
            call.Exec(
                """
                INSERT INTO stage_records (person_id, stage_id, star, touha, score, clears) VALUES ($p, $s, $star, $touha, $score, 1)
                ON CONFLICT (person_id, stage_id) DO UPDATE SET star=MAX(star, excluded.star), touha=MAX(touha, excluded.touha),
                    score=MAX(score, excluded.score), clears=clears+1
                """,
                ("$p", call.PersonId), ("$s", stageId), ("$star", Math.Clamp(record.star, 0, 3)), ("$touha", record.touha ? 1 : 0), ("$score", Math.Max(record.score, 0)));
            if (stageId > account.Arrive)
            {
                account.Arrive = Math.Min(stageId, GameData.StageIdMax);
                var reward = call.Tuning.STAGE_CLEAR_REWARD_DIAMOND.FirstOrDefault(r => r.stage_id == stageId);
                if (reward is not null)
                {
                    account.FreeDiamond += Math.Max(reward.diamond, 0);
                }
            }
        }
        call.Exec("UPDATE runs SET state=$ended WHERE code=$c", ("$ended", Ended), ("$c", run.Code));
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    static void Validate(Call call, Account account, Protocol.SendStageEndData body)
    {
        if (body.status.gold < 0 || body.status.gold > call.Options.StageEndGoldLimit || body.status.exp < 0 || body.continue_count < 0)
        {
            throw ApiException.Invalid("implausible status");
        }
        if (body.items.Count > account.MaxItem)
        {
            throw new ApiException(ErrorCodes.ItemNumOver, "too many items");
        }
        var serials = new HashSet<int>();
        foreach (var item in body.items)
        {
            if (!serials.Add(item.serial_no))
            {
                throw new ApiException(ErrorCodes.ItemSerialNoOverlapping, "duplicate serial");
            }
            if (!Items.Plausible(call, item))
            {
                throw ApiException.Invalid("implausible item");
            }
        }
        long kills = 0;
        var species = new HashSet<int>();
        foreach (var m in body.monsters)
        {
            if (m.monster_id is < 1 or > GameData.MonsterIdMax || m.killed < 0 || !species.Add(m.monster_id))
            {
                throw ApiException.Invalid("implausible kills");
            }
            kills += m.killed;
        }
        if (kills > KillCap)
        {
            throw ApiException.Invalid("implausible kills");
        }
    }

    static void AddKills(Call call, List<Protocol.StageEndMonsters> monsters)
    {
        foreach (var m in monsters)
        {
            call.Exec(
                """
                INSERT INTO monster_book (person_id, monster_id, killed, s1, s2, s3) VALUES ($p, $m, $k, 0, 0, 0)
                ON CONFLICT (person_id, monster_id) DO UPDATE SET killed=MIN(killed+excluded.killed, 2000000000)
                """,
                ("$p", call.PersonId), ("$m", m.monster_id), ("$k", m.killed));
            var killed = call.Long("SELECT killed FROM monster_book WHERE person_id=$p AND monster_id=$m", ("$p", call.PersonId), ("$m", m.monster_id)) ?? 0;
            Library.EarnStars(call, "monster_book", "monster_id", m.monster_id, killed, call.Tuning.MonsterKilledStars);
        }
    }
}
