/*
 * Moves an account to another device in two steps. IssueCode, called by the signed-in player,
 * stores the hash of a new code and returns the plain text once. Execute, called from the new
 * device, passes two failure limits, one per caller in memory and one per user number in the
 * database, before it compares the code. On success it rebinds the account, uses up the code and
 * ends the old session.
 */
using System.Security.Cryptography;
using Protocol;
using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>Moving an account to a new device with a one-time code.</summary>
internal static class Transfer
{
    public static object IssueCode(Call call, EmptyBody body)
    {
        var account = call.LoadAccount();
        // An account never transferred has null here and skips the wait. With a limit of 7 days, a
        // new code is refused until 604800 seconds have passed; the long factor keeps the product
        // from overflowing an int.
        if (account.InheritDoneUtc is { } done && call.NowSeconds - done < call.Tuning.DATA_INHERIT_RESTART_LIMIT_DAYS * 86400L)
        {
            throw new Refusal(EGameErrorCode.DataInheritRestartRimit, "transferred recently", WireDate.Text(done));
        }
        var code = Tokens.NewTransferCode();
        call.Transfers.Issue(call.PersonId, Tokens.HashTransferCode(code), call.NowSeconds);
        return new ResponseInheritCodeData { inherit_code = code, inherit_start_date = WireDate.Text(call.Now) };
    }

    /// <summary>The new device's request (no token): a valid code moves the account; every failure counts towards a limit.</summary>
    public static object Execute(Call call, SendRequestDataInheritData body)
    {
        var options = call.Options;
        if (options.IsInMaintenance)
        {
            throw new Refusal(EGameErrorCode.Maintenance, "maintenance");
        }
        if (!DeviceId.IsWellFormed(body.uuid))
        {
            throw Refusal.Invalid("bad uuid");
        }
        var limiter = call.State.TransferLimiter;
        if (limiter.Blocked(call.RemoteKey, call.Now, options.TransferFailuresPerCaller, options.TransferFailureWindow))
        {
            throw new Refusal(EGameErrorCode.DataInheritNotExist, "no such code");
        }
        var windowStart = call.NowSeconds - (long)options.TransferFailureWindow.TotalSeconds;
        if (call.Transfers.Failures(body.user_number, windowStart) >= options.TransferFailuresPerNumber)
        {
            throw new Refusal(EGameErrorCode.DataInheritNotExist, "no such code");
        }

        var account = call.Accounts.FindByNumber(body.user_number);
        // An unknown user number does not end the request here; it goes on to the same failure
        // branch as a wrong code.
        var stored = account is null ? null : call.Transfers.Code(account.PersonId);
        var given = Tokens.HashTransferCode(body.inherit_code.Length <= 64 ? body.inherit_code : "");
        // The code must match, be unused and be younger than the limit; at the exact deadline it
        // has already expired.
        var valid = account is not null && stored is not null
            && CryptographicOperations.FixedTimeEquals(stored.Hash, given)
            && !stored.Used
            && call.NowSeconds < stored.StartUtc + call.Tuning.DATA_INHERIT_EXECUTE_LIMIT_DAYS * 86400L;
        if (!valid || account is null)
        {
            limiter.Fail(call.RemoteKey, call.Now, options.TransferFailureWindow);
            call.Transfers.Fail(body.user_number, call.NowSeconds, windowStart);
            // keepChanges lets the failure just recorded in the database outlive the refusal;
            // without it the count per user number would not grow.
            throw new Refusal(EGameErrorCode.DataInheritNotExist, "no such code", keepChanges: true);
        }

        call.Accounts.MoveToDevice(account.PersonId, body.uuid, call.NowSeconds);
        call.Transfers.MarkUsed(account.PersonId);
        // Tokens of the old device stop working; the new device gets its own through a login with
        // the uuid bound above.
        call.Tokens.Revoke(account.PersonId);
        call.Transfers.ClearFailures(body.user_number);
        // The request carries no token, so the item store is opened for the account that was
        // found, not for the caller.
        var maxSerial = new Storage.ItemStore(call.Db, account.PersonId).MaxSerial();
        return new ResponseDataInheritData { result = "success", items = new ResponseDataInheritItem { max_serial_no = maxSerial } };
    }
}
