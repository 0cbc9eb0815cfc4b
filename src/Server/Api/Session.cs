using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using Server.Wire;

namespace Server.Api;

/// <summary>Log-in, the full user state, and the two settings the player changes.</summary>
internal static partial class Session
{
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", RegexOptions.CultureInvariant)]
    public static partial Regex UuidPattern();

    [GeneratedRegex(@"ZOR/([0-9]+(\.[0-9]+){0,3})\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex AppVersionPattern();

    public const int NameMaxLength = 12;

    public static void CheckAppVersion(HttpContext http, ServerOptions options)
    {
        var match = AppVersionPattern().Match(http.Request.Headers.UserAgent.ToString());
        if (!match.Success || !Version.TryParse(Normalise(match.Groups[1].Value), out var version)
            || !Version.TryParse(Normalise(options.MinimumAppVersion), out var minimum) || version < minimum)
        {
            throw new ApiException(ErrorCodes.InvalidAppVersion, "app too old");
        }
    }

    static string Normalise(string v) => v.Contains('.', StringComparison.Ordinal) ? v : v + ".0";

    public static object Login(Call call, byte[] body)
    {
        var http = call.Http;
        CheckAppVersion(http, call.Options);
        if (call.Options.IsInMaintenance)
        {
            throw new ApiException(ErrorCodes.Maintenance, "maintenance");
        }
        if (!(http.Request.ContentType ?? "").StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            throw ApiException.Invalid("form expected");
        }
        var form = QueryHelpers.ParseQuery("?" + Encoding.UTF8.GetString(body));
        if (form.Count != 1 || !form.TryGetValue("uuid", out var values) || values.Count != 1 || !UuidPattern().IsMatch(values[0] ?? ""))
        {
            throw ApiException.Invalid("bad uuid");
        }
        var uuid = values[0]!;
        var account = Accounts.FindByUuid(call, uuid);
        long personId;
        if (account is null)
        {
            personId = Create(call, uuid);
        }
        else
        {
            personId = account.PersonId;
        }
        // One live token per account: a new log-in ends the old session.
        call.Exec("DELETE FROM tokens WHERE person_id=$p", ("$p", personId));
        var token = Tokens.NewToken();
        call.Exec("INSERT INTO tokens (hash, person_id, created_utc) VALUES ($h, $p, $t)", ("$h", Tokens.Hash(token)), ("$p", personId), ("$t", call.NowSeconds));
        call.Exec("UPDATE accounts SET last_login_utc=$t WHERE person_id=$p", ("$t", call.NowSeconds), ("$p", personId));
        return new Protocol.ResponseLoginData { person_id = personId, access_token = token };
    }

    static long Create(Call call, string uuid)
    {
        var t = call.Tuning;
        for (var attempt = 0; ; attempt++)
        {
            var number = 1_000_000_000L + (long)(BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) % 9_000_000_000UL);
            if (call.Long("SELECT 1 FROM accounts WHERE user_number=$n", ("$n", number)) is not null)
            {
                if (attempt > 50)
                {
                    throw new InvalidOperationException("no free user number");
                }
                continue;
            }
            call.Exec(
                """
                INSERT INTO accounts (uuid, user_number, ticket, max_item, last_login_utc, inserted_utc, updated_utc)
                VALUES ($u, $n, $ticket, $max, $t, $t, $t)
                """,
                ("$u", uuid), ("$n", number), ("$ticket", t.RECOVERY_TICKET_MAX), ("$max", t.INITIAL_MAX_ITEM), ("$t", call.NowSeconds));
            return call.Long("SELECT last_insert_rowid()")!.Value;
        }
    }

    public static object UserData(Call call)
    {
        var account = Accounts.Load(call);
        var day = LoginBonus(call, account);
        Accounts.Save(call, account);
        return Accounts.Full(call, account, day);
    }

    /// <summary>The first look of a new local day pays the next day of the six-day cycle and reports it once.</summary>
    static int LoginBonus(Call call, Account account)
    {
        var today = call.LocalDay(call.Now);
        if (account.LastBonusDate == today)
        {
            return 0;
        }
        var day = account.LoginDay % 6 + 1;
        account.LoginDay = day;
        account.LastBonusDate = today;
        account.Gold += (long)(call.Tuning.StageGoldRateFor(account.Arrive) * call.Tuning.LOGIN_BONUS_GOLD[day]);
        return day;
    }

    public static object Rename(Call call, Protocol.SendRenameData body)
    {
        var name = body.name;
        var length = new StringInfo(name).LengthInTextElements;
        if (length == 0 || length > NameMaxLength || name.Trim().Length == 0
            || name.Any(c => char.IsControl(c) || c is '<' or '>' || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
        {
            throw ApiException.Invalid("bad name");
        }
        var account = Accounts.Load(call);
        account.Name = name;
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static object SetLang(Call call, Protocol.SendLangData body)
    {
        if (body.lang is < 0 or > 2)
        {
            throw ApiException.Invalid("bad language");
        }
        var account = Accounts.Load(call);
        account.Lang = body.lang;
        Accounts.Save(call, account);
        return Accounts.Full(call, account);
    }

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
