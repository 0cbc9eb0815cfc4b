/*
 * Reads and writes the accounts table through the DbSession it is given, so every change belongs
 * to that session's transaction and lasts only once the session commits. The finders share one
 * column list and one row reader. A caller typically takes an Account from a finder, changes it
 * and hands it to Save, while the narrower updates work in SQL without loading the row. In a
 * reading session the finders work, but a write throws WriteNeededException from DbSession.Exec.
 */
using Microsoft.Data.Sqlite;
using Server.GameRules;

namespace Server.Storage;

/// <summary>The account rows.</summary>
internal sealed class AccountStore(DbSession db)
{
    /// <summary>
    /// Read picks these up by position, so a column added, removed or moved here needs the same
    /// change to the ordinals there. The uuid is left out: it serves only as a search key and is
    /// never loaded.
    /// </summary>
    const string Columns = "person_id, user_number, name, lang, exp, ticket, ticket_next_utc, free_diamond, paid_diamond, gold, max_item, arrive_stage_id, login_day, last_bonus_date, inherit_done_utc, last_login_utc, inserted_utc, updated_utc";

    // Tables that hold a person's rows, children before the account itself.
    static readonly string[] s_personTables =
    [
        "tokens", "items", "stage_records", "monster_book", "item_book", "runs", "shop_rows", "shops", "ad_views", "inherit_codes", "accounts",
    ];

    /// <summary>
    /// Only ticket_next_utc and inherit_done_utc may be NULL in the table, hence the two IsDBNull
    /// checks; the typed getters throw on NULL.
    /// </summary>
    static Account Read(SqliteDataReader r) => new()
    {
        PersonId = r.GetInt64(0),
        UserNumber = r.GetInt64(1),
        Name = r.GetString(2),
        Lang = r.GetInt32(3),
        Exp = r.GetInt32(4),
        Ticket = r.GetInt32(5),
        TicketNextUtc = r.IsDBNull(6) ? null : r.GetInt64(6),
        FreeDiamond = r.GetInt64(7),
        PaidDiamond = r.GetInt64(8),
        Gold = r.GetInt64(9),
        MaxItem = r.GetInt32(10),
        Arrive = r.GetInt32(11),
        LoginDay = r.GetInt32(12),
        LastBonusDate = r.GetString(13),
        InheritDoneUtc = r.IsDBNull(14) ? null : r.GetInt64(14),
        LastLoginUtc = r.GetInt64(15),
        InsertedUtc = r.GetInt64(16),
        UpdatedUtc = r.GetInt64(17),
    };

    public Account? Find(long personId) =>
        db.Rows($"SELECT {Columns} FROM accounts WHERE person_id=$p", Read, ("$p", personId)).SingleOrDefault();

    public Account? FindByUuid(string uuid) =>
        db.Rows($"SELECT {Columns} FROM accounts WHERE uuid=$u", Read, ("$u", uuid)).SingleOrDefault();

    public Account? FindByNumber(long number) =>
        db.Rows($"SELECT {Columns} FROM accounts WHERE user_number=$n", Read, ("$n", number)).SingleOrDefault();

    /// <summary>Every account, oldest first: what an operator needs to find a player's user number.</summary>
    public List<Account> All() => db.Rows($"SELECT {Columns} FROM accounts ORDER BY person_id", Read);

    /// <summary>
    /// DbSession.Long gives null when no row matches, so the constant 1 only signals that a row
    /// exists.
    /// </summary>
    public bool NumberTaken(long number) => db.Long("SELECT 1 FROM accounts WHERE user_number=$n", ("$n", number)) is not null;

    /// <returns>The new account's person id.</returns>
    public long Create(string uuid, long userNumber, int tickets, int maxItem, long nowSeconds)
    {
        // Columns not named here start from the table's defaults, such as an empty name and zero
        // gold. A uuid or user number already in use breaks a UNIQUE constraint and throws.
        db.Exec(
            """
            INSERT INTO accounts (uuid, user_number, ticket, max_item, last_login_utc, inserted_utc, updated_utc)
            VALUES ($u, $n, $ticket, $max, $t, $t, $t)
            """,
            ("$u", uuid), ("$n", userNumber), ("$ticket", tickets), ("$max", maxItem), ("$t", nowSeconds));
        // person_id is the table's INTEGER PRIMARY KEY and so the rowid itself. SQLite keeps the
        // last one per connection, so inserts from other sessions cannot show up here.
        return db.Long("SELECT last_insert_rowid()")!.Value;
    }

    /// <summary>
    /// Writes absolute values: a change made in SQL after the Account was read, such as
    /// GrantPaidDiamonds, is overwritten by the older figure. The uuid, user number and insertion
    /// time are not touched. A negative balance fails the table's CHECK and throws.
    /// </summary>
    public void Save(Account a) => db.Exec(
        """
        UPDATE accounts SET name=$name, lang=$lang, exp=$exp, ticket=$ticket, ticket_next_utc=$tnext, free_diamond=$fd, paid_diamond=$pd,
            gold=$gold, max_item=$max, arrive_stage_id=$arrive, login_day=$day, last_bonus_date=$bonus, inherit_done_utc=$inherit,
            last_login_utc=$login, updated_utc=$updated
        WHERE person_id=$p
        """,
        ("$name", a.Name), ("$lang", a.Lang), ("$exp", a.Exp), ("$ticket", a.Ticket), ("$tnext", a.TicketNextUtc), ("$fd", a.FreeDiamond),
        ("$pd", a.PaidDiamond), ("$gold", a.Gold), ("$max", a.MaxItem), ("$arrive", a.Arrive), ("$day", a.LoginDay), ("$bonus", a.LastBonusDate),
        ("$inherit", a.InheritDoneUtc), ("$login", a.LastLoginUtc), ("$updated", a.UpdatedUtc), ("$p", a.PersonId));

    public void SetLastLogin(long personId, long nowSeconds) =>
        db.Exec("UPDATE accounts SET last_login_utc=$t WHERE person_id=$p", ("$t", nowSeconds), ("$p", personId));

    /// <summary>
    /// Binds the account to a new device id. Another account on that id (the new device's throwaway
    /// one, made by its first log-in) gives the id up; its rows stay.
    /// </summary>
    public void MoveToDevice(long personId, string uuid, long nowSeconds)
    {
        // Has to run before the next update, because uuid is UNIQUE and two accounts cannot hold
        // it even briefly. The person id and eight random bytes keep retired names distinct; an
        // account already on this device is skipped.
        db.Exec(
            "UPDATE accounts SET uuid='retired-' || person_id || '-' || hex(randomblob(8)) WHERE uuid=$u AND person_id<>$p",
            ("$u", uuid), ("$p", personId));
        db.Exec(
            "UPDATE accounts SET uuid=$u, inherit_done_utc=$t, updated_utc=$t WHERE person_id=$p",
            ("$u", uuid), ("$t", nowSeconds), ("$p", personId));
    }

    /// <returns>False when no account has that user number.</returns>
    public bool GrantPaidDiamonds(long userNumber, int amount, long limit) =>
        db.Exec("UPDATE accounts SET paid_diamond=MIN(paid_diamond+$n, $max) WHERE user_number=$u", ("$n", amount), ("$max", limit), ("$u", userNumber)) == 1;

    /// <summary>Removes an account and every row it owns.</summary>
    public void Delete(long personId)
    {
        // Foreign keys are enforced, so accounts must stay last in the list; deleting it while a
        // child row remains would fail.
        foreach (var table in s_personTables)
        {
            // table names are the constants above, never input
            db.Exec($"DELETE FROM {table} WHERE person_id=$p", ("$p", personId));
        }
    }
}
