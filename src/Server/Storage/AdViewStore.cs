/*
 * Keeps one ad_views row per person and reward id, with the day, count and time of the latest
 * view. The person is fixed at construction. No limit or daily reset is applied here; the caller
 * works out the new values and passes them to Save.
 */
using Server.GameRules;

namespace Server.Storage;

/// <summary>Ad views per kind.</summary>
internal sealed class AdViewStore(DbSession db, long personId)
{
    static AdView Read(Microsoft.Data.Sqlite.SqliteDataReader r) => new(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3));

    public AdView? Find(int rewardId) => db.Rows(
        "SELECT reward_id, day, count, last_utc_ms FROM ad_views WHERE person_id=$p AND reward_id=$r", Read, ("$p", personId), ("$r", rewardId)).SingleOrDefault();

    public List<AdView> All() =>
        db.Rows("SELECT reward_id, day, count, last_utc_ms FROM ad_views WHERE person_id=$p ORDER BY reward_id", Read, ("$p", personId));

    /// <summary>
    /// The first save inserts, later ones replace: saving count 3 over a stored 2 leaves 3, not 5.
    /// </summary>
    public void Save(AdView view) => db.Exec(
        """
        INSERT INTO ad_views (person_id, reward_id, day, count, last_utc_ms) VALUES ($p, $r, $d, $c, $t)
        ON CONFLICT (person_id, reward_id) DO UPDATE SET day=excluded.day, count=excluded.count, last_utc_ms=excluded.last_utc_ms
        """,
        ("$p", personId), ("$r", view.RewardId), ("$d", view.Day), ("$c", view.Count), ("$t", view.LastUtcMs));
}
