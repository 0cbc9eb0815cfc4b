using Xunit.Abstractions;

namespace Game.Tests.Battle;

/// <summary>Random play across the worlds' floors, turn after turn, looking for faults the scripted runs never reach.</summary>
[Collection("Stage play")]
public sealed class SoakTests(ITestOutputHelper output)
{
    // ZOR_SOAK_TURNS=10000 runs the long soak; ZOR_SOAK_SEED picks another random player.
    private static int Turns => int.TryParse(Environment.GetEnvironmentVariable("ZOR_SOAK_TURNS"), out int n) && n > 0 ? n : 1000;
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("ZOR_SOAK_SEED"), out int n) ? n : 1;

    [Fact]
    public void Random_play_on_every_world_runs_its_turns_without_a_fault_or_a_stall()
    {
        var player = new RandomPlayer(Seed);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.Play(Turns);
        output.WriteLine($"soak seed {Seed}: {player.Turns} turns, {player.Stages} stages ({player.Clears} cleared, {player.GameOvers} game overs, {player.Continues} continues) in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var card in player.LongCardUses) output.WriteLine(card);
        foreach (var fault in player.Faults) output.WriteLine(fault);
        // the choices of the stage that went wrong, to replay it
        if (player.Faults.Count > 0) foreach (var line in player.StageTrace) output.WriteLine(line);
        Assert.Empty(player.Faults);
        Assert.True(player.Turns >= Turns, $"only {player.Turns} turns");
    }
}
