using Engine.Device;
using Game.Data;

namespace Game.Tests.Dungeon;

public sealed class AllStagesBuildTests
{
    [Fact]
    public void Every_stage_row_builds_and_populates_with_seeds_1_to_20_without_an_error_line()
    {
        FloorHost.LoadTables();
        var failures = new List<string>();
        foreach (var stage in StageData.s_stageDataList)
        {
            using var host = new FloorHost();
            for (int seed = 1; seed <= 20; seed++)
            {
                Diagnostics.Clear();
                host.Build(stage, seed);
                if (host.Dungeon.IsBuildFailed) failures.Add($"stage {stage.ID} seed {seed}: {host.Dungeon.BuildError}");
                failures.AddRange(Diagnostics.Errors().Select(e => $"stage {stage.ID} seed {seed}: {e.Source} {e.Message}"));
            }
        }
        Assert.Empty(failures);
    }
}
