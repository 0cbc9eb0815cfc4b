/*
 * Plays stages headless through StageRun, which steps the game's frames and records the choices
 * and phases the tests read back. Input comes from a callback at the player's choices, from touch
 * scripts fed frame by frame, or from direct calls on the input manager and the player. Most tests
 * note the turn, position or hit points first, step until a condition holds or a frame limit runs
 * out, then compare. The managers, the clip loader and the cosmetic random source are
 * process-wide, so runs are disposed and replaced sources put back before another test relies on
 * them. The last class follows a single pick-up effect from the player to its counter.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Dungeon;
using Game.IngameUI;
using Game.Tests.App;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>Whole stages played headless from a seed and a script of taps, through the real turn loop.</summary>
[Collection("Stage play")]
public sealed class StagePlayTests
{
    /// <summary>
    /// While the player waits with no route, heads for the nearest love item (or a monster carrying one), or the exit steps once they stand:
    /// taps a floor cell a few steps along the shortest way there, short of any monster on it, or the monster that blocks its first step.
    /// </summary>
    private static void WalkToLove(StageRun run)
    {
        var player = run.Player!;
        // A route under way is left to finish; a new tap is made only after it.
        if (player.RouteMoveState == Player.ERouteMoveState.ROUTE_RUN) return;
        var dm = DungeonManager.Instance!;
        var way = PlayBot.ShortestWay(dm, player.Grid, PlayBot.Targets(dm), player.Params.MoveGroundFlag);
        // With nowhere to go no tap is made, and the choice stays open.
        if (way.Count == 0) return;
        var input = GameInputManager.Instance!;
        // The tap may reach no further than PlayBot.TapReach cells, or the end of the way if that
        // is nearer.
        int limit = Math.Min(way.Count, PlayBot.TapReach);
        for (int k = 0; k < limit; k++)
        {
            if (dm.GetEnemyClass(way[k]) is not { } blocker) continue;
            if (k == 0)
            {
                // A monster on the very first cell leaves no step to take, so the tap goes to the
                // monster itself.
                input.SetInputTouchObject(blocker.Owner);
                return;
            }
            // Lowering the limit also ends the loop. With a monster at index 2, limit becomes 2
            // and reach below starts at 1, the cell just before it.
            limit = k;
        }
        // Backs up from the furthest cell to one that passes the walk check; index 0 is the last
        // resort and is taken without it.
        int reach = limit - 1;
        while (reach > 0 && !dm.IsWalkGridsASter(way[reach], player.Params.MoveGroundFlag)) reach--;
        var ground = dm.GetGroundClass(way[reach]);
        if (ground != null) input.SetInputTouchObject(ground.Owner);
    }

    /// <summary>
    /// The kit the scripted player carries in and uses up, one item action at a choice from the second on,
    /// walking to love in between; each action's outcome is read at the following choice.
    /// </summary>
    private sealed class KitScript
    {
        /// <summary>
        /// Played from top to bottom; OnChoose starts an entry and Outcome judges it by the same
        /// item ID and action.
        /// </summary>
        private static readonly (int itemID, CharacterBase.ETurnAction action)[] s_plan =
        {
            (2, CharacterBase.ETurnAction.ITEM_EQUIP_ATTACH),
            (4001, CharacterBase.ETurnAction.ITEM_USE),
            (1002, CharacterBase.ETurnAction.ITEM_THROW),
            (3001, CharacterBase.ETurnAction.ITEM_SHOT),
            (6001, CharacterBase.ETurnAction.CARD_USE),
        };

        /// <summary>
        /// Index of the next entry of s_plan to start, and so also the number already started.
        /// </summary>
        private int m_next;
        /// <summary>
        /// Length of the trace at the last call, which tells a new choice from a repeated call at
        /// the same one.
        /// </summary>
        private int m_lastChoice;
        /// <summary>
        /// The arrow stack's Endurance before the shot, for Outcome to compare with.
        /// </summary>
        private int m_arrows;

        /// <summary>
        /// One line for each action judged; it runs one behind m_next until the following choice is
        /// reached.
        /// </summary>
        public List<string> Outcomes { get; } = new();

        /// <summary>
        /// Icons with no item, or with an item whose SlotNo is not above 0, don't count as carried.
        /// </summary>
        private static IEnumerable<ItemData.ItemInfo> Carried(StageRun run) =>
            run.Game!.ItemMenuClass!.ItemSlotItemIcons.Select(i => i.ItemInfo).Where(i => i is { SlotNo: > 0 })!;

        private static UIItemIcon Icon(StageRun run, int id) =>
            run.Game!.ItemMenuClass!.ItemSlotItemIcons.First(i => i.ItemInfo is { SlotNo: > 0 } info && info.ID == id);

        /// <summary>
        /// With the trace at length 2 the first item goes in and m_next becomes 1. At the next new
        /// length its outcome is read, and only then does the second item start. Any call that
        /// starts no item walks towards love instead.
        /// </summary>
        public void OnChoose(StageRun run)
        {
            bool fresh = run.Trace.Count != m_lastChoice;
            m_lastChoice = run.Trace.Count;
            // The count check keeps the last action from being judged again at later choices, when
            // m_next no longer grows.
            if (fresh && m_next > 0 && Outcomes.Count < m_next) Outcomes.Add(Outcome(run, s_plan[m_next - 1]));
            if (fresh && run.Trace.Count >= 2 && m_next < s_plan.Length)
            {
                var (id, action) = s_plan[m_next++];
                // the bag has few slots, so each item comes in at the choice that uses it
                var bag = run.Game!.ItemMenuClass!;
                // AddItemSlot answers with the slot it used, so anything not above 0 means the
                // item did not get in.
                Assert.True(bag.AddItemSlot(ItemData.GetItemInfoNew(id)!, true, false) > 0, $"no room for {id}: {string.Join(",", Carried(run).Select(i => i.ID))}");
                // Has to be read before the shot, which takes one off the stack.
                if (action == CharacterBase.ETurnAction.ITEM_SHOT) m_arrows = Icon(run, id).ItemInfo!.Endurance;
                var player = run.Player!;
                // The action is set on the player directly, without the menu. The return below
                // keeps a walking tap from being added to the same choice.
                player.SetTurnAction(action);
                player.SetCurrentItemIcon(Icon(run, id));
                return;
            }
            WalkToLove(run);
        }

        /// <summary>
        /// Reads the state the action left behind, not the action itself, so it only tells the
        /// truth once the turn has been played out. For the shot, a stack that is no longer in the
        /// bag gives null, which equals no number and reads as not done.
        /// </summary>
        private string Outcome(StageRun run, (int itemID, CharacterBase.ETurnAction action) step)
        {
            var carried = Carried(run).ToList();
            bool done = step.action switch
            {
                CharacterBase.ETurnAction.ITEM_EQUIP_ATTACH => run.Player!.GetEquipmentSwd()?.ID == step.itemID,
                // one arrow of the stack flew
                CharacterBase.ETurnAction.ITEM_SHOT => carried.FirstOrDefault(i => i.ID == step.itemID)?.Endurance == m_arrows - 1,
                // eaten, thrown and used items leave the bag
                _ => carried.All(i => i.ID != step.itemID),
            };
            return $"{step.action} {(done ? "done" : "not done")}";
        }

        /// <summary>
        /// The outcomes expected in plan order; comparing the whole list makes a missing, failed or
        /// swapped action fail the test.
        /// </summary>
        public static IEnumerable<string> AllDone => s_plan.Select(p => $"{p.action} done");
    }

    /// <summary>
    /// The stage counts as cleared once the clear scene is the active one, which comes after the
    /// last phase of the stage itself.
    /// </summary>
    private static bool Cleared(StageRun run) => run.Boot.ActiveSceneName == nameof(SequenceManager.ESceneType.EventClearScene);

    [Fact]
    public void A_seeded_stage_plays_to_its_clear_the_same_way_twice()
    {
        List<string> first;
        using (var run = new StageRun(1, 7))
        {
            var kit = new KitScript();
            // 30000 frames is the limit for the whole stage; the long message shows where a stuck
            // run stood.
            Assert.True(run.StepUntil(() => Cleared(run), 30000, kit.OnChoose), $"not cleared; state {run.Game?.State}, love {run.Play.Love}, turns {run.Trace.Count}, last {run.Trace.LastOrDefault()}, loves {DungeonManager.Instance?.ItemClassList.Count}, route {run.Player?.RouteMoveState}");
            Assert.True(run.Play.IsClear);
            Assert.True(run.Play.Love >= run.Play.StageInfo!.LoveNum);
            // the exit steps appear once, and the stage ends on them
            Assert.Contains(EState.TURN_MISSION_CLEAR, run.Phases);
            // The last phase recorded must be the clear, so nothing of the turn loop may run after
            // it.
            Assert.Equal(EState.GAMECLEAR, run.Phases[^1]);
            Assert.Equal(KitScript.AllDone, kit.Outcomes);
            // The list is kept past the run's disposal for the comparison below.
            first = run.Trace;
        }
        // Starts only after the first run is disposed, as the two would share the same managers.
        using (var again = new StageRun(1, 7))
        {
            // Needs a KitScript of its own, since a used one has already counted through its plan.
            Assert.True(again.StepUntil(() => Cleared(again), 30000, new KitScript().OnChoose));
            Assert.Equal(first, again.Trace);
        }
    }

    [Fact]
    public void A_tap_on_a_monster_beside_the_player_strikes_it()
    {
        using var run = new StageRun(1, 7);
        run.ToFirstChoice();
        var monster = Game.Debug.IngameDebugCommands.SpawnMonsterWithCard(Game.Data.EMonster.MO_003_ONK_001)!;
        // Gives the new monster two frames in the scene before its position is projected and hit.
        run.Boot.Host.Step(2);
        int hp = monster.Params.HP;
        // Aims half a unit above the monster's origin, at its body and not at the floor under it.
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(monster.Owner.Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f));
        var hit = TouchUtil.GetRaycastHitObject(p);
        bool onIt = false;
        // The ray may hit a child object, so the parents are climbed to see whether the hit
        // belongs to the monster.
        for (var t = hit?.Transform; t != null; t = t.Parent) onIt |= t == monster.Owner.Transform;
        Assert.True(onIt, $"a tap on the monster hits {hit?.Name ?? "nothing"}");
        run.Boot.Host.Tap(new System.Numerics.Vector2(p.X, p.Y));
        int turn = run.Play.Turn;
        // Waits for the next turn's choice or the monster's death, whichever comes first; a
        // killing blow needs no further turn.
        Assert.True(run.StepUntil(() => run.IsChoosing && run.Play.Turn > turn || !monster.IsAlive(), 2000));
        Assert.True(!monster.IsAlive() || monster.Params.HP < hp, $"the monster kept {monster.Params.HP} of {hp}");
    }

    [Fact]
    public void Taps_in_the_window_script_walk_the_player_along_a_searched_route_and_strike()
    {
        using var run = new StageRun(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageWalkEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Checks.TouchScriptConditions.Holds);
        GridPos? start = null;
        // Each round feeds the script before the step, so its touches are there for the frame
        // about to run. The loop stops at the script's end or after 5000 frames, and the asserts
        // below tell the two apart.
        for (int frame = 0; frame < 5000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            // Noted once, at the first choice, before the script has moved the player.
            if (start == null && run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT) start = run.Player!.Grid;
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.NotEqual(start, run.Player!.Grid);
        Assert.True(run.Play.Turn >= 2);
    }

    [Fact]
    public void Taps_on_the_drawn_heart_in_the_window_script_walk_the_player_onto_the_love()
    {
        using var run = new StageRun(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageHeartEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Checks.TouchScriptConditions.Holds);
        GridPos? love = null;
        for (int frame = 0; frame < 5000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            // The target is fixed at the first choice; by the end the love has been picked up and
            // would no longer be found on the floor.
            if (love == null && run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT)
            {
                // the love in the start room, the nearest to the player
                var at = run.Player!.Pos;
                love = DungeonManager.Instance!.ItemClassList.Where(i => i.ItemInfo?.Category == EItemCategory.MISSION_ITEM)
                    .OrderBy(i => System.Numerics.Vector3.Distance(i.Pos, at)).First().Grid;
            }
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.Equal(love, run.Player!.Grid);
        // Exactly one, so the walk picked up no other love on its way.
        Assert.Equal(1, run.Play.m_love);
    }

    [Fact]
    public void A_held_finger_in_the_window_script_turns_the_player_up_without_spending_the_turn()
    {
        using var run = new StageRun(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageTurnEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Checks.TouchScriptConditions.Holds);
        int? turn = null;
        for (int frame = 0; frame < 3000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            // The turn number at the first choice; it must be the same after the hold, which shows
            // that turning costs nothing.
            if (turn == null && run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT) turn = run.Play.Turn;
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.Equal(EDirection.UP, run.Player!.Direction);
        Assert.Equal(turn, run.Play.Turn);
    }

    [Fact]
    public void Taps_in_the_window_script_open_the_whole_floor_map_and_close_it_without_reaching_the_field()
    {
        using var run = new StageRun(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageMiniMapEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Checks.TouchScriptConditions.Holds);
        GridPos? start = null;
        int? turn = null;
        bool wide = false;
        for (int frame = 0; frame < 3000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            if (start == null && run.IsChoosing)
            {
                start = run.Player!.Grid;
                turn = run.Play.Turn;
            }
            // Latches the sight of the open map, since the script has closed it again by the time
            // the asserts run.
            wide |= run.Game?.MiniMapClass is { Mode: UIMiniMap.EMode.Wide, m_widePanel.ActiveSelf: true };
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.True(wide);
        var map = run.Game!.MiniMapClass!;
        Assert.Equal(UIMiniMap.EMode.Nomal, map.Mode);
        Assert.True(map.m_normalPanel!.ActiveSelf);
        // An unchanged cell and turn show that no tap went through the map to the field.
        Assert.Equal(start, run.Player!.Grid);
        Assert.Equal(turn, run.Play.Turn);
    }

    /// <summary>Every cosmetic draw answers its lowest or its highest value.</summary>
    private sealed class CosmeticExtreme(bool high) : ZorRandom.IRandomSource
    {
        /// <summary>
        /// The upper bound is exclusive for whole numbers: Range(0, 3) answers 0 or 2. The float
        /// version answers its bound itself.
        /// </summary>
        public int Range(int min, int maxExclusive) => high ? maxExclusive - 1 : min;
        public float Range(float min, float max) => high ? max : min;
    }

    /// <summary>Frames from the card's choice to the next choice, the player having idled first.</summary>
    private static int CardUseFrames(bool highCosmetics)
    {
        // Set before the stage is built, so the draws made while it starts are extreme too.
        ZorRandom.SetSystemSourceForTests(new CosmeticExtreme(highCosmetics));
        try
        {
            using var run = new StageRun(1, 7);
            Assert.True(run.StepUntil(() => run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT, 600));
            // idle long enough for an idle variation to come up
            run.StepUntil(() => false, 600);
            var card = ItemData.GetItemInfoNew(6001)!;
            var bag = run.Game!.ItemMenuClass!;
            int slot = bag.AddItemSlot(card, true, false);
            Assert.True(slot > 0);
            var player = run.Player!;
            // The card goes in straight through the player, so the count of frames holds no menu
            // handling.
            player.SetCurrentItemIcon(bag.GetItemSlotItemIconClass(slot));
            player.TurnAction = CharacterBase.ETurnAction.CARD_USE;
            int turn = run.Play.Turn;
            int from = run.Boot.Host.Context.Clock.FrameCount;
            // The turn has to move on as well, because the state is still the choice when the wait
            // begins.
            Assert.True(run.StepUntil(() => run.Play.Turn > turn && run.Game.State == EState.TURN_PLAYER_ACTION_SELECT, 3000));
            Assert.Equal(CharacterBase.ECardUseState.NONE, player.CardUseState);
            return run.Boot.Host.Context.Clock.FrameCount - from;
        }
        finally
        {
            // The source is static, so it is put back even when an assert throws.
            ZorRandom.SetSystemSourceForTests(null);
        }
    }

    /// <summary>
    /// Compares the two ends of the cosmetic range; a card use that waited on something drawn at
    /// random would give two different counts.
    /// </summary>
    [Fact]
    public void A_card_use_takes_the_same_frames_whatever_the_cosmetic_draws() =>
        Assert.Equal(CardUseFrames(false), CardUseFrames(true));

    /// <summary>Waits for the stage music and seeks it, so a resume shows where it picked up.</summary>
    private static ESound SeekStageMusic(StageRun run, double at)
    {
        // The seek waits until the stage track is really playing, so the time is set on that track
        // and not on one it replaces.
        var sound = SoundManager.Instance!;
        var id = run.Play.StageInfo!.BgmID;
        Assert.True(run.StepUntil(() => sound.IsPlayBGM(id), 300), $"no stage music; {sound.PlayingBgmID} playing");
        sound.m_bgmSource!.Time = at;
        return id;
    }

    private static void AssertMusicResumed(ESound id, double at)
    {
        var sound = SoundManager.Instance!;
        Assert.True(sound.IsPlayBGM(id), $"{sound.PlayingBgmID} playing");
        // The track plays on between the resume and this check, hence up to 5 s above the mark. A
        // restart from the top would read near 0 and fail.
        Assert.InRange(sound.GetPlayTimeBGM(), at - 0.01, at + 5);
    }

    [Fact]
    public void At_zero_hit_points_the_game_over_opens_and_a_continue_revives_to_full()
    {
        // Declared before the run, so the silent loader is in place when the stage asks for its
        // music and is taken away only after the run is disposed.
        using var tracks = new SilentTracks();
        using var run = new StageRun(1, 3).ToFirstChoice();
        var music = SeekStageMusic(run, 12.5);
        run.Player!.Params.HP = 0;
        // Setting the hit points only prepares the death; the strike spends the turn so that the
        // turn loop comes to it.
        GameInputManager.Instance!.OnClickAttackButton();
        Assert.True(run.StepUntil(() => run.Game!.GameOverClass is { State: Game.IngameUI.UIGameOver.EState.ShowContinue }, 2000));
        Assert.False(run.Play.IsClear);
        Assert.False(SoundManager.Instance!.IsPlayBGM(music));
        int turn = run.Play.Turn;
        // the screen hands back as after a paid continue
        run.Game!.GameOverClass!.ChangeState(Game.IngameUI.UIGameOver.EState.ToContinue);
        Assert.True(run.StepUntil(() => run.IsChoosing, 2000));
        Assert.Equal(run.Player.Params.HPMax, run.Player.Params.HP);
        // The continue leads into the very next turn and skips none.
        Assert.Equal(turn + 1, run.Play.Turn);
        AssertMusicResumed(music, 12.5);
    }

    [Fact]
    public void At_zero_hit_points_a_revival_card_stands_the_player_up_at_20_without_the_game_over_screen()
    {
        using var tracks = new SilentTracks();
        using var run = new StageRun(1, 3).ToFirstChoice();
        var bag = run.Game!.ItemMenuClass!;
        Assert.True(bag.AddItemSlot(ItemData.GetItemInfoNew(6014)!, true, false) > 0);
        Assert.True(run.Player!.HasRevivalCard());
        var music = SeekStageMusic(run, 12.5);
        int turn = run.Play.Turn;
        run.Player.Params.HP = 0;
        run.Input.OnClickAttackButton();
        // Watched on every frame inside the wait, because a screen that opened and closed again
        // would not show at the end.
        bool screenShown = false;
        Assert.True(run.StepUntil(() =>
        {
            screenShown |= run.Game.GameOverClass is { Owner.ActiveSelf: true };
            return run.IsChoosing && run.Play.Turn > turn;
        }, 3000), $"no new turn; state {run.Game.State}");
        Assert.False(screenShown);
        Assert.Contains(EState.GAMEOVER_CARD_REVIVAL, run.Phases);
        Assert.Equal(CardRevivalHP, run.Player.Params.HP);
        Assert.Equal(turn + 1, run.Play.Turn);
        // The revival uses the card up.
        Assert.False(run.Player.HasRevivalCard());
        AssertMusicResumed(music, 12.5);
    }
}

/// <summary>Love and gold picked up on a real stage fly from the player to their HUD counter.</summary>
[Collection("Stage play")]
public sealed class PickUpFlightTests
{
    [Theory]
    [InlineData(ItemData.MissionLoveItemID, EffectBase.EEffect.FX_IG_022_MIS_001_Get_Trajectory)]
    [InlineData(ItemData.GoldItemID, EffectBase.EEffect.FX_IG_023_MNY_001_Get_Trajectory)]
    public void A_pick_up_flies_in_a_second_from_the_player_on_the_screen_to_its_counter(int itemID, EffectBase.EEffect trajectory)
    {
        // The item is put on the player's own cell, so the pick-up needs no walk and the flight
        // starts from a known point.
        using var run = new StageRun(1, 7).ToFirstChoice();
        var player = run.Player!;
        var hud = run.Game!.IngameHudClass!;
        bool love = itemID == ItemData.MissionLoveItemID;
        var counter = love ? hud.LoveRootObject : hud.GoldRootObject;
        run.Dungeon.CreateItem(ItemData.GetItemInfoNew(itemID)!, player.Grid, EDirection.NONE, false);
        run.Boot.Host.Step(2);
        int loveBefore = run.Play.Love;

        // Both ends are worked out before the pick-up, in the effect layer's coordinates, where
        // the flight's position can be compared with them directly.
        var start = EffectManager.ScreenToLayer(Engine.Rendering.Camera.Main!.WorldToScreenPoint(player.Pos) with { Z = 0f });
        var end = EffectManager.ScreenToLayer(Player.CounterScreenPoint(counter)!.Value);
        Assert.True(player.PrecheckFootItem());
        // Entering the foot check directly triggers the pick-up without a turn being played.
        player.State = CharacterBase.EState.ITEM_FOOT_CHECK;
        // the pick-up, and the frame the effects wait before they show
        run.Boot.Host.Step(2);

        // Exactly one live effect of this kind may exist; a second flight for the same item would
        // fail here.
        var flight = Assert.Single(Objects.FindAll<EffectBase>(), e => e.EffectID == trajectory && e.IsAlive());
        float span = System.Numerics.Vector3.Distance(start, end);
        Assert.True(span > 0f);
        // The tolerance is 2% of the flight's length, so it scales with the distance to the
        // counter.
        Assert.True(System.Numerics.Vector3.Distance(flight.Transform.Position, start) < 0.02f * span, $"the flight set out at {flight.Transform.Position}, not {start}");
        if (love)
        {
            Assert.Equal(loveBefore + 1, run.Play.Love);
            var burst = Assert.Single(Objects.FindAll<EffectIG012Mis001Get>(), e => e.IsAlive());
            // The burst throws as many particles as the love total after the pick-up, not one for
            // the item just taken.
            Assert.Equal(run.Play.Love, burst.m_particleSystem!.Bursts[0].Count);
        }

        var last = flight.Transform.Position;
        int frames = 0;
        while (flight.IsAlive() && frames < 120)
        {
            // Taken before each step, so it keeps the last place seen while the flight was still
            // alive.
            last = flight.Transform.Position;
            run.Boot.Host.Step();
            frames++;
        }
        Assert.False(flight.IsAlive(), "the flight never ended");
        // a second at 60 frames a second, less the frames already seen
        Assert.InRange(frames, 56, 61);
        Assert.True(System.Numerics.Vector3.Distance(last, end) < 0.02f * span, $"the flight ended at {last}, not {end}");
    }
}
