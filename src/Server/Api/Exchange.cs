/*
 * Sells tickets and gold for diamonds, charging the account before it adds the goods and saves.
 */
using Protocol;
using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>Diamonds into tickets or gold.</summary>
internal static class Exchange
{
    public static object Tickets(Call call, EmptyBody body)
    {
        var account = call.LoadAccount();
        // LoadAccount has already added recovered tickets, so one regained since the last request
        // also blocks the exchange.
        if (account.Ticket > 0)
        {
            throw new Refusal(EGameErrorCode.TicketRemainder, "tickets remain");
        }
        account = Wallet.SpendDiamonds(account, call.Tuning.TICKET_EXCHANGE_RATE);
        account = TicketRecovery.Grant(account, call.Tuning.RECOVERY_TICKET_MAX, call.Tuning);
        return Replies.Full(call, call.SaveAccount(account));
    }

    public static object Golds(Call call, SendExchangeGoldsData body)
    {
        // The first row with the same diamond price wins; requiring a price above 0 stops a zero
        // request from matching.
        var offer = call.Tuning.EXCHANGE_GOLDS.FirstOrDefault(r => r.diamond == body.diamond && r.diamond > 0)
            ?? throw Refusal.Invalid("no such offer");
        var account = Wallet.SpendDiamonds(call.LoadAccount(), offer.diamond);
        return Replies.Full(call, call.SaveAccount(account with { Gold = account.Gold + Math.Max(offer.gold, 0) }));
    }
}
