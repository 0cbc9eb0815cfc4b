/*
 * Drives an item on the dungeon floor, from lying on a cell through a throw or shot to landing,
 * bursting or being used up. OnUpdate dispatches on m_state once a frame: Throw sets a target and
 * THROW, UpdateThrow moves the item and hands each new cell to EnterCell, which may damage a
 * character, start the bomb or end the flight. The flight and the bomb both finish in THROW_AFTER,
 * where m_throwFallGrid decides between landing back in IDLE and DESTROY. Create has to supply the
 * item data before idle motion or damage can work. The bow methods and the arrow preview move the
 * same model without going through the state machine.
 */
using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>An item on the floor: lying on a cell, or in flight after a throw or a shot.</summary>
public sealed partial class PropItemBase : Component
{
    /// <summary>
    /// A normal throw runs THROW, THROW_AFTER, then IDLE or DESTROY; a bomb arrow that bursts
    /// passes through BOMB before THROW_AFTER.
    /// </summary>
    public enum EState
    {
        IDLE = 0,
        THROW_STANDBY = 1,
        THROW_BEGIN = 2,
        THROW = 3,
        THROW_AFTER = 4,
        BOMB = 5,
        DESTROY = 6,
    }

    public const string ObjectTag = "Item";
    public const string SpawnRootPath = "DungeonScene/Layout/Item";
    public static readonly string s_loadPath = "Item/PP/PP_Prefabs/";
    public static readonly string s_ppItemPrefix = "PP_";
    /// <summary>
    /// Counts loop passes in Throw, and is also the straight distance the arrow preview flies.
    /// </summary>
    public static int s_throwDistMax = 10;
    public static int s_throwThroughMax = 20;
    public const float ThrowSpeed = 8.0f;
    public const float ShotSpeed = 16.0f;
    public const float WaterSinkOffY = -0.1f;

    /// <summary>Longest move of one flight sub-step; below a cell's inner radius, so no cell is skipped.</summary>
    public const float FlightSubStep = 0.25f;

    /// <summary>
    /// Marks "no cell". As m_throwFallGrid it means the item is used up, so UpdateThrowAfter
    /// destroys it instead of looking for a landing place.
    /// </summary>
    public static readonly GridPos NoGrid = new(-1, -1);
    private static readonly Vector3 s_arrowParentLocalPos = new(-0.398f, 0.008f, 0.067f);
    private static readonly Vector3 s_arrowParentLocalEuler = new(0f, -76.646f, 1.446f);

    private static SceneObject? s_spawnRootObject;

    public EItemCategory m_assignCategory = EItemCategory.INVALID;
    public int m_assignItemId = -1;
    private EState m_state = EState.IDLE;
    /// <summary>
    /// The model, kept apart from the item's own transform so it can bob, spin or hang on a bow
    /// while the item's position still defines its cell.
    /// </summary>
    private SceneObject? m_childObject;
    private Vector3 m_orgChildLocalPosition;
    private Quaternion m_orgChildLocalRotation = Quaternion.Identity;
    private MeshRenderer? m_meshRenderer;
    private MeshRenderer[] m_modelRenderers = Array.Empty<MeshRenderer>();
    private SceneObject? m_blobShadowObject;
    private SceneObject? m_miniMapPointerObject;
    private EffectBase? m_glitterEffectClass;
    private float m_misItemFloatingTimer, m_misItemRotateXTimer, m_misItemRotateY;
    private float m_waterFluffyTimer;
    private int m_areaNo;
    private ItemData.ItemInfo? m_itemInfo;
    /// <summary>
    /// Refreshed only by SetPosition. UpdateThrow writes the transform directly, so during a flight
    /// this still describes the place the item left.
    /// </summary>
    private bool m_isWater;
    private float m_throwSpeed;
    private Vector3 m_throwSrcPos, m_throwTrgPos;
    private CharacterBase? m_throwOwnerClass;
    private CharacterBase? m_cardOwnerClass;
    private CharacterBase? m_throwHitCharaClass;
    private EffectBase? m_throwEffectClass;
    private bool m_isShoot, m_isThrough, m_isBomb, m_isCardSkill;
    private int m_throwDist;
    /// <summary>
    /// The last cell the flight passed freely; an item that is blocked or misses drops from here.
    /// </summary>
    private GridPos m_throwOldGrid;
    private GridPos m_throwFallGrid;
    private GridPos m_throwBombGrid;
    private int m_bombStep;
    private EffectBase? m_bombEffectClass;

    public EState State { get => m_state; set => m_state = value; }
    public int AssignItemID => m_assignItemId;
    public int AreaNo => m_areaNo;
    public ItemData.ItemInfo? ItemInfo => m_itemInfo;
    public bool IsWater => m_isWater;
    public Vector3 Pos => Transform.Position;
    /// <summary>
    /// Derived from the current position on each read, so it changes in mid-flight as the item
    /// crosses cells.
    /// </summary>
    public GridPos Grid => Field.Pos2Grid(Pos);
    public Vector3 ThrowTargetPos => m_throwTrgPos;
    public GridPos ThrowFallGrid => m_throwFallGrid;
    public SceneObject? ChildObject => m_childObject;
    public SceneObject? MiniMapPointerObject => m_miniMapPointerObject;
    public EffectBase? GlitterEffect => m_glitterEffectClass;
    public EffectBase? BombEffect => m_bombEffectClass;

    protected override void OnCreate()
    {
        m_state = EState.IDLE;
        // The model must be the first child when this runs. The reference is kept, so later
        // reparenting to a bow does not lose it.
        m_childObject = Transform.ChildCount > 0 ? Transform.GetChild(0).Owner : null;
        if (m_childObject != null)
        {
            // The resting pose is saved because shots and throws overwrite it; landing restores
            // it, and floating in water uses its height as the base.
            m_orgChildLocalPosition = m_childObject.Transform.LocalPosition;
            m_orgChildLocalRotation = m_childObject.Transform.LocalRotation;
        }
        m_meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // a model of many pieces hides and shows whole
        m_modelRenderers = m_childObject?.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray() ?? Array.Empty<MeshRenderer>();
        // Random starting phases keep mission items from bobbing and turning in step with each
        // other.
        m_misItemFloatingTimer = ZorRandom.Random(0f, MathF.PI);
        m_misItemRotateXTimer = ZorRandom.Random(0f, MathF.PI);
        m_misItemRotateY = ZorRandom.Random(0f, 360f);
        m_throwOldGrid = m_throwFallGrid = m_throwBombGrid = GridPos.Zero;
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        // Area 0 stands for a cell without chip data or a floor that is not there yet.
        m_areaNo = chip?.AreaNo ?? 0;
    }

    // ---- templates ----

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex ModelName();

    /// <summary>
    /// The model of an item master's model name. Names are keys of the template registry only: a
    /// name that is not a plain identifier or that the registry does not know gets its category's
    /// model, with a warning.
    /// </summary>
    public static Template? GetPrefab(string name, EItemCategory category = EItemCategory.INVALID)
    {
        // Registration comes first, since both the lookup and the fallback below read the
        // registry.
        FloorObjectTemplates.EnsureRegistered();
        // Only letters, digits and underscores go on to form a key, so a name cannot bring path
        // separators into it. A null name goes straight to the fallback.
        if (name != null && ModelName().IsMatch(name))
        {
            // The prefix is added only when missing: "Sword" and "PP_Sword" both give
            // "Item/PP/PP_Prefabs/PP_Sword".
            string key = s_loadPath + (name.StartsWith(s_ppItemPrefix, StringComparison.Ordinal) ? name : s_ppItemPrefix + name);
            var t = Templates.Get(key);
            if (t != null) return t;
            // The prefix is stripped only if the model list does not know the full name, so a
            // model whose real name starts with PP_ is still found under it.
            string bare = name.StartsWith(s_ppItemPrefix, StringComparison.Ordinal) && !ItemModels.Has(name) ? name[s_ppItemPrefix.Length..] : name;
            if (ItemModels.Has(name) || ItemModels.Has(bare))
            {
                // Models are registered on first request under the same key, so the next call
                // returns at the earlier lookup.
                FloorObjectTemplates.RegisterItemModel(key, ItemModels.Has(name) ? name : bare);
                return Templates.Get(key);
            }
        }
        Diagnostics.Warning("Item", $"no model named \"{name}\"; the {category} model stands in");
        // INVALID is no category to draw, so such callers get the SHOP_ITEM model.
        return Templates.Get(FloorObjectTemplates.ItemFallbackPath(category == EItemCategory.INVALID ? EItemCategory.SHOP_ITEM : category));
    }

    public static SceneObject? GetSpawnRootObject()
    {
        // The cached root is looked up again once it has been destroyed; the result is null when
        // the scene has no such object.
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }

    // ---- lying ----

    public void Create(ItemData.ItemInfo item)
    {
        // UpdateIdle returns early while this is null, so an item does not animate until Create
        // has run.
        m_itemInfo = item;
        var shadow = Objects.Create("BlobShadow", Owner);
        shadow.AddComponent<BlobShadow>(b => b.Radius = 0.2f);
        m_blobShadowObject = shadow;
        var res = FloorObjectTemplates.GetMiniMapResource();
        bool love = item.Category == EItemCategory.MISSION_ITEM;
        m_miniMapPointerObject = (love ? res?.m_ppLovePointerPrefab : res?.m_ppPointerPrefab)?.Instantiate(Transform);
        // The pointer starts hidden; UpdateMiniMapPointerVisible shows it once the cell is open.
        if (m_miniMapPointerObject != null) m_miniMapPointerObject.SetActive(false);
        m_glitterEffectClass = EffectManager.Create(love ? EffectBase.EEffect.FX_IG_018_PP_Love : EffectBase.EEffect.FX_IG_017_PP_Item, Pos, Transform.Rotation, Transform);
    }

    public void SetPosition(Vector3 position, bool isSound)
    {
        // The position must be written first, because Grid, and with it the area and water checks
        // below, is computed from it.
        Transform.Position = position;
        var dm = DungeonManager.Instance;
        var chip = dm?.FieldData?.GetChipData(Grid);
        m_areaNo = chip?.AreaNo ?? 0;
        m_isWater = dm != null && dm.GetGroundType(Grid) == EGroundType.WATER;
        if (m_isWater && isSound) SoundManager.Instance?.PlaySE(ESound.SE_IG_ItemFallWater);
    }

    public void SetDirection(EDirection dir) => Transform.Rotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));

    public void SetVisible(bool visible)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Renderers directly under the map pointer are left alone, as the pointer's visibility
            // follows map exploration and not the item's.
            if (m_miniMapPointerObject != null && r.Owner.Transform.Parent == m_miniMapPointerObject.Transform) continue;
            r.Enabled = visible;
        }
        if (m_glitterEffectClass.IsAlive()) m_glitterEffectClass!.Owner.SetActive(visible);
        if (m_throwEffectClass.IsAlive()) m_throwEffectClass!.Owner.SetActive(visible);
    }

    public void SetAreaSpotVisible(bool visible)
    {
        // Uses the renderers cached in OnCreate, so it still reaches the model while it hangs on a
        // bow, where a search of the item's children would not find it.
        if (m_meshRenderer != null) m_meshRenderer.Enabled = visible;
        foreach (var r in m_modelRenderers)
        {
            if (r.IsAlive()) r.Enabled = visible;
        }
        if (m_blobShadowObject.IsAlive()) m_blobShadowObject!.SetActive(visible);
    }

    public bool GetAreaSpotVisible() => m_meshRenderer != null && m_meshRenderer.Enabled;

    public void UpdateMiniMapPointerVisible()
    {
        var map = GameManager.Instance?.MiniMapClass;
        // While the map has the MapHide status, a mission item is shown even on a cell that is not
        // open. Other items need an open cell, and a missing chip counts as closed.
        if (m_itemInfo?.Category == EItemCategory.MISSION_ITEM && map.IsAlive() && map!.CheckMapStatus(UIMiniMap.EMapStatus.MapHide))
        {
            SetMiniMapPointerVisible(true);
            return;
        }
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        SetMiniMapPointerVisible(chip != null && chip.IsOpen);
    }

    public void SetMiniMapPointerVisible(bool visible)
    {
        if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(visible);
    }

    public bool IsMiniMapPointerVisible => m_miniMapPointerObject.IsAlive() && m_miniMapPointerObject!.ActiveSelf;

    protected override void OnUpdate()
    {
        // States without a case leave the item still: THROW_STANDBY waits for Throw, and DESTROY
        // only marks the item for whoever reads State.
        switch (m_state)
        {
            case EState.IDLE: UpdateIdle(); break;
            case EState.THROW: UpdateThrow(); break;
            case EState.THROW_AFTER: UpdateThrowAfter(); break;
            case EState.BOMB: UpdateBomb(); break;
        }
    }

    private void UpdateIdle()
    {
        if (m_itemInfo == null || m_childObject == null) return;
        float dt = Clock.DeltaTime;
        if (m_itemInfo.Category == EItemCategory.MISSION_ITEM)
        {
            m_misItemFloatingTimer += dt * 3f;
            // The height is rebuilt from a fixed 0.2 each frame, so it stays between 0.15 and 0.25
            // without drifting, whatever the item's own height.
            m_childObject.Transform.Position = new Vector3(Pos.X, 0.2f + 0.05f * MathF.Sin(m_misItemFloatingTimer), Pos.Z);
            // Sixty degrees a second makes one full turn in six seconds.
            m_misItemRotateY += dt * 60f;
            if (m_misItemRotateY >= 360f) m_misItemRotateY = 0f;
            m_childObject.Transform.Rotation = EngineMath.FromEuler(-90f, 0f, m_misItemRotateY);
        }
        else if (m_isWater)
        {
            m_waterFluffyTimer += dt * 5f;
            var p = m_childObject.Transform.Position;
            // Starting from the saved offset and not the current height stops the sink from adding
            // up: the model stays 0.08 to 0.12 below its resting height.
            m_childObject.Transform.Position = new Vector3(p.X, Pos.Y + m_orgChildLocalPosition.Y + 0.02f * MathF.Sin(m_waterFluffyTimer) + WaterSinkOffY, p.Z);
            // Clearing the reference after the destroy makes this happen once, although the branch
            // runs every frame in water.
            if (m_glitterEffectClass.IsAlive()) Objects.Destroy(m_glitterEffectClass!.Owner);
            m_glitterEffectClass = null;
            if (m_blobShadowObject.IsAlive()) m_blobShadowObject!.SetActive(false);
        }
    }

    // ---- flight ----

    public void ThrowStandby() => m_state = EState.THROW_STANDBY;

    public void Throw(CharacterBase owner, bool isShoot, bool isCardSkill, CharacterBase? cardOwner)
    {
        m_state = EState.THROW;
        m_throwOwnerClass = owner;
        m_cardOwnerClass = cardOwner;
        m_isCardSkill = isCardSkill;
        m_throwHitCharaClass = null;
        m_isShoot = isShoot;
        m_throwSpeed = ThrowSpeed;
        // Set for hand throws too, so a bomb arrow bursts whether thrown or shot. Piercing is
        // different: only SetupShotModel turns it on.
        m_isBomb = m_itemInfo?.Ability == EAbility.ITEM_BOMB_ARROW;
        m_isThrough = false;
        if (isShoot)
        {
            SetupShotModel(Field.GetDirectionDeg(owner.Direction));
        }
        else
        {
            SoundManager.Instance?.PlaySE(ESound.SE_PP_Throw);
        }
        // Must follow SetupShotModel, which decides m_isThrough; read earlier, a piercing shot
        // would get the short range.
        m_throwDist = m_isThrough ? s_throwThroughMax : s_throwDistMax;
        var cell = Grid;
        var end = cell;
        for (int i = 0; i < m_throwDist; i++)
        {
            // end trails cell by one step, so it never takes the negative cell that stops the
            // loop. With a limit of 10 it ends at most nine cells ahead of the start.
            end = cell;
            cell = Field.GetDirectionGrid(cell, owner.Direction);
            if (cell.x < 0 || cell.y < 0) break;
        }
        m_throwSrcPos = Pos;
        m_throwTrgPos = Field.Grid2Pos(end);
        // Starting from the current cell means EnterCell is not called for it; only cells reached
        // afterwards are tested.
        m_throwOldGrid = Grid;
        if (m_glitterEffectClass.IsAlive()) m_glitterEffectClass!.Owner.SetActive(false);
    }

    /// <summary>
    /// Shared by real shots and the arrow preview: turns the model to the heading, raises it to 0.5
    /// and sets the shot speed and piercing flag that the callers then rely on.
    /// </summary>
    private void SetupShotModel(float yaw)
    {
        if (m_childObject != null)
        {
            m_childObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            m_childObject.Transform.LocalRotation = EngineMath.Yaw(yaw);
        }
        m_isThrough = m_itemInfo?.Ability == EAbility.ITEM_THROUGH_ARROW;
        m_throwSpeed = ShotSpeed;
        if (m_itemInfo != null && m_itemInfo.AttackEffectID != EffectBase.EEffect.Invalid && m_childObject != null)
        {
            // Parented to the model, so the effect travels with the arrow.
            m_throwEffectClass = EffectManager.Create(m_itemInfo.AttackEffectID, m_childObject.Transform.Position, m_childObject.Transform.Rotation, m_childObject.Transform);
        }
        if (m_itemInfo != null && (int)m_itemInfo.AttackSEID != -1) SoundManager.Instance?.PlaySE(m_itemInfo.AttackSEID);
    }

    private void UpdateThrow()
    {
        float remaining = m_throwSpeed * Clock.DeltaTime;
        if (!m_isShoot && m_childObject != null) m_childObject.Transform.LocalRotation *= EngineMath.Yaw(20f);
        // sub-steps no longer than a cell's inner radius: a long frame still enters every cell on the way
        while (m_state == EState.THROW)
        {
            // At speed 16 a frame of 0.05 s gives 0.8 to travel, taken as 0.25, 0.25, 0.25 and
            // 0.05, with the cell checked after each.
            float step = Math.Min(remaining, FlightSubStep);
            var to = m_throwTrgPos - Pos;
            float dist = to.Length();
            // The factor is capped at 1 so the item cannot overshoot the target, and a zero
            // distance is skipped to avoid dividing by it.
            if (dist > 0f) Transform.Position = Pos + to * Math.Min(1f, step / dist);
            remaining -= step;
            var grid = Grid;
            // Checked before arrival, so a character or blocker in the final cell still counts.
            // When this breaks, EnterCell has already set the next state.
            if (grid != m_throwOldGrid && !EnterCell(grid)) break;
            if (Vector3.Distance(Pos, m_throwTrgPos) < 0.1f)
            {
                m_throwFallGrid = Field.Pos2Grid(m_throwTrgPos);
                m_state = EState.THROW_AFTER;
                break;
            }
            if (remaining <= 0f) break;
        }
        // The area and map pointer follow the item during flight, since SetPosition is not called
        // until it lands.
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        m_areaNo = chip?.AreaNo ?? 0;
        UpdateMiniMapPointerVisible();
    }

    /// <summary>The flight enters a new cell; false when the flight ended there.</summary>
    private bool EnterCell(GridPos grid)
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return true;
        if (!dm.IsThrowGrid(grid))
        {
            // A bomb bursts in the blocked cell itself, a piercing shot carries on through it, and
            // anything else falls back to the last free cell.
            if (m_isBomb)
            {
                StartBomb(grid);
                return false;
            }
            if (!m_isThrough)
            {
                m_throwFallGrid = m_throwOldGrid;
                m_state = EState.THROW_AFTER;
                return false;
            }
        }
        CharacterBase? hit = dm.GetEnemyClass(grid);
        if (hit == null)
        {
            var player = PlayerManager.Instance?.PlayerClass;
            // The player is matched by next-turn cell, so one who is moving is hit where the move
            // ends. The thrower is never a target.
            if (player != null && player != m_throwOwnerClass && player.NextTurnGrid == grid) hit = player;
        }
        if (hit != null && hit != m_throwOwnerClass)
        {
            m_throwHitCharaClass = hit;
            bool landed = HitThrowItemCharacter(hit);
            // Tested before the landing rules, because a bomb that hit has already set its own
            // state and must not be overwritten with THROW_AFTER.
            if (m_state == EState.BOMB) return false;
            if (!m_isThrough)
            {
                // A hit uses the item up; a miss drops it in the cell before the character. A
                // piercing shot skips this and flies on either way.
                m_throwFallGrid = landed ? NoGrid : m_throwOldGrid;
                m_state = EState.THROW_AFTER;
                return false;
            }
        }
        // Reached only when the flight goes on, so after a stop the field still names the cell
        // before the obstacle.
        m_throwOldGrid = grid;
        return true;
    }

    /// <summary>Whether the hit landed; an item that hits is used up.</summary>
    public bool HitThrowItemCharacter(CharacterBase? chara)
    {
        var owner = m_throwOwnerClass;
        // The roll comes before the null checks, so its result is returned even when there is no
        // one to damage.
        bool hit = DamageCalc.IsThrowHit();
        if (chara == null || m_itemInfo == null || owner == null) return hit;
        if (!hit)
        {
            // A miss is still sent to the target, with -1 in place of a damage amount.
            chara.TakeDamage(owner, -1, false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
            return false;
        }
        bool critical = false;
        int damage;
        switch (m_itemInfo.Category)
        {
            case EItemCategory.SWORD:
            case EItemCategory.SHIELD:
            case EItemCategory.CLOTH:
                damage = DamageCalc.GetThrowDamage(owner, chara, m_itemInfo, ref critical);
                chara.TakeDamage(owner, damage, critical, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                if (m_itemInfo.IsCrack)
                {
                    EffectManager.Create(EffectBase.EEffect.FX_IG_007_ItemBreak, Pos);
                    SoundManager.Instance?.PlaySE(ESound.SE_PP_Break);
                }
                break;
            case EItemCategory.ARROW:
                if (m_isBomb)
                {
                    // No damage here: UpdateBomb deals it to everyone in the blast, this character
                    // included, so hitting now would count twice.
                    StartBomb(Grid);
                    break;
                }
                // Only a hand-thrown arrow can be critical; a shot uses the arrow formula, which
                // takes no critical flag, and passes false.
                damage = m_isShoot
                    ? DamageCalc.GetArrowDamage(owner, chara, m_itemInfo, m_isCardSkill, m_cardOwnerClass)
                    : DamageCalc.GetThrowDamage(owner, chara, m_itemInfo, ref critical);
                chara.TakeDamage(owner, damage, m_isShoot ? false : critical, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                break;
            default:
                damage = DamageCalc.GetThrowDamage(owner, chara, m_itemInfo, ref critical);
                chara.TakeDamage(owner, damage, critical, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                break;
        }
        return hit;
    }

    /// <summary>
    /// The step must go back to 0, or a reused item would skip its effect and damage.
    /// </summary>
    private void StartBomb(GridPos grid)
    {
        m_bombStep = 0;
        m_throwBombGrid = grid;
        m_state = EState.BOMB;
    }

    private void UpdateBomb()
    {
        // Runs as steps over several frames: 0 hides the item and starts the effect, 1 waits for
        // it to end, 2 deals damage, and 10 falls to the default, which uses the item up.
        switch (m_bombStep)
        {
            case 0:
                SetVisible(false);
                m_bombEffectClass = EffectManager.Create(EffectBase.EEffect.FX_IG_016_ARW_004_Bomb, Field.Grid2Pos(m_throwBombGrid));
                SoundManager.Instance?.PlaySE(ESound.SE_PP_ARW_004_Bomb);
                if (m_itemInfo != null) GameManager.Instance?.IngameLogClass?.AddMessageLogItem(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_BOMB, null, m_itemInfo.NameKey, 0);
                m_bombStep = 1;
                break;
            case 1:
                // Damage waits until the effect is gone; if none was created, the wait ends on its
                // first check.
                if (!m_bombEffectClass.IsAlive()) m_bombStep = 2;
                break;
            case 2:
                var cells = new List<GridPos>();
                Field.GetAroundGrids(m_throwBombGrid, cells);
                // The item stopped in the cell where it burst, so this adds the centre of the
                // blast to the cells around it.
                cells.Add(Grid);
                var dm = DungeonManager.Instance;
                if (dm != null && m_itemInfo != null && m_throwOwnerClass != null)
                {
                    foreach (var chara in dm.GetCharacterClasses(cells, null))
                    {
                        // The card arguments are false and null, so a card skill does not change
                        // blast damage. Nothing in this loop spares the thrower.
                        int damage = DamageCalc.GetArrowDamage(m_throwOwnerClass, chara, m_itemInfo, false, null);
                        chara.TakeDamage(m_throwOwnerClass, damage, false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                    }
                }
                m_bombStep = 10;
                break;
            default:
                m_throwFallGrid = NoGrid;
                m_state = EState.THROW_AFTER;
                break;
        }
    }

    private void UpdateThrowAfter()
    {
        // Used-up items and all piercing shots go straight to DESTROY; the rest do so only when no
        // landing cell is found.
        if (m_throwFallGrid != NoGrid && !m_isThrough)
        {
            var land = GetThrowFallGrid(m_throwFallGrid, false);
            if (land != NoGrid)
            {
                SetPosition(Field.Grid2Pos(land), true);
                if (m_childObject != null)
                {
                    // Undoes the spin or the raised shot pose, so the item lies as it did before
                    // the flight.
                    m_childObject.Transform.LocalPosition = m_orgChildLocalPosition;
                    m_childObject.Transform.LocalRotation = m_orgChildLocalRotation;
                }
                SetDirection(Field.GetRandomDirection());
                if (m_throwEffectClass.IsAlive()) m_throwEffectClass!.Owner.SetActive(false);
                if (m_glitterEffectClass.IsAlive()) m_glitterEffectClass!.Owner.SetActive(true);
                m_state = EState.IDLE;
                return;
            }
        }
        m_state = EState.DESTROY;
    }

    // ---- landing ----

    public bool EnemyFall(GridPos grid, bool isLove)
    {
        // Uses the same search as a thrown item. On false the item has not moved, and the caller
        // has to deal with it.
        var land = GetThrowFallGrid(grid, isLove);
        if (land == NoGrid) return false;
        SetPosition(Field.Grid2Pos(land), true);
        return true;
    }

    /// <summary>
    /// The nearest free cell within three cells whose straight line from the grid passes no wall;
    /// equal distances keep the tile order. Else any empty floor cell, else none.
    /// </summary>
    public GridPos GetThrowFallGrid(GridPos grid, bool isLove)
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return NoGrid;
        var centre = Field.Grid2Pos(grid);
        // Distances become whole thousandths, so 1.4142 sorts as 1414 and tiny float differences
        // count as ties; OrderBy is stable, which keeps tied tiles in their incoming order.
        var candidates = dm.GetGroundClasses(grid, 4)
            .Select(t => (Tile: t, Dist: (int)(Vector3.Distance(centre, t.Pos) * 1000f)))
            .OrderBy(c => c.Dist)
            .ToList();
        // Mission drops are limited to WALK ground, while other items are checked against FLOAT.
        var bits = isLove ? EGroundFlag.WALK : EGroundFlag.FLOAT;
        int wallMask = Layers.GetMask(ZorSystem.FallItemBlockingRayLayerMasks);
        foreach (var (tile, _) in candidates)
        {
            var c = tile.Grid;
            if (!dm.IsWalkGrid(c, false, bits)) continue;
            // Passing this item to the lookup keeps it from blocking its own cell.
            if (dm.GetItemClass(c, this) != null || dm.GetGimmickClass(c) != null) continue;
            if (dm.HasObjectStateCharacter(c)) continue;
            if (dm.GetObjectClass(c) != null) continue;
            // The starting cell needs no line test. The ray is lifted 0.3 above the floor at both
            // ends.
            if (c != grid && Physics.Linecast(centre + RayHeight, Field.Grid2Pos(c) + RayHeight, wallMask, hitTriggers: false)) continue;
            return c;
        }
        // The last resort applies none of the distance or wall tests above, so the item may turn
        // up away from where it fell.
        var empty = dm.GetEmptyGround(-1);
        return empty?.Grid ?? NoGrid;
    }

    private static readonly Vector3 RayHeight = new(0f, 0.3f, 0f);

    // ---- bow ----

    public void AttachArrowShotParent(Transform parent)
    {
        if (m_childObject == null) return;
        m_childObject.Transform.SetParent(parent, worldPositionStays: false);
        // The local pose is set after reparenting, since these offsets are relative to the bow's
        // transform.
        m_childObject.Transform.LocalPosition = s_arrowParentLocalPos;
        m_childObject.Transform.LocalRotation = EngineMath.FromEuler(s_arrowParentLocalEuler);
    }

    public void DetachArrowShotParent()
    {
        if (m_childObject == null) return;
        // The model keeps its bow offset under the item until SetupShotModel or a landing sets a
        // new pose.
        m_childObject.Transform.SetParent(Transform, worldPositionStays: false);
    }

    /// <summary>
    /// The arrow preview: flies level from where it is, the longest throw away towards the bearing,
    /// and removes itself. Measured from the arrow, so the preview flies the same wherever the
    /// viewer stands.
    /// </summary>
    public void WorldMapShowArrow(float degrees)
    {
        SetupShotModel(degrees);
        // Turns the bearing into an angle in the XZ plane: 0 degrees gives an offset of (0, 0, 10)
        // and 90 gives (-10, 0, 0) at the default distance.
        float theta = (degrees + 90f) * EngineMath.Deg2Rad;
        var target = Pos + new Vector3(s_throwDistMax * MathF.Cos(theta), 0f, s_throwDistMax * MathF.Sin(theta));
        StartRoutine(ShowArrow(target));
    }

    private IEnumerator ShowArrow(Vector3 target)
    {
        while (Vector3.Distance(Pos, target) >= 0.1f)
        {
            var to = target - Pos;
            float step = m_throwSpeed * Clock.DeltaTime;
            // Snaps to the target when the rest fits in one step, so a long frame cannot
            // overshoot. The loop condition keeps the vector from being zero when it is
            // normalised.
            Transform.Position = to.Length() <= step ? target : Pos + Vector3.Normalize(to) * step;
            yield return null;
        }
        // The ability is read as well because m_isBomb is set only by Throw, which the preview
        // does not call.
        if (m_isBomb || m_itemInfo?.Ability == EAbility.ITEM_BOMB_ARROW)
        {
            EffectManager.Create(EffectBase.EEffect.FX_IG_016_ARW_004_Bomb, target);
            SoundManager.Instance?.PlaySE(ESound.SE_PP_ARW_004_Bomb);
        }
        Objects.Destroy(Owner);
    }
}
