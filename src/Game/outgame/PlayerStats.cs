namespace Game.Outgame;

/// <summary>What the bar reads of the player in a stage; nothing outside one.</summary>
public sealed class PlayerStats
{
    public float TotalAtkDisp { get; init; }
    public float TotalDefDisp { get; init; }
    /// <summary>The attack multiplier of the player's statuses (1 = none).</summary>
    public float AttackPower { get; init; } = 1f;
    public float DefensePower { get; init; } = 1f;

    /// <summary>Set by the stage's player while it lives; the bar shows 0 and no multiplier without one.</summary>
    public static Func<PlayerStats?> Source { get; set; } = () => null;

    public static PlayerStats? Current => Source();
}
