using Game.App;
using Game.Battle;
using Game.Data;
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

    /// <summary>
    /// The first stage with a monster beside the player, its card, a dish and an umbrella in the bag and
    /// half the HP gone: the bot eats, plays the card and puts the umbrella in his empty hand, each by the
    /// icon and the window's button. Cloths in front push the rest out of the strip's view, so the bot
    /// must swipe to them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public async Task Hurt_beside_a_monster_the_bot_eats_from_the_bag_and_plays_the_card(int cloths)
    {
        const int dumplings = 4002, umbrella = 1;
        await using var game = await OutgameServerHost.StartAsync("EN");
        int hpAfterFixture = -1, turnAfterFixture = -1;
        var bot = new PlayBot(b =>
        {
            if (hpAfterFixture < 0 && TouchScriptConditions.Holds("turn") && PlayerManager.Instance?.PlayerClass is { } player
                && GameManager.Instance?.ItemMenuClass is { } bag)
            {
                Assert.NotNull(IngameDebugCommands.SpawnMonsterWithCard(EMonster.MO_001_SSW_001));
                bag.AddItemSlot(ItemData.GetItemInfoNew(dumplings)!, true, false);
                bag.AddItemSlot(ItemData.GetItemInfoNew(umbrella)!, true, false);
                if (player.GetEquipmentSwd() is { } worn) player.DetachEquipmentItem(worn, false);
                for (int i = 0; i < cloths; i++) bag.AddItemSlot(ItemData.GetItemInfoNew(2001 + i % 3)!, true, false);
                player.Params.HP = player.Params.HPMax / 2;
                hpAfterFixture = player.Params.HP;
                turnAfterFixture = game.Data.IngamePlayData.Turn;
            }
            return b.ItemsUsed >= 1 && b.CardsUsed >= 1 && b.Equips >= 1 && TouchScriptConditions.Holds("turn")
                && PlayerManager.Instance?.PlayerClass?.CardUseState == CharacterBase.ECardUseState.NONE;
        });
        game.Play(bot, 120);
        Assert.True(bot.Failure == null, bot.Failure + ": " + string.Join(" / ", bot.Log.TakeLast(30)));
        Assert.Equal((1, 1, 1), (bot.ItemsUsed, bot.CardsUsed, bot.Equips));
        Assert.Contains("stage: eat Dumplings", bot.Log);
        Assert.Contains("stage: card Soot Puff Card", bot.Log);
        Assert.Equal(cloths > 0, bot.Log.Any(l => l.Contains("stage: swipe the bag", StringComparison.Ordinal)));
        var left = GameManager.Instance!.ItemMenuClass!.ItemSlotItemIcons.Select(i => i.ItemInfo!.Category).ToList();
        Assert.DoesNotContain(Protocol.Rules.EItemCategory.FOOD, left);
        Assert.DoesNotContain(Protocol.Rules.EItemCategory.CARD, left);
        Assert.Equal(cloths + 1, left.Count);
        Assert.Equal(umbrella, PlayerManager.Instance!.PlayerClass!.GetEquipmentSwd()?.ID);
        // each use is a turn of its own
        Assert.True(game.Data.IngamePlayData.Turn >= turnAfterFixture + 2, $"turn {game.Data.IngamePlayData.Turn} after {turnAfterFixture}");
    }
}
