/*
 * Loads account rows into mutable Account objects, changes them in memory and builds the user data
 * replies from them. A request typically takes its account from Load, spends or edits on the
 * object, calls Save and then reports it through Full or StatusOnly. Spending and ticket recovery
 * touch only the object, so without Save they are lost. Stage and item lists are read from the
 * database when a reply is built.
 */
using Microsoft.Data.Sqlite;
using Protocol;
using Server.Wire;

namespace Server.Api;

internal sealed class Account
{
    public long PersonId;
    public long UserNumber;
    public string Name = "";
    public int Lang;
    public int Exp;
    public int Ticket;
    /// <summary>
    /// When the next ticket falls due, on the scale of Call.NowSeconds; null means no recovery is
    /// running, as when the tickets are at the maximum.
    /// </summary>
    public long? TicketNextUtc;
    public long FreeDiamond;
    public long PaidDiamond;
    public long Gold;
    public int MaxItem;
    public int Arrive;
    public int LoginDay;
    public string LastBonusDate = "";
    public long? InheritDoneUtc;
    public long LastLoginUtc;
    public long InsertedUtc;
    public long UpdatedUtc;

    public long Diamonds => FreeDiamond + PaidDiamond;
}

/// <summary>Reading, changing and reporting the account row and the lists the full reply carries.</summary>
internal static class Accounts
{
    /// <summary>
    /// Read picks columns by position, so this order and its ordinals must change together; a
    /// column inserted in the middle shifts every ordinal after it.
    /// </summary>
    const string Columns = "person_id, user_number, name, lang, exp, ticket, ticket_next_utc, free_diamond, paid_diamond, gold, max_item, arrive_stage_id, login_day, last_bonus_date, inherit_done_utc, last_login_utc, inserted_utc, updated_utc";

    /// <summary>
    /// Only ordinals 6 and 14 may hold NULL; the typed getters throw on a NULL in the other
    /// columns.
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

    /// <summary>The caller's account with the tickets recovered since the last look.</summary>
    public static Account Load(Call call)
    {
        var account = call.Rows($"SELECT {Columns} FROM accounts WHERE person_id=$p", Read, ("$p", call.PersonId)).SingleOrDefault()
            ?? throw new ApiException(ErrorCodes.AuthFailed, "not signed in");
        // Changes the object only; the row keeps its old count and due time until Save.
        RecoverTickets(call, account);
        return account;
    }

    /// <summary>
    /// Returns null when no row matches. Tickets are as stored, since recovery runs only in Load.
    /// </summary>
    public static Account? FindByUuid(Call call, string uuid) =>
        call.Rows($"SELECT {Columns} FROM accounts WHERE uuid=$u", Read, ("$u", uuid)).SingleOrDefault();

    public static Account? FindByNumber(Call call, long number) =>
        call.Rows($"SELECT {Columns} FROM accounts WHERE user_number=$n", Read, ("$n", number)).SingleOrDefault();

    static void RecoverTickets(Call call, Account a)
    {
        var max = call.Tuning.RECOVERY_TICKET_MAX;
        var step = call.Tuning.RECOVERY_TIME;
        // A count already above the maximum is kept, not cut down; only the timer stops.
        if (a.Ticket >= max)
        {
            a.TicketNextUtc = null;
            return;
        }
        // Starts the timer when the count is below the maximum and none is running, so the first
        // ticket comes one full step later.
        a.TicketNextUtc ??= call.NowSeconds + step;
        if (call.NowSeconds >= a.TicketNextUtc)
        {
            // Counts the ticket now due plus one for each further full step; RECOVERY_TIME must
            // not be zero. With step 300, due time 1000 and now 1650, gained is 650 / 300 + 1 = 3.
            var gained = (call.NowSeconds - a.TicketNextUtc.Value) / step + 1;
            var ticket = Math.Min(max, a.Ticket + gained);
            // Advances from the old due time, not from now, so part of a step already waited still
            // counts: in that example the next is due at 1900, 250 seconds away. A full count
            // clears the timer.
            a.TicketNextUtc = ticket >= max ? null : a.TicketNextUtc + gained * step;
            a.Ticket = (int)ticket;
        }
    }

    /// <summary>
    /// Writes the editable columns back. The clamps and UpdatedUtc are applied to the object too,
    /// so a Status built afterwards shows the balances as stored. The user number and insertion
    /// time are not written.
    /// </summary>
    public static void Save(Call call, Account a)
    {
        var t = call.Tuning;
        a.Gold = Math.Clamp(a.Gold, 0, t.MAX_STATUS_GOLD);
        a.FreeDiamond = Math.Clamp(a.FreeDiamond, 0, t.MAX_STATUS_FREE_DIAMOND);
        a.PaidDiamond = Math.Clamp(a.PaidDiamond, 0, t.MAX_STATUS_PAID_DIAMOND);
        a.UpdatedUtc = call.NowSeconds;
        call.Exec(
            """
            UPDATE accounts SET name=$name, lang=$lang, exp=$exp, ticket=$ticket, ticket_next_utc=$tnext, free_diamond=$fd, paid_diamond=$pd,
                gold=$gold, max_item=$max, arrive_stage_id=$arrive, login_day=$day, last_bonus_date=$bonus, inherit_done_utc=$inherit,
                last_login_utc=$login, updated_utc=$updated
            WHERE person_id=$p
            """,
            ("$name", a.Name), ("$lang", a.Lang), ("$exp", a.Exp), ("$ticket", a.Ticket), ("$tnext", a.TicketNextUtc), ("$fd", a.FreeDiamond),
            ("$pd", a.PaidDiamond), ("$gold", a.Gold), ("$max", a.MaxItem), ("$arrive", a.Arrive), ("$day", a.LoginDay), ("$bonus", a.LastBonusDate),
            ("$inherit", a.InheritDoneUtc), ("$login", a.LastLoginUtc), ("$updated", a.UpdatedUtc), ("$p", a.PersonId));
    }

    /// <summary>Spends diamonds, the free ones first, or refuses with 2002.</summary>
    public static void SpendDiamonds(Account a, long price)
    {
        // A negative price is refused because subtracting it would add diamonds. The check comes
        // before any change, so a refusal leaves both balances as they were.
        if (price < 0 || a.Diamonds < price)
        {
            throw new ApiException(ErrorCodes.NoDiamond, "not enough diamonds");
        }
        // With 30 free and 50 paid, a price of 40 takes all 30 free and 10 paid, leaving 0 and 40.
        var free = Math.Min(a.FreeDiamond, price);
        a.FreeDiamond -= free;
        a.PaidDiamond -= price - free;
    }

    public static void SpendGold(Account a, long price)
    {
        // Same order as SpendDiamonds: check first, then deduct, so the balance can't go below
        // zero here.
        if (price < 0 || a.Gold < price)
        {
            throw new ApiException(ErrorCodes.NoGold, "not enough gold");
        }
        a.Gold -= price;
    }

    /// <summary>
    /// Balances are long here but int on the wire, so they are capped at int.MaxValue before the
    /// cast, which could otherwise wrap. A stopped ticket timer is sent as an empty string.
    /// </summary>
    public static UserDataStatus Status(Account a) => new()
    {
        person_id = a.PersonId,
        user_number = a.UserNumber,
        name = a.Name,
        lang = a.Lang,
        level = 1,
        exp = a.Exp,
        ticket = a.Ticket,
        free_diamond = (int)Math.Min(a.FreeDiamond, int.MaxValue),
        paid_diamond = (int)Math.Min(a.PaidDiamond, int.MaxValue),
        gold = (int)Math.Min(a.Gold, int.MaxValue),
        max_item = a.MaxItem,
        login_days = a.LoginDay.ToString(System.Globalization.CultureInfo.InvariantCulture),
        arrive_stage_id = a.Arrive,
        ticket_recovery_time = a.TicketNextUtc is { } next ? WireJson.Date(next) : "",
        last_login = WireJson.Date(a.LastLoginUtc),
        updated = WireJson.Date(a.UpdatedUtc),
        inserted = WireJson.Date(a.InsertedUtc),
    };

    public static List<UserDataItems> Items(Call call) => call.Rows(
        "SELECT item_id, serial_no, equip, endurance, crack_endurance, plus FROM items WHERE person_id=$p ORDER BY serial_no",
        r => Make.Item(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)),
        ("$p", call.PersonId));

    /// <summary>
    /// The status comes from the given account but stages and items come from call.PersonId, so
    /// pass the caller's own account. Item or stage changes must be written before this call to
    /// appear in the reply.
    /// </summary>
    public static ResponseUserData Full(Call call, Account a, int loginDays = 0, string stageCode = "")
    {
        var stages = call.Rows(
            "SELECT stage_id, star, touha, score FROM stage_records WHERE person_id=$p ORDER BY stage_id",
            r => Make.Stage(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt32(3)),
            ("$p", call.PersonId));
        return new ResponseUserData
        {
            status = Status(a),
            stages = stages,
            items = Items(call),
            server_time = WireJson.Date(call.Now),
            login_bonus = new UserDataLoginBonus { login_days = loginDays },
            stage_code = stageCode,
        };
    }

    /// <summary>Replies of the status-only kind still carry a whole record; the client reads the status.</summary>
    public static ResponseUserData StatusOnly(Call call, Account a) => Full(call, a);
}
