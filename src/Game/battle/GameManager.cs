/*
 * Drives a stage as a state machine in which OnUpdate calls StepTurn, and StepTurn runs StepState
 * handlers until one has to wait. A turn goes from the player's choice through the player's
 * action, the monsters' choice, shared movement, gimmicks, floor items, the monsters' actions one
 * by one and the mission check to the turn's end. Phases that need a routine are entered through
 * ChangeState, the others by assigning m_state. Waiting is timed per state, and a phase stuck too
 * long, or a routine that threw, ends the stage through FailStage. The music fields are static and
 * carry over from stage to stage.
 */
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Battle;

/// <summary>
/// Runs one stage: waits for the system, sets up the screens and the floor, then steps the turn
/// phases once per frame. Each phase waits until every character has finished its part of it.
/// </summary>
public sealed partial class GameManager : SingletonComponent<GameManager>
{
    /// <summary>
    /// The order has meaning: WatchWait leaves out states from GAMEOVER upward, so a new turn phase
    /// that should be timed must have a lower number.
    /// </summary>
    public enum EState
    {
        SYSTEM_INIT = 0, UI_INIT = 1, DUNGEON_INIT = 2, TURN_START = 3, TURN_START_FAST = 4, TURN_PLAYER_ACTION_SELECT = 5,
        TURN_PLAYER_ACTION_BEGIN = 6, TURN_PLAYER_ACTION = 7, TURN_PLAYER_ACTION_AFTER = 8, TURN_ENEMY_ACTION_SELECT = 9,
        TURN_CHARACTER_MOVE_BEGIN = 10, TURN_CHARACTER_MOVE = 11, TURN_GIMMICK_OPERATION_BEGIN = 12, TURN_GIMMICK_OPERATION = 13,
        TURN_ITEM_OPERATION_BEGIN = 14, TURN_ITEM_OPERATION = 15, TURN_ENEMY_ACTION_BEGIN = 16, TURN_ENEMY_ACTION = 17,
        TURN_MISSION_CLEAR_CHECK = 18, TURN_MISSION_CLEAR = 19, TURN_END = 20, GAMEOVER = 21, GAMEOVER_CARD_REVIVAL = 22,
        GAMEOVER_CONTINUE_WAIT = 23, GAMECLEAR = 24,
    }

    public enum EMode
    {
        STAGE_CLEAR = 0,
        ROGUE = 1,
    }

    /// <summary>
    /// Indexed by the length of the move: 0.3 for one cell, 0.2 for two, 0.15 for the rest.
    /// </summary>
    public static readonly float[] CharacterMoveSpeeds = { 0.3f, 0.2f, 0.15f };

    private static ESound s_playBgmID = ESound.Invalid;
    /// <summary>
    /// Where the stage's track was when it last gave way to low-HP music or to game over.
    /// </summary>
    private static float s_stopBgmTime;
    private static bool s_isMiddleStartBgm;

    public SceneObject? m_uiHudObject;
    public SceneObject? m_uiItemMenuObject;
    public UIMiniMap? m_uiMiniMapClass;
    public UIItemMenu? m_uiItemMenuClass;
    public UIGameOver? m_uiGameOverClass;
    public UIActionButton? m_uiActionButtonClass;
    public UIIngameOptionButton? m_uiOptionButtonClass;
    public UIIngameLog? m_uiIngameLogClass;
    public UIIngameHUD? m_uiIngameHudClass;
    public UIIngameStatus? m_uiIngameStatusClass;
    public Template? m_uiStageTitlePrefab;
    private EMode m_mode;
    public EState m_state;
    /// <summary>
    /// A request to go through the item phase once more after the monsters have acted;
    /// StepItemOperationBegin clears it.
    /// </summary>
    private bool m_isActionAfterItemOperation;
    /// <summary>
    /// While set, monsters that have not yet acted lose their action this turn. OnTurnStart clears
    /// it, but a fast start does not.
    /// </summary>
    public bool m_isWarpTurnSkip;
    /// <summary>
    /// The exit steps once they are placed; null lets the mission check run.
    /// </summary>
    private GimmickBase? m_stepsGimmickClass;
    /// <summary>
    /// The monster whose action TURN_ENEMY_ACTION is waiting for.
    /// </summary>
    private CharacterBase? m_currentActionEnemy;
    private float m_characterMoveSpeed = CharacterMoveSpeeds[0];

    // how long the loop has waited in the current state, for the stuck-wait report
    private float m_stateWaitTime;
    private bool m_isStateWaitReported;

    // a stage that cannot go on does not step its turn again
    private bool m_isStageFailed;
    // a routine of the stage threw: the stage ends at the next step
    private bool m_isRoutineFaulted;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same context that OnCreate subscribed to.
    /// </summary>
    private EngineContext? m_engine;

    public EMode Mode { get => m_mode; set => m_mode = value; }
    public EState State => m_state;
    /// <summary>True once the stage has failed and is on its way back to the title.</summary>
    public bool IsStageFailed => m_isStageFailed;
    public bool IsActionAfterItemOperation { get => m_isActionAfterItemOperation; set => m_isActionAfterItemOperation = value; }
    public bool IsWarpTurnSkip { get => m_isWarpTurnSkip; set => m_isWarpTurnSkip = value; }
    public UIMiniMap? MiniMapClass => m_uiMiniMapClass;
    public UIItemMenu? ItemMenuClass => m_uiItemMenuClass;
    public UIIngameLog? IngameLogClass => m_uiIngameLogClass;
    public UIIngameHUD? IngameHudClass => m_uiIngameHudClass;
    public UIActionButton? ActionButtonClass => m_uiActionButtonClass;
    public UIGameOver? GameOverClass => m_uiGameOverClass;
    public GimmickBase? StepsGimmickClass => m_stepsGimmickClass;

    public static ESound PlayBgmID => s_playBgmID;
    public static float StopBgmTime => s_stopBgmTime;
    public static bool IsMiddleStartBgm => s_isMiddleStartBgm;

    /// <summary>Forgets the music carried between stages, as a fresh process has it.</summary>
    public static void ResetStageMusic()
    {
        s_playBgmID = ESound.Invalid;
        s_stopBgmTime = 0f;
        s_isMiddleStartBgm = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_mode = EMode.STAGE_CLEAR;
        m_state = EState.SYSTEM_INIT;
        m_isActionAfterItemOperation = false;
        m_isWarpTurnSkip = false;
        m_stepsGimmickClass = null;
        m_currentActionEnemy = null;
        SetCharacterMoveSpeeds(1);
        m_engine = EngineContext.Current;
        m_engine.RoutineFaulted += OnRoutineFaulted;
    }

    protected override void OnStart()
    {
        CameraManager.Instance?.Init(CameraManager.ECameraType.Ingame);
        // Assigned directly, as SYSTEM_INIT has no routine to start.
        m_state = EState.SYSTEM_INIT;
    }

    protected override void OnUpdate() => StepTurn();

    // a slow-down still running when the stage is left must not slow the next scene
    protected override void OnDestroy()
    {
        if (m_engine != null) m_engine.RoutineFaulted -= OnRoutineFaulted;
        GameTimeScale.ReleaseAll();
        base.OnDestroy();
    }

    // A routine stopped by its throw leaves whatever waited on it waiting for ever. The throw is
    // on the diagnostics channel already; the stage ends at its next step.
    private void OnRoutineFaulted(Routine routine, Exception ex)
    {
        // A throw counts if its owner is still alive and in this manager's scene, so a fault
        // elsewhere does not end the stage. It just raises a flag; FailStage runs from StepTurn,
        // not from inside the event.
        if (routine.Owner is { IsAlive: true } owner && IsAlive && owner.Owner.Scene == Owner.Scene) m_isRoutineFaulted = true;
    }

    public void ChangeState(EState state)
    {
        // a stage on its way back to the title starts nothing more
        if (m_isStageFailed) return;
        // Set before a routine starts, so a state the routine sets itself is not overwritten.
        m_state = state;
        m_stateWaitTime = 0f;
        m_isStateWaitReported = false;
        // These states must be entered through ChangeState: assigning m_state would leave their
        // routine unstarted and the stage standing still. States without a case here are worked by
        // StepState.
        switch (state)
        {
            case EState.UI_INIT: StartRoutine(UIInitRoutine()); break;
            case EState.DUNGEON_INIT: StartRoutine(DungeonInitRoutine()); break;
            case EState.TURN_MISSION_CLEAR: StartRoutine(MissionClearRoutine()); break;
            case EState.GAMEOVER:
                // A slow-down still held would stretch the waits of the game over routine.
                GameTimeScale.ReleaseAll();
                StartRoutine(GameOverRoutine());
                break;
            case EState.GAMEOVER_CARD_REVIVAL: StartRoutine(CardRevivalRoutine()); break;
            case EState.GAMEOVER_CONTINUE_WAIT: StartRoutine(ContinueRoutine()); break;
            case EState.GAMECLEAR:
                GameTimeScale.ReleaseAll();
                StartRoutine(GameClearRoutine());
                break;
        }
    }

    /// <summary>
    /// A value other than 1 or 2 takes the last entry, 0.15, so 3 and 5 give the same.
    /// </summary>
    public void SetCharacterMoveSpeeds(int moveGridNum) =>
        m_characterMoveSpeed = moveGridNum switch { 1 => CharacterMoveSpeeds[0], 2 => CharacterMoveSpeeds[1], _ => CharacterMoveSpeeds[2] };

    public float GetCharacterMoveSpeed() => m_characterMoveSpeed;

    public void ToContinue() => ChangeState(EState.GAMEOVER_CONTINUE_WAIT);

    private static Player? ThePlayer => PlayerManager.Instance?.PlayerClass;

    private static DungeonManager? Dungeon => DungeonManager.Instance;

    /// <summary>
    /// Returns the floor's own list, or one shared empty list when there is no floor, so callers
    /// need no null test but must not add to the result.
    /// </summary>
    private static List<MonsterBase> Enemies => Dungeon?.EnemyClassList ?? s_noEnemies;

    private static readonly List<MonsterBase> s_noEnemies = new();

    private static IngamePlayData? PlayData => DataManager.Instance?.IngamePlayData;

    /// <summary>
    /// The player and the living monsters must be in standby, and the minimap, if there is one,
    /// back in its Show state.
    /// </summary>
    public bool CanTurnStart() =>
        IsPlayerStandby() && AllEnemies(m => m.IsStandby()) && (m_uiMiniMapClass == null || m_uiMiniMapClass.m_state == UIMiniMap.EState.Show);

    public void OnTurnStart()
    {
        var play = PlayData;
        // The turn number rises here alone. Extra actions within a turn come in through
        // TURN_START_FAST and leave it unchanged.
        if (play != null) play.Turn++;
        m_isWarpTurnSkip = false;
    }

    public void OnTurnEnd()
    {
        var sound = SoundManager.Instance;
        var player = ThePlayer;
        if (sound != null && player != null)
        {
            if (!player.IsLowHP())
            {
                var id = GetPlayBGMID();
                // Brings the stage or boss track back once HP has recovered, from the saved
                // position; it also switches tracks when a boss appears or falls.
                if (!sound.IsPlayBGM(id)) sound.ChangeBGM(id, s_stopBgmTime, SoundManager.EBgmFadeSpeed.Fast);
            }
            else if (!sound.IsPlayBGM(ESound.BGM_LateLove))
            {
                // Saved before the change, as afterwards the playing time would be that of the
                // low-HP track.
                s_stopBgmTime = sound.GetPlayTimeBGM();
                sound.ChangeBGM(ESound.BGM_LateLove, 0f, SoundManager.EBgmFadeSpeed.Fast);
            }
        }
        var play = PlayData;
        var dm = Dungeon;
        // IsTouha in the run record makes this happen once: the first time the mapped grid meets
        // the test, the whole map opens and the effect plays.
        if (play != null && dm != null && !play.IsTouha && dm.IsTouhaMappingGrid())
        {
            play.IsTouha = true;
            dm.OpenAllMappingGrid();
            m_uiMiniMapClass?.StartTouhaEffect();
        }
    }

    /// <summary>
    /// One living boss is enough to override the stage's own track. Without a stage row the result
    /// is Invalid.
    /// </summary>
    public ESound GetPlayBGMID()
    {
        foreach (var m in Enemies)
        {
            if (m.IsAlive() && m.MonsterInfo is { IsBoss: 1 }) return ESound.BGM_MonsterHouse;
        }
        return PlayData?.StageInfo?.BgmID ?? ESound.Invalid;
    }

    /// <summary>
    /// A missing player counts as ready, so phases that wait on this are not held up by it.
    /// </summary>
    private static bool IsPlayerStandby() => ThePlayer is not { } p || p.IsStandby();

    /// <summary>True when every monster still there meets the test; the list may grow or lose entries meanwhile.</summary>
    private static bool AllEnemies(Func<MonsterBase, bool> test)
    {
        var list = Enemies;
        // Indexed with a fresh Count, because a change to the list would make foreach throw. An
        // empty list gives true.
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.IsAlive() && !test(m)) return false;
        }
        return true;
    }

    private static void ForEachEnemy(Action<MonsterBase> act)
    {
        var list = Enemies;
        // Indexed for the same reason: the action may change the list, and a monster added at the
        // end is still reached in this pass.
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.IsAlive()) act(m);
        }
    }

    private static void ClearInput() => GameInputManager.Instance?.ClearAllOperation();

    // ---- the per-frame step ----

    private void StepTurn()
    {
        // The null reason keeps the throw from being reported twice.
        if (m_isRoutineFaulted) FailStage(null);
        if (m_isStageFailed) return;
        var before = m_state;
        // Phases with nothing to wait for run in the same frame. After a chosen move, the
        // monsters' choice, the start of movement and the first movement check follow at once, so
        // everyone sets off together. The cap of 32 keeps phases that keep handing on to one
        // another from hanging the frame.
        for (int guard = 0; guard < 32; guard++)
        {
            var state = m_state;
            bool runNext = StepState();
            // Handlers mostly assign m_state directly, without ChangeState's reset, so the wait is
            // restarted here.
            if (m_state != state)
            {
                m_stateWaitTime = 0f;
                m_isStateWaitReported = false;
            }
            if (!runNext) break;
        }
        // Only a frame that ends in the state it began with counts as waiting.
        if (m_state == before) WatchWait();
    }

    private void WatchWait()
    {
        // the player's choice waits on the user, and the routine-owned states watch their own waits
        if (m_state is EState.SYSTEM_INIT or EState.TURN_PLAYER_ACTION_SELECT or EState.UI_INIT or EState.DUNGEON_INIT
            or EState.TURN_MISSION_CLEAR or >= EState.GAMEOVER) return;
        m_stateWaitTime += Clock.DeltaTime;
        // One warning for a stay in a state, then failure if the wait goes on to WaitGiveUpTime.
        if (!m_isStateWaitReported && m_stateWaitTime >= CharacterBase.WaitWatchdogTime)
        {
            m_isStateWaitReported = true;
            Diagnostics.Warning("GameManager", $"the turn has waited {CharacterBase.WaitWatchdogTime:0} s in {m_state}{DescribeWaiters()}.");
        }
        if (m_stateWaitTime >= CharacterBase.WaitGiveUpTime) FailStage($"the turn waited {CharacterBase.WaitGiveUpTime:0} s in {m_state}{DescribeWaiters()}");
    }

    /// <summary>
    /// Builds the tail of the stuck-wait message, such as " on player DEAD/NONE", or an empty
    /// string if nobody is found waiting.
    /// </summary>
    private string DescribeWaiters()
    {
        var parts = new List<string>();
        if (ThePlayer is { } p && !p.IsStandby()) parts.Add($"player {p.State}/{p.TurnAction}");
        // A monster still set to MOVE is listed even in standby, because TURN_CHARACTER_MOVE waits
        // on the action and not on the state.
        ForEachEnemy(m => { if (!m.IsStandby() || m.TurnAction == CharacterBase.ETurnAction.MOVE) parts.Add($"{m.Owner.Name} {m.State}/{m.TurnAction}"); });
        foreach (var g in Dungeon?.GimmickClassList ?? new List<GimmickBase>())
        {
            if (g.IsAlive() && !g.IsStandby()) parts.Add($"{g.GimmickID} {g.State}");
        }
        return parts.Count == 0 ? "" : " on " + string.Join(", ", parts);
    }

    /// <summary>One state's handler; true when the new state's handler runs in the same frame.</summary>
    private bool StepState()
    {
        var player = ThePlayer;
        var dm = Dungeon;
        switch (m_state)
        {
            case EState.SYSTEM_INIT:
                if (ZorSystem.Instance is { IsPrepared: true }) ChangeState(EState.UI_INIT);
                return false;

            case EState.TURN_START:
                if (player == null || !CanTurnStart()) return false;
                // Checked before the turn is counted, so a player at 0 HP gets no new turn.
                if (player.Params.HP <= 0)
                {
                    ChangeState(EState.GAMEOVER);
                    return false;
                }
                OnTurnStart();
                // Read after OnTurnStart has raised it, so the player and monsters receive the new
                // number.
                int turn = PlayData?.Turn ?? 0;
                player.OnTurnStart(turn);
                ForEachEnemy(m => m.OnTurnStart(turn));
                ClearInput();
                m_state = EState.TURN_PLAYER_ACTION_SELECT;
                return true;

            case EState.TURN_START_FAST:
                if (player == null || !CanTurnStart()) return false;
                player.TurnAction = CharacterBase.ETurnAction.NONE;
                // Monsters with actions left may choose again; the others keep the action they
                // ended on and sit out the extra round.
                ForEachEnemy(m => { if (m.TurnActionNum > 0) m.TurnAction = CharacterBase.ETurnAction.NONE; });
                ClearInput();
                m_state = EState.TURN_PLAYER_ACTION_SELECT;
                return true;

            case EState.TURN_PLAYER_ACTION_SELECT:
                return StepPlayerSelect(player, dm);

            case EState.TURN_PLAYER_ACTION_BEGIN:
                if (CameraManager.Instance?.IsPlayerCameraZooming() == true) return false;
                player?.StartTurnAction();
                m_state = EState.TURN_PLAYER_ACTION;
                return true;

            case EState.TURN_PLAYER_ACTION:
                // Standby alone is not enough, since the player could be at rest before the action
                // has been marked as done.
                if (player != null && !(player.IsStandby() && player.TurnAction == CharacterBase.ETurnAction.TURN_END)) return false;
                if (!AllEnemies(m => m.IsStandby())) return false;
                if (dm != null)
                {
                    // Objects on the floor must settle too before the monsters choose.
                    foreach (var o in dm.ObjectClassList)
                    {
                        if (o.IsAlive() && o.State != ObjectBase.EState.Standby) return false;
                    }
                }
                m_state = EState.TURN_PLAYER_ACTION_AFTER;
                return true;

            case EState.TURN_PLAYER_ACTION_AFTER:
                m_state = EState.TURN_ENEMY_ACTION_SELECT;
                return true;

            case EState.TURN_ENEMY_ACTION_SELECT:
                // Sorted first, because ForEachEnemy asks the monsters in list order.
                dm?.SortEnemyDistanceToPlayer();
                ForEachEnemy(m => m.SelectTurnAction());
                m_state = EState.TURN_CHARACTER_MOVE_BEGIN;
                return true;

            case EState.TURN_CHARACTER_MOVE_BEGIN:
                // A player who attacked is already at TURN_END and is passed over, so this starts
                // a player whose turn is still open.
                if (player != null && player.TurnAction != CharacterBase.ETurnAction.TURN_END)
                {
                    player.StartTurnAction();
                    dm?.MappingGrid(player.NextTurnGrid);
                }
                // Only moves start here; monsters with another action keep it until
                // TURN_ENEMY_ACTION_BEGIN.
                ForEachEnemy(m => { if (m.TurnAction == CharacterBase.ETurnAction.MOVE) m.StartTurnAction(); });
                m_state = EState.TURN_CHARACTER_MOVE;
                return true;

            case EState.TURN_CHARACTER_MOVE:
                // Tests the actions, not standby: the phase ends when the player's turn is done
                // and no living monster is still set to MOVE.
                if (player != null && player.TurnAction != CharacterBase.ETurnAction.TURN_END) return false;
                if (!AllEnemies(m => m.TurnAction != CharacterBase.ETurnAction.MOVE)) return false;
                m_state = EState.TURN_GIMMICK_OPERATION_BEGIN;
                return true;

            case EState.TURN_GIMMICK_OPERATION_BEGIN:
                if (dm != null)
                {
                    var gimmicks = dm.GimmickClassList;
                    for (int i = 0; i < gimmicks.Count; i++)
                    {
                        if (gimmicks[i].IsAlive()) gimmicks[i].OnTurnCheckActivate();
                    }
                }
                m_state = EState.TURN_GIMMICK_OPERATION;
                return true;

            case EState.TURN_GIMMICK_OPERATION:
                if (dm != null && dm.GimmickClassList.Any(g => g.IsAlive() && !g.IsStandby())) return false;
                // Standing on these steps clears the stage before floor items and monster actions
                // are worked, so a monster next to the exit gets no last attack.
                if (player?.CurrentGimmick is { } under && under.IsAlive() && under.GimmickID == EGimmick.GIM_001_Steps_U)
                {
                    ChangeState(EState.GAMECLEAR);
                    return false;
                }
                if (!IsPlayerStandby() || !AllEnemies(m => m.IsStandby())) return false;
                m_state = EState.TURN_ITEM_OPERATION_BEGIN;
                return true;

            case EState.TURN_ITEM_OPERATION_BEGIN:
                return StepItemOperationBegin(player);

            case EState.TURN_ITEM_OPERATION:
                if (!IsPlayerStandby() || !AllEnemies(m => m.IsStandby())) return false;
                m_state = EState.TURN_ENEMY_ACTION_BEGIN;
                return true;

            case EState.TURN_ENEMY_ACTION_BEGIN:
                return StepEnemyActionBegin(player);

            case EState.TURN_ENEMY_ACTION:
                // A monster that dies or disappears in the middle of its action no longer holds
                // the phase.
                if (m_currentActionEnemy.IsAlive() && m_currentActionEnemy!.TurnAction != CharacterBase.ETurnAction.TURN_END) return false;
                m_currentActionEnemy = null;
                // Goes back to look for the next monster, so they act one after another.
                m_state = EState.TURN_ENEMY_ACTION_BEGIN;
                return true;

            case EState.TURN_MISSION_CLEAR_CHECK:
                // With LoveNum at 3, a Love of 3 is enough. Once the steps exist this is passed
                // over, so the clear runs once.
                if (m_stepsGimmickClass == null && PlayData is { } play && play.StageInfo != null && play.Love >= play.StageInfo.LoveNum)
                {
                    ChangeState(EState.TURN_MISSION_CLEAR);
                    return false;
                }
                m_state = EState.TURN_END;
                return true;

            case EState.TURN_END:
                // With actions left the round restarts quickly and the end-of-turn calls below are
                // put off until the last action is used.
                if (player != null && player.TurnActionNum > 0)
                {
                    m_state = EState.TURN_START_FAST;
                    return true;
                }
                dm?.OnTurnEnd();
                player?.OnTurnEnd();
                ForEachEnemy(m => m.OnTurnEnd());
                if (dm != null)
                {
                    var gimmicks = dm.GimmickClassList;
                    for (int i = 0; i < gimmicks.Count; i++)
                    {
                        if (gimmicks[i].IsAlive()) gimmicks[i].OnTurnEnd();
                    }
                }
                m_uiMiniMapClass?.OnTurnEnd();
                if (player != null) dm?.MappingGrid(player.Grid);
                // Comes after MappingGrid, so the map test inside sees the cell the player ended
                // on.
                OnTurnEnd();
                m_state = EState.TURN_START;
                return true;
        }
        return false;
    }

    private bool StepPlayerSelect(Player? player, DungeonManager? dm)
    {
        // True from SelectTurnAction keeps the phase waiting for another frame.
        if (player == null || player.SelectTurnAction()) return false;
        var play = PlayData;
        int every = ConfigData.IngameDecreaseHPWithTurn;
        if (player.CheckAbility(EAbility.REDUCTION_MOVE_HP)) every += AbilityData.AbilityReductionMoveHPTurn;
        // With a period of 10, turns 10, 20 and 30 cost 1 HP; an ability adding 5 moves that to 15
        // and 30. Turn 0 is left out because its remainder is 0 as well. The period must not be 0,
        // or the division throws.
        if (play != null && play.Turn > 0 && play.Turn % every == 0) player.Params.HP -= 1;
        switch (player.TurnAction)
        {
            case CharacterBase.ETurnAction.MOVE:
            case CharacterBase.ETurnAction.SKIP:
            case CharacterBase.ETurnAction.TURN_END:
                // These have no action to play first, so the monsters choose next; a move itself
                // starts later, together with theirs.
                m_state = EState.TURN_ENEMY_ACTION_SELECT;
                break;
            case CharacterBase.ETurnAction.ATTACK:
            case CharacterBase.ETurnAction.ACTION:
                m_state = EState.TURN_PLAYER_ACTION_BEGIN;
                SetCharacterMoveSpeeds(1);
                break;
            default:
                // Another action goes on only if the player reports it as one to be played;
                // otherwise the state stays and the choice is asked for again.
                if (player.IsSetTurnActionAction()) m_state = EState.TURN_PLAYER_ACTION_BEGIN;
                break;
        }
        dm?.UpdatePlayerRayGrids();
        // The monsters' choice follows in this frame, while a player action begins on the next
        // one.
        return m_state == EState.TURN_ENEMY_ACTION_SELECT;
    }

    private bool StepItemOperationBegin(Player? player)
    {
        // Cleared on entry, so one request gives one extra pass and not an endless round.
        m_isActionAfterItemOperation = false;
        bool any = false;
        var list = Enemies;
        // Stops at the first monster with something to check, and the player is asked only if none
        // has.
        for (int i = 0; i < list.Count && !any; i++)
        {
            if (list[i].IsAlive() && list[i].PrecheckFootItem()) any = true;
        }
        if (!any && player != null) any = player.PrecheckFootItem();
        if (!any)
        {
            m_state = EState.TURN_ENEMY_ACTION_BEGIN;
            return true;
        }
        // One find sends the player and the living monsters into the check together; the next
        // phase waits until they are back in standby.
        player?.ChangeState(CharacterBase.EState.ITEM_FOOT_CHECK);
        ForEachEnemy(m => m.ChangeState(CharacterBase.EState.ITEM_FOOT_CHECK));
        m_state = EState.TURN_ITEM_OPERATION;
        return true;
    }

    private bool StepEnemyActionBegin(Player? player)
    {
        if (!IsPlayerStandby() || !AllEnemies(m => m.IsStandby())) return false;
        // Tested before each monster starts, so the rest do not act against a player already at 0
        // HP.
        if (player != null && player.Params.HP < 1)
        {
            ChangeState(EState.GAMEOVER);
            return false;
        }
        if (m_isWarpTurnSkip)
        {
            m_state = EState.TURN_MISSION_CLEAR_CHECK;
            return false;
        }
        var list = Enemies;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            // The scan begins at the top on each entry, so a monster that has acted must stop
            // reporting an action here, or it would be started again.
            if (!m.IsAlive() || !m.IsSetTurnActionAction()) continue;
            // A monster's action breaks off the player's route move.
            player?.ResetRouteMove();
            m_currentActionEnemy = m;
            m.StartTurnAction();
            m_state = EState.TURN_ENEMY_ACTION;
            return false;
        }
        // Reached when no monster has an action left. A raised request leads back through the
        // items and then here again; otherwise the turn goes on to the mission check.
        m_state = m_isActionAfterItemOperation ? EState.TURN_ITEM_OPERATION_BEGIN : EState.TURN_MISSION_CLEAR_CHECK;
        return true;
    }
}
