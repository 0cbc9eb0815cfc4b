using Game.App;
using Game.Battle;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>
/// A new account played by the bot against the local server, by taps on the screen only. Each run is seeded,
/// the game's draws and the server's, so it takes the same way every time, however loaded the machine.
/// </summary>
public sealed class PlaythroughTests
{
    /// <summary>
    /// How many stages the bot clears; ZOR_PLAYTHROUGH_STAGES raises it for a longer run, and "world" (or the
    /// first world's stage count and more) plays the whole first world to the second world's stage list.
    /// </summary>
    private static int Stages => Environment.GetEnvironmentVariable("ZOR_PLAYTHROUGH_STAGES") is { } v
        ? v == "world" ? Game.Data.StageData.GetWorldStageNum(Game.Data.EWorldID.World_001_JJ) : int.TryParse(v, out var n) && n > 0 ? n : 3
        : 3;

    /// <summary>Diamonds granted for the continues of a whole-world run.</summary>
    private const int WorldDiamonds = 5000;

    [Fact]
    public async Task A_new_account_plays_from_the_title_through_cleared_stages_back_to_the_home()
    {
        await using var game = await OutgameServerHost.StartAsync("EN", seed: 1);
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
        Assert.True(bot.Failure == null, $"{bot.Failure} (clock moved for tickets {noTicket} times): " + string.Join(" / ", bot.Log.TakeLast(30)));
        Assert.Equal("Mira", game.Data.UserData.m_name);
        Assert.True(game.Data.UserData.m_arriveStageID >= stages, $"arrived at {game.Data.UserData.m_arriveStageID}");
    }

    [Fact]
    public async Task A_new_account_that_lets_the_monsters_at_it_reaches_a_game_over_and_continues()
    {
        // a seed whose first stage ends in a game over
        await using var game = await OutgameServerHost.StartAsync("EN", seed: 2);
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
    /// Out of tickets with every ticket ad of the day watched, the no-ticket window offers the bot nothing it does:
    /// it fails there at once, rather than going between the stage start and the window until the time runs
    /// out. So it does when the harness's hand-out brings no ticket.
    /// </summary>
    [Theory]
    [InlineData(false, "the no-ticket window offers no ad, and nothing hands out tickets")]
    [InlineData(true, "the no-ticket window came again, with no stage played since tickets were handed out")]
    public async Task Out_of_tickets_and_ads_the_bot_fails_at_the_no_ticket_window_at_once(bool handOut, string failure)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var net = Game.Data.Net.NetManager.Instance!;
        game.Data.LocalUserData.m_agreement = Game.Data.ConfigData.AgreementVer;
        game.LogIn();
        game.ClearStage(1);
        var views = Game.Data.ConfigData.ServerConfigs!.VIDEOADS_REWARD.Single(r => r.reward_id == (int)Protocol.EVideoAdsReward.Ticket).max_views;
        for (int i = 0; i < views; i++)
        {
            // past the time in which the server takes a second report for a re-sent first one
            game.AdvanceClocks(game.Options.AdRetryWindow + TimeSpan.FromSeconds(1));
            game.Request(() => net.RequestVideoReward(Protocol.EVideoAdsReward.Ticket));
        }
        game.SpendAllTickets();

        var bot = new PlayBot(_ => false);
        int handOuts = 0;
        if (handOut) bot.NoTicket = () => handOuts++;
        game.Play(bot, 120);
        Assert.Equal(failure, bot.Failure);
        Assert.Equal(handOut ? 1 : 0, handOuts);
        Assert.Equal(handOut ? 2 : 1, bot.Log.Count(l => l.StartsWith("no ticket: ad not offered", StringComparison.Ordinal)));
        Assert.True(bot.StagesCleared == 0, string.Join(" / ", bot.Log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_returning_account_with_gold_buys_one_offer_in_the_shop_by_taps_and_carries_on_to_the_stage_list(bool onlyTheCardLeft)
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var net = Game.Data.Net.NetManager.Instance!;
        game.Data.LocalUserData.m_agreement = Game.Data.ConfigData.AgreementVer;
        game.LogIn();
        game.GrantDiamonds(200);
        for (int s = 1; s <= Game.Data.ConfigData.UnlockShopStageID; s++)
        {
            if (game.Data.UserData.m_ticket == 0) game.Request(() => net.Eexchangetickets());
            game.ClearStage(s);
        }
        game.Request(() => net.ExchangeGolds(50));
        if (onlyTheCardLeft)
        {
            // today's lineup drawn, and its offers marked bought on this device: the random card is all there is
            game.Request(() => net.Shops());
            for (int i = 0; i < net.ShopData.shops.Count; i++) game.Data.LocalUserData.m_isShopItemSoldOutSlots[i] = true;
        }
        int gold = game.Data.UserData.m_gold;
        int boxed = game.Data.UserData.m_itemBoxInfo.m_itemList.Count;

        var bot = new PlayBot(b => b.Purchases >= 1 && TouchScriptConditions.Holds("list"));
        game.Play(bot, 120);
        Assert.True(bot.Failure == null, bot.Failure + ": " + string.Join(" / ", bot.Log.TakeLast(30)));
        Assert.Equal(1, bot.Purchases);
        Assert.True(bot.StagesCleared == 0, string.Join(" / ", bot.Log));

        // what the server holds, fetched afresh: the gold down by one offer's price and that offer's item in the box
        var offers = Game.Outgame.ShopItemManager.Instance!.ShopItemInfos;
        var bought = offers.Last(o => o.IsSoldOut);
        Assert.Equal(onlyTheCardLeft ? offers.Count : 1, offers.Count(o => o.IsSoldOut));
        var item = Game.Outgame.UIHomeMenuShopCell.OfferItem(bought)!;
        Assert.Equal(onlyTheCardLeft, item.ID == Game.Data.ConfigData.ServerConfigs!.SHOP_RANDOM_CARD_ITEM_ID);
        int price = item.BuyPrice;
        Assert.Contains(bot.Log, l => l.EndsWith($" for {price}", StringComparison.Ordinal) && l.StartsWith("shop: buy ", StringComparison.Ordinal));
        game.Request(() => net.GetUserData());
        Assert.Equal(gold - price, game.Data.UserData.m_gold);
        var box = game.Data.UserData.m_itemBoxInfo.m_itemList;
        Assert.Equal(boxed + 1, box.Count);
        // the random card brings one of the cards
        Assert.Contains(box, r => onlyTheCardLeft ? Game.Data.ItemData.GetItemInfoNew(r.m_itemID)?.Category == Protocol.Rules.EItemCategory.CARD : r.m_itemID == bought.ItemID);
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
