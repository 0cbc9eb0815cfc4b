using Game.Data;
using Protocol;

namespace Game.Tests.Battle;

/// <summary>A stage entered with a seed starts the same whatever an earlier test left behind in the process.</summary>
public sealed class SeededStageStartTests
{
    private static string FirstChoice()
    {
        using var run = new StageRun(28, 7).ToFirstChoice();
        return run.Trace[0] + " | floor " + string.Join(", ", run.Dungeon.ItemClassList.Select(i => $"{i.ItemInfo?.ID} {i.Grid}"));
    }

    [Fact]
    public void The_configs_a_log_in_left_do_not_change_where_everything_stands_at_the_first_choice()
    {
        string fresh = FirstChoice();
        // a log-in brings the server's configs, which outlive its run in the process
        ConfigData.ServerConfigs = ProtocolJson.Deserialize<ResponseConfigsData>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData", "ServerConfig.json")));
        Assert.Equal(fresh, FirstChoice());
    }
}
