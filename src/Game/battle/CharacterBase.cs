/*
 * Carries a battle character through its turns by way of a state value, a chosen turn action and a
 * set of parallel sub-action slots. OnTurnStart refills the counters, SetTurnAction records the
 * choice and usually parks the character in a standby state, and StartTurnAction enters the
 * running state and spends one action. UpdateState then advances that state step by step until
 * Finish marks the turn action as ended and returns to STANDBY. Slots started through SetSubAction
 * run beside this, and IsStandby answers true only when both the state and the slots are at rest.
 * Waits that last too long are reported through diagnostics, and WaitWatched can also end the
 * stage.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>
/// The base of the player and every monster: the state machine the turn flow drives, nine
/// sub-action slots that run beside it, the per-turn counters, stats, position, facing, looks
/// and statuses. One step per frame.
/// </summary>
public abstract partial class CharacterBase : Component
{
    /// <summary>
    /// For most actions the _STANDBY value is set by SetTurnAction, the plain value by
    /// StartTurnAction and the _END value by UpdateState. UpdateState has no case for the _STANDBY
    /// values, so a character holds there until other code moves it on.
    /// </summary>
    public enum EState
    {
        NONE = -1, INIT = 0, STANDBY = 1, MOVE_STANDBY = 2, MOVE = 3, MOVE_END = 4, ATTACK = 5, ATTACK_END = 6,
        ACTION = 7, ACTION_END = 8, ITEM_USE_STANDBY = 9, ITEM_USE = 10, ITEM_USE_END = 11, ITEM_EQUIP_STANDBY = 12,
        ITEM_EQUIP_ATTACH = 13, ITEM_EQUIP_DETACH = 14, ITEM_EQUIP_END = 15, ITEM_THROW_STANDBY = 16, ITEM_THROW = 17,
        ITEM_THROW_END = 18, ITEM_PUT_STANDBY = 19, ITEM_PUT = 20, ITEM_PUT_END = 21, ITEM_PICKUP_STANDBY = 22,
        ITEM_PICKUP = 23, ITEM_PICKUP_END = 24, ITEM_EXCHANGE_STANDBY = 25, ITEM_EXCHANGE = 26, ITEM_EXCHANGE_END = 27,
        ITEM_SHOT_STANDBY = 28, ITEM_SHOT = 29, ITEM_SHOT_END = 30, CARD_USE_STANDBY = 31, CARD_USE = 32,
        CARD_USE_END = 33, DAMAGE_STANDBY = 34, DAMAGE = 35, DAMAGE_END = 36, KNOCK_BACK_STANDBY = 37, KNOCK_BACK = 38,
        KNOCK_BACK_END = 39, ITEM_FOOT_CHECK = 40, ITEM_UPDATE = 41, ITEM_END = 42, DEAD = 43, DEAD_END = 44,
        REVIVE = 45, SKIP = 46,
    }

    /// <summary>
    /// The numeric order matters: IsSetTurnActionAction tests the range ATTACK to CARD_USE, so a
    /// value inserted or moved here can change its answer.
    /// </summary>
    public enum ETurnAction
    {
        NONE = -1, MOVE = 0, ATTACK = 1, ACTION = 2, ITEM_USE = 3, ITEM_EQUIP_ATTACH = 4, ITEM_EQUIP_DETACH = 5,
        ITEM_THROW = 6, ITEM_PUT = 7, ITEM_PICKUP = 8, ITEM_EXCHANGE = 9, ITEM_SHOT = 10, TREASURE_EXCHANGE = 11,
        CARD_USE = 12, SKIP = 13, TURN_END = 14,
    }

    /// <summary>
    /// Each value before Max is the index of its slot in m_subActionControl, so the numbers must
    /// match the order in BuildSubActionSlots. Max has no slot behind it.
    /// </summary>
    public enum ESubAction
    {
        Damage = 0, PoisonDamage = 1, FoodEat = 2, HealHP = 3, Warp = 4, BlowOff = 5, BlowSuck = 6, Tsunami = 7,
        MonsterDiv = 8, Max = 9,
    }

    public const float TurnActionSkipWaitTime = 0.5f;

    /// <summary>Game seconds after which a wait on a character is reported as probably stuck.</summary>
    public const float WaitWatchdogTime = 10f;

    /// <summary>Game seconds after which a stage wait is given up: the stage ends as one that cannot go on.</summary>
    public const float WaitGiveUpTime = 60f;

    /// <summary>One sub-action slot: init, update while it answers true, end; one of them per frame.</summary>
    public sealed class SubActionControl
    {
        /// <summary>
        /// None means the slot is idle. The other three values are steps still to be run, so a slot
        /// counts as running until its End step is done.
        /// </summary>
        public enum EState { None = -1, Init = 0, Update = 1, End = 2 }

        public delegate void InitSubActionFunc();
        /// <summary>
        /// Answers true to be called again next frame and false to move the slot on to End.
        /// </summary>
        public delegate bool UpdateSubActionFunc();
        public delegate void EndSubActionFunc();

        private EState m_state = EState.None;
        private readonly InitSubActionFunc? m_initSubActionFunc;
        private readonly UpdateSubActionFunc? m_updateSubActionFunc;
        private readonly EndSubActionFunc? m_endSubActionFunc;
        /// <summary>
        /// Game time since Start, counted across all steps of the run and compared with the
        /// watchdog time.
        /// </summary>
        private float m_runTime;
        private bool m_isReported;

        public SubActionControl(InitSubActionFunc? init, UpdateSubActionFunc? update, EndSubActionFunc? end)
        {
            m_initSubActionFunc = init;
            m_updateSubActionFunc = update;
            m_endSubActionFunc = end;
        }

        public EState State => m_state;

        /// <summary>
        /// Can be called on a slot that is already running: it goes back to Init with a fresh
        /// watchdog, and the end callback of the interrupted run is not called.
        /// </summary>
        public void Start()
        {
            m_state = EState.Init;
            m_runTime = 0f;
            m_isReported = false;
        }

        /// <summary>One step; answers true once when the slot has been running for the watchdog time.</summary>
        public bool Step(float deltaTime)
        {
            switch (m_state)
            {
                case EState.Init:
                    m_initSubActionFunc?.Invoke();
                    // The state is written after the callback returns, so a Start on this same
                    // slot from inside the init callback is overwritten here. The same holds for
                    // the end callback below.
                    m_state = EState.Update;
                    break;
                case EState.Update:
                    // The end callback waits for the next frame. A slot whose update answers false
                    // on its first call therefore takes three steps: init, update, end.
                    if (m_updateSubActionFunc != null && !m_updateSubActionFunc()) m_state = EState.End;
                    break;
                case EState.End:
                    m_endSubActionFunc?.Invoke();
                    m_state = EState.None;
                    break;
            }
            // An idle or just finished slot leaves here, so its time does not grow and it is never
            // reported.
            if (m_state == EState.None) return false;
            m_runTime += deltaTime;
            if (m_isReported || m_runTime < WaitWatchdogTime) return false;
            // Set before answering true so that the warning comes once per run. Only Start clears
            // it, and the slot itself keeps running after the report.
            m_isReported = true;
            return true;
        }
    }

    /// <summary>
    /// Starts at NONE, for which UpdateState has no case, so the machine does nothing until a state
    /// such as INIT is put in.
    /// </summary>
    protected EState m_state = EState.NONE;
    protected ETurnAction m_turnAction = ETurnAction.NONE;
    protected ECharacterType m_characterType = ECharacterType.NONE;
    /// <summary>
    /// The default limits are copied into the running counters by OnTurnStart, so a change made
    /// during a turn shows only from the next full turn start.
    /// </summary>
    protected int m_defaultTurnActionMax = 1;
    protected int m_defaultTurnAttackMax = 1;
    protected int m_defaultTurnSkipMax;
    protected int m_turn;
    protected int m_oldTurn;
    protected int m_turnActionNum;
    protected int m_turnAttackNum;
    /// <summary>
    /// Turns still to be sat out. OnTurnStart counts it down, and reloads it when it finds it at
    /// zero.
    /// </summary>
    protected int m_turnSkipNum;
    protected int m_continuousAttackNum;
    protected bool m_isObjectState;
    /// <summary>
    /// Empty until BuildSubActionSlots fills it. The loops over it then do nothing, and
    /// GetSubActionState answers None.
    /// </summary>
    protected SubActionControl[] m_subActionControl = Array.Empty<SubActionControl>();

    // kept here because the turn contract writes them; the item actions read them
    protected bool m_isTurnActionTreasureExchange;
    /// <summary>
    /// Lasts for one turn at most, because OnTurnEnd clears it.
    /// </summary>
    protected bool m_isPriorityFootSlot;
    /// <summary>
    /// The animation that the equip states wait for: UpdateState leaves ITEM_EQUIP_ATTACH or
    /// ITEM_EQUIP_DETACH once it is no longer playing.
    /// </summary>
    protected CharaAnimation.EAnimation m_equipAnimationID = CharaAnimation.EAnimation.INVALID;

    /// <summary>
    /// Writing the state here runs no init method. Use ChangeState when the new state needs its
    /// setup.
    /// </summary>
    public EState State { get => m_state; set => m_state = value; }
    public ETurnAction TurnAction { get => m_turnAction; set => m_turnAction = value; }
    public int DefaultTurnActionMax { set => m_defaultTurnActionMax = value; }
    public int TurnActionNum { get => m_turnActionNum; set => m_turnActionNum = value; }
    public int TurnSkipNum { get => m_turnSkipNum; set => m_turnSkipNum = value; }
    public bool IsObjectState { get => m_isObjectState; set => m_isObjectState = value; }
    public int Turn => m_turn;
    public int OldTurn => m_oldTurn;
    public int TurnAttackNum => m_turnAttackNum;

    // ---- overridable operations ----

    public abstract ECharacterType GetCharacterType();
    /// <summary>False once an action is chosen.</summary>
    public abstract bool SelectTurnAction();
    public virtual void Init() { }
    public abstract void InitAttack();
    /// <summary>
    /// Called once per step while the state is ATTACK. True keeps the state, false moves it to
    /// ATTACK_END; UpdateAction and UpdateDead follow the same rule.
    /// </summary>
    public abstract bool UpdateAttack();
    public abstract void InitAction();
    public abstract bool UpdateAction();
    public abstract void InitDead();
    public abstract bool UpdateDead();
    public abstract void EfficacyItemUse(ItemData.ItemInfo useItem);
    public virtual void InitMove() { }
    /// <summary>
    /// The default ends a move on its first step, after which UpdateState passes through MOVE_END.
    /// </summary>
    public virtual bool UpdateMove() => false;
    public virtual bool PrecheckFootItem() => false;
    public virtual void CheckFootItem() { }
    public virtual bool UpdateItemAction() => false;


    // ---- engine hooks ----

    protected override void OnCreate() => SetUpCharacter();

    protected override void OnStart() => SetUpBeforeFirstFrame();

    protected override void OnUpdate() => StepCharacter();

    /// <summary>The per-frame step: state, the nine slots in order, the smooth turn, then the idle variation.</summary>
    protected void StepCharacter()
    {
        // Runs ahead of the slots, so a sub-action started by a state's update gets its Init step
        // in this same frame.
        UpdateState();
        float dt = Clock.DeltaTime;
        for (int i = 0; i < m_subActionControl.Length; i++)
        {
            // Slots run in index order. One that starts a higher slot sees it step in this frame,
            // while a lower one waits for the next.
            if (m_subActionControl[i].Step(dt)) ReportStuckSubAction((ESubAction)i);
        }
        UpdateRotation(dt);
        // Checked after the state and the slots have stepped, so idle variation runs only on a
        // frame that ends with nothing going on.
        if (m_state == EState.STANDBY && !IsRunningSubAction()) UpdateIdleVariation(dt);
    }

    private void BuildSubActionSlots()
    {
        // The order must follow ESubAction, since the enum value is used as the index. Slots
        // without an end callback still spend one frame in End before they become idle.
        m_subActionControl = new[]
        {
            new SubActionControl(InitDamage, UpdateDamage, EndDamage),
            new SubActionControl(InitPoisonDamage, UpdatePoisonDamage, EndPoisonDamage),
            new SubActionControl(InitFoodEat, UpdateFoodEat, null),
            new SubActionControl(InitHealHP, UpdateHealHP, null),
            new SubActionControl(InitWarp, UpdateWarp, null),
            new SubActionControl(InitBlowOff, UpdateBlowOff, null),
            new SubActionControl(InitBlowSuck, UpdateBlowSuck, null),
            new SubActionControl(InitTsunami, UpdateTsunami, null),
            new SubActionControl(InitMonsterDiv, UpdateMonsterDiv, null),
        };
    }

    // ---- turn actions ----

    public void SetTurnAction(ETurnAction action)
    {
        // Recorded for every action, but ATTACK, ACTION, ITEM_SHOT, SKIP and NONE have no case
        // below and leave the state as it was.
        m_turnAction = action;
        switch (action)
        {
            case ETurnAction.MOVE:
                m_state = EState.MOVE_STANDBY;
                // May reset the planned position, so it has to run before StartTurnAction begins
                // the move. The turn action stays MOVE even when the move is cancelled.
                StandbyMove();
                break;
            case ETurnAction.ITEM_USE: m_state = EState.ITEM_USE_STANDBY; break;
            case ETurnAction.ITEM_EQUIP_ATTACH:
            case ETurnAction.ITEM_EQUIP_DETACH: m_state = EState.ITEM_EQUIP_STANDBY; break;
            case ETurnAction.ITEM_THROW: m_state = EState.ITEM_THROW_STANDBY; break;
            case ETurnAction.ITEM_PUT: m_state = EState.ITEM_PUT_STANDBY; break;
            case ETurnAction.ITEM_PICKUP: m_state = EState.ITEM_PICKUP_STANDBY; break;
            case ETurnAction.ITEM_EXCHANGE:
                // Both exchange actions share the same states, so this flag is what tells them
                // apart later. It is written on both paths so that no value is left over from an
                // earlier exchange.
                m_isTurnActionTreasureExchange = false;
                m_state = EState.ITEM_EXCHANGE_STANDBY;
                break;
            case ETurnAction.TREASURE_EXCHANGE:
                m_isTurnActionTreasureExchange = true;
                m_state = EState.ITEM_EXCHANGE_STANDBY;
                break;
            case ETurnAction.CARD_USE: m_state = EState.CARD_USE_STANDBY; break;
            case ETurnAction.TURN_END: m_state = EState.STANDBY; break;
        }
    }

    public void StartTurnAction()
    {
        // In each case the state is set before the init call, so an init method that picks another
        // state has the last word.
        switch (m_turnAction)
        {
            case ETurnAction.MOVE: m_state = EState.MOVE; InitMove(); break;
            case ETurnAction.ATTACK: m_state = EState.ATTACK; InitAttack(); break;
            case ETurnAction.ACTION: m_state = EState.ACTION; InitAction(); break;
            case ETurnAction.ITEM_USE: m_state = EState.ITEM_USE; InitItemUse(); break;
            case ETurnAction.ITEM_EQUIP_ATTACH: m_state = EState.ITEM_EQUIP_ATTACH; InitItemEquipAttach(); break;
            case ETurnAction.ITEM_EQUIP_DETACH: m_state = EState.ITEM_EQUIP_DETACH; InitItemEquipDetach(); break;
            case ETurnAction.ITEM_THROW: m_state = EState.ITEM_THROW; InitItemThrow(); break;
            case ETurnAction.ITEM_PUT: m_state = EState.ITEM_PUT; InitItemPut(); break;
            // Needs no init: UpdateState does the whole pickup in one step.
            case ETurnAction.ITEM_PICKUP: m_state = EState.ITEM_PICKUP; break;
            case ETurnAction.ITEM_EXCHANGE:
            case ETurnAction.TREASURE_EXCHANGE: m_state = EState.ITEM_EXCHANGE; InitItemExchange(); break;
            case ETurnAction.ITEM_SHOT: m_state = EState.ITEM_SHOT; InitItemShot(); break;
            case ETurnAction.CARD_USE: m_state = EState.CARD_USE; InitCardUse(); break;
            case ETurnAction.SKIP: m_state = EState.SKIP; StartRoutine(SkipRoutine()); break;
        }
        // Spent on every call, even when the turn action is NONE or TURN_END and no case matched,
        // so call this only once per chosen action.
        m_turnActionNum--;
    }

    /// <summary>
    /// Enters a state together with its init method, without touching the turn action or the action
    /// counter. States not listed are just assigned.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.MOVE_STANDBY: StandbyMove(); break;
            case EState.MOVE: InitMove(); break;
            case EState.ATTACK: InitAttack(); break;
            case EState.ACTION: InitAction(); break;
            case EState.ITEM_USE: InitItemUse(); break;
            case EState.ITEM_EQUIP_ATTACH: InitItemEquipAttach(); break;
            case EState.ITEM_EQUIP_DETACH: InitItemEquipDetach(); break;
            case EState.ITEM_THROW: InitItemThrow(); break;
            case EState.ITEM_PUT: InitItemPut(); break;
            case EState.ITEM_EXCHANGE: InitItemExchange(); break;
            case EState.ITEM_SHOT: InitItemShot(); break;
            case EState.CARD_USE: InitCardUse(); break;
            case EState.DAMAGE: InitDamage(); break;
            case EState.DEAD: InitDead(); break;
            case EState.REVIVE: StartRoutine(ReviveRoutine()); break;
            case EState.SKIP: StartRoutine(SkipRoutine()); break;
        }
    }

    /// <summary>
    /// Sets both values together: STANDBY frees the character for IsStandby, and TURN_END makes the
    /// move and action queries answer false.
    /// </summary>
    private void Finish()
    {
        m_turnAction = ETurnAction.TURN_END;
        m_state = EState.STANDBY;
    }

    /// <summary>
    /// Makes at most one pass through the switch per call, so an _END state is normally handled one
    /// frame after it is set. An update method that changes m_state itself must answer true, or the
    /// _END assignment overwrites its choice.
    /// </summary>
    protected void UpdateState()
    {
        switch (m_state)
        {
            case EState.INIT:
                Init();
                m_state = EState.STANDBY;
                break;
            case EState.MOVE:
                if (!UpdateMove()) m_state = EState.MOVE_END;
                break;
            case EState.MOVE_END:
                // Comes before Finish, so ExitMove still sees MOVE as the turn action.
                ExitMove();
                Finish();
                break;
            case EState.ATTACK:
                if (!UpdateAttack()) m_state = EState.ATTACK_END;
                break;
            case EState.ACTION:
                if (!UpdateAction()) m_state = EState.ACTION_END;
                break;
            case EState.ITEM_USE:
                if (!UpdateItemUse()) m_state = EState.ITEM_USE_END;
                break;
            case EState.ITEM_EQUIP_ATTACH:
            case EState.ITEM_EQUIP_DETACH:
                if (!IsPlayAnimation(m_equipAnimationID)) m_state = EState.ITEM_EQUIP_END;
                break;
            case EState.ITEM_EQUIP_END:
                // Refreshes the item slot icons only after the equip animation is over. The null
                // checks let the turn finish when there is no game manager or item menu.
                GameManager.Instance?.ItemMenuClass?.UpdateIconItemSlot();
                Finish();
                break;
            case EState.ITEM_THROW:
                if (!UpdateItemThrow()) m_state = EState.ITEM_THROW_END;
                break;
            case EState.ITEM_PUT:
                m_state = EState.ITEM_PUT_END;
                break;
            case EState.ITEM_PICKUP:
                UpdateItemPickup();
                m_state = EState.ITEM_PICKUP_END;
                break;
            case EState.ITEM_EXCHANGE:
                UpdateItemExchange();
                m_state = EState.ITEM_EXCHANGE_END;
                break;
            case EState.ITEM_SHOT:
                if (!UpdateItemShot()) m_state = EState.ITEM_SHOT_END;
                break;
            case EState.CARD_USE:
                if (!UpdateCardUse()) m_state = EState.CARD_USE_END;
                break;
            case EState.ATTACK_END:
            case EState.ACTION_END:
            case EState.ITEM_USE_END:
            case EState.ITEM_THROW_END:
            case EState.ITEM_PUT_END:
            case EState.ITEM_PICKUP_END:
            case EState.ITEM_EXCHANGE_END:
            case EState.ITEM_SHOT_END:
            case EState.CARD_USE_END:
                Finish();
                break;
            case EState.ITEM_FOOT_CHECK:
                CheckFootItem();
                // CheckFootItem picks the next state itself; ITEM_END is shortened to STANDBY in
                // the same frame. The foot-item states do not call Finish, so the turn action
                // keeps its value.
                if (m_state == EState.ITEM_END) m_state = EState.STANDBY;
                break;
            case EState.ITEM_UPDATE:
                if (!UpdateItemAction())
                {
                    ResetRouteMove();
                    m_state = EState.STANDBY;
                }
                break;
            case EState.ITEM_END:
                m_state = EState.STANDBY;
                break;
            case EState.DEAD:
                // DEAD_END has no case here, so the character stays in it until other code sets a
                // new state.
                if (!UpdateDead()) m_state = EState.DEAD_END;
                break;
        }
    }

    /// <summary>
    /// The state stays SKIP during the wait, so IsStandby answers false and a skipped action still
    /// takes visible time.
    /// </summary>
    private IEnumerator SkipRoutine()
    {
        yield return Wait.Seconds(TurnActionSkipWaitTime);
        ChangeState(EState.STANDBY);
        SetTurnAction(ETurnAction.TURN_END);
    }

    /// <summary>Runs before anyone moves; cancels the planned move when something holds the character.</summary>
    public virtual void StandbyMove()
    {
        if (m_currentGimmick != null && !m_currentGimmick.CanExitGimmick())
        {
            // Planning the current position cancels the step. The early return means a gimmick's
            // hold is enough, and neither m_isMoveCaught nor the stun effect is touched.
            m_nextTurnPos = Pos;
            return;
        }
        foreach (var monster in m_caughtMonsters)
        {
            // One monster that refuses to let go is enough; the rest are not asked.
            if (monster.CanExitMonster()) continue;
            m_nextTurnPos = Pos;
            m_isMoveCaught = true;
            return;
        }
        // Reached only when nothing holds the character, so the stun effect and sound are not
        // played for a move that was already cancelled.
        if (CheckStatus(ECharacterStatus.ST_013_Stan))
        {
            m_nextTurnPos = Pos;
            ResetRouteMove();
            EffectManager.Create(EffectBase.EEffect.FX_ST_013_StanEfficacy, Pos, null, Transform);
            SoundManager.Instance?.PlaySE(ESound.SE_ST_013_StanEfficacy);
        }
    }

    public virtual void ExitMove() => RefreshAreaNo();

    public bool IsStandby() => m_state == EState.STANDBY && !IsRunningSubAction();

    public bool IsSetTurnActionMove() => m_turnAction == ETurnAction.MOVE;

    public bool IsSetTurnActionAction() => m_turnAction >= ETurnAction.ATTACK && m_turnAction <= ETurnAction.CARD_USE;

    /// <summary>A full turn start; the short restart for characters with actions left does not come here.</summary>
    public virtual void OnTurnStart(int turn)
    {
        m_turnAction = ETurnAction.NONE;
        m_damage = 0;
        m_isMoveCaught = false;
        ClearTurnItems();
        // Filled before the skip test, which may set the actions back to zero.
        m_turnActionNum = m_defaultTurnActionMax;
        m_turnAttackNum = m_defaultTurnAttackMax;
        // A turn to sit out: with no actions and TURN_END already set, the character looks
        // finished from the start.
        if (m_turnSkipNum > 0)
        {
            m_turnSkipNum--;
            m_turnActionNum = 0;
            m_turnAction = ETurnAction.TURN_END;
            m_state = EState.STANDBY;
        }
        else if (m_turnSkipNum == 0)
        {
            // Reloads the wait for the turns after this one, and the character still acts now.
            // With a default of 0 and Slow2 it becomes 1: act, skip (1 to 0), act, and so on. A
            // negative counter matches neither branch, so no turn is skipped.
            m_turnSkipNum = m_defaultTurnSkipMax + (CheckStatus(ECharacterStatus.ST_005_Slow2) ? 1 : 0);
        }
        // Applied after the skip test: 1 action becomes 2, but a skipped turn stays at 0. With
        // Slow2 as well, the character gets two actions every other turn.
        if (CheckStatus(ECharacterStatus.ST_004_Fast2))
        {
            m_turnActionNum *= 2;
            m_turnAttackNum *= 2;
        }
        // Must come before the next line, or the previous turn number would be lost.
        m_oldTurn = m_turn;
        m_turn = turn;
    }

    public virtual void OnTurnEnd()
    {
        OnTurnEndStatus();
        m_isPriorityFootSlot = false;
    }

    // ---- sub-action slots ----

    public void SetSubAction(ESubAction subAction) => m_subActionControl[(int)subAction].Start();

    /// <summary>
    /// Answers None before the slots are built, whereas SetSubAction would throw on the empty
    /// array.
    /// </summary>
    public SubActionControl.EState GetSubActionState(ESubAction subAction) =>
        m_subActionControl.Length == 0 ? SubActionControl.EState.None : m_subActionControl[(int)subAction].State;

    public bool IsRunningSubAction()
    {
        for (int i = 0; i < m_subActionControl.Length; i++)
        {
            if (m_subActionControl[i].State != SubActionControl.EState.None) return true;
        }
        return false;
    }

    /// <summary>
    /// Only writes a warning with the slot's inner step and the main state; the sub-action is
    /// neither stopped nor restarted.
    /// </summary>
    private void ReportStuckSubAction(ESubAction slot) =>
        Diagnostics.Warning("CharacterBase", $"'{SafeName}' has waited {WaitWatchdogTime:0} s in its {slot} sub-action (step {SubActionStep(slot)}, state {m_state}).");

    /// <summary>
    /// The last arm serves MonsterDiv, so a new sub-action needs its own arm or its report would
    /// show the wrong step.
    /// </summary>
    private int SubActionStep(ESubAction slot) => slot switch
    {
        ESubAction.Damage => m_damageStep,
        ESubAction.PoisonDamage => m_poisonDamageStep,
        ESubAction.FoodEat => m_foodEatStep,
        ESubAction.HealHP => m_healHPStep,
        ESubAction.Warp => m_warpStep,
        ESubAction.BlowOff => m_blow.m_step,
        ESubAction.BlowSuck => m_suck.m_step,
        ESubAction.Tsunami => m_tsunami.m_step,
        _ => m_monsterDivStep,
    };

    /// <summary>
    /// Waits while the condition holds, reporting once on the diagnostics channel when that takes too
    /// long. A wait that never ends is given up: the stage ends and this character's routines stop.
    /// </summary>
    protected IEnumerator WaitWatched(Func<bool> keepWaiting, string what)
    {
        float waited = 0f;
        bool reported = false;
        // Tested before the first yield, so a condition that is already false costs no frame.
        while (keepWaiting())
        {
            waited += Clock.DeltaTime;
            // Time is added up in game seconds. A wait of 25 s gives one warning at about 10 s and
            // then ends normally; one that reaches 60 s is given up below.
            if (!reported && waited >= WaitWatchdogTime)
            {
                reported = true;
                Diagnostics.Warning("CharacterBase", $"'{SafeName}' has waited {WaitWatchdogTime:0} s for {what} (state {m_state}).");
            }
            if (waited >= WaitGiveUpTime)
            {
                string why = $"'{SafeName}' waited {WaitGiveUpTime:0} s for {what} (state {m_state})";
                // Without a game manager there is no stage to fail, so the reason is logged as an
                // error instead.
                if (GameManager.Instance is { } game) game.FailStage(why);
                else Diagnostics.Error("CharacterBase", why + "; the wait is given up.");
                // what follows the wait must not run on a stage that is over
                StopAllRoutines();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Falls back to the type name when reading the owner throws InvalidOperationException, so a
    /// diagnostic message can still be built.
    /// </summary>
    protected string SafeName
    {
        get
        {
            try { return Owner.Name; } catch (InvalidOperationException) { return GetType().Name; }
        }
    }
}
