using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Outgame;
using Protocol;

namespace Game.Checks;

/// <summary>
/// A player made of code: reads what the screen shows (windows, buttons, the floor, the monsters) and
/// answers only with a finger at screen positions and typed text, one call before each frame, like a
/// touch script. It plays a new account from the title through the stages, and stops at a goal.
/// Whatever it cannot answer yet it waits out; past its frame budget it gives up with a failure. A screen
/// that offers it nothing it can do ends the run at once with a failure naming that screen.
/// </summary>
public sealed class PlayBot
{
    /// <summary>The player's search looks only so far, so the bot taps a cell at most this many steps along its own way.</summary>
    internal const int TapReach = 6;

    /// <summary>Frames a screen must stay as it is before the bot answers it, as a player reads before tapping.</summary>
    private const int Settle = 8;

    private readonly string m_name;
    private readonly Func<PlayBot, bool> m_goal;
    private readonly int m_stallFrames;
    private int m_sinceAnswer;
    private readonly System.Diagnostics.Stopwatch m_sinceAnswerClock = System.Diagnostics.Stopwatch.StartNew();
    private int m_cooldown;
    private bool m_fingerDown;
    private Vector2 m_fingerAt;
    private string m_seen = "";
    private int m_seenFor;
    private int m_nameStep;
    private int m_repeats;
    private string m_turnNote = "";
    private int m_turn = -1;
    private GridPos m_turnCell;
    private int m_turnTries;
    private int m_adFrames;
    private bool m_ticketsHandedOut;
    private readonly PlayBotBag m_bag = new();
    private readonly Queue<(bool Down, Vector2 At)> m_swipe = new();

    /// <summary>The same answer this many times over without the screen moving on means the answer is not taken.</summary>
    private const int RepeatLimit = 40;

    /// <param name="stallFrames">Frames without anything to answer after which the bot gives up.</param>
    public PlayBot(Func<PlayBot, bool> goal, string name = "Mira", int stallFrames = 20_000)
    {
        m_goal = goal;
        m_name = name;
        m_stallFrames = stallFrames;
    }

    /// <summary>Stages cleared so far by this bot (counted when a clear screen offers Next).</summary>
    public int StagesCleared { get; private set; }

    /// <summary>Game-over screens answered with a continue.</summary>
    public int GameOvers { get; private set; }

    /// <summary>Game overs answered with a continue (by the ad or the diamonds).</summary>
    public int Continues { get; private set; }

    /// <summary>Game overs given up because neither the ad nor the diamonds were there.</summary>
    public int GiveUps { get; private set; }

    /// <summary>Purchases in the home's item shop that landed, at most one a home visit.</summary>
    public int Purchases => m_shop.Purchases;

    private readonly BotShopper m_shop = new();

    /// <summary>Food eaten from the bag (the eat button tapped).</summary>
    public int ItemsUsed { get; private set; }

    /// <summary>Cards played from the bag (the card's use button tapped).</summary>
    public int CardsUsed { get; private set; }

    /// <summary>Swords and shields put on from the bag.</summary>
    public int Equips { get; private set; }

    /// <summary>
    /// When set, the bot lets the monsters at him: he walks up to them and steps about beside them
    /// instead of striking, until a game over comes.
    /// </summary>
    public bool SeekDefeat { get; set; }

    /// <summary>
    /// Called when the no-ticket window offers no ad: the harness hands out tickets (moves the server's clock)
    /// before the bot closes it and tries again. Without it, or when the window comes back before a stage was
    /// played, the bot fails there.
    /// </summary>
    public Action? NoTicket { get; set; }

    /// <summary>What the bot last answered, e.g. "title" or "stage: walk".</summary>
    public string Step { get; private set; } = "";

    /// <summary>Named moments for pictures: each step's name the first time the bot answers it.</summary>
    public List<string> Shots { get; } = new();

    public event Action<string>? Shot;

    /// <summary>Whether the last frame had nothing to answer: a host may give other threads (the server) time.</summary>
    public bool IsWaiting => m_seen.Length == 0;

    public bool IsDone { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>Feeds this frame's input. Call before every frame step.</summary>
    public void BeforeFrame(EngineContext ctx)
    {
        if (IsDone) return;
        m_frame++;
        if (m_swipe.TryDequeue(out var swipe))
        {
            m_fingerAt = swipe.At;
            ctx.Input.SetPointer(swipe.Down, swipe.At);
            return;
        }
        if (m_fingerDown)
        {
            // a tap: down one frame, up the next
            m_fingerDown = false;
            ctx.Input.SetPointer(false, m_fingerAt);
            return;
        }
        ctx.Input.SetPointer(false, m_fingerAt);
        if (m_goal(this))
        {
            IsDone = true;
            return;
        }
        // a screen may be waiting on the server's reply, which comes on worker threads in real time:
        // past a few seconds of frames with nothing to answer the bot gives them the processor, and it
        // calls a stall only when the frames and half a minute of real time have both gone by
        if (++m_sinceAnswer > 600) System.Threading.Thread.Sleep(1);
        if (m_sinceAnswer > m_stallFrames && m_sinceAnswerClock.Elapsed > TimeSpan.FromSeconds(30))
        {
            Fail($"the bot found nothing to answer for {m_stallFrames} frames after '{Step}' (scene {ctx.SceneManager.ActiveScene.Name}; game over {Objects.FindFirst<UIGameOver>()?.State}, held {Objects.FindFirst<UIGameOver>()?.IsCountdownHeld})");
            return;
        }
        if (m_cooldown > 0)
        {
            m_cooldown--;
            return;
        }
        var screen = Read();
        if (screen != m_seen)
        {
            m_seen = screen;
            m_seenFor = 0;
        }
        if (++m_seenFor < Settle) return;
        Answer(ctx, screen);
    }

    // one name per screen that wants an answer ("" when nothing does)
    private string Read()
    {
        // a rewarded ad covers everything: its close once the countdown has paid
        // (its countdown runs in unscaled time: the bot counts the seconds out in frames, with one to spare)
        if (Objects.Find(AdOverlayName) is { ActiveInHierarchy: true })
            return ++m_adFrames > (Engine.Ads.AdService.Settings.RewardSeconds + 1f) * 60f ? "ad" : "";
        m_adFrames = 0;
        // a refused request's dialog comes over any screen, the game over's included
        if (DialogManager.Instance?.UIMessageDialogClass is { IsOpen: true } && TouchScriptConditions.Holds("idle")) return "dialog";
        if (Objects.FindFirst<UIGameOver>() is { } over && over.Owner.ActiveInHierarchy)
        {
            if (over.State == UIGameOver.EState.ShowContinue && !over.IsCountdownHeld && (Interactable(over.m_continueAdButton) || Interactable(over.m_continueButton))) return "game over";
            if (over.State == UIGameOver.EState.ShowResult && Interactable(over.m_resultNextButton)) return "game over result";
            if (over.State != UIGameOver.EState.None) return "";
        }
        if (!TouchScriptConditions.Holds("idle") && GameManager.Instance == null) return "";
        if (Objects.FindFirst<UIMessageDialogKiyaku>() is { IsShown: true }) return "terms";
        if (DialogManager.Instance?.UIMessageDialogClass is { IsOpen: true }) return "dialog";
        if (TouchScriptConditions.Holds("title")) return "title";
        if (TouchScriptConditions.Holds("skip")) return "movie";
        if (TouchScriptConditions.Holds("name")) return "name";
        // the store review question after some clears: asked again later
        if (Objects.FindFirst<UIMessageDialogReview>() is { } review && Interactable(review.m_laterButton)) return "review";
        if (Objects.FindFirst<EventClearScene>() is { State: EventClearScene.EState.ShowEvent }) return "clear event";
        if (Objects.FindFirst<UIGameClear>() is { } clear && clear.m_nextButton is { IsInteractable: true } && clear.m_nextButtonGroup is { ActiveInHierarchy: true }) return "clear";
        // a closed login bonus keeps its last state, hidden
        bool bonusShown = HomeMenuManager.Instance?.UILoginBonusClass is { Owner.ActiveInHierarchy: true };
        if (bonusShown && TouchScriptConditions.Holds("bonus")) return "bonus";
        if (bonusShown && TouchScriptConditions.Holds("bonusgold")) return "bonus gold";
        if (TouchScriptConditions.Holds("noticket")) return "no ticket";
        // the no-ticket window slides in over the stage start, whose Play would still take a tap meanwhile
        // and land on the window's diamond exchange instead
        if (HomeMenuManager.Instance?.UINoTicketClass is { Owner.ActiveInHierarchy: true }) return "";
        if (TouchScriptConditions.Holds("confirm")) return "confirm";
        if (m_shop.Read(Log) is { } shop) return shop;
        if (TouchScriptConditions.Holds("list")) return "list";
        if (TouchScriptConditions.Holds("home")) return "home";
        if (PlayBotBag.OpenWindow() != null && TouchScriptConditions.Holds("turn")) return "item window";
        if (TouchScriptConditions.Holds("turn") && PlayerManager.Instance?.PlayerClass is { RouteMoveState: Player.ERouteMoveState.ROUTE_SELECT }) return "turn";
        return "";
    }

    private const string AdOverlayName = "RewardedAdOverlay";

    internal static bool Interactable(UIButton? b) => b is { IsInteractable: true, Owner.ActiveInHierarchy: true };

    /// <summary>The stage after the last one reached.</summary>
    private static int NextStageID => (DataManager.Instance?.UserData.m_arriveStageID ?? 0) + 1;

    /// <summary>The world of the stage after the last one reached (the first world on a new account).</summary>
    private static EWorldID NextWorld => StageData.StageID2WorldID(NextStageID) is var world && world != EWorldID.Invalid ? world : EWorldID.World_001_JJ;

    /// <summary>Whether a tap at the button's centre reaches it: on the screen, not clipped away, nothing over it.</summary>
    private static bool OnScreen(EngineContext ctx, UIButton b)
    {
        var r = (b.TargetGraphic as UIRect ?? b.Owner.GetComponent<UIRect>())!.ScreenRect;
        var at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        if (at.X <= 0f || at.Y <= 0f || at.X >= ctx.Screen.Width || at.Y >= ctx.Screen.Height) return false;
        var hits = UIEventSystem.Current.ElementsAt(at);
        for (var t = hits.Count > 0 ? hits[0].Owner.Transform : null; t != null; t = t.Parent)
        {
            if (t == b.Owner.Transform) return true;
        }
        return false;
    }

    private void Answer(EngineContext ctx, string screen)
    {
        switch (screen)
        {
            case "":
                return;
            case "ad":
                var close = Objects.Find(AdOverlayName)!.Transform.Find("Close")!.Owner.GetComponent<UIRect>()!.ScreenRect;
                TapScreen(ctx, new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f));
                break;
            case "game over":
                GameOvers++;
                var over = Objects.FindFirst<UIGameOver>()!;
                // the ad's continue when offered, else the diamonds' when they are there, else give up
                // (the diamond continue without the diamonds opens the shop, which the bot does not buy from)
                int price = UIGameOver.ContinuePrice(Data.DataManager.Instance?.IngamePlayData.m_continueCount ?? 1);
                bool canPay = (Data.DataManager.Instance?.UserData.Diamond ?? 0) >= price;
                if (Interactable(over.m_continueAdButton) || canPay)
                {
                    Continues++;
                    TapButton(ctx, Interactable(over.m_continueAdButton) ? over.m_continueAdButton! : over.m_continueButton!);
                }
                else
                {
                    GiveUps++;
                    TapButton(ctx, over.m_giveupButton!);
                }
                break;
            case "game over result":
                TapButton(ctx, Objects.FindFirst<UIGameOver>()!.m_resultNextButton!);
                break;
            case "no ticket":
                var window = HomeMenuManager.Instance!.UINoTicketClass!;
                bool adOffered = Interactable(window.m_ticketAddAdButton);
                Log.Add($"no ticket: ad {(adOffered ? "offered" : "not offered")}, tickets {Data.DataManager.Instance?.UserData.m_ticket}");
                if (adOffered) TapButton(ctx, window.m_ticketAddAdButton!);
                else if (NoTicket == null)
                {
                    // the bot buys nothing: closing it would only bring the stage's start back to this window
                    Fail("the no-ticket window offers no ad, and nothing hands out tickets");
                    return;
                }
                else if (m_ticketsHandedOut)
                {
                    Fail("the no-ticket window came again, with no stage played since tickets were handed out");
                    return;
                }
                else
                {
                    NoTicket();
                    m_ticketsHandedOut = true;
                    TapButton(ctx, window.m_closeButton!);
                }
                break;
            case "title":
                TapReference(ctx, 562, 1778);
                break;
            case "dialog":
                // the first button shown: Yes of the new-game question, OK of a notice
                var dialog = DialogManager.Instance!.UIMessageDialogClass!;
                m_turnNote = $"dialog {dialog.MessageType}: {dialog.m_messageText?.Text}";
                Log.Add(m_turnNote);
                if (dialog.m_buttons.FirstOrDefault(Interactable) is { } first) TapButton(ctx, first);
                else TapReference(ctx, 347, 1483);
                break;
            case "terms":
                TapReference(ctx, 332, 2108);
                break;
            case "movie":
                TapReference(ctx, 935, 2321);
                break;
            case "name":
                // the field, then the name and Enter, then OK
                switch (m_nameStep++)
                {
                    case 0:
                        TapReference(ctx, 562, 1748);
                        break;
                    case 1:
                        ctx.Input.TypeText(m_name);
                        ctx.Input.PressEnter();
                        break;
                    default:
                        TapReference(ctx, 562, 2068);
                        break;
                }
                break;
            case "clear event":
                TapReference(ctx, 562, 1218);
                break;
            case "review":
                TapButton(ctx, Objects.FindFirst<UIMessageDialogReview>()!.m_laterButton!);
                break;
            case "clear":
                StagesCleared++;
                TapButton(ctx, Objects.FindFirst<UIGameClear>()!.m_nextButton!);
                break;
            case "bonus":
                TapReference(ctx, 562, 1218);
                break;
            case "bonus gold":
                TapButton(ctx, HomeMenuManager.Instance!.UILoginBonusClass!.m_closeButton!);
                break;
            case "home":
                // the stage list of the world the next stage lies in, once its button is uncovered and in view
                var world = NextWorld;
                if (HomeMenuManager.Instance?.UIWorldMapMenuClass is { } map && (int)world < map.m_worldButtons.Length
                    && map.m_worldButtons[(int)world] is { } worldButton && Interactable(worldButton) && OnScreen(ctx, worldButton))
                {
                    Log.Add($"home: world {world}");
                    TapButton(ctx, worldButton);
                }
                else TapReference(ctx, 363, 1864);
                break;
            case "list":
                // the next stage's Play when it is in view, else where the list opens: at the next stage to play
                if (HomeMenuManager.Instance?.UIHomeStageSelectClass?.Cells.FirstOrDefault(c => c?.StageID == NextStageID) is { } cell
                    && Interactable(cell.m_playButton) && OnScreen(ctx, cell.m_playButton!))
                {
                    TapButton(ctx, cell.m_playButton!);
                }
                else TapReference(ctx, 262, 1588);
                break;
            case "confirm":
                Log.Add($"confirm: stage {HomeMenuManager.Instance?.UIHomeStageSelect2Class?.StageID}");
                TapReference(ctx, 563, 1218);
                break;
            case "item window":
                screen = AnswerItemWindow(ctx);
                break;
            default:
                if (!m_shop.Answer(b => TapButton(ctx, b), at => TapScreen(ctx, at))) return;
                break;
            case "turn":
                m_ticketsHandedOut = false;
                m_turnNote = "stage: no way";
                if (!PlayTurn(ctx))
                {
                    if (Log.Count == 0 || Log[^1] != m_turnNote) Log.Add(m_turnNote);
                    return;
                }
                break;
        }
        Announce(screen);
        m_sinceAnswer = 0;
        m_sinceAnswerClock.Restart();
        m_cooldown = screen == "turn" ? 4 : 20;
    }

    /// <summary>Every answer with the frame it came on, for a report of where a run went.</summary>
    public List<string> Log { get; } = new();

    private int m_frame;

    private void Announce(string step)
    {
        string last = Step;
        Step = step == "turn" ? m_turnNote : step;
        Log.Add($"{m_frame} {Step}");
        if (Log.Count > 50_000) Log.RemoveAt(0);
        m_repeats = Step == last || m_turnTries > RepeatLimit ? m_repeats + 1 : 0;
        if (m_repeats > RepeatLimit)
        {
            Fail($"the game does not take the bot's answer '{Step}'");
            return;
        }
        if (Shots.Contains(step)) return;
        Shots.Add(step);
        Shot?.Invoke(step);
    }

    private void Fail(string why)
    {
        IsDone = true;
        Failure = why;
        Engine.Device.Diagnostics.Error("PlayBot", why);
    }

    private void TapReference(EngineContext ctx, float x, float y) =>
        TapScreen(ctx, TouchScript.ToScreen(new Vector2(x, y), ctx.Screen.Width, ctx.Screen.Height));

    private void TapButton(EngineContext ctx, UIButton button)
    {
        var r = (button.TargetGraphic as UIRect ?? button.Owner.GetComponent<UIRect>())!.ScreenRect;
        TapScreen(ctx, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    private void TapScreen(EngineContext ctx, Vector2 at)
    {
        m_fingerAt = at;
        m_fingerDown = true;
        ctx.Input.SetPointer(true, at);
    }

    /// <summary>
    /// Heads for the exit steps once they stand, else the nearest love item (or a monster carrying one),
    /// else the nearest monster: taps a floor cell a few steps along the shortest way, short of any
    /// monster on it, or the monster that blocks the first step.
    /// </summary>
    private bool PlayTurn(EngineContext ctx)
    {
        var player = PlayerManager.Instance!.PlayerClass!;
        var dm = DungeonManager.Instance;
        var cam = Camera.Main;
        if (dm == null || cam == null) return false;
        if (!SeekDefeat && BagTurn(ctx, player, dm) is { } bagTapped) return bagTapped;
        var way = ShortestWay(dm, player.Grid, Targets(dm), player.Params.MoveGroundFlag);
        if (way.Count == 0) return false;
        int limit = Math.Min(way.Count, TapReach);
        for (int k = 0; k < limit; k++)
        {
            if (dm.GetEnemyClass(way[k]) is not { } blocker) continue;
            if (k == 0 && SeekDefeat)
            {
                // beside a monster: a step to a free neighbour cell spends the turn without a blow
                for (int d = 0; d < (int)EDirection.MAX; d++)
                {
                    var n = Field.GetDirectionGrid(player.Grid, (EDirection)d);
                    if (!dm.IsWalkGridsASter(n, player.Params.MoveGroundFlag) || dm.GetGroundClass(n) is not { } free) continue;
                    m_turnNote = $"stage: dodge to {n}";
                    return TapObject(ctx, cam, free.Owner);
                }
                m_turnNote = "stage: hemmed in, strike";
                return TapObject(ctx, cam, blocker.Owner);
            }
            if (k == 0)
            {
                m_turnNote = $"stage: strike {way[0]}";
                return TapObject(ctx, cam, blocker.Owner);
            }
            limit = k;
        }
        // a tap the player does not take (no route found that far) is tried again nearer
        int turn = Data.DataManager.Instance?.IngamePlayData.Turn ?? 0;
        if (turn != m_turn || player.Grid != m_turnCell)
        {
            m_turn = turn;
            m_turnCell = player.Grid;
            m_turnTries = 0;
        }
        int reach = m_repeats >= 4 ? 0 : Math.Max(0, limit - 1 - m_turnTries++ / 2);
        // the farthest cell that a tap can reach: a wall or a big monster may stand in front of the nearer ones
        for (; reach >= 0; reach--)
        {
            if (reach > 0 && !dm.IsWalkGridsASter(way[reach], player.Params.MoveGroundFlag)) continue;
            if (dm.GetGroundClass(way[reach]) is not { } ground) continue;
            m_turnNote = $"stage: walk {player.Grid} to {way[reach]}";
            if (TapObject(ctx, cam, ground.Owner)) return true;
        }
        // the first step itself hidden, by a monster standing over it: strike that monster
        return TapMonsterInFront(ctx, cam, way[0]);
    }

    /// <summary>Whether a button of the interface lies over the point: a player taps around it, not through it.</summary>
    private static bool UnderButton(Vector2 at) =>
        Engine.UI.UIEventSystem.Current is { } events && events.ElementsAt(at).Any(g => g.GetComponentInParent<Engine.UI.UIButton>() != null);

    private bool TapMonsterInFront(EngineContext ctx, Camera cam, GridPos cell)
    {
        var p = cam.WorldToScreenPoint(Field.Grid2Pos(cell) + new Vector3(0f, 0.25f, 0f));
        if (p.Z <= 0f || UnderButton(new Vector2(p.X, p.Y))) return false;
        for (var t = TouchUtil.GetRaycastHitObject(p)?.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Game.Monsters.MonsterBase>() is not { } monster) continue;
            m_turnNote = $"stage: strike {monster.Grid}, over {cell}";
            TapScreen(ctx, new Vector2(p.X, p.Y));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the window of the item a bag rule picks, swiping the strip first when its icon is out of
    /// view: true when tapped or swiped, false while something covers the strip (the stage's fade-in),
    /// null when no rule fires.
    /// </summary>
    private bool? BagTurn(EngineContext ctx, Player player, DungeonManager dm)
    {
        if (GameManager.Instance?.ItemMenuClass is not { } bag || PlayBotBag.ViewRect(bag) is not { } view) return null;
        var (use, icon) = m_bag.Choose(player, dm, bag.ItemSlotItemIcons);
        if (icon?.m_button?.TargetGraphic is not UIRect target) return null;
        m_bag.Plan(use, icon);
        var rect = target.ScreenRect;
        string name = PlayBotBag.Name(icon.ItemInfo!);
        var shown = PlayBotBag.ShownPoint(rect, view);
        var swipe = PlayBotBag.Swipe(rect, view);
        if (!PlayBotBag.Uncovered(bag, shown ?? swipe[0].At))
        {
            m_turnNote = "stage: the bag is covered";
            return false;
        }
        if (shown is { } at)
        {
            m_turnNote = $"stage: open {name} to {use.ToString().ToLowerInvariant()}";
            TapScreen(ctx, at);
            return true;
        }
        m_turnNote = $"stage: swipe the bag to {name}";
        foreach (var sample in swipe) m_swipe.Enqueue(sample);
        var first = m_swipe.Dequeue();
        m_fingerAt = first.At;
        ctx.Input.SetPointer(first.Down, first.At);
        return true;
    }

    /// <summary>Taps the planned use's button in the item window, or closes a window that offers something else; the step's name.</summary>
    private string AnswerItemWindow(EngineContext ctx)
    {
        var window = PlayBotBag.OpenWindow()!;
        var item = window.ItemIconClass?.ItemInfo;
        if (m_bag.PlannedButton(window) is not { } button || item == null)
        {
            m_bag.Forget();
            TapButton(ctx, window.m_closeButton!);
            return "stage: close the item window";
        }
        string step = m_bag.Planned switch
        {
            PlayBotBag.EUse.Eat => "stage: eat",
            PlayBotBag.EUse.Card => "stage: card",
            _ => "stage: equip",
        };
        switch (m_bag.Planned)
        {
            case PlayBotBag.EUse.Eat: ItemsUsed++; break;
            case PlayBotBag.EUse.Card: CardsUsed++; break;
            default: Equips++; break;
        }
        Log.Add($"{step} {PlayBotBag.Name(item)}");
        m_bag.Done();
        TapButton(ctx, button);
        return step;
    }

    private static readonly float[] s_heights = { 0.5f, 0.25f, 0.8f, 0f, 1.1f, 0.1f };

    /// <summary>
    /// Taps where the object shows: its place on the screen at a few heights above its foot, the first
    /// that a ray from the eye would reach it at rather than something standing in front.
    /// </summary>
    private bool TapObject(EngineContext ctx, Camera cam, SceneObject target)
    {
        foreach (var h in s_heights)
        {
            var p = cam.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, h, 0f));
            if (p.Z <= 0f || UnderButton(new Vector2(p.X, p.Y))) continue;
            var hit = TouchUtil.GetRaycastHitObject(p);
            for (var t = hit?.Transform; t != null; t = t.Parent)
            {
                if (t != target.Transform) continue;
                TapScreen(ctx, new Vector2(p.X, p.Y));
                return true;
            }
        }
        m_turnNote += " (not in sight)";
        return false;
    }

    /// <summary>
    /// Where a stage is won from: the exit steps once they stand, else the love lying about or carried by a
    /// monster (it drops it when struck down), else every monster, as the rest of the love drops from them.
    /// </summary>
    internal static List<GridPos> Targets(DungeonManager dm)
    {
        var targets = dm.GetStepsGimmickClass() is { } steps && steps.IsAppear()
            ? new List<GridPos> { steps.Grid }
            : dm.ItemClassList.Where(i => i.IsAlive() && i.ItemInfo?.Category == EItemCategory.MISSION_ITEM).Select(i => i.Grid)
                .Concat(dm.EnemyClassList.Where(m => m.IsAlive() && m.m_haveItems.Any(i => i.Category == EItemCategory.MISSION_ITEM)).Select(m => m.Grid))
                .ToList();
        return targets.Count > 0 ? targets : dm.EnemyClassList.Where(m => m.IsAlive()).Select(m => m.Grid).ToList();
    }

    /// <summary>Breadth-first over walkable cells (monsters do not block) to the nearest target; the cells after the start.</summary>
    internal static List<GridPos> ShortestWay(DungeonManager dm, GridPos from, List<GridPos> targets, EGroundFlag bits)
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
}
