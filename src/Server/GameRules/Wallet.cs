using Protocol;

namespace Server.GameRules;

/// <summary>Spending and the limits of what an account may hold.</summary>
internal static class Wallet
{
    /// <summary>Spends diamonds, the free ones first, or refuses with 2002.</summary>
    public static Account SpendDiamonds(Account a, long price)
    {
        if (price < 0 || a.Diamonds < price)
        {
            throw new Refusal(EGameErrorCode.NoDiamond, "not enough diamonds");
        }
        var free = Math.Min(a.FreeDiamond, price);
        return a with { FreeDiamond = a.FreeDiamond - free, PaidDiamond = a.PaidDiamond - (price - free) };
    }

    public static Account SpendGold(Account a, long price)
    {
        if (price < 0 || a.Gold < price)
        {
            throw new Refusal(EGameErrorCode.NoGold, "not enough gold");
        }
        return a with { Gold = a.Gold - price };
    }

    /// <summary>The account as it may be stored: currencies within the record's limits.</summary>
    public static Account Clamp(Account a, ResponseConfigsData t) => a with
    {
        Gold = Math.Clamp(a.Gold, 0, t.MAX_STATUS_GOLD),
        FreeDiamond = Math.Clamp(a.FreeDiamond, 0, t.MAX_STATUS_FREE_DIAMOND),
        PaidDiamond = Math.Clamp(a.PaidDiamond, 0, t.MAX_STATUS_PAID_DIAMOND),
    };
}
