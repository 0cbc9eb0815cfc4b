/*
 * Plays spawned monsters through the real turn loop on a booted stage. Stage enters the dungeon
 * directly and waits for the player's first choice. Each test then spawns a species with its card
 * through the debug command, attacks for a few turns, plays the card and checks that no errors
 * were recorded. The tests steer through static managers and start options, so a Stage must be
 * disposed before another is made.
 */
using Engine.Device;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Debug;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.App;
using static Game.Battle.GameManager;

namespace Game.Tests.Debug;

/// <summary>Species brought onto a real stage by the debug command, played through the turn loop with their card.</summary>
[Collection("Stage play")]
public sealed class DebugSpawnStageTests
{
    /// <summary>
    /// Upper bound on the attacks in the first test; its loop stops sooner once the species has
    /// shown what is expected.
    /// </summary>
    private const int Turns = 6;

    /// <summary>A stage entered directly, stepped until the player's first choice.</summary>
    private sealed class Stage : IDisposable
    {
        public Booted Boot { get; } = new();

        public Stage()
        {
            // The options must be set before Host.Start, which enters the dungeon scene. They are
            // static, so Dispose clears them again, or a later boot would also go straight to this
            // stage.
            StartOptions.DirectStageID = 1;
            StartOptions.DirectStageSeed = 7;
            GameManager.ResetStageMusic();
            Boot.Host.Start(nameof(SequenceManager.ESceneType.DungeonScene));
            Assert.True(UntilChoice(900));
        }

        public GameManager Game => GameManager.Instance!;
        public Player Player => PlayerManager.Instance!.PlayerClass!;

        /// <summary>
        /// Reads as 0 while there is no DataManager, so it can be asked during boot.
        /// </summary>
        public int Turn => DataManager.Instance?.IngamePlayData.Turn ?? 0;

        /// <summary>Frames until the player chooses in a later turn than now (or, at the start, at all).</summary>
        public bool UntilChoice(int maxFrames)
        {
            // Remembers the turn at the time of the call, because the state may still be the
            // choice just made. Called in turn 3, it ignores that choice and waits for one in turn
            // 4. Before a GameManager exists it starts from 0, so the choice in turn 1 already
            // counts.
            int turn = GameManager.Instance == null ? 0 : Turn;
            return Boot.Host.RunUntil(() => GameManager.Instance?.State == EState.TURN_PLAYER_ACTION_SELECT && Turn > turn, maxFrames);
        }

        public void Dispose()
        {
            StartOptions.DirectStageID = 0;
            StartOptions.DirectStageSeed = null;
            Boot.Dispose();
        }
    }

    // what the species shows on the floor within a few turns of standing beside the player
    [Theory]
    [InlineData(EMonster.MO_003_ONK_001, "skill")]
    [InlineData(EMonster.MO_005_SIK_001, "skill")]
    [InlineData(EMonster.MO_007_RKS_001, "skill")]
    [InlineData(EMonster.MO_010_HNY_001, "skill on a poisoned player")]
    [InlineData(EMonster.MO_014_OKM_001, "skill")]
    [InlineData(EMonster.MO_019_OBK_001, "skill")]
    [InlineData(EMonster.MO_020_MSS_001, "skill")]
    [InlineData(EMonster.MO_023_KOT_001, "skill")]
    [InlineData(EMonster.MO_056_FUJ_001, "strikes the player beside it")]
    [InlineData(EMonster.MO_057_ING_001, "skill")]
    [InlineData(EMonster.MO_015_ASH_001, "ash pile")]
    public void The_spawned_species_acts_in_the_turn_loop_and_its_card_is_used(EMonster id, string shows)
    {
        using var stage = new Stage();
        var row = MonsterData.s_monsterDataList.First(r => r.m_id == id);
        // Raised before the spawn, so that the skill comes up within the few turns the test
        // allows.
        row.m_skillRate = 10000;
        var player = stage.Player;
        player.Params.HPMax = 999;
        player.Params.HP = 999;
        // This species is expected to use its skill on a poisoned player, so the poison is laid on
        // before the first turn.
        if (shows == "skill on a poisoned player") player.AddStatus(ECharacterStatus.ST_002_Poison, 20, 1f, 0);
        var bag = stage.Game.ItemMenuClass!;
        // Counted before the spawn, because the command must add exactly one card to the bag as
        // well as the monster.
        int cardsBefore = bag.ItemSlotItemNum;

        var monster = IngameDebugCommands.SpawnMonsterWithCard(id);
        Assert.NotNull(monster);
        // Compares with the class the registry builds for this id, so a monster of another or a
        // more general class fails.
        Assert.IsType(MonsterRegistry.CreateSpecies(id)!.GetType(), monster);
        // Collects the squares next to the player in each direction; the monster must stand on one
        // of them to act at close range.
        Assert.Contains(monster!.Grid, Enumerable.Range(0, (int)EDirection.MAX).Select(d => Field.GetDirectionGrid(player.Grid, (EDirection)d)));
        Assert.Equal(cardsBefore + 1, bag.ItemSlotItemNum);
        // sturdy enough to live through the player's blows, except the one that should fall
        monster.Params.HPMax = shows == "ash pile" ? 1 : 9999;
        // Starts at full health: 1 for the ash pile case, where the monster has to fall to leave
        // the pile, and 9999 for the others.
        monster.Params.HP = monster.Params.HPMax;

        var dm = DungeonManager.Instance!;
        bool struck = false;
        for (int t = 0; t < Turns && !Shown(); t++)
        {
            // Read anew each turn, after the last top-up, so that only damage from this turn
            // counts as a strike.
            int before = player.Params.HP;
            // Once the monster is dead its square is no longer used; the player's own square takes
            // its place, and the attack still passes the turn.
            player.SetDirection(Field.GetTargetDirection(player.Grid, monster.IsAlive ? monster.Grid : player.Grid));
            GameInputManager.Instance!.OnClickAttackButton();
            Assert.True(stage.UntilChoice(3000), $"turn {t}: no new choice; state {stage.Game.State}");
            // Must come before the top-up below, which could hide the loss. Once true it stays
            // true, so a single hit in any turn is enough.
            struck |= player.Params.HP < before;
            // the stage keeps the player's own maximum; only the test's hit points are topped up
            player.Params.HP = Math.Max(player.Params.HP, 500);
        }
        Assert.True(Shown(), $"{id} never showed '{shows}' in {Turns} turns");

        // then the card, played from the bag like a tap on it
        player.SetCurrentItemIcon(bag.ItemSlotItemIcons.First(i => i.ItemInfo?.ID == row.m_dropCardID));
        // The icon is set before the action, so the card to play is known when the turn loop takes
        // up the card use.
        player.TurnAction = CharacterBase.ETurnAction.CARD_USE;
        Assert.True(stage.UntilChoice(4000), $"the card never ended; state {stage.Game.State}");
        // Besides the new turn, the card state must be back to NONE, which shows that the card ran
        // to its end and did not stay half played.
        Assert.Equal(CharacterBase.ECardUseState.NONE, player.CardUseState);
        Assert.True(Diagnostics.Errors().Count == 0, string.Join("; ", Diagnostics.Errors().Select(e => e.Source + ": " + e.Message)));

        // Asked before each turn and once after the loop. An ash pile is looked for among the
        // dungeon's gimmicks, a strike is taken from the recorded flag, and both skill texts fall
        // to the last case, which needs at least one skill use.
        bool Shown() => shows switch
        {
            "ash pile" => dm.GimmickClassList.Any(g => g is GimmickAshBone),
            "strikes the player beside it" => struck,
            _ => monster.m_skillCount > 0,
        };
    }

    // the species 024 to 052 but the four bosses: each stands a few turns beside the player on the real loop, then its card is played
    [Theory]
    [InlineData(EMonster.MO_024_KDM_001)]
    [InlineData(EMonster.MO_025_KOM_001)]
    [InlineData(EMonster.MO_025_KOM_002)]
    [InlineData(EMonster.MO_025_KOM_003)]
    [InlineData(EMonster.MO_026_HNB_001)]
    [InlineData(EMonster.MO_027_TNG_001)]
    [InlineData(EMonster.MO_028_KAG_001)]
    [InlineData(EMonster.MO_030_NNJ_001)]
    [InlineData(EMonster.MO_031_DRM_001)]
    [InlineData(EMonster.MO_032_ASR_001)]
    [InlineData(EMonster.MO_033_TNK_001)]
    [InlineData(EMonster.MO_034_BSH_001)]
    [InlineData(EMonster.MO_038_KEN_001)]
    [InlineData(EMonster.MO_039_DSW_001)]
    [InlineData(EMonster.MO_040_HMG_001)]
    [InlineData(EMonster.MO_041_GYA_001)]
    [InlineData(EMonster.MO_042_KMT_001)]
    [InlineData(EMonster.MO_043_YUM_001)]
    [InlineData(EMonster.MO_044_WGK_001)]
    [InlineData(EMonster.MO_045_TNY_001)]
    [InlineData(EMonster.MO_046_KPG_001)]
    [InlineData(EMonster.MO_047_KLR_001)]
    [InlineData(EMonster.MO_048_KNK_001)]
    [InlineData(EMonster.MO_049_OHK_001)]
    [InlineData(EMonster.MO_051_TAK_001)]
    [InlineData(EMonster.MO_052_SZU_001)]
    public void A_species_from_024_to_052_but_the_bosses_plays_its_turns_and_its_card_on_the_real_loop(EMonster id)
    {
        using var stage = new Stage();
        var row = MonsterData.s_monsterDataList.First(r => r.m_id == id);
        // The rate is raised here too, but no particular skill is asserted. The test only asks
        // that the turns and the card end without errors.
        row.m_skillRate = 10000;
        var player = stage.Player;
        player.Params.HPMax = 999;
        player.Params.HP = 999;
        var bag = stage.Game.ItemMenuClass!;

        var monster = IngameDebugCommands.SpawnMonsterWithCard(id);
        Assert.NotNull(monster);
        Assert.IsType(MonsterRegistry.CreateSpecies(id)!.GetType(), monster);
        // Far more health than the player's blows should take in three turns, so the monster stays
        // to act.
        monster!.Params.HPMax = 9999;
        monster.Params.HP = 9999;

        for (int t = 0; t < 3; t++)
        {
            // A monster can be gone before the last turn, for instance through its own action. The
            // player then keeps its direction, and the attack still moves the loop on.
            if (monster.IsAlive) player.SetDirection(Field.GetTargetDirection(player.Grid, monster.Grid));
            GameInputManager.Instance!.OnClickAttackButton();
            Assert.True(stage.UntilChoice(3000), $"turn {t}: no new choice; state {stage.Game.State}");
            // Only lifts health below 500: 420 becomes 500, while 800 stays. This keeps the player
            // alive for the card.
            player.Params.HP = Math.Max(player.Params.HP, 500);
        }

        // Looked up only after the turns, so the card must still be in the bag by then. A missing
        // one fails at the assertion and not inside the search.
        var card = bag.ItemSlotItemIcons.FirstOrDefault(i => i.ItemInfo?.ID == row.m_dropCardID);
        Assert.NotNull(card);
        player.SetCurrentItemIcon(card!);
        player.TurnAction = CharacterBase.ETurnAction.CARD_USE;
        // A card that hangs leaves little to go on, so the message gathers the states of both
        // fighters and each diagnostic above Info level.
        Assert.True(stage.UntilChoice(4000), $"the card never ended; state {stage.Game.State}; monster {monster.State} {monster.IsAlive} {monster.GetSubActionState(CharacterBase.ESubAction.Damage)}; player {player.State} {player.CardUseState}; " + string.Join(" | ", Diagnostics.Snapshot().Where(e => e.Level != DiagnosticLevel.Info).Select(e => e.Source + ": " + e.Message)));
        Assert.Equal(CharacterBase.ECardUseState.NONE, player.CardUseState);
        // Covers the errors recorded over the whole stage, not only those from the card, and lists
        // each with its source.
        Assert.True(Diagnostics.Errors().Count == 0, string.Join("; ", Diagnostics.Errors().Select(e => e.Source + ": " + e.Message)));
    }
}
