/*
 * Holds one player's balances and progress as an immutable snapshot: the ticket, bonus, ad and
 * stage-run rules take an account and return a changed copy, so a refusal leaves the input as it
 * was.
 */
namespace Server.GameRules;

/// <summary>The account row: what the player owns and where the clock-driven rules stand.</summary>
internal sealed record Account
{
    public long PersonId { get; init; }
    public long UserNumber { get; init; }
    public string Name { get; init; } = "";
    public int Lang { get; init; }
    public int Exp { get; init; }
    public int Ticket { get; init; }
    /// <summary>
    /// Unix seconds of the next ticket recovery; TicketRecovery sets it to null when tickets reach
    /// the maximum.
    /// </summary>
    public long? TicketNextUtc { get; init; }
    public long FreeDiamond { get; init; }
    public long PaidDiamond { get; init; }
    public long Gold { get; init; }
    public int MaxItem { get; init; }
    public int Arrive { get; init; }
    public int LoginDay { get; init; }
    public string LastBonusDate { get; init; } = "";
    public long? InheritDoneUtc { get; init; }
    public long LastLoginUtc { get; init; }
    public long InsertedUtc { get; init; }
    public long UpdatedUtc { get; init; }

    public long Diamonds => FreeDiamond + PaidDiamond;
}
