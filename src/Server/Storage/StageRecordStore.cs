/*
 * Keeps one row per account and stage and reads the rows back as wire records. RecordClear is a
 * single upsert: the first clear inserts the row, and later ones raise each best by itself. Star 3
 * with score 100, then star 1 with score 250, leaves star 3, score 250 and two clears.
 */
using Protocol;
using Server.GameRules;

namespace Server.Storage;

/// <summary>The best record of each cleared stage.</summary>
internal sealed class StageRecordStore(DbSession db, long personId)
{
    /// <summary>
    /// touha is stored as 0 or 1 so that MAX can keep it set, and becomes a bool again here.
    /// </summary>
    public List<UserDataStages> All() => db.Rows(
        "SELECT stage_id, star, touha, score FROM stage_records WHERE person_id=$p ORDER BY stage_id",
        r => new UserDataStages { stage_id = r.GetInt32(0), star = r.GetInt32(1), touha = r.GetInt32(2) != 0, score = r.GetInt32(3) },
        ("$p", personId));

    /// <summary>Counts a clear; star, touha and score keep the best seen.</summary>
    public void RecordClear(StageClear clear) => db.Exec(
        """
        INSERT INTO stage_records (person_id, stage_id, star, touha, score, clears) VALUES ($p, $s, $star, $touha, $score, 1)
        ON CONFLICT (person_id, stage_id) DO UPDATE SET star=MAX(star, excluded.star), touha=MAX(touha, excluded.touha),
            score=MAX(score, excluded.score), clears=clears+1
        """,
        ("$p", personId), ("$s", clear.StageId), ("$star", clear.Star), ("$touha", clear.Touha ? 1 : 0), ("$score", clear.Score));
}
