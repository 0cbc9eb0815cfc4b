namespace Server.Storage;

/// <summary>Signatures already spent on an endpoint, each kept until its date leaves the freshness window.</summary>
internal sealed class UsedSignatureStore(DbSession db)
{
    /// <returns>False when the signature was already used on this path and can still be fresh.</returns>
    public bool TryUse(string path, string signature, long expiresUtc, long nowSeconds)
    {
        db.Exec("DELETE FROM used_signatures WHERE expires_utc<$now", ("$now", nowSeconds));
        var key = signature.ToLowerInvariant();
        if (db.Long("SELECT 1 FROM used_signatures WHERE path=$path AND signature=$sig", ("$path", path), ("$sig", key)) is not null)
        {
            return false;
        }
        db.Exec("INSERT INTO used_signatures (path, signature, expires_utc) VALUES ($path, $sig, $exp)", ("$path", path), ("$sig", key), ("$exp", expiresUtc));
        return true;
    }
}
