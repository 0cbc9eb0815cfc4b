using Game.App;
using Game.Debug;

namespace Game.Tests.Outgame;

/// <summary>A new account played by the bot against the local server, by taps on the screen only.</summary>
public sealed class PlaythroughTests
{
    /// <summary>How many stages the bot clears; ZOR_PLAYTHROUGH_STAGES raises it for a longer run.</summary>
    private static int Stages => int.TryParse(Environment.GetEnvironmentVariable("ZOR_PLAYTHROUGH_STAGES"), out var n) && n > 0 ? n : 3;

    [Fact]
    public async Task A_new_account_plays_from_the_title_through_cleared_stages_back_to_the_home()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        int stages = Stages;
        var bot = new PlayBot(b => b.StagesCleared >= stages && TouchScriptConditions.Holds("home"));
        game.Play(bot, 300);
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
