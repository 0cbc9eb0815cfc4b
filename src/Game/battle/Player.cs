/*
 * Turns touch input, status effects and a stored route into the player's action for the turn.
 * Create fills the stats, finds the hand bones and captures the body's look, and has to run before
 * equipment goes on. SelectTurnAction answers true while the choice is open and false once the
 * turn is settled. A touched destination passes through UpdateInputTouch and WalkTowards into
 * m_routeList, from which UpdateRouteMove takes the next cell; an attack passes through Attack,
 * which fills the target lists and ends the route. The trigger methods track the item at the
 * player's feet apart from the turn.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

/// <summary>
/// The character the user steers: its turn choice from touch input, the route walked one cell per
/// turn, the attack's targets from the sword's reach, its reactions and its equipment.
/// </summary>
public sealed partial class Player : CharacterBase, ITriggerHandler
{
    public enum ERouteMoveState { ROUTE_SELECT = 0, ROUTE_RUN = 1 }

    public const string ObjectTag = "Player";
    public const string EquipItemPath = "Item/Equip/";
    public const string FoodBoneName = "PC_001_MTG_Bon Tie_003";
    public const string BowPrefabName = "ARW_001_Base";
    public static readonly Vector3 centerPosOffset = new(0f, 0.5f, 0f);

    private EyeAnimation? m_eyeAnimationClass;
    /// <summary>
    /// Raised by OnUpdate when a new touch begins during a route and used up by the next
    /// SelectTurnAction that gets as far as the route, so walking stops between cells and not in
    /// mid-step.
    /// </summary>
    private bool m_isRouteMoveCancel;
    private PlayerData.PlayerInfo? m_playerInfo;
    private ERouteMoveState m_routeMoveState = ERouteMoveState.ROUTE_SELECT;
    private FXGuideRoute? m_routeEffectClass;
    private readonly List<MonsterBase> m_attackTargetEnemyList = new();
    private readonly List<ObjectBase> m_attackTargetObjectList = new();
    private readonly List<GimmickBase> m_attackTargetGimmickList = new();
    /// <summary>
    /// Power by cell for the latest Attack, replaced as a whole each time.
    /// </summary>
    private Dictionary<GridPos, float> m_attackGridPowers = new();
    private int m_attackDamage;
    private CharaAnimation.EAnimation m_attackAnim = CharaAnimation.EAnimation.INVALID;

    public ERouteMoveState RouteMoveState => m_routeMoveState;
    public IReadOnlyList<GridPos> RouteList => m_routeList;
    public IReadOnlyList<MonsterBase> AttackTargetEnemyList => m_attackTargetEnemyList;
    public int AttackDamage => m_attackDamage;
    /// <summary>
    /// Half a unit above Pos: (3, 0, 2) gives (3, 0.5, 2).
    /// </summary>
    public Vector3 CenterPos => Pos + centerPosOffset;
    public PlayerData.PlayerInfo? PlayerInfo => m_playerInfo;

    public override ECharacterType GetCharacterType() => ECharacterType.PLAYER;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_eyeAnimationClass = GetComponent<EyeAnimation>();
        m_attackDamage = 0;
        m_attackAnim = CharaAnimation.EAnimation.INVALID;
        m_isRouteMoveCancel = false;
        m_equipSwdItem = m_equipSldItem = m_equipCltItem = m_equipArwItem = null;
        m_playerAnimPattern = CharaAnimation.EPlayerAnimPattern.None_None;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_attackDamage = 0;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_routeMoveState == ERouteMoveState.ROUTE_RUN && TouchUtil.GetTouch() == TouchUtil.ETouchInfo.BEGAN) m_isRouteMoveCancel = true;
    }

    public void Create(EPlayer playerID, Template? model)
    {
        // Null when the table has no row; GetPlayerID then answers MTG.
        m_playerInfo = PlayerData.GetPlayerInfo(playerID)?.Clone();
        var row = m_playerInfo;
        if (row == null)
        {
            // the stats live in the player table only; without its row the player still stands, with one hit point and nothing else
            Diagnostics.Error("Player", $"No player table row for {playerID}; the player keeps level 1, 1 hit point and no other stats.");
            m_params = new CharacterParams(playerID.ToString(), 1, 1, 1, 0f, 0f, 0, 0, 0, 0f, 0, 0f, 0, 0, ESound.Invalid);
        }
        else
        {
            // HpMax goes in twice, as the current and as the maximum hit points, so the player
            // starts at full health.
            m_params = new CharacterParams(row.NameKey, row.Level, row.HpMax, row.HpMax, row.Atk, row.Def, row.Dex, row.Avo, row.CriticalHitRate,
                0, 0, 0, 0, row.AttackHitFrame, ESound.Invalid);
        }
        // Worn items add their bonus to this object and subtract it when they come off. Running
        // Create with gear on would lose the bonus and later subtract it from a fresh object.
        m_extParams = new CharacterParams();
        m_abilityParams = new CharacterParams();
        var handR = row?.BoneHandR ?? "";
        var handL = row?.BoneHandL ?? "";
        foreach (var t in AllChildren(Transform))
        {
            // The loop does not stop at a match, so the last node of a given name wins. When a
            // hand bone is missing, the models for that hand hang on the player's transform.
            if (t.Owner.Name == handR) m_rootSwdTransform = t;
            if (t.Owner.Name == handL) m_rootSldTransform = t;
            if (t.Owner.Name == FoodBoneName) m_rootFodTransform = t;
        }
        m_equipDefaultCltPrefab = model;
        // Taken before the bow and the map pointer are hung on the player, so neither can become
        // part of the captured body.
        m_ownOutfitPrefab = CaptureOwnOutfit();
        var bow = ItemModels.GetEquipTemplate(BowPrefabName).Instantiate(m_rootSldTransform ?? Transform);
        m_equipArwObject = bow;
        bow.SetActive(false);
        var pointer = ResourceManager.Instance?.MiniMap.m_pcPointerPrefab;
        if (pointer != null) m_miniMapPointerObject = pointer.Instantiate(Transform);
        ChangeState(EState.INIT);
    }

    private static IEnumerable<Transform> AllChildren(Transform root)
    {
        // Depth first, a parent before its children, with the root itself left out.
        foreach (var c in root.Children)
        {
            yield return c;
            foreach (var d in AllChildren(c)) yield return d;
        }
    }

    public override void Init()
    {
        base.Init();
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
    }

    /// <summary>
    /// The item box calls use this ID for the wearer, so without a table row gear is booked under
    /// MTG.
    /// </summary>
    public EPlayer GetPlayerID() => m_playerInfo?.ID ?? EPlayer.MTG;

    /// <summary>
    /// With a maximum of 30, 10 hit points count as low and 11 do not.
    /// </summary>
    public bool IsLowHP() => m_params.HP <= m_params.HPMax / 3;

    public bool HasRevivalCard() => GameManager.Instance?.ItemMenuClass?.GetRevivalAbilityCardItemIconClass() != null;

    public void UseRevivalCard()
    {
        var icon = GameManager.Instance?.ItemMenuClass?.GetRevivalAbilityCardItemIconClass();
        // Without a card the state stays as it is. Otherwise the icon is set before the state
        // changes, so CARD_USE begins with the card already chosen.
        if (icon == null) return;
        SetCurrentItemIcon(icon);
        ChangeState(EState.CARD_USE);
    }

    /// <summary>
    /// Compares with the cell planned for the next turn, not with the one the player stands on now.
    /// </summary>
    public CharacterBase? GetNextTurnGridPlayer(GridPos grid) => NextTurnGrid == grid ? this : null;

    public GridPos GetTargetNextTurnGrid() => NextTurnGrid;

    /// <summary>
    /// Here the player must also pass IsWatchStatus, so a match of the cell alone can still give
    /// null.
    /// </summary>
    public CharacterBase? IsTargetNextTurnGridPlayer(GridPos grid) => NextTurnGrid == grid && IsWatchStatus() ? this : null;

    public void ChangeDirection(EDirection dir)
    {
        // Turning on the spot: the planned position is the present one and m_turnAction is left
        // alone, so turning does not use up the turn.
        m_nextTurnPos = Pos;
        m_nextTurnDirection = dir;
        SetDirectionSlerp(dir);
    }

    public void ClearRouteEffectObject()
    {
        // The effect may already be gone, hence the test; the reference is dropped either way.
        if (m_routeEffectClass.IsAlive()) m_routeEffectClass!.Delete();
        m_routeEffectClass = null;
    }

    public EDirection GetConfusionDirection() => (EDirection)ZorRandom.Random(0, (int)EDirection.MAX);

    public void TakeDamageLoveMax(CharacterBase? attacker, int love)
    {
        if (attacker != null) SetDirectionSlerp(Field.GetTargetDirection(Grid, attacker.Grid));
        // Lowers the maximum hit points, not HP, and shows the amount as a normal damage number.
        m_params.HPMax -= love;
        EffectManager.CreateDamageNum(Owner, love, false, EDamageType.NormalDamage, 0f);
    }

    // ---- turn contract ----

    public override void OnTurnStart(int turn)
    {
        // A route with cells left runs on into this turn. An empty one is reset here, which also
        // removes its guide effect.
        if (m_routeList.Count == 0) ResetRouteMove();
        var play = DataManager.Instance?.IngamePlayData;
        if (play != null)
        {
            // Put back before base.OnTurnStart, so a cause of death recorded in that call or later
            // in the turn is not wiped.
            play.DeadType = IngamePlayData.EDeadType.General;
            play.KilledMonster = EMonster.INVALID;
        }
        base.OnTurnStart(turn);
    }

    public override void SetVisible(bool isVisible)
    {
        base.SetVisible(isVisible);
        // The hand models are switched through their own EquipItemBase; the bow is not touched
        // here.
        SetEquipmentSwdVisible(isVisible);
        SetEquipmentSldVisible(isVisible);
    }

    public override void ResetRouteMove()
    {
        base.ResetRouteMove();
        // Makes the next SelectTurnAction read input instead of taking a route cell.
        m_routeMoveState = ERouteMoveState.ROUTE_SELECT;
        ClearRouteEffectObject();
    }

    // ---- the choice ----

    private static GameInputManager? Input => GameInputManager.Instance;

    private void Log(ELogType type) => GameManager.Instance?.IngameLogClass?.AddMessageLog(type, m_params.NameKey, 0);

    public override bool SelectTurnAction()
    {
        // The order of these tests decides: an ended turn comes first, then sleep, then stone. A
        // player both asleep and turned to stone therefore gets SKIP and the sleep message.
        if (m_turnAction == ETurnAction.TURN_END) return false;
        if (CheckStatus(ECharacterStatus.ST_001_Sleep))
        {
            m_turnActionNum = 0;
            m_turnAction = ETurnAction.SKIP;
            Log(ELogType.INGAME_LOG_ST_001_SLEEP_03);
            return false;
        }
        if (CheckStatus(ECharacterStatus.ST_010_Stone))
        {
            m_turnActionNum = 0;
            m_turnAction = ETurnAction.TURN_END;
            return false;
        }
        // Returns before the lists are cleared, so an attack already chosen keeps its targets.
        if (IsSetTurnActionAction()) return false;
        m_attackTargetEnemyList.Clear();
        m_attackTargetObjectList.Clear();
        m_attackTargetGimmickList.Clear();
        if (m_routeMoveState == ERouteMoveState.ROUTE_RUN)
        {
            if (m_isRouteMoveCancel)
            {
                // After the reset the code goes on to UpdateInputTouch, so the touch that stopped
                // the route can give the new order in the same call.
                ResetRouteMove();
                m_isRouteMoveCancel = false;
            }
            else if (UpdateRouteMove()) return false;
        }
        return UpdateInputTouch();
    }

    /// <summary>Takes the next route cell; true when that is this turn's move.</summary>
    private bool UpdateRouteMove()
    {
        if (m_routeList.Count == 0) return false;
        var cell = m_routeList[0];
        // The cell leaves the list before it is tested, so the list holds just the cells still to
        // come and is empty after the last step.
        m_routeList.RemoveAt(0);
        m_routeMoveCount++;
        var dm = DungeonManager.Instance;
        var dir = Field.GetTargetDirection(Grid, cell);
        if (dm != null && dm.IsWalkGrid(cell, false, m_params.MoveGroundFlag) && dm.GetEnemyClass(cell) == null)
        {
            m_nextTurnPos = Field.Grid2Pos(cell);
            m_nextTurnDirection = dir;
            SetTurnAction(ETurnAction.MOVE);
            // An object that cannot be stepped on spoils the move after SetTurnAction has set it,
            // which is why the action and state are put back below.
            var obj = dm.GetObjectClass(cell);
            if (obj == null || obj.IsRideOn()) return true;
        }
        // The way is blocked: the route ends and the player stays in place, facing the blocked
        // cell. The false answer lets SelectTurnAction read input in the same call.
        ResetRouteMove();
        m_nextTurnPos = Pos;
        m_nextTurnDirection = dir;
        m_turnAction = ETurnAction.NONE;
        m_state = EState.STANDBY;
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        return false;
    }

    private bool UpdateInputTouch()
    {
        var input = Input;
        // The order of the tests is the priority: direction, attack, arrow, then the touched
        // object.
        if (input == null) return true;
        if (input.InputDirection != EDirection.NONE)
        {
            ChangeDirection(input.InputDirection);
            // Cleared so that the same input does not turn the player again at the next call.
            input.ClearAllOperation();
            return true;
        }
        if (input.InputAttack)
        {
            Attack(m_direction, true);
            return false;
        }
        // Without arrows worn the request is passed over and the touched object is still looked
        // at.
        if (input.InputArrow && m_equipArwItem != null)
        {
            m_turnAction = ETurnAction.ITEM_SHOT;
            SetCurrentItemIcon(input.InputArrowItemIconClass);
            return false;
        }
        var touched = input.InputTouchObject;
        if (touched == null) return true;
        var dm = DungeonManager.Instance;
        var field = dm?.FieldData;
        if (dm == null || field == null) return true;
        var source = Grid;
        var target = Field.Pos2Grid(touched.Transform.Position);
        // The cells the worn sword's ability reaches around the player. They decide between
        // attacking and walking up to the target; Attack works out its own cells from m_abilitys.
        var reach = AbilityData.GetAbilityAttackRangeAll(m_equipSwdItem?.Ability ?? EAbility.INVALID, source, field);
        switch (touched.Tag)
        {
            case MonsterBase.ObjectTag:
            case "Object/Treasure":
                if (reach.Contains(target))
                {
                    Attack(Field.GetTargetDirection(source, target), true);
                    return false;
                }
                break;
            case GimmickBase.ObjectTag:
                var gimmick = touched.GetComponent<GimmickBase>();
                // Of the gimmicks, just GIM_001_Steps_U can be walked to by touch; the others
                // leave the choice open.
                if (gimmick == null || gimmick.GimmickID != EGimmick.GIM_001_Steps_U) return true;
                break;
            case GroundBase.ObjectTag:
                // The GroundBase may sit on the touched object or on its parent. Its own Grid then
                // replaces the cell worked out from the touched position.
                var ground = touched.GetComponent<GroundBase>() ?? touched.Transform.Parent?.Owner.GetComponent<GroundBase>();
                if (ground == null || !dm.IsWalkGrid(ground.Grid, false, m_params.MoveGroundFlag))
                {
                    input.ClearAllOperation();
                    return true;
                }
                target = ground.Grid;
                break;
            default:
                return true;
        }
        return WalkTowards(target, input);
    }

    private bool WalkTowards(GridPos target, GameInputManager input)
    {
        // Confusion and charm replace the wanted walk with a random step, and no route is stored.
        // When both apply, the confusion message is logged.
        if (CheckStatus(ECharacterStatus.ST_003_Confusion) || CheckStatus(ECharacterStatus.ST_022_Charm))
        {
            bool confused = CheckStatus(ECharacterStatus.ST_003_Confusion);
            MoveRandom();
            Log(confused ? ELogType.INGAME_LOG_ST_003_CONFUSION_03 : ELogType.INGAME_LOG_ST_022_CHARM_03);
            return false;
        }
        var search = new AStar.ANodeManager();
        search.CalcRoute(Grid, target, 1, m_params.MoveGroundFlag);
        var route = search.GetRouteList();
        // No way there: the input is dropped, so the same search is not repeated, and the choice
        // stays open.
        if (route.Count == 0)
        {
            input.ClearAllOperation();
            return true;
        }
        m_routeList.Clear();
        m_routeList.AddRange(route);
        m_routeMoveState = ERouteMoveState.ROUTE_RUN;
        // Clears a cancel left over from an earlier touch, which would end the new route before
        // its first step.
        m_isRouteMoveCancel = false;
        m_nextTurnDirection = Field.GetTargetDirection(Grid, route[0]);
        SetDirectionSlerp(m_nextTurnDirection);
        input.ClearAllOperation();
        ClearRouteEffectObject();
        // The route begins with the next cell, so the present one is put in front for the guide. A
        // route of 2 cells gives a guide of 3, while the move speed is set for 2.
        var guide = new List<GridPos> { Grid };
        guide.AddRange(route);
        m_routeEffectClass = EffectManager.CreateRouteGuide(guide);
        GameManager.Instance?.SetCharacterMoveSpeeds(route.Count);
        // No action is set yet: the next SelectTurnAction takes the first cell through
        // UpdateRouteMove.
        return true;
    }

    public void Attack(EDirection attackDir, bool isStatusRandomDir)
    {
        if (isStatusRandomDir)
        {
            // With both statuses the direction is drawn twice and the charm's draw stands; both
            // messages are logged.
            if (CheckStatus(ECharacterStatus.ST_003_Confusion))
            {
                attackDir = (EDirection)ZorRandom.Random(0, (int)EDirection.MAX);
                Log(ELogType.INGAME_LOG_ST_003_CONFUSION_03);
            }
            if (CheckStatus(ECharacterStatus.ST_022_Charm))
            {
                attackDir = (EDirection)ZorRandom.Random(0, (int)EDirection.MAX);
                Log(ELogType.INGAME_LOG_ST_022_CHARM_03);
            }
        }
        var dm = DungeonManager.Instance;
        var field = dm?.FieldData;
        var ability = AbilityData.GetAttackAbility(m_abilitys);
        // Without a field there are no cells and no targets, but the attack is still set as the
        // turn's action.
        var cells = field == null ? new List<GridPos>() : AbilityData.GetAbilityAttackRange(ability, Grid, attackDir, field);
        m_attackGridPowers = field == null ? new() : AbilityData.GetAbilityAttackRangeDecay(ability, Grid, attackDir, field);
        EffectManager.CreateAttackGuide(cells, AttackHitTime);
        // Cleared here as well as in SelectTurnAction, so a call from elsewhere does not add to
        // old targets.
        m_attackTargetEnemyList.Clear();
        m_attackTargetObjectList.Clear();
        m_attackTargetGimmickList.Clear();
        if (dm != null)
        {
            m_attackTargetEnemyList.AddRange(dm.GetEnemyClasses(cells));
            m_attackTargetObjectList.AddRange(dm.GetObjectClasses(cells));
            m_attackTargetGimmickList.AddRange(dm.GetGimmickClasses(cells));
        }
        m_nextTurnPos = Pos;
        m_nextTurnDirection = attackDir;
        m_turnAction = ETurnAction.ATTACK;
        // An attack ends the route, so walking does not resume on the next turn.
        ResetRouteMove();
    }

    public void MoveRandom()
    {
        var dm = DungeonManager.Instance;
        var dir = EDirection.UP;
        // Up to 50 draws to find a walkable neighbour; a blocked cell costs one draw. Without a
        // dungeon manager each draw fails.
        for (int i = 0; i < 50; i++)
        {
            dir = (EDirection)ZorRandom.Random(0, (int)EDirection.MAX);
            var cell = Field.GetDirectionGrid(Grid, dir);
            if (dm == null || !dm.IsWalkGrid(cell, false, m_params.MoveGroundFlag)) continue;
            if (dm.GetCharacterClassNextTurn(cell, this) is { } other && other.GetCharacterType() == ECharacterType.ENEMY)
            {
                // The random direction has already found an enemy, so false keeps Attack from
                // drawing another one. Any other character planned for that cell does not stop the
                // move.
                Attack(dir, false);
                return;
            }
            m_nextTurnPos = Field.Grid2Pos(cell);
            m_nextTurnDirection = dir;
            GameManager.Instance?.SetCharacterMoveSpeeds(1);
            SetTurnAction(ETurnAction.MOVE);
            return;
        }
        // No walkable cell was drawn, so the turn goes into an attack in the last direction, which
        // a status may still change.
        Attack(dir, true);
    }

    // ---- the item at the feet ----

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != PropItemBase.ObjectTag) return;
        var item = other.Owner.GetComponent<PropItemBase>();
        // Just remembers an idle item; one in another state is ignored.
        if (item != null && item.State == PropItemBase.EState.IDLE) m_enterFootItemClass = item;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag != PropItemBase.ObjectTag) return;
        var item = other.Owner.GetComponent<PropItemBase>();
        // Reacts to the remembered item alone. If the player enters B before leaving A, the exit
        // from A changes nothing and B stays remembered.
        if (item == null || item != m_enterFootItemClass || item.State != PropItemBase.EState.IDLE) return;
        m_enterFootItemClass = null;
        m_currentFootItemClass = null;
        var bag = GameManager.Instance?.ItemMenuClass;
        // The item at the feet is no longer within reach, so what bag slot 0 shows is removed
        // along with both references.
        bag?.RemoveItemSlot(bag.GetItemSlotItemIconClass(0));
    }
}
