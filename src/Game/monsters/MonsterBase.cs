/*
 * Runs a monster from creation through its turns until a hit brings it to the DEAD state. OnCreate
 * clears the fields and attaches the HP bar, so Create has to come after it to fill the stats from
 * the table row and enter the INIT state. In a turn, SelectTurnAction leaves its choice in
 * m_turnAction, and the Init, Update and Exit methods for moving and attacking carry it out.
 * UpdateMove and UpdateAttack return true while their step goes on, and both may start a further
 * step while m_turnActionNum lasts. m_attackState separates the normal strike handled here from
 * the skill steps. The trigger callbacks only remember an item underfoot, and CheckFootItem takes
 * it later.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// The base of every monster species: made from its table row, it answers the turn flow each turn
/// with one choice (a move, an attack or nothing), carries it out, reacts to hits, picks up what it
/// walks over and drops it all when it dies. Species override the id, the turn AI, the skill steps
/// and the card hooks.
/// </summary>
public abstract partial class MonsterBase : CharacterBase, ITriggerHandler
{
    public const string ObjectTag = "Enemy";
    public const string LoadPath = "Character/";
    public const string SpawnRootPath = "DungeonScene/Layout/Enemy";

    public static readonly EffectBase.EEffect[] DeadEffects =
    {
        EffectBase.EEffect.FX_MO_C001_Dead_Green, EffectBase.EEffect.FX_MO_C001_Dead_Blue,
        EffectBase.EEffect.FX_MO_C001_Dead_Red, EffectBase.EEffect.FX_MO_C001_Dead_Rainbow,
    };

    public static readonly EffectBase.EEffect[] SkillTriggerEffects =
    {
        EffectBase.EEffect.FX_MO_C009_SkillTriggerGreen, EffectBase.EEffect.FX_MO_C009_SkillTriggerBlue,
        EffectBase.EEffect.FX_MO_C009_SkillTriggerRed, EffectBase.EEffect.FX_MO_C009_SkillTriggerBoss,
    };

    public const float GoldDropRateMin = 0.7f;
    public const float GoldDropRateMax = 1.3f;
    public const int GridRangeS = 2;
    public const int GridRangeM = 3;
    public const int GridRangeL = 4;
    public const int StealWarpRate = 5000;
    public const float AISissyTriggerHPRate = 0.3f;
    public const int AIEscapeChangeRandomTurn = 5;
    public const int AIEscapeAttackPlayerCountNum = 3;
    public const int BossAIPatternChangeTurn = 5;
    public const int DestinationNotMoveCountMax = 2;
    /// <summary>
    /// OnTurnEnd trims m_aiMoveGridHistory to this many cells.
    /// </summary>
    public const int MoveGridHistoryMax = 3;
    public const int EscapeSearchWallGridNum = 5;
    public static readonly int[] MoveAlongWallCheckGridDiffs = { 0, 1, -1, 2, -2, 3 };

    /// <summary>The goal value meaning "no goal".</summary>
    public static readonly GridPos NoGrid = new(-1, -1);

    /// <summary>
    /// Attack strikes in InitAttack, which moves straight on to BaseUpdate, where UpdateAttack
    /// waits for the animation to end. For the values Skill to SkillEnd, UpdateAttack here returns
    /// false at once, so a species using them has to override it.
    /// </summary>
    public enum EAttackState
    {
        Attack = 0, Skill = 1, SkillTriggerEffect = 2, SkillAnimation = 3, SkillBullet = 4, SkillEnd = 5, BaseUpdate = 6,
    }

    private static SceneObject? s_spawnRootObject;

    /// <summary>
    /// Makes Create start the monster napping whatever the roll gives. ResetMonsterFields leaves it
    /// alone, so a value set before OnCreate survives.
    /// </summary>
    public bool m_isStartupNap;
    public bool m_isIngame;
    public EAttackState m_attackState = EAttackState.Attack;
    public bool m_isDeadEndUpdate;
    public bool m_isDeadEffectSkip;
    public int m_skillCount;
    public EffectBase? m_skillEffectClass;
    public SceneObject? m_loveMiniMapPointerObject;
    public MonsterData.MonsterInfo? m_monsterInfo;
    /// <summary>
    /// Carried items: Create empties the list for a monster in play, and CheckFootItem adds what is
    /// picked up. Mission items are not put here but counted in m_haveLove.
    /// </summary>
    public readonly List<ItemData.ItemInfo> m_haveItems = new();
    public int m_haveLove;
    public int m_playerToDistance;
    public EMonster m_isTransTnkID = EMonster.INVALID;
    public bool m_isDeadBone;
    public EDirection m_moveDirection = EDirection.NONE;
    public CharacterBase? m_targetCharacter;
    public readonly List<GridPos> m_targetGrids = new();
    public readonly List<CharacterBase> m_targetCharacters = new();
    public GridPos m_destinationGrid = NoGrid;
    public bool m_isDestinationPlayer;
    public int m_destinationNotMoveCount;
    /// <summary>
    /// Carries the nap decision from Create to Init, which turns it into the status. Create keeps a
    /// value that is already true.
    /// </summary>
    public bool m_isStartNap;
    /// <summary>
    /// Create sets this to false, so it has to be set after Create and before Init to have an
    /// effect.
    /// </summary>
    public bool m_isStartSleep;
    public readonly List<GridPos> m_aiMoveGridHistory = new();
    public MonsterBase? m_chaseParentMonster;
    public MonsterBase? m_chaseChildMonster;
    public ObjectTreasure? m_chaseTargetTreasure;
    public int m_aiEscapeChangeRandomTurn;
    public int m_aiEscapeAttackCount;
    /// <summary>
    /// Set when a hit ends a nap or monster sleep. SelectTurnAction then uses up one choice to
    /// clear it.
    /// </summary>
    public bool m_isTurnActionSkipNapWakeUp;
    public EffectBase? m_haveLoveEffectClass;

    /// <summary>
    /// The idle item whose trigger was entered last. Only one is held, so entering a second item
    /// replaces the first.
    /// </summary>
    private PropItemBase? m_enteredItem;
    /// <summary>
    /// Seconds waited since InitAttack, which clears this and the reported flag together, so each
    /// attack can warn once.
    /// </summary>
    private float m_attackWaitTime;
    private bool m_isAttackWaitReported;

    public MonsterData.MonsterInfo? MonsterInfo => m_monsterInfo;
    public int PlayerToDistance { get => m_playerToDistance; set => m_playerToDistance = value; }
    public EMonster IsTransTnkID => m_isTransTnkID;
    public int SkillCount => m_skillCount;
    public bool IsBoss => (m_monsterInfo?.m_isBoss ?? 0) > 0;

    // ---- identity and templates ----

    /// <summary>The species' id: always the first variant's, which keys the row, the template and the kill count.</summary>
    public abstract EMonster GetMonsterID();

    public override ECharacterType GetCharacterType() => ECharacterType.ENEMY;

    /// <summary>The parent of spawned monsters, looked up once by its scene path.</summary>
    public static SceneObject? GetSpawnRootObject()
    {
        // A cached object that is null or no longer alive is looked up again, so the static
        // reference is not returned after its object is gone.
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }

    /// <summary>The object template of an id; null (reported) for an id without a species or a row.</summary>
    public static Template? GetPrefab(EMonster id) => MonsterTemplates.Get(id);

    // ---- creation ----

    protected override void OnCreate()
    {
        base.OnCreate();
        ResetMonsterFields();
        // Without a template a bare object takes its place, and the UIHPBar component is added
        // below if missing, so m_hpBarClass is set either way.
        var bar = Templates.Get(HPBarPath)?.Instantiate(Transform) ?? Objects.Create("UI_HPBar", Owner);
        bar.Transform.LocalPosition = Vector3.Zero;
        // Cancels the monster's own scale so that the bar has the same world size on each species:
        // under a scale of 2 the local scale is 0.01 / 2 = 0.005.
        bar.Transform.LocalScale = Divide(new Vector3(0.01f), Transform.LossyScale);
        m_hpBarClass = bar.GetComponent<UIHPBar>() ?? bar.AddComponent<UIHPBar>();
    }

    /// <summary>
    /// Returns the object to its state before Create, including the card fields. A new per-monster
    /// field has to be cleared here too, or it keeps its old value when OnCreate runs again.
    /// </summary>
    private void ResetMonsterFields()
    {
        m_isIngame = false;
        m_attackState = EAttackState.Attack;
        m_isDeadEndUpdate = false;
        m_isDeadEffectSkip = false;
        m_skillCount = 0;
        m_skillEffectClass = null;
        m_loveMiniMapPointerObject = null;
        m_monsterInfo = null;
        m_haveItems.Clear();
        m_haveLove = 0;
        m_playerToDistance = 0;
        m_isTransTnkID = EMonster.INVALID;
        m_isDeadBone = false;
        m_moveDirection = EDirection.NONE;
        m_targetCharacter = null;
        m_targetGrids.Clear();
        m_targetCharacters.Clear();
        m_destinationGrid = NoGrid;
        m_isDestinationPlayer = false;
        m_destinationNotMoveCount = 0;
        ResetCardFields();
        m_isStartNap = false;
        m_isStartSleep = false;
        m_aiMoveGridHistory.Clear();
        m_chaseParentMonster = m_chaseChildMonster = null;
        m_chaseTargetTreasure = null;
        m_aiEscapeChangeRandomTurn = 0;
        m_aiEscapeAttackCount = 0;
        m_isTurnActionSkipNapWakeUp = false;
        m_haveLoveEffectClass = null;
        m_enteredItem = null;
    }

    /// <summary>
    /// Divides by component. A zero divisor leaves that component of v as it is, so a flattened
    /// parent gives no infinite scale.
    /// </summary>
    private static Vector3 Divide(Vector3 v, Vector3 by) =>
        new(by.X == 0f ? v.X : v.X / by.X, by.Y == 0f ? v.Y : v.Y / by.Y, by.Z == 0f ? v.Z : v.Z / by.Z);

    /// <summary>The base stats of the row; attack and defence power 1, walking.</summary>
    private static CharacterParams ParamsFromRow(MonsterData.MonsterInfo info) =>
        new(info.m_nameKey, info.m_level, info.m_hpMax, info.m_hpMax, info.m_atk, info.m_def, info.m_dex, info.m_avo,
            info.m_criticalHitRate, info.m_skillAtk, info.m_skillDex, info.m_cardAtkRate, info.m_cardSkillDex,
            info.m_attackHitFrame, info.m_attackSEID);

    /// <summary>Sets the monster up from its row: in play (true) or for display only.</summary>
    public virtual void Create(bool isIngame)
    {
        m_isIngame = isIngame;
        m_monsterInfo = MonsterData.GetMonsterInfo(GetMonsterID());
        if (m_monsterInfo != null)
        {
            m_params = ParamsFromRow(m_monsterInfo);
            // The flag is added with OR, so the ground flags the params already have stay set.
            if (m_monsterInfo.m_monsterClass == EMonsterClass.MO_CLASS_003_FLOATING) m_params.MoveGroundFlag |= EGroundFlag.FLOAT;
            m_extParams = new CharacterParams();
            m_abilityParams = new CharacterParams();
        }
        else
        {
            // Setup goes on without a row: the later steps fall back to a nap chance of 0, a bar
            // height of 1 and a size of 1.
            Diagnostics.Error("MonsterBase", $"No monster table row for {GetMonsterID()}; '{SafeName}' keeps empty stats.");
        }
        if (isIngame)
        {
            // Emptied before the drop is rolled, so a second Create does not pile a new drop on
            // the earlier one.
            m_haveItems.Clear();
            RollCarriedDrop();
        }
        // Has to follow the assignment of m_params and m_extParams, because it hands both to the
        // bar.
        PlaceHPBar();
        // The roll stands first, so a random number is drawn even when one of the flags already
        // decides the matter. m_isStartNap feeds into itself, so a nap decided earlier outlives
        // another Create until ResetMonsterNap clears it.
        m_isStartNap = ZorRandom.RandomRate() < (m_monsterInfo?.m_nap ?? 0) || m_isStartupNap || m_isStartNap;
        m_isStartSleep = false;
        if (!isIngame)
        {
            m_hpBarClass?.SetVisible(false);
            if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(false);
        }
        var pointer = ResourceManager.Instance?.m_miniMapResource.m_moPointerPrefab;
        // An existing pointer is kept, so calling Create again adds no second one.
        if (pointer != null && !m_miniMapPointerObject.IsAlive())
        {
            m_miniMapPointerObject = pointer.Instantiate(Transform);
            // The template's scale is meant as a world size, so the parent's scale is divided out:
            // 1 under a monster scaled by 2 becomes 0.5.
            m_miniMapPointerObject.Transform.LocalScale = Divide(m_miniMapPointerObject.Transform.LocalScale, Transform.LossyScale);
            if (!isIngame) m_miniMapPointerObject.SetActive(false);
        }
        // Comes last because Init reads the nap flags and m_params has to be ready by then.
        ChangeState(EState.INIT);
    }

    /// <summary>The HP bar sits just over the head; the marks over the head go just over the bar.</summary>
    public override float HeadTopHeight =>
        m_hpBarClass != null ? m_hpBarClass.Transform.Position.Y - Transform.Position.Y + HPBarMarkGap
        : (m_monsterInfo?.m_hpBarHeight ?? 1f) * Transform.LossyScale.Y + HPBarMarkGap;

    /// <summary>
    /// World units added above the bar. Without a bar the row's height is local and is scaled
    /// first: height 1.5 at scale 2 gives 1.5 * 2 + 0.1 = 3.1.
    /// </summary>
    private const float HPBarMarkGap = 0.1f;

    /// <summary>
    /// Needs calling again whenever m_params is replaced, as CreateTransTNK does, or the bar is
    /// left with the stats it was given before.
    /// </summary>
    private void PlaceHPBar()
    {
        if (m_hpBarClass == null) return;
        m_hpBarClass.Transform.LocalPosition = new Vector3(0f, m_monsterInfo?.m_hpBarHeight ?? 1f, 0f);
        m_hpBarClass.SetParams(m_params, m_extParams);
        m_hpBarClass.UpdateHP(false);
    }

    /// <summary>Sets the monster up as the one a chest mimic turned into: the mimic's stats, love and items.</summary>
    public void CreateTransTNK(EMonster monsterID, CharacterParams tnkParams, int haveLove, List<ItemData.ItemInfo> haveItems)
    {
        // The full setup runs first, and the mimic's values then replace its results. In the other
        // order Create would overwrite the stats and empty the items.
        Create(true);
        m_isTransTnkID = monsterID;
        m_params = tnkParams;
        PlaceHPBar();
        m_haveLove = haveLove;
        // Drops what Create has just rolled, so the monster carries only what the mimic had.
        m_haveItems.Clear();
        m_haveItems.AddRange(haveItems);
        // Create may have decided on a nap, which would leave the changed mimic asleep in front of
        // the player.
        ResetMonsterNap();
    }

    public override void Init()
    {
        base.Init();
        if (m_isStartNap) AddStatus(ECharacterStatus.ST_101_MonsterNap, -1, 0f, 0);
        if (m_isStartSleep) AddStatus(ECharacterStatus.ST_102_MonsterSleep, -1, 0f, 0);
        // Starts the move direction at the present facing, so an attack made before the first move
        // does not turn the monster elsewhere.
        m_moveDirection = m_direction;
    }

    /// <summary>
    /// Clears both the status and the flag. With the flag left set, a later Init would put the
    /// monster back to sleep.
    /// </summary>
    public void ResetMonsterNap()
    {
        if (CheckStatus(ECharacterStatus.ST_101_MonsterNap)) RemoveStatus(ECharacterStatus.ST_101_MonsterNap);
        m_isStartNap = false;
    }

    public void SetMonsterNap() => AddStatus(ECharacterStatus.ST_101_MonsterNap, -1, 0f, 0);

    public virtual bool CanExitMonster() => true;

    public virtual void PlayAttackSE()
    {
        var se = m_params.AttackSEID;
        if (se != ESound.Invalid) SoundManager.Instance?.PlaySE(se);
    }

    // ---- turn order ----

    /// <summary>World distance to the player's next-turn position times 1000, the key the monsters take turns by.</summary>
    public virtual void UpdatePlayerToDistance()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        // Measured to where the player will stand after this turn, not to where it is now. The
        // factor keeps three decimals in the integer: 1.4142 becomes 1414. Without a player each
        // monster gets 0, so the key no longer orders them.
        m_playerToDistance = player == null ? 0 : (int)(Vector3.Distance(player.NextTurnPos, Pos) * 1000f);
    }

    public override void OnTurnStart(int turn)
    {
        base.OnTurnStart(turn);
        m_aiEscapeChangeRandomTurn++;
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        // Adds the cell the turn ended on, even when the monster stood still. The oldest cell is
        // at index 0 and goes first: after a fourth turn, cells 1, 2, 3, 4 become 2, 3, 4.
        m_aiMoveGridHistory.Add(Grid);
        while (m_aiMoveGridHistory.Count > MoveGridHistoryMax) m_aiMoveGridHistory.RemoveAt(0);
        // The love marks are made and removed here, at the end of a turn, so a pickup during the
        // turn does not show them at once.
        if (m_haveLove > 0)
        {
            if (!m_haveLoveEffectClass.IsAlive())
            {
                m_haveLoveEffectClass = CreateBodyEffect(EffectBase.EEffect.FX_MO_C007_HaveLove);
            }
            if (!m_loveMiniMapPointerObject.IsAlive())
            {
                var t = ResourceManager.Instance?.m_miniMapResource.m_ppLovePointerPrefab;
                m_loveMiniMapPointerObject = t != null ? t.Instantiate(Transform) : Objects.Create("MiniMapPointerLove", Owner);
            }
            // Applies the present visibility to the effect just made. A monster with no skinned
            // renderers passes true.
            SetVisible(IsVisible || m_skinnedMeshRenderer.Count == 0);
        }
        else
        {
            if (m_haveLoveEffectClass.IsAlive()) EffectManager.Delete(m_haveLoveEffectClass);
            m_haveLoveEffectClass = null;
            if (m_loveMiniMapPointerObject.IsAlive()) Objects.Destroy(m_loveMiniMapPointerObject);
            m_loveMiniMapPointerObject = null;
        }
    }

    // ---- the choice ----

    public override bool SelectTurnAction()
    {
        // The result is in m_turnAction, as the return value is false on each path. The checks
        // below run in order of priority and the first match wins: a monster both asleep and
        // confused ends its turn instead of wandering.
        if (m_turnAction == ETurnAction.TURN_END) return false;
        if (CheckStatus(ECharacterStatus.ST_101_MonsterNap) || CheckStatus(ECharacterStatus.ST_001_Sleep) || CheckStatus(ECharacterStatus.ST_102_MonsterSleep))
        {
            SetTurnAction(ETurnAction.TURN_END);
            // Only ST_001_Sleep is logged; a napping or sleeping monster passes its turn silently.
            if (CheckStatus(ECharacterStatus.ST_001_Sleep)) AddMonsterLog(ELogType.INGAME_LOG_ST_001_SLEEP_03, 0);
        }
        else if (CheckStatus(ECharacterStatus.ST_003_Confusion))
        {
            AI_MoveRandom();
            AddMonsterLog(ELogType.INGAME_LOG_ST_003_CONFUSION_03, 0);
        }
        else if (CheckStatus(ECharacterStatus.ST_022_Charm))
        {
            AI_MoveRandom();
            AddMonsterLog(ELogType.INGAME_LOG_ST_022_CHARM_03, 0);
        }
        else if (CheckStatus(ECharacterStatus.ST_013_Stan))
        {
            AI_MoveNot();
        }
        else if (CheckStatus(ECharacterStatus.ST_010_Stone))
        {
            SetTurnAction(ETurnAction.TURN_END);
        }
        else if (m_isTurnActionSkipNapWakeUp)
        {
            // Leaves m_turnAction as it was, so the monster that was just woken chooses nothing
            // this time. If a status branch above matched instead, the flag waits for a later
            // call.
            m_isTurnActionSkipNapWakeUp = false;
        }
        else
        {
            ActionAI();
        }
        return false;
    }

    // ---- moving ----

    public override void StandbyMove()
    {
        base.StandbyMove();
        m_movePosScr = Pos;
        // m_nextTurnPos has to be set before this call, since UpdateMove goes by the copy taken
        // here.
        m_movePosTrg = m_nextTurnPos;
        m_movePosTimer = 0f;
    }

    public override void InitMove()
    {
        if (m_moveDirection != EDirection.NONE) SetDirectionSlerp(m_moveDirection);
        PlayAnimation(CharaAnimation.EAnimation.RUN_001);
    }

    public override bool UpdateMove()
    {
        // The time for one cell is shared among the actions of a turn, so faster monsters cover
        // more cells in the same time: 0.3 s with two actions gives 0.15 s a cell. Math.Max guards
        // against division by zero.
        float perCell = (GameManager.Instance?.GetCharacterMoveSpeed() ?? 0.3f) / Math.Max(1, m_defaultTurnActionMax);
        // With a move time of zero the timer gains a whole 1, which finishes the cell in this
        // frame.
        m_movePosTimer += perCell > 0f ? Clock.DeltaTime / perCell : 1f;
        if (m_movePosTimer < 1f)
        {
            Transform.Position = Vector3.Lerp(m_movePosScr, m_movePosTrg, Math.Clamp(m_movePosTimer, 0f, 1f));
            return true;
        }
        // Sets the exact target, so the overshoot of the last frame does not build up from cell to
        // cell.
        Transform.Position = m_movePosTrg;
        var player = PlayerManager.Instance?.PlayerClass;
        // The monster goes on by itself only while it has actions left and the player has none.
        // Otherwise the move ends here.
        if (m_turnActionNum <= 0 || (player != null && player.TurnActionNum > 0)) return false;
        // Cleared first because SelectTurnAction may choose nothing, as after waking up. The old
        // MOVE would then be taken for a new choice.
        m_turnAction = ETurnAction.NONE;
        SelectTurnAction();
        if (m_turnAction == ETurnAction.MOVE)
        {
            // the next cell follows on without a stop
            m_state = EState.MOVE;
            InitMove();
            // This step starts without going through the usual state change, so its action is paid
            // for here.
            m_turnActionNum--;
            return true;
        }
        // The range test relies on the order of ETurnAction: a value placed between ATTACK and
        // CARD_USE counts as an action that stops the run. ExitMove ends the running animation
        // before STANDBY takes over.
        if (m_turnAction >= ETurnAction.ATTACK && m_turnAction <= ETurnAction.CARD_USE)
        {
            ExitMove();
            m_state = EState.STANDBY;
            return true;
        }
        return false;
    }

    public override void ExitMove()
    {
        base.ExitMove();
        // A confused monster goes back to its dizzy loop, which IsHeldInStatusLoop accepts as
        // rest.
        PlayAnimation(CheckStatus(ECharacterStatus.ST_003_Confusion) ? CharaAnimation.EAnimation.PIYORI_001 : CharaAnimation.EAnimation.IDLE_001);
        UpdateAreaSpotVisible(true);
    }

    public override void Warp(EState returnState)
    {
        base.Warp(returnState);
        ForgetDestination();
    }

    // ---- the normal attack ----

    public override void InitAttack()
    {
        if (m_moveDirection != EDirection.NONE) SetDirectionSlerp(m_moveDirection);
        m_attackWaitTime = 0f;
        m_isAttackWaitReported = false;
        if (m_attackState == EAttackState.Skill)
        {
            m_skillCount++;
        }
        else if (m_attackState == EAttackState.Attack)
        {
            StrikeTarget();
            // Set after the strike so that UpdateAttack only waits from here on and the blow falls
            // once.
            m_attackState = EAttackState.BaseUpdate;
        }
        // Counts a skill as well as a normal strike against the attacks of this turn.
        m_turnAttackNum--;
        // Grants one extra strike, which UpdateAttack starts once the animation of this one is
        // over.
        if (CheckStatus(ECharacterStatus.ST_014_MultiAttack2)) m_continuousAttackNum = 1;
    }

    private void StrikeTarget()
    {
        // Played before the target is checked, so a monster whose target is gone still swings, but
        // without damage, log or sound.
        PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
        var target = m_targetCharacter;
        if (!target.IsAlive()) return;
        int damage;
        bool isCritical = false;
        if (CheckStatus(ECharacterStatus.ST_014_MultiAttack2))
        {
            if (GetStatusClass(ECharacterStatus.ST_014_MultiAttack2) == null)
            {
                Log.Info("ST_014_MultiAttack2 statusClass is null.");
                damage = 0;
            }
            else
            {
                // This path has no critical roll, so isCritical stays false for strikes under the
                // double attack status.
                damage = DamageCalc.GetSkillDamage(EDamageType.NormalDamage, this, target!, true, null);
            }
        }
        else
        {
            damage = DamageCalc.GetAttackDamage(this, target!, ref isCritical, true);
        }
        // The hit is handed over now with AttackHitTime as its delay, so it may still be pending
        // when the animation is replaced. IsAnyHitOnItsWay covers that case.
        target!.TakeDamage(this, damage, isCritical, AttackHitTime, EDamageType.NormalDamage, true, EState.STANDBY);
        EffectManager.CreateAttackGuide(new List<GridPos> { target.Grid });
        AddMonsterLog(ELogType.INGAME_LOG_ATTACK, 0);
        // The critical sound takes the place of the species' attack sound; the two are not played
        // together.
        if (isCritical)
        {
            SoundManager.Instance?.PlaySE(ESound.SE_IG_CriticalHit);
            AddMonsterLog(ELogType.INGAME_LOG_CRITICAL_HIT, 0);
        }
        else
        {
            PlayAttackSE();
        }
    }

    /// <summary>True while the attack goes on; the skill steps belong to the species.</summary>
    public override bool UpdateAttack()
    {
        if (m_attackState != EAttackState.BaseUpdate && m_attackState != EAttackState.Attack) return false;
        if (!IsIdleAnimation())
        {
            WatchAttackWait("the end of its attack animation");
            return true;
        }
        // put to sleep mid-attack, it strikes no more this turn
        bool asleep = IsAsleep;
        if (asleep) m_continuousAttackNum = 0;
        var player = PlayerManager.Instance?.PlayerClass;
        if (m_continuousAttackNum > 0)
        {
            // InitAttack strikes only in the Attack step and left the value at BaseUpdate, so it
            // has to be put back before the state change.
            m_attackState = EAttackState.Attack;
            ChangeState(EState.ATTACK);
            // InitAttack sets the counter to 1 again while the status lasts, so this has to come
            // after it has run. The count then goes 1, strike, 1, 0, which makes two strikes in
            // all.
            m_continuousAttackNum--;
            return true;
        }
        if (!asleep && m_turnActionNum > 0 && m_turnAttackNum > 0 && (player == null || player.TurnActionNum <= 0))
        {
            ChangeState(EState.ATTACK);
            return true;
        }
        // Once the actions or attacks are used up, a confused monster is put back into its dizzy
        // loop, because the attack clip has replaced it.
        if ((m_turnActionNum <= 0 || m_turnAttackNum <= 0) && CheckStatus(ECharacterStatus.ST_003_Confusion))
        {
            PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
        }
        return false;
    }

    /// <summary>
    /// Idle again, or no animation to wait for. A confused monster returns to its dizzy loop instead
    /// of the idle one, so for it that loop is the rest its attack waits for.
    /// </summary>
    protected bool IsIdleAnimation() =>
        m_charaAnimationClass == null || IsPlayAnimation(CharaAnimation.EAnimation.IDLE_001) || IsPlayAnimation(CharaAnimation.EAnimation.IDLE_002)
        || IsHeldInStatusLoop();

    /// <summary>
    /// A status that took hold during the attack replaced its clip by a loop that never returns to
    /// idle on its own: the dizzy loop while confused, the sleeping one while asleep. That loop is the
    /// rest the attack waits for, or the turn would wait for the status to end.
    /// </summary>
    protected bool IsHeldInStatusLoop() =>
        ((CheckStatus(ECharacterStatus.ST_003_Confusion) && IsPlayAnimation(CharaAnimation.EAnimation.PIYORI_001))
         || (IsAsleep && IsPlayAnimation(CharaAnimation.EAnimation.SLEEP_001)))
        && !IsAnyHitOnItsWay();

    /// <summary>True while a hit someone took with a delay, this attack's own among them, has still to land.</summary>
    private static bool IsAnyHitOnItsWay()
    {
        // The status loops do not show when the blow lands, so a pending hit on the player or a
        // monster keeps the attack open until it is delivered.
        if (PlayerManager.Instance?.PlayerClass is { } player && player.IsAlive() && player.IsHitOnItsWay) return true;
        foreach (var m in DungeonManager.Instance?.EnemyClassList ?? s_noMonsters)
        {
            if (m.IsAlive() && m.IsHitOnItsWay) return true;
        }
        return false;
    }

    private static readonly List<MonsterBase> s_noMonsters = new();

    /// <summary>
    /// Covers ordinary sleep as well as nap and monster sleep, while EndDamage looks only at the
    /// last two.
    /// </summary>
    private bool IsAsleep =>
        CheckStatus(ECharacterStatus.ST_001_Sleep) || CheckStatus(ECharacterStatus.ST_101_MonsterNap) || CheckStatus(ECharacterStatus.ST_102_MonsterSleep);

    /// <summary>Reports once on the diagnostics channel when an attack step waits too long.</summary>
    protected void WatchAttackWait(string what)
    {
        // Adds up over the whole attack, not per awaited step, because only InitAttack resets it.
        m_attackWaitTime += Clock.DeltaTime;
        if (m_isAttackWaitReported || m_attackWaitTime < WaitWatchdogTime) return;
        // The warning does not end the wait; the attack goes on until its own condition is met.
        m_isAttackWaitReported = true;
        Diagnostics.Warning("MonsterBase", $"'{SafeName}' has waited {WaitWatchdogTime:0} s for {what} (attack step {m_attackState}).");
    }

    public override void InitAction()
    {
        if (m_moveDirection != EDirection.NONE) SetDirectionSlerp(m_moveDirection);
        // An action uses up one of the turn's attacks, just as InitAttack does.
        m_turnAttackNum--;
    }

    public override bool UpdateAction() => true;

    public override void EfficacyItemUse(ItemData.ItemInfo useItem) => _ = useItem;

    // ---- damage reaction ----

    public override void InitDamage()
    {
        // Read before the base call, so the choice below does not depend on what that call does to
        // the field. INVALID means no special clip was asked for, and DAMAGE_001 is used.
        var given = m_damageAnimation;
        base.InitDamage();
        StartDamageReaction(given == CharaAnimation.EAnimation.INVALID ? CharaAnimation.EAnimation.DAMAGE_001 : given);
        // A damage value of 0 or -1 leaves the bar alone, and so does a monster in its object
        // state.
        if (!m_isObjectState && m_damage != 0 && m_damage != -1) m_hpBarClass?.UpdateHP(true);
    }

    public override void EndDamage()
    {
        // Taken before the base call, since the status may be gone afterwards and the waking would
        // go unnoticed.
        bool wasAsleep = CheckStatus(ECharacterStatus.ST_101_MonsterNap) || CheckStatus(ECharacterStatus.ST_102_MonsterSleep);
        base.EndDamage();
        // The state test keeps a monster that is already dying from entering DEAD a second time.
        if (m_params.HP <= 0 && m_state != EState.DEAD && m_state != EState.DEAD_END) ChangeState(EState.DEAD);
        if (!wasAsleep) return;
        // The monster loses its next choice, so it does not strike back in the moment it wakes.
        m_isTurnActionSkipNapWakeUp = true;
        AddMonsterLog(ELogType.INGAME_LOG_ST_001_SLEEP_02, 0);
    }

    // ---- items at its feet ----

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != PropItemBase.ObjectTag) return;
        var item = other.Owner.GetComponent<PropItemBase>();
        // Only an item lying idle is remembered; one in another state is ignored.
        if (item != null && item.State == PropItemBase.EState.IDLE) m_enteredItem = item;
    }

    public void OnTriggerExit(Collider other)
    {
        if (m_enteredItem == null || other.Owner != m_enteredItem.Owner) return;
        // An item that is no longer idle stays remembered even after its trigger is left, so
        // CheckFootItem can still deal with it.
        if (m_enteredItem.State == PropItemBase.EState.IDLE) m_enteredItem = null;
    }

    public override bool PrecheckFootItem() => m_enteredItem.IsAlive();

    public override void CheckFootItem()
    {
        var item = m_enteredItem;
        // The item may have gone since the trigger fired. ITEM_END then closes the step without a
        // pickup.
        if (!item.IsAlive() || item!.ItemInfo == null)
        {
            m_enteredItem = null;
            m_state = EState.ITEM_END;
            return;
        }
        var info = item.ItemInfo;
        string name = m_params.NameKey;
        var log = GameManager.Instance?.IngameLogClass;
        switch (info.Category)
        {
            case EItemCategory.MISSION_ITEM:
                // Counted, not stored as an item. OnTurnEnd shows the love marks as long as the
                // count is above zero.
                m_haveLove++;
                log?.AddMessageLogItem(ELogType.INGAME_LOG_ITEM_GET_LOVE, name, info.NameKey, 0);
                break;
            case EItemCategory.MONEY:
                m_haveItems.Add(info);
                // For money the log also gets the row's Power as the amount; the other categories
                // pass 0.
                log?.AddMessageLogItem(ELogType.INGAME_LOG_ITEM_GET_GOLD, name, info.NameKey, info.Power);
                break;
            default:
                m_haveItems.Add(info);
                log?.AddMessageLogItem(ELogType.INGAME_LOG_ITEM_GET, name, info.NameKey, 0);
                break;
        }
        SoundManager.Instance?.PlaySE(ESound.SE_MO_ItemGet);
        // Only the object on the floor is removed. The ItemInfo already added to m_haveItems stays
        // with the monster.
        DungeonManager.Instance?.RemoveItem(item);
        m_enteredItem = null;
        m_state = EState.ITEM_UPDATE;
    }

    /// <summary>
    /// Nothing is left to wait for, because CheckFootItem has done the whole pickup, so the step
    /// ends at its first update.
    /// </summary>
    public override bool UpdateItemAction() => false;

    // ---- looks ----

    public override void SetVisible(bool isVisible)
    {
        base.SetVisible(isVisible);
        // Being visible is not enough for the bar: a display-only monster never shows it, nor does
        // one with a card ability owner.
        m_hpBarClass?.SetVisible(isVisible && m_isIngame && m_cardAbilityUseOwner == null);
        if (m_haveLoveEffectClass.IsAlive()) m_haveLoveEffectClass!.SetActive(isVisible);
    }

    public override void SetMiniMapPointerVisible(bool isVisible)
    {
        base.SetMiniMapPointerVisible(isVisible);
        if (!m_loveMiniMapPointerObject.IsAlive()) return;
        bool hidden = GameManager.Instance?.MiniMapClass?.CheckMapStatus(UIMiniMap.EMapStatus.MapHide) ?? false;
        // With the map status MapHide the love pointer shows even when the monster's own pointer
        // does not. Without a mini map it simply follows isVisible.
        m_loveMiniMapPointerObject!.SetActive(isVisible || hidden);
    }

    // ---- shared helpers ----

    protected static EffectBase? CreateEffect(EffectBase.EEffect id, Vector3 pos, Quaternion? rotation = null, Transform? parent = null, float delay = 0f) =>
        EffectManager.Create(id, pos, rotation, parent, delay);

    /// <summary>
    /// An effect made on the monster's body: under its object at the row's offset, sized to the row.
    /// The object already carries its model's scale, which the effect inherits, so only what is
    /// left of the row's size is put on the effect.
    /// </summary>
    protected EffectBase? CreateBodyEffect(EffectBase.EEffect id)
    {
        var effect = CreateEffect(id, Pos, Transform.Rotation, Transform);
        if (effect == null) return null;
        effect.Transform.LocalPosition = m_monsterInfo?.m_bookOffset ?? Vector3.Zero;
        // Takes X for the whole scale, so the model is expected to be scaled evenly. A row size of
        // 2 under an inherited 0.5 gives a local scale of 4 and a world size of 2. An inherited
        // scale of zero or less counts as 1.
        float inherited = Transform.LossyScale.X;
        effect.Transform.LocalScale = Vector3.One * ((m_monsterInfo?.m_size ?? 1f) / (inherited > 0f ? inherited : 1f));
        return effect;
    }

    /// <summary>
    /// Uses the name in m_params, so after CreateTransTNK the log shows the name from the mimic's
    /// stats. Without a game manager or log the message is dropped.
    /// </summary>
    protected void AddMonsterLog(ELogType type, int value) =>
        GameManager.Instance?.IngameLogClass?.AddMessageLog(type, m_params.NameKey, value);

    protected void AddSkillLog(ELogType type) =>
        GameManager.Instance?.IngameLogClass?.AddMessageLogSkill(type, m_params.NameKey, m_monsterInfo?.m_skillNameKey, 0);

    protected static Player? PlayerClass => PlayerManager.Instance?.PlayerClass;
}
