using Game.App;

namespace Game.Data;

/// <summary>The shared rules draw from the game's seeded generator through this.</summary>
public sealed class GameRuleRandom : IRuleRandom
{
    public static readonly GameRuleRandom Instance = new();

    private GameRuleRandom() { }

    public int Range(int min, int maxExclusive) => ZorRandom.Random(min, maxExclusive);
}
