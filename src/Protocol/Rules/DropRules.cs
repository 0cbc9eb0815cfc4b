namespace Protocol.Rules;

/// <summary>One entry of a weighted drop table: an item and its weight in 1/10000.</summary>
public readonly record struct DropRate(int ItemId, int Rate);

public static class DropRules
{
    public const int NoItem = -1;
    public const int ItemOnlyTries = 100;

    /// <summary>One weighted draw; what the weights leave to 10000 is the chance of no item.</summary>
    public static int Draw(IReadOnlyList<DropRate> table, IRuleRandom random)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(random);
        int r = random.RandomRate();
        int sum = 0;
        foreach (var entry in table)
        {
            sum += entry.Rate;
            if (sum > r) return entry.ItemId;
        }
        return NoItem;
    }

    /// <summary>A draw that never gives the excluded (gold) item: redraws, at most 100 times.</summary>
    public static int DrawExcluding(IReadOnlyList<DropRate> table, int excludedItemId, IRuleRandom random)
    {
        for (int i = 0; i < ItemOnlyTries; i++)
        {
            int id = Draw(table, random);
            if (id != excludedItemId) return id;
        }
        return NoItem;
    }
}
