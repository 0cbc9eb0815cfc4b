/*
 * Checks the weighted item draw, whose weights are parts of 10000. Draw takes one random number
 * and finds the row whose cumulative range holds it, or gives -1 when the number lies past the
 * weights. DrawExcluding repeats that draw while the excluded id comes up. ScriptedRandom supplies
 * chosen numbers and records the calls, so the number of draws can be checked too.
 */
using Protocol.Rules;

namespace Protocol.Tests.Rules;

public class DropRulesTests
{
    /// <summary>
    /// Id 101 owns 0 to 2999 and 102 owns 3000 to 4999; the remaining half of the range yields -1.
    /// </summary>
    private static readonly DropRate[] AB = { new(101, 3000), new(102, 2000) };

    [Theory]
    [InlineData(0, 101)]
    [InlineData(2999, 101)]
    [InlineData(3000, 102)]
    [InlineData(4999, 102)]
    [InlineData(5000, -1)]
    [InlineData(9999, -1)]
    public void WeightedDraw(int draw, int expected)
    {
        Assert.Equal(expected, DropRules.Draw(AB, new ScriptedRandom(draw)));
    }

    [Fact]
    public void ZeroWeightIsNeverDrawn()
    {
        // A draw of 0 is the one that would hit an empty first range if the upper bound were
        // inclusive.
        var table = new[] { new DropRate(1, 0), new DropRate(2, 10000) };
        Assert.Equal(2, DropRules.Draw(table, new ScriptedRandom(0)));
    }

    [Fact]
    public void ItemOnlyGivesUpAfterAHundredGoldDraws()
    {
        var table = new[] { new DropRate(5001, 10000) };
        // Zero always lands on the excluded row, so the limit of 100 draws is what ends the loop,
        // with -1.
        var random = new ScriptedRandom(Enumerable.Repeat(0, 100).ToArray());
        Assert.Equal(-1, DropRules.DrawExcluding(table, 5001, random));
        Assert.Equal(100, random.Calls.Count);
    }

    [Fact]
    public void ItemOnlyRedrawsGoldAndReturnsNoItemAtOnce()
    {
        var table = new[] { new DropRate(5001, 5000), new DropRate(7, 2000) };
        // 10 and 20 hit the excluded row and 6000 falls in 5000 to 6999, giving 7. In the second
        // script 9000 lies past the weights, so -1 is final and the third number stays unused.
        Assert.Equal(7, DropRules.DrawExcluding(table, 5001, new ScriptedRandom(10, 20, 6000)));
        var random = new ScriptedRandom(10, 9000, 6000);
        Assert.Equal(-1, DropRules.DrawExcluding(table, 5001, random));
        Assert.Equal(2, random.Calls.Count);
    }

    [Fact]
    public void HistogramOfTenThousandDrawsMatchesTheWeights()
    {
        var table = new[] { new DropRate(1, 1500), new DropRate(2, 4000), new DropRate(3, 0), new DropRate(4, 2500) };
        // The fixed seed makes the counts repeatable. The weights add up to 8000, which leaves
        // about 2000 draws for -1.
        var random = new SystemRuleRandom(new Random(20261227));
        var counts = new Dictionary<int, int>();
        const int draws = 10000;
        for (int i = 0; i < draws; i++)
        {
            int id = DropRules.Draw(table, random);
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        // Four standard deviations of a binomial at 10000 draws is at most 200.
        Assert.InRange(counts.GetValueOrDefault(1), 1500 - 200, 1500 + 200);
        Assert.InRange(counts.GetValueOrDefault(2), 4000 - 200, 4000 + 200);
        Assert.Equal(0, counts.GetValueOrDefault(3));
        Assert.InRange(counts.GetValueOrDefault(4), 2500 - 200, 2500 + 200);
        Assert.InRange(counts.GetValueOrDefault(-1), 2000 - 200, 2000 + 200);
    }
}
