using Protocol;
using Protocol.Rules;

namespace Server.GameRules;

/// <summary>The two books' stars: earned at a count, then claimed once for diamonds.</summary>
internal static class BookStars
{
    /// <summary>The stars (1..3) whose threshold the count has reached; a threshold of 0 or less is never reached.</summary>
    public static IEnumerable<int> Reached(long count, Func<ResponseConfigsData, int, int> threshold, ResponseConfigsData t)
    {
        for (var k = 0; k < ConfigRules.BookStars; k++)
        {
            var need = threshold(t, k);
            if (need > 0 && count >= need)
            {
                yield return k + 1;
            }
        }
    }

    /// <summary>
    /// Claiming star <paramref name="star"/> (1..3) whose flag reads <paramref name="flag"/>: null when
    /// it was already paid (a retry), else the diamonds it pays; a star not earned is refused.
    /// </summary>
    public static int? Claim(long? flag, int star, Func<ResponseConfigsData, int, int> reward, ResponseConfigsData t)
    {
        if (flag == (int)ELibraryStarFlag.RewardGeted)
        {
            return null;
        }
        if (flag != (int)ELibraryStarFlag.RewardNotGet)
        {
            throw Refusal.Invalid("star not earned");
        }
        return reward(t, star - 1);
    }

    /// <summary>A claimed star number, or a refusal.</summary>
    public static int CheckStar(int star) => star is >= 1 and <= ConfigRules.BookStars ? star : throw Refusal.Invalid("bad star");
}
