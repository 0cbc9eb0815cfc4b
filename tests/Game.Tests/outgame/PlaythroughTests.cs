using Game.App;
using Game.Debug;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>A new account played by the bot against the local server, by taps on the screen only.</summary>
public sealed class PlaythroughTests
{
    /// <summary>How many stages the bot clears; ZOR_PLAYTHROUGH_STAGES raises it for a longer run.</summary>
    private static int Stages => int.TryParse(Environment.GetEnvironmentVariable("ZOR_PLAYTHROUGH_STAGES"), out var n) && n > 0 ? n : 3;

    /// <summary>Diamonds granted for the continues of a whole-world run.</summary>
    private const int WorldDiamonds = 5000;

    [Fact]
    public async Task A_new_account_plays_from_the_title_through_cleared_stages_back_to_the_home()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        int stages = Stages;
        // the whole first world ends on the second world's stage list, opened from the world map
        int worldEnd = Game.Data.StageData.GetWorldStageNum(Game.Data.EWorldID.World_001_JJ);
        string? logPath = Environment.GetEnvironmentVariable("ZOR_PLAYTHROUGH_LOG") is { Length: > 0 } p ? p : null;
        int frames = 0;
        bool granted = false;
        var bot = new PlayBot(b =>
        {
            if (logPath != null && ++frames % 20_000 == 0) File.WriteAllLines(logPath, b.Log);
            // the later stages of the world take continues: diamonds for them once the account exists,
            // before the first stage's start brings the balance to the client
            if (stages >= worldEnd && !granted && b.Step == "name" && game.Data.UserData.m_userNumber > 0)
            {
                game.GrantDiamonds(WorldDiamonds);
                granted = true;
            }
            return stages >= worldEnd
                ? game.Data.UserData.m_arriveStageID >= worldEnd && TouchScriptConditions.Holds("list")
                  && HomeMenuManager.Instance?.UIHomeStageSelectClass?.StageIDs.Contains(worldEnd + 1) == true
                : b.StagesCleared >= stages && TouchScriptConditions.Holds("home");
        });
        // out of tickets with no ad left: the server's clock moves on until they have all come back
        int noTicket = 0;
        bot.NoTicket = () =>
        {
            noTicket++;
            var t = Game.Data.ConfigData.ServerConfigs!;
            game.ServerClock.Offset += TimeSpan.FromSeconds((double)t.RECOVERY_TIME * t.RECOVERY_TICKET_MAX);
        };
        game.Play(bot, 300 + 60 * stages);
        if (logPath != null) File.WriteAllLines(logPath, bot.Log);
        Assert.True(bot.Failure == null, bot.Failure + ": " + string.Join(" / ", bot.Log.TakeLast(30)));
        Assert.Equal("Mira", game.Data.UserData.m_name);
        Assert.True(game.Data.UserData.m_arriveStageID >= stages, $"arrived at {game.Data.UserData.m_arriveStageID}");
    }

    [Fact]
    public async Task A_new_account_that_lets_the_monsters_at_it_reaches_a_game_over_and_continues()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        // diamonds for a continue, should the ad not be offered: granted once the account exists and
        // before the stage starts, so the start's reply brings them to the client
        bool granted = false;
        var bot = new PlayBot(b =>
        {
            if (!granted && b.Step == "name" && game.Data.UserData.m_userNumber > 0)
            {
                game.GrantDiamonds(300);
                granted = true;
            }
            return b.Continues >= 1 && TouchScriptConditions.Holds("turn");
        }) { SeekDefeat = true };
        game.Play(bot, 300);
        Assert.True(bot.Failure == null, bot.Failure + ": " + string.Join(" / ", bot.Log.TakeLast(30)));
        Assert.True(granted, "the account had no number at the name entry");
        Assert.Equal(0, bot.GiveUps);
        Assert.Equal(nameof(SequenceManager.ESceneType.DungeonScene), game.ActiveScene);
        Assert.True(Game.Battle.PlayerManager.Instance!.PlayerClass!.Params.HP > 0);
    }
}
