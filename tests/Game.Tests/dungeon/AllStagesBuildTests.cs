using Engine.Device;
using Game.Data;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public sealed class AllStagesBuildTests
{
    // Twenty seeds of every row take several minutes headless; the suite sweeps five, and
    // ZOR_FLOOR_SWEEP_SEEDS=20 runs the long sweep before a change to the generator or population.
    private static int SweepSeeds =>
        int.TryParse(Environment.GetEnvironmentVariable("ZOR_FLOOR_SWEEP_SEEDS"), out int n) && n > 0 ? n : 5;

    [Fact]
    public void Every_stage_row_builds_and_populates_with_its_first_seeds_without_an_error_line()
    {
        FloorHost.LoadTables();
        var failures = new List<string>();
        foreach (var stage in StageData.s_stageDataList)
        {
            using var host = new FloorHost();
            for (int seed = 1; seed <= SweepSeeds; seed++)
            {
                Diagnostics.Clear();
                host.Build(stage, seed);
                if (host.Dungeon.IsBuildFailed) failures.Add($"stage {stage.ID} seed {seed}: {host.Dungeon.BuildError}");
                // nothing stands where the player starts: a chest there would leave him no way out by tap
                else if (host.Dungeon.GetFlagClass(EFlagType.FLG_001_PlayerSpawn) is { } start && host.Dungeon.GetObjectClass(start.Grid) is { } under)
                {
                    failures.Add($"stage {stage.ID} seed {seed}: {under.Owner.Name} on the player's start {start.Grid}");
                }
                failures.AddRange(Diagnostics.Errors().Select(e => $"stage {stage.ID} seed {seed}: {e.Source} {e.Message}"));
            }
        }
        Assert.Empty(failures);
    }
}
