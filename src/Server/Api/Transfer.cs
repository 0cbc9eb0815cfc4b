using System.Security.Cryptography;
using Server.Wire;

namespace Server.Api;

/// <summary>Moving an account to a new device with a one-time code.</summary>
internal static class Transfer
{
    public static object IssueCode(Call call, EmptyBody body)
    {
        var account = Accounts.Load(call);
        if (account.InheritDoneUtc is { } done && call.NowSeconds - done < call.Tuning.DATA_INHERIT_RESTART_LIMIT_DAYS * 86400L)
        {
            throw new ApiException(ErrorCodes.DataInheritRestartRimit, "transferred recently", WireJson.Date(done));
        }
        var code = Tokens.NewTransferCode();
        call.Exec(
            """
            INSERT INTO inherit_codes (person_id, code_hash, start_utc, used) VALUES ($p, $h, $t, 0)
            ON CONFLICT (person_id) DO UPDATE SET code_hash=excluded.code_hash, start_utc=excluded.start_utc, used=0
            """,
            ("$p", call.PersonId), ("$h", Tokens.HashTransferCode(code)), ("$t", call.NowSeconds));
        return new Protocol.ResponseInheritCodeData { inherit_code = code, inherit_start_date = WireJson.Date(call.Now) };
    }

    public static object Execute(Call call, Protocol.SendRequestDataInheritData body)
    {
        var options = call.Options;
        if (options.IsInMaintenance)
        {
            throw new ApiException(ErrorCodes.Maintenance, "maintenance");
        }
        if (!Session.UuidPattern().IsMatch(body.uuid))
        {
            throw ApiException.Invalid("bad uuid");
        }
        var limiter = call.State.TransferLimiter;
        if (limiter.Blocked(call.RemoteKey, call.Now, options.TransferFailuresPerCaller, options.TransferFailureWindow))
        {
            throw new ApiException(ErrorCodes.DataInheritNotExist, "no such code");
        }
        var windowStart = call.NowSeconds - (long)options.TransferFailureWindow.TotalSeconds;
        var failures = call.Long(
            "SELECT count FROM inherit_failures WHERE user_number=$n AND window_start_utc>$w", ("$n", body.user_number), ("$w", windowStart)) ?? 0;
        if (failures >= options.TransferFailuresPerNumber)
        {
            throw new ApiException(ErrorCodes.DataInheritNotExist, "no such code");
        }

        var account = Accounts.FindByNumber(call, body.user_number);
        var codeRow = account is null ? default : call.Rows(
            "SELECT code_hash, start_utc, used FROM inherit_codes WHERE person_id=$p",
            r => (Hash: (byte[])r.GetValue(0), Start: r.GetInt64(1), Used: r.GetInt32(2)), ("$p", account.PersonId)).SingleOrDefault();
        var given = Tokens.HashTransferCode(body.inherit_code.Length <= 64 ? body.inherit_code : "");
        var valid = account is not null && codeRow != default
            && CryptographicOperations.FixedTimeEquals(codeRow.Hash, given)
            && codeRow.Used == 0
            && call.NowSeconds < codeRow.Start + call.Tuning.DATA_INHERIT_EXECUTE_LIMIT_DAYS * 86400L;
        if (!valid || account is null)
        {
            limiter.Fail(call.RemoteKey, call.Now, options.TransferFailureWindow);
            call.Exec(
                """
                INSERT INTO inherit_failures (user_number, window_start_utc, count) VALUES ($n, $t, 1)
                ON CONFLICT (user_number) DO UPDATE SET
                    count=CASE WHEN window_start_utc>$w THEN count+1 ELSE 1 END,
                    window_start_utc=CASE WHEN window_start_utc>$w THEN window_start_utc ELSE $t END
                """,
                ("$n", body.user_number), ("$t", call.NowSeconds), ("$w", windowStart));
            throw new ApiException(ErrorCodes.DataInheritNotExist, "no such code", keepChanges: true);
        }

        // The new device's throwaway account (made by its first log-in) gives up the device id; its rows stay.
        call.Exec(
            "UPDATE accounts SET uuid='retired-' || person_id || '-' || hex(randomblob(8)) WHERE uuid=$u AND person_id<>$p",
            ("$u", body.uuid), ("$p", account.PersonId));
        call.Exec(
            "UPDATE accounts SET uuid=$u, inherit_done_utc=$t, updated_utc=$t WHERE person_id=$p",
            ("$u", body.uuid), ("$t", call.NowSeconds), ("$p", account.PersonId));
        call.Exec("UPDATE inherit_codes SET used=1 WHERE person_id=$p", ("$p", account.PersonId));
        call.Exec("DELETE FROM tokens WHERE person_id=$p", ("$p", account.PersonId));
        call.Exec("DELETE FROM inherit_failures WHERE user_number=$n", ("$n", body.user_number));
        var maxSerial = call.Long("SELECT MAX(serial_no) FROM items WHERE person_id=$p", ("$p", account.PersonId)) ?? 0;
        return new Protocol.ResponseDataInheritData { result = "success", items = new Protocol.ResponseDataInheritItem { max_serial_no = (int)maxSerial } };
    }
}
