/*
 * Runs a chest as a state machine stepped once per update. Open starts a short wait, then the lid
 * animation plays, and HandOver offers the item to the bag. If it is taken the chest ends in
 * OPENED; otherwise a routine waits, calls Close, and the chest returns to CLOSED, ready to be
 * opened again. Create or SetItem must supply the item first, since an empty chest is treated like
 * a refused one.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Dungeon;

/// <summary>A chest holding one item: it opens, hands the item to the bag, or closes again when nothing takes it.</summary>
public sealed class ObjectTreasure : ObjectBase
{
    public enum ETreasureState
    {
        CLOSING = 0,
        CLOSED = 1,
        OPEN_WAIT = 2,
        OPENING = 3,
        ITEM_SPAWN = 4,
        ITEM_SPAWN_WAIT = 5,
        ITEM_RETURN_WAIT = 6,
        OPENED = 7,
    }

    public enum EAnimation
    {
        CLOSE = 0,
        OPEN = 1,
    }

    public const float OPEN_WAIT_TIME = 0.5f;
    public const float ItemReturnCloseTime = 0.85f;

    private static readonly string s_loadPath = "OBJ/";
    private static readonly string s_prefabNameTable = "OBJ_TRS_001_SWD";
    private static readonly Template?[] s_treasurePrefabs = new Template?[1];

    public EItemCategory m_assignCategory = EItemCategory.INVALID;
    public int m_assignItemId = -1;
    public ETreasureState m_state = ETreasureState.CLOSED;
    private ItemData.ItemInfo? m_itemInfo;
    private Animator? m_animator;
    private SceneObject? m_miniMapPointerObject;
    private float m_openWaitTimer;
    private EffectBase? m_effectClass;
    private Transform? m_lid;

    public override EObjectType GetObjectType() => EObjectType.Treasure;

    public override bool IsRideOn() => false;

    public ETreasureState TreasureState => m_state;
    public ItemData.ItemInfo? ItemInfo => m_itemInfo;
    public EffectBase? InsideEffect => m_effectClass;
    public SceneObject? MiniMapPointerObject => m_miniMapPointerObject;

    public static string GetPrefabPath() => s_loadPath + s_prefabNameTable;

    public static void LoadPrefab()
    {
        FloorObjectTemplates.EnsureRegistered();
        s_treasurePrefabs[0] = Templates.Get(GetPrefabPath());
    }

    /// <summary>Every category shares the one chest.</summary>
    public static Template? GetTreasurePrefab(EItemCategory category)
    {
        if (s_treasurePrefabs[0] == null) LoadPrefab();
        return s_treasurePrefabs[0];
    }

    protected override void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        m_lid = Owner.FindChild("Hinge")?.Transform;
        m_state = ETreasureState.CLOSED;
    }

    /// <summary>
    /// The map marker is optional: without the resource or its prefab the field stays null, and the
    /// chest works without one.
    /// </summary>
    public void Create(ItemData.ItemInfo item)
    {
        SetItem(item);
        var res = FloorObjectTemplates.GetMiniMapResource();
        m_miniMapPointerObject = res?.m_ppPointerPrefab?.Instantiate(Transform);
    }

    /// <summary>
    /// Links both ways: the chest keeps the item, and the item's user data points back to the
    /// chest.
    /// </summary>
    public void SetItem(ItemData.ItemInfo item)
    {
        m_itemInfo = item;
        item.SlotNo = -1;
        item.UserItemData.m_parentTreasureClass = this;
    }

    public void Open()
    {
        // Only a closed chest reacts, so repeated calls neither restart the wait nor reopen an
        // emptied chest.
        if (m_state != ETreasureState.CLOSED) return;
        m_baseState = EState.Action;
        m_state = ETreasureState.OPEN_WAIT;
        m_openWaitTimer = OPEN_WAIT_TIME;
    }

    public void Close()
    {
        m_baseState = EState.Action;
        m_state = ETreasureState.CLOSING;
        m_animator?.Play(nameof(EAnimation.CLOSE));
        SoundManager.Instance?.PlaySE(ESound.SE_OBJ_001_TRS_Close);
    }

    public void UpdateMiniMapPointerVisible()
    {
        // An opened chest returns early, so a marker switched off by HandOver is not switched on
        // again when its cell is open on the map.
        if (m_state == ETreasureState.OPENED || !m_miniMapPointerObject.IsAlive()) return;
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        m_miniMapPointerObject!.SetActive(chip != null && chip.IsOpen);
    }

    /// <summary>
    /// True while the animator's current state, whichever it is, has not reached normalized time 1.
    /// Without an animator it is false, so OPENING and CLOSING end at the next update instead of
    /// hanging.
    /// </summary>
    public bool IsPlayAnimation(EAnimation anim) => m_animator != null && m_animator.CurrentState != null && m_animator.NormalizedTime < 1f;

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case ETreasureState.CLOSING:
                if (IsPlayAnimation(EAnimation.CLOSE)) break;
                m_baseState = EState.Standby;
                // The inside effect stays until the lid has finished closing.
                RemoveInsideEffect();
                m_state = ETreasureState.CLOSED;
                break;
            case ETreasureState.OPEN_WAIT:
                // Counts down from 0.5: with updates of 0.25 seconds the first leaves 0.25 and
                // waits, the second reaches 0 and starts the opening.
                m_openWaitTimer -= Clock.DeltaTime;
                if (m_openWaitTimer > 0f) break;
                m_state = ETreasureState.OPENING;
                m_animator?.Play(nameof(EAnimation.OPEN));
                m_effectClass = EffectManager.Create(EffectBase.EEffect.FX_IG_024_TRS_Inside, Pos, Transform.Rotation, Transform);
                SoundManager.Instance?.PlaySE(ESound.SE_OBJ_001_TRS_Open);
                break;
            case ETreasureState.OPENING:
                if (!IsPlayAnimation(EAnimation.OPEN)) m_state = ETreasureState.ITEM_SPAWN;
                break;
            case ETreasureState.ITEM_SPAWN:
                // Every branch of HandOver leaves ITEM_SPAWN, so the item is offered once per
                // opening.
                HandOver();
                break;
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_lid == null || m_animator?.CurrentState == null) return;
        float t = Math.Clamp(m_animator.NormalizedTime, 0f, 1f);
        // Any state other than OPEN counts as closing and runs backwards. At time 0.25 an opening
        // lid is at -25 degrees, a closing one at -75.
        float open = m_animator.CurrentStateName == nameof(EAnimation.OPEN) ? t : 1f - t;
        // a chest that never opened stays shut while its close plays
        if (m_state == ETreasureState.CLOSED && m_animator.CurrentStateName == nameof(EAnimation.CLOSE)) open = 0f;
        m_lid.LocalRotation = EngineMath.FromEuler(-100f * open, 0f, 0f);
    }

    private void HandOver()
    {
        var bag = GameManager.Instance?.ItemMenuClass;
        // A missing bag or item gives -1 and so takes the same path as a refusal. A positive slot
        // ends in OPENED and clears the effect and marker, zero ends in OPENED without touching
        // them, and a negative one sends the chest back to closed.
        int slot = bag.IsAlive() && m_itemInfo != null ? bag!.AddItemSlotWithGetEffect(m_itemInfo, true, true, true) : -1;
        if (slot > 0)
        {
            m_baseState = EState.Standby;
            RemoveInsideEffect();
            m_state = ETreasureState.OPENED;
            if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(false);
        }
        else if (slot == 0)
        {
            m_baseState = EState.Standby;
            m_state = ETreasureState.OPENED;
        }
        else
        {
            // OnUpdate has no case for ITEM_RETURN_WAIT, so this routine is what moves the chest
            // on. It waits before calling Close, so the state set next holds until then.
            StartRoutine(CloseAfter(ItemReturnCloseTime));
            m_state = ETreasureState.ITEM_RETURN_WAIT;
            // Only arrows get the error sound and log message here; other refused items just see
            // the lid close.
            if (m_itemInfo?.Category == EItemCategory.ARROW)
            {
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
                GameManager.Instance?.IngameLogClass?.AddMessageLogItem(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER, null, m_itemInfo.NameKey, 0);
            }
        }
    }

    private IEnumerator CloseAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Close();
    }

    private void RemoveInsideEffect()
    {
        if (m_effectClass.IsAlive()) Objects.Destroy(m_effectClass!.Owner);
        // Forgetting the effect lets the next opening create its own, and makes a repeated call do
        // nothing.
        m_effectClass = null;
    }
}
