/*
 * Signs a device in and serves the account state that the client shows. Login turns a device
 * identifier into an access token; UserData brings time-based gains up to date before replying.
 * Rename and SetLang check their input, save a changed copy of the account and answer with the
 * full state.
 */
using Protocol;
using Server.GameRules;

namespace Server.Api;

/// <summary>Log-in, the full user state, and the two settings the player changes.</summary>
internal static class Session
{
    /// <summary>Finds the device's account or makes it, and starts a new session on it.</summary>
    public static ResponseLoginData Login(Call call, string uuid)
    {
        var personId = call.Accounts.FindByUuid(uuid)?.PersonId ?? Create(call, uuid);
        var token = Tokens.NewToken();
        // Only the hash is stored, so the plain token exists nowhere but in the reply below.
        call.Tokens.Replace(personId, Tokens.Hash(token), call.NowSeconds);
        call.Accounts.SetLastLogin(personId, call.NowSeconds);
        return new ResponseLoginData { person_id = personId, access_token = token };
    }

    static long Create(Call call, string uuid)
    {
        for (var attempt = 0; ; attempt++)
        {
            var number = Tokens.NewUserNumber();
            if (call.Accounts.NumberTaken(number))
            {
                // Attempts count from 0, so 51 taken numbers are passed over and the 52nd in a row
                // throws instead of looping for ever.
                if (attempt > 50)
                {
                    throw new InvalidOperationException("no free user number");
                }
                continue;
            }
            return call.Accounts.Create(uuid, number, call.Tuning.RECOVERY_TICKET_MAX, call.Tuning.INITIAL_MAX_ITEM, call.NowSeconds);
        }
    }

    /// <summary>The full state. It writes only when a look changes something: a ticket recovered, a bonus paid.</summary>
    public static object UserData(Call call)
    {
        var loaded = call.Accounts.Find(call.PersonId) ?? throw new Refusal(EGameErrorCode.AuthFailed, "not signed in");
        var (account, day) = LoginBonus.Apply(TicketRecovery.Recover(loaded, call.Tuning, call.NowSeconds), call.Tuning, call.Clock.Today);
        // Accounts compare by value, so a copy with unchanged fields causes no write.
        if (account != loaded)
        {
            account = call.SaveAccount(account);
        }
        return Replies.Full(call, account, day);
    }

    public static object Rename(Call call, SendRenameData body)
    {
        if (!PlayerNameRules.IsAcceptable(body.name))
        {
            throw Refusal.Invalid("bad name");
        }
        var account = call.SaveAccount(call.LoadAccount() with { Name = body.name });
        return Replies.Full(call, account);
    }

    public static object SetLang(Call call, SendLangData body)
    {
        // Accepts 0, 1 and 2; a refusal here comes before the account is loaded.
        if (body.lang is < 0 or > 2)
        {
            throw Refusal.Invalid("bad language");
        }
        var account = call.SaveAccount(call.LoadAccount() with { Lang = body.lang });
        return Replies.Full(call, account);
    }
}
