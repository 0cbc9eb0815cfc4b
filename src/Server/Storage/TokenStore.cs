namespace Server.Storage;

/// <summary>Live bearer tokens, kept only as hashes.</summary>
internal sealed class TokenStore(DbSession db)
{
    public long? PersonFor(byte[] hash) => db.Long("SELECT person_id FROM tokens WHERE hash=$h", ("$h", hash));

    /// <summary>One live token per account: a new one ends the old session.</summary>
    public void Replace(long personId, byte[] hash, long nowSeconds)
    {
        Revoke(personId);
        db.Exec("INSERT INTO tokens (hash, person_id, created_utc) VALUES ($h, $p, $t)", ("$h", hash), ("$p", personId), ("$t", nowSeconds));
    }

    public void Revoke(long personId) => db.Exec("DELETE FROM tokens WHERE person_id=$p", ("$p", personId));
}
