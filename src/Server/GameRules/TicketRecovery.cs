using Protocol;

namespace Server.GameRules;

/// <summary>Tickets: one comes back every recovery time up to the maximum, and the clock starts when one is spent at the maximum.</summary>
internal static class TicketRecovery
{
    /// <summary>The account with every recovery due by now credited; at the maximum there is no next time.</summary>
    public static Account Recover(Account a, ResponseConfigsData t, long nowSeconds)
    {
        var max = t.RECOVERY_TICKET_MAX;
        var step = t.RECOVERY_TIME;
        if (a.Ticket >= max)
        {
            return a with { TicketNextUtc = null };
        }
        var next = a.TicketNextUtc ?? nowSeconds + step;
        if (nowSeconds < next)
        {
            return a with { TicketNextUtc = next };
        }
        var gained = (nowSeconds - next) / step + 1;
        var ticket = Math.Min(max, a.Ticket + gained);
        return a with { Ticket = (int)ticket, TicketNextUtc = ticket >= max ? null : next + gained * step };
    }

    /// <summary>Spends the ticket of a stage start, or refuses with 2000.</summary>
    public static Account Spend(Account a, ResponseConfigsData t, long nowSeconds)
    {
        if (a.Ticket <= 0)
        {
            throw new Refusal(EGameErrorCode.NoTicket, "no ticket");
        }
        var next = a.Ticket >= t.RECOVERY_TICKET_MAX ? nowSeconds + t.RECOVERY_TIME : a.TicketNextUtc;
        return a with { Ticket = a.Ticket - 1, TicketNextUtc = next };
    }

    /// <summary>Tickets given (an exchange, an ad); reaching the maximum stops the recovery clock.</summary>
    public static Account Grant(Account a, int count, ResponseConfigsData t)
    {
        var ticket = Math.Max(a.Ticket, a.Ticket + count);
        return a with { Ticket = ticket, TicketNextUtc = ticket >= t.RECOVERY_TICKET_MAX ? null : a.TicketNextUtc };
    }
}
