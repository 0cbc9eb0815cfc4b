using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

/// <summary>The first look of a new local day pays the next day of the cycle, and reports it in that one reply.</summary>
internal static class LoginBonus
{
    /// <returns>The account with the bonus paid, and the bonus day to report (0 when none is due).</returns>
    public static (Account Account, int Day) Apply(Account a, ResponseConfigsData t, string today)
    {
        if (a.LastBonusDate == today)
        {
            return (a, 0);
        }
        var day = ConfigRules.NextLoginBonusDay(a.LoginDay);
        var paid = a with
        {
            LoginDay = day,
            LastBonusDate = today,
            Gold = a.Gold + ConfigRules.LoginBonusGold(t, day, a.Arrive),
        };
        return (paid, day);
    }
}
