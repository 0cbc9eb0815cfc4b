using Engine.Device;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.App;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>
/// Plays stages with random legal choices drawn from its own seeded generator, entering the turn
/// through the field input and the bag's item window, as a tap would: walks to a reachable cell, strikes,
/// taps a monster, turns, and eats, throws, shoots, equips, puts down and uses what it carries.
/// A stage ends on its clear or its game over (sometimes after a continue), and the next begins on
/// a stage of the next world (or after a number of turns). Each stage is checked for thrown exceptions, diagnostics errors,
/// watchdog warnings, and a choice, a turn or a stage's end that lasts longer than <see cref="TurnBound"/>,
/// which is reported with what the stage was waiting on.
/// </summary>
internal sealed class RandomPlayer
{
    /// <summary>Game seconds each phase may last: the choice, the turn from the choice to the next, the stage's end; several times the watchdog's wait.</summary>
    public const double TurnBound = 3 * CharacterBase.WaitWatchdogTime;

    /// <summary>First stage row of each world, and how many rows the world has.</summary>
    private static readonly (int first, int count)[] s_worlds = { (1, 28), (29, 64), (93, 64), (157, 64), (221, 64) };

    /// <summary>Frames a stage may spend before its first choice, or between the end of a stage and its screen.</summary>
    private const int SetUpFrames = 1200;

    /// <summary>Random play rarely clears, so a stage gives way to the next after this many turns and every world comes round.</summary>
    private const int StageTurns = 100;

    private const int WalkReach = 6;
    private const int KitItems = 4;

    private readonly Random m_random;

    public RandomPlayer(int seed) => m_random = new Random(seed);

    /// <summary>One line per choice: the stage, the turn, the player's cell and HP, and the choice made.</summary>
    public List<string> Trace { get; } = new();

    public List<string> Faults { get; } = new();

    /// <summary>Card uses that outlasted the watchdog's wait and still ended within the bound, with their length.</summary>
    public List<string> LongCardUses { get; } = new();

    /// <summary>The trace lines of the last stage played.</summary>
    public IEnumerable<string> StageTrace => Trace.Skip(m_stageTraceStart);

    private int m_stageTraceStart;

    public int Turns { get; private set; }
    public int Stages { get; private set; }
    public int Clears { get; private set; }
    public int GameOvers { get; private set; }
    public int Continues { get; private set; }

    /// <summary>Plays stage after stage until the given number of turns has been chosen or a fault is found.</summary>
    public void Play(int turns)
    {
        for (int world = 0; Turns < turns && Faults.Count == 0; world = (world + 1) % s_worlds.Length)
        {
            var (first, count) = s_worlds[world];
            PlayStage(first + m_random.Next(count), m_random.Next(1, int.MaxValue), turns);
        }
    }

    private void PlayStage(int stage, int seed, int turnLimit)
    {
        using var run = new StageRun(stage, seed);
        PlayOn(run, stage, seed, turnLimit);
    }

    /// <summary>Plays the stage the run entered until it ends, gives way to the next, or the turns run out.</summary>
    public void PlayOn(StageRun run, int stage, int seed, int turnLimit)
    {
        Stages++;
        m_stageTraceStart = Trace.Count;
        string where = $"stage {stage} seed {seed}";
        try
        {
            if (!run.StepUntil(() => run.IsChoosing, SetUpFrames))
            {
                Faults.Add($"{where}: no first choice; waiting on {WaitingOn(run)}");
                return;
            }
            GiveKit(run);
            int continues = 0;
            var phase = EPhase.Choosing;
            double phaseStart = Engine.Core.Clock.Time;
            Trace.Add($"{stage} {run.Play.Turn} {run.Player!.Grid} {run.Player.Params.HP}");
            int stageEnd = Math.Min(turnLimit, Turns + StageTurns);
            double cardStart = -1;
            while (Turns < stageEnd)
            {
                NoteCardUse(run, where, ref cardStart);
                var now = run.IsChoosing ? EPhase.Choosing : IsEnding(run) ? EPhase.Ending : EPhase.Acting;
                if (now != phase)
                {
                    // a turn counts once its choice has been taken
                    if (phase == EPhase.Choosing) Turns++;
                    phase = now;
                    phaseStart = Engine.Core.Clock.Time;
                    if (now == EPhase.Choosing) Trace.Add($"{stage} {run.Play.Turn} {run.Player!.Grid} {run.Player!.Params.HP}");
                }
                else if (Engine.Core.Clock.Time - phaseStart > TurnBound)
                {
                    Faults.Add($"{where}: turn {run.Play.Turn} has stayed {PhaseText(phase)} for {TurnBound:0} s; waiting on {WaitingOn(run)}");
                    return;
                }
                // a route walks on by itself, one cell a turn
                if (now == EPhase.Choosing && run.Player!.RouteMoveState != Player.ERouteMoveState.ROUTE_RUN) Trace[^1] += " " + Choose(run);
                if (Cleared(run))
                {
                    Clears++;
                    break;
                }
                if (run.Game?.GameOverClass is { State: UIGameOver.EState.ShowContinue } over)
                {
                    // a continue now and then, so play goes on past a revival too
                    if (continues == 0 && m_random.Next(2) == 0)
                    {
                        continues++;
                        Continues++;
                        over.ChangeState(UIGameOver.EState.ToContinue);
                    }
                    else
                    {
                        GameOvers++;
                        break;
                    }
                }
                run.Boot.Host.Step();
            }
        }
        catch (Exception e)
        {
            Faults.Add($"{where} turn {run.Play.Turn}: {e}");
        }
        finally
        {
            foreach (var d in Diagnostics.Snapshot())
            {
                if (d.Level == DiagnosticLevel.Error || d.Level == DiagnosticLevel.Warning && d.Message.Contains("has waited") && !IsLongCardUse(d))
                    Faults.Add($"{where}: {d.Level} {d.Source}: {d.Message}");
            }
        }
    }

    /// <summary>
    /// The turn's watchdog naming the player's card use alone. A card can outlast its wait: the mimic's
    /// card calls another species' card monster, which plays its whole card inside it. A card use that
    /// never ends keeps the turn from its next choice, which the turn's bound reports.
    /// </summary>
    private static bool IsLongCardUse(DiagnosticEntry d) =>
        d.Source == "GameManager" && d.Message.EndsWith($"in {EState.TURN_PLAYER_ACTION} on player {CharacterBase.EState.CARD_USE}/{CharacterBase.ETurnAction.CARD_USE}.");

    /// <summary>Times the player's card use, noting one that outlasts the watchdog's wait.</summary>
    private void NoteCardUse(StageRun run, string where, ref double start)
    {
        var player = run.Player;
        if (player?.State == CharacterBase.EState.CARD_USE)
        {
            if (start < 0) start = Engine.Core.Clock.Time;
            m_card = player.CardAbilityMonsterID;
            return;
        }
        if (start < 0) return;
        double took = Engine.Core.Clock.Time - start;
        start = -1;
        if (took >= CharacterBase.WaitWatchdogTime) LongCardUses.Add($"{where} turn {run.Play.Turn}: the {m_card} card took {took:0.0} s");
    }

    private EMonster m_card;

    /// <summary>The player's choice, the turn that carries it out, and the clear or game over that ends the stage.</summary>
    private enum EPhase { Choosing, Acting, Ending }

    private static string PhaseText(EPhase phase) => phase switch
    {
        EPhase.Choosing => "at its choice (the choice was not taken)",
        EPhase.Acting => "without coming back to a choice",
        _ => "in the stage's end",
    };

    /// <summary>What the stage is at: its phase, the scene, the player, and every monster and gimmick that is not at rest.</summary>
    private static string WaitingOn(StageRun run)
    {
        var parts = new List<string> { $"state {run.Game?.State}", $"scene {run.Boot.ActiveSceneName}" };
        if (run.Game?.GameOverClass is { Owner.ActiveSelf: true } over) parts.Add($"game over {over.State}");
        if (run.Player is { } p)
            parts.Add($"player {p.State}/{p.TurnAction} route {p.RouteMoveState} card {p.CardUseState} {p.CardAbilityMonsterID}");
        if (DungeonManager.Instance is { } dm)
        {
            foreach (var m in dm.EnemyClassList)
                if (m.IsAlive() && (!m.IsStandby() || m.TurnAction == CharacterBase.ETurnAction.MOVE)) parts.Add($"{m.Owner.Name} {m.State}/{m.TurnAction}");
            foreach (var g in dm.GimmickClassList)
                if (g.IsAlive() && !g.IsStandby()) parts.Add($"{g.GimmickID} {g.State}");
        }
        return string.Join(", ", parts);
    }

    private static bool Cleared(StageRun run) => run.Boot.ActiveSceneName == nameof(SequenceManager.ESceneType.EventClearScene);

    /// <summary>The stage is ending: the clear, or the game over with its screen up to the continue.</summary>
    private static bool IsEnding(StageRun run) =>
        run.Game?.State is EState.GAMEOVER or EState.GAMEOVER_CONTINUE_WAIT or EState.GAMECLEAR or EState.TURN_MISSION_CLEAR
        || run.Game?.GameOverClass is { Owner.ActiveSelf: true };

    /// <summary>A few carried items from the master list, so the bag has something to use from the start.</summary>
    private void GiveKit(StageRun run)
    {
        var pool = ItemData.s_masterItemDataList
            .Where(m => m.m_category is not (EItemCategory.MISSION_ITEM or EItemCategory.MONEY or EItemCategory.SHOP_ITEM or EItemCategory.INVALID))
            .Select(m => m.m_id).ToList();
        var bag = run.Game!.ItemMenuClass!;
        for (int i = 0; i < KitItems && pool.Count > 0; i++)
        {
            var info = ItemData.GetItemInfoNew(pool[m_random.Next(pool.Count)]);
            if (info != null) bag.AddItemSlot(info, true, false);
        }
    }

    private enum EChoice { Walk, Strike, TapMonster, Turn, Item, Shoot }

    private string Choose(StageRun run)
    {
        var choice = (EChoice)m_random.Next((int)EChoice.Shoot + 1);
        var player = run.Player!;
        var input = run.Input;
        var dm = run.Dungeon;
        switch (choice)
        {
            case EChoice.Walk:
                var cells = Reachable(dm, player.Grid, player.Params.MoveGroundFlag);
                if (cells.Count == 0) break;
                var cell = cells[m_random.Next(cells.Count)];
                if (dm.GetGroundClass(cell) is not { } ground) break;
                input.SetInputTouchObject(ground.Owner);
                return $"walk {cell}";
            case EChoice.Strike:
                input.OnClickAttackButton();
                return "strike";
            case EChoice.TapMonster:
                var near = Enumerable.Range(0, (int)EDirection.MAX)
                    .Select(d => dm.GetEnemyClass(Field.GetDirectionGrid(player.Grid, (EDirection)d)))
                    .OfType<CharacterBase>().Where(m => m.IsAlive()).ToList();
                if (near.Count == 0) break;
                var target = near[m_random.Next(near.Count)];
                input.SetInputTouchObject(target.Owner);
                return $"tap {target.Grid}";
            case EChoice.Turn:
                var dir = (EDirection)m_random.Next((int)EDirection.MAX);
                player.ChangeDirection(dir);
                return $"turn {dir}";
            case EChoice.Item:
                if (UseItem(run) is { } used) return used;
                break;
            case EChoice.Shoot:
                var arrow = player.GetEquipmentArw();
                var icon = run.Game!.ItemMenuClass!.ItemSlotItemIcons.FirstOrDefault(i => i.ItemInfo == arrow);
                if (arrow == null || icon == null) break;
                input.OnClickArrowButton(icon);
                return "shoot";
        }
        input.OnClickAttackButton();
        return "strike";
    }

    /// <summary>A random carried item tapped in the bag, and one of the buttons its item window shows, pressed.</summary>
    private string? UseItem(StageRun run)
    {
        var bag = run.Game!.ItemMenuClass!;
        var window = bag.ItemWindowClass;
        var carried = bag.ItemSlotItemIcons.Where(i => i.ItemInfo is { SlotNo: > 0 }).ToList();
        if (window == null || carried.Count == 0) return null;
        var icon = carried[m_random.Next(carried.Count)];
        var item = icon.ItemInfo!;
        icon.OnClickItemIcon();
        if (!window.IsOpen) return null;
        // a swap waits for a second tap in the bag, which the random player does not make
        var buttons = Enum.GetValues<UIItemWindow.EButtonType>()
            .Where(b => b < UIItemWindow.EButtonType.Max && window.IsButtonShown(b))
            .Where(b => b is not (UIItemWindow.EButtonType.Exchange or UIItemWindow.EButtonType.Pickup)).ToList();
        if (buttons.Count == 0)
        {
            window.Close();
            return null;
        }
        var button = buttons[m_random.Next(buttons.Count)];
        window.OnClickButtons((int)button);
        // equipping and taking off spend no turn: a strike follows
        return button is UIItemWindow.EButtonType.Equip or UIItemWindow.EButtonType.Detach ? null : $"{button} {item.ID}";
    }

    /// <summary>Walkable cells a few steps away (monsters block), in search order so a seed picks the same cell.</summary>
    private static List<GridPos> Reachable(DungeonManager dm, GridPos from, EGroundFlag bits)
    {
        var depth = new Dictionary<GridPos, int> { [from] = 0 };
        var order = new List<GridPos>();
        var queue = new Queue<GridPos>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var g = queue.Dequeue();
            if (depth[g] == WalkReach) continue;
            for (int d = 0; d < (int)EDirection.MAX; d++)
            {
                var n = Field.GetDirectionGrid(g, (EDirection)d);
                if (depth.ContainsKey(n) || !dm.IsWalkGridsASter(n, bits)) continue;
                depth[n] = depth[g] + 1;
                order.Add(n);
                queue.Enqueue(n);
            }
        }
        return order;
    }
}
