/*
 * Keeps stage runs in the runs table and moves them from open to lost or ended. A run is inserted
 * as open with 0 continues, its continue count is overwritten as play goes on, and it then gets
 * its final state.
 */
using Server.GameRules;

namespace Server.Storage;

/// <summary>Stage runs by their code.</summary>
internal sealed class RunStore(DbSession db, long personId)
{
    /// <summary>
    /// The account is part of the match, so the code of another person's run gives no row.
    /// </summary>
    public Run? Find(string code) => db.Rows(
        "SELECT code, stage_id, state, continues FROM runs WHERE code=$c AND person_id=$p",
        r => new Run(r.GetString(0), r.GetInt32(1), (ERunState)r.GetInt32(2), r.GetInt32(3)),
        ("$c", code), ("$p", personId)).SingleOrDefault();

    /// <summary>Any run still open is lost: a player plays one stage at a time.</summary>
    public void LoseOpenRuns() =>
        db.Exec("UPDATE runs SET state=$lost WHERE person_id=$p AND state=$open", ("$lost", (int)ERunState.Lost), ("$p", personId), ("$open", (int)ERunState.Open));

    /// <summary>
    /// Earlier open runs are left alone here. LoseOpenRuns has to come before this call, since
    /// afterwards it would lose the new run too.
    /// </summary>
    public void Open(string code, int stageId, long nowSeconds) => db.Exec(
        "INSERT INTO runs (code, person_id, stage_id, state, continues, started_utc) VALUES ($c, $p, $s, $open, 0, $t)",
        ("$c", code), ("$p", personId), ("$s", stageId), ("$open", (int)ERunState.Open), ("$t", nowSeconds));

    /// <summary>
    /// The count replaces the stored one; nothing is added up here.
    /// </summary>
    public void SetContinues(string code, int continues) =>
        db.Exec("UPDATE runs SET continues=$n WHERE code=$c", ("$n", continues), ("$c", code));

    public void MarkEnded(string code) =>
        db.Exec("UPDATE runs SET state=$ended WHERE code=$c", ("$ended", (int)ERunState.Ended), ("$c", code));
}
