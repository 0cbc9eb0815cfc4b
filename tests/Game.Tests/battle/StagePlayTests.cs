using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Tests.App;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>Whole stages played headless from a seed and a script of taps, through the real turn loop.</summary>
[Collection("Stage play")]
public sealed class StagePlayTests
{
    /// <summary>One line per full turn start: turn, player cell and HP, every monster's cell and HP.</summary>
    private sealed class Run : IDisposable
    {
        public Booted Boot { get; } = new();
        public List<string> Trace { get; } = new();
        public List<EState> Phases { get; } = new();

        public Run(int stage, int seed)
        {
            StartOptions.DirectStageID = stage;
            StartOptions.DirectStageSeed = seed;
            ResetStageMusic();
            Boot.Host.Start(nameof(SequenceManager.ESceneType.DungeonScene));
        }

        public GameManager? Game => GameManager.Instance;
        public Player? Player => PlayerManager.Instance?.PlayerClass;
        public IngamePlayData Play => DataManager.Instance!.IngamePlayData;

        /// <summary>Steps frames, noting every phase change and each full turn start, until the condition or the limit.</summary>
        public bool StepUntil(Func<bool> done, int maxFrames, Action<Run>? onChoose = null)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return true;
                var before = Game?.State;
                Boot.Host.Step();
                var now = Game?.State;
                if (now != null && now != before)
                {
                    Phases.Add(now.Value);
                    if (now == EState.TURN_PLAYER_ACTION_SELECT) Trace.Add(TraceLine());
                }
                if (now == EState.TURN_PLAYER_ACTION_SELECT) onChoose?.Invoke(this);
            }
            return done();
        }

        private string TraceLine()
        {
            var p = Player!;
            var line = $"{Play.Turn} {p.Grid} {p.Params.HP}";
            foreach (var m in DungeonManager.Instance!.EnemyClassList) line += $" | {m.Grid} {m.Params.HP}";
            return line;
        }

        public void Dispose()
        {
            StartOptions.DirectStageID = 0;
            StartOptions.DirectStageSeed = null;
            Boot.Dispose();
        }
    }

    /// <summary>The player's search looks only so far, so the script taps a cell at most this many steps along its own way.</summary>
    private const int TapReach = 6;

    /// <summary>
    /// While the player waits with no route, heads for the nearest love item (or a monster carrying one), or the exit steps once they stand:
    /// taps a floor cell a few steps along the shortest way there, short of any monster on it, or the monster that blocks its first step.
    /// </summary>
    private static void WalkToLove(Run run)
    {
        var player = run.Player!;
        if (player.RouteMoveState == Player.ERouteMoveState.ROUTE_RUN) return;
        var dm = DungeonManager.Instance!;
        var targets = dm.GetStepsGimmickClass() is { } steps && steps.IsAppear()
            ? new List<GridPos> { steps.Grid }
            : dm.ItemClassList.Where(i => i.IsAlive() && i.ItemInfo?.Category == EItemCategory.MISSION_ITEM).Select(i => i.Grid)
                // a monster that picked love up drops it when struck down
                .Concat(dm.EnemyClassList.Where(m => m.IsAlive() && m.m_haveItems.Any(i => i.Category == EItemCategory.MISSION_ITEM)).Select(m => m.Grid))
                .ToList();
        // no love left lying about: the rest drops from the monsters, so hunt them
        if (targets.Count == 0) targets = dm.EnemyClassList.Where(m => m.IsAlive()).Select(m => m.Grid).ToList();
        var way = ShortestWay(dm, player.Grid, targets, player.Params.MoveGroundFlag);
        if (way.Count == 0) return;
        var input = GameInputManager.Instance!;
        int limit = Math.Min(way.Count, TapReach);
        for (int k = 0; k < limit; k++)
        {
            if (dm.GetEnemyClass(way[k]) is not { } blocker) continue;
            if (k == 0)
            {
                input.SetInputTouchObject(blocker.Owner);
                return;
            }
            limit = k;
        }
        int reach = limit - 1;
        while (reach > 0 && !dm.IsWalkGridsASter(way[reach], player.Params.MoveGroundFlag)) reach--;
        var ground = dm.GetGroundClass(way[reach]);
        if (ground != null) input.SetInputTouchObject(ground.Owner);
    }

    /// <summary>Breadth-first over walkable cells (monsters do not block) to the nearest target; the cells after the start.</summary>
    private static List<GridPos> ShortestWay(DungeonManager dm, GridPos from, List<GridPos> targets, EGroundFlag bits)
    {
        var goals = targets.ToHashSet();
        var parent = new Dictionary<GridPos, GridPos> { [from] = from };
        var queue = new Queue<GridPos>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var g = queue.Dequeue();
            if (goals.Contains(g) && g != from)
            {
                var way = new List<GridPos>();
                for (var c = g; c != from; c = parent[c]) way.Add(c);
                way.Reverse();
                return way;
            }
            for (int d = 0; d < (int)EDirection.MAX; d++)
            {
                var n = Field.GetDirectionGrid(g, (EDirection)d);
                if (parent.ContainsKey(n) || !(goals.Contains(n) || dm.IsWalkGrid(n, false, bits))) continue;
                parent[n] = g;
                queue.Enqueue(n);
            }
        }
        return new List<GridPos>();
    }

    private static bool Cleared(Run run) => run.Boot.ActiveSceneName == nameof(SequenceManager.ESceneType.EventClearScene);

    [Fact]
    public void A_seeded_stage_plays_to_its_clear_the_same_way_twice()
    {
        List<string> first;
        using (var run = new Run(1, 7))
        {
            Assert.True(run.StepUntil(() => Cleared(run), 30000, WalkToLove), $"not cleared; state {run.Game?.State}, love {run.Play.Love}, turns {run.Trace.Count}, last {run.Trace.LastOrDefault()}, loves {DungeonManager.Instance?.ItemClassList.Count}, route {run.Player?.RouteMoveState}");
            Assert.True(run.Play.IsClear);
            Assert.True(run.Play.Love >= run.Play.StageInfo!.LoveNum);
            // the exit steps appear once, and the stage ends on them
            Assert.Contains(EState.TURN_MISSION_CLEAR, run.Phases);
            Assert.Equal(EState.GAMECLEAR, run.Phases[^1]);
            first = run.Trace;
        }
        using (var again = new Run(1, 7))
        {
            Assert.True(again.StepUntil(() => Cleared(again), 30000, WalkToLove));
            Assert.Equal(first, again.Trace);
        }
    }

    [Fact]
    public void Taps_in_the_window_script_walk_the_player_along_a_searched_route_and_strike()
    {
        using var run = new Run(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageWalkEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Debug.TouchScriptConditions.Holds);
        GridPos? start = null;
        for (int frame = 0; frame < 5000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            if (start == null && run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT) start = run.Player!.Grid;
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.NotEqual(start, run.Player!.Grid);
        Assert.True(run.Play.Turn >= 2);
    }

    [Fact]
    public void A_held_finger_in_the_window_script_turns_the_player_up_without_spending_the_turn()
    {
        using var run = new Run(1, 7);
        var script = Game.Tests.Outgame.OutgameServerHost.Script("Stage/StageTurnEN");
        var player = new Engine.Input.TouchScriptPlayer(script, Game.Debug.TouchScriptConditions.Holds);
        int? turn = null;
        for (int frame = 0; frame < 3000 && !player.IsDone; frame++)
        {
            player.BeforeFrame(run.Boot.Host.Context);
            run.Boot.Host.Step();
            if (turn == null && run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT) turn = run.Play.Turn;
        }
        Assert.True(player.IsDone);
        Assert.Null(player.Failure);
        Assert.Equal(EDirection.UP, run.Player!.Direction);
        Assert.Equal(turn, run.Play.Turn);
    }

    /// <summary>Every cosmetic draw answers its lowest or its highest value.</summary>
    private sealed class CosmeticExtreme(bool high) : ZorRandom.IRandomSource
    {
        public int Range(int min, int maxExclusive) => high ? maxExclusive - 1 : min;
        public float Range(float min, float max) => high ? max : min;
    }

    /// <summary>Frames from the card's choice to the next choice, the player having idled first.</summary>
    private static int CardUseFrames(bool highCosmetics)
    {
        ZorRandom.SetSystemSourceForTests(new CosmeticExtreme(highCosmetics));
        try
        {
            using var run = new Run(1, 7);
            Assert.True(run.StepUntil(() => run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT, 600));
            // idle long enough for an idle variation to come up
            run.StepUntil(() => false, 600);
            var card = ItemData.GetItemInfoNew(6001)!;
            var bag = run.Game!.ItemMenuClass!;
            int slot = bag.AddItemSlot(card, true, false);
            Assert.True(slot > 0);
            var player = run.Player!;
            player.SetCurrentItemIcon(bag.GetItemSlotItemIconClass(slot));
            player.TurnAction = CharacterBase.ETurnAction.CARD_USE;
            int turn = run.Play.Turn;
            int from = run.Boot.Host.Context.Clock.FrameCount;
            Assert.True(run.StepUntil(() => run.Play.Turn > turn && run.Game.State == EState.TURN_PLAYER_ACTION_SELECT, 3000));
            Assert.Equal(CharacterBase.ECardUseState.NONE, player.CardUseState);
            return run.Boot.Host.Context.Clock.FrameCount - from;
        }
        finally
        {
            ZorRandom.SetSystemSourceForTests(null);
        }
    }

    [Fact]
    public void A_card_use_takes_the_same_frames_whatever_the_cosmetic_draws() =>
        Assert.Equal(CardUseFrames(false), CardUseFrames(true));

    [Fact]
    public void At_zero_hit_points_the_game_over_opens_and_a_continue_revives_to_full()
    {
        using var run = new Run(1, 3);
        Assert.True(run.StepUntil(() => run.Game?.State == EState.TURN_PLAYER_ACTION_SELECT, 600));
        run.Player!.Params.HP = 0;
        GameInputManager.Instance!.OnClickAttackButton();
        Assert.True(run.StepUntil(() => run.Game!.GameOverClass is { m_isOpen: true }, 2000));
        Assert.False(run.Play.IsClear);
        int turn = run.Play.Turn;
        run.Game!.GameOverClass!.Continue();
        Assert.True(run.StepUntil(() => run.Game.State == EState.TURN_PLAYER_ACTION_SELECT, 2000));
        Assert.Equal(run.Player.Params.HPMax, run.Player.Params.HP);
        Assert.Equal(turn + 1, run.Play.Turn);
    }
}
