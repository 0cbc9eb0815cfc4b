namespace Server.Storage;

/// <summary>A transfer code as stored: its hash, when it was issued, whether it was used.</summary>
internal sealed record TransferCode(byte[] Hash, long StartUtc, bool Used);

/// <summary>Transfer codes per account and failed attempts per user number.</summary>
internal sealed class TransferStore(DbSession db)
{
    /// <summary>A new code for the account; the previous one no longer works.</summary>
    public void Issue(long personId, byte[] codeHash, long nowSeconds) => db.Exec(
        """
        INSERT INTO inherit_codes (person_id, code_hash, start_utc, used) VALUES ($p, $h, $t, 0)
        ON CONFLICT (person_id) DO UPDATE SET code_hash=excluded.code_hash, start_utc=excluded.start_utc, used=0
        """,
        ("$p", personId), ("$h", codeHash), ("$t", nowSeconds));

    public TransferCode? Code(long personId) => db.Rows(
        "SELECT code_hash, start_utc, used FROM inherit_codes WHERE person_id=$p",
        r => new TransferCode((byte[])r.GetValue(0), r.GetInt64(1), r.GetInt32(2) != 0), ("$p", personId)).SingleOrDefault();

    public void MarkUsed(long personId) => db.Exec("UPDATE inherit_codes SET used=1 WHERE person_id=$p", ("$p", personId));

    /// <summary>Failures on a user number since the window began.</summary>
    public long Failures(long userNumber, long windowStart) =>
        db.Long("SELECT count FROM inherit_failures WHERE user_number=$n AND window_start_utc>$w", ("$n", userNumber), ("$w", windowStart)) ?? 0;

    /// <summary>Counts one failure; a count older than the window starts again.</summary>
    public void Fail(long userNumber, long nowSeconds, long windowStart) => db.Exec(
        """
        INSERT INTO inherit_failures (user_number, window_start_utc, count) VALUES ($n, $t, 1)
        ON CONFLICT (user_number) DO UPDATE SET
            count=CASE WHEN window_start_utc>$w THEN count+1 ELSE 1 END,
            window_start_utc=CASE WHEN window_start_utc>$w THEN window_start_utc ELSE $t END
        """,
        ("$n", userNumber), ("$t", nowSeconds), ("$w", windowStart));

    public void ClearFailures(long userNumber) => db.Exec("DELETE FROM inherit_failures WHERE user_number=$n", ("$n", userNumber));
}
