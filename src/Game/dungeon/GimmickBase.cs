/*
 * Runs a floor gimmick from hidden through visible to fired. A character entering the trigger
 * becomes the target; OnTurnCheckActivate rolls at most once for that visit and sets the state,
 * and OnUpdate carries it on, calling Appear or Activate once and then the matching update method
 * until it returns false. Contact only records who is there, so nothing fires until the turn check
 * is called. Derived kinds set themselves up in CreateGimmick and can override the virtual steps.
 * HIDE overrides requests to show the model or map marker.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Dungeon;

/// <summary>
/// Values index the template array and GimmickNameKeys, and the names form the template paths. A
/// new kind goes before MAX without a gap and needs a name key at the same position.
/// </summary>
public enum EGimmick
{
    INVALID = -1,
    GIM_001_Steps_U = 0,
    GIM_002_Tiger = 1,
    GIM_003_Sleep = 2,
    GIM_004_Warp = 3,
    GIM_005_Bomb = 4,
    GIM_006_Turntable = 5,
    GIM_007_Monster = 6,
    GIM_008_AshBone = 7,
    MAX = 8,
}

/// <summary>
/// A trap, the exit stairs or an ash pile standing on one cell: hidden, appearing, standing by or
/// firing, judged once per turn for the character that walked onto it.
/// </summary>
public abstract class GimmickBase : Component, ITriggerHandler
{
    /// <summary>
    /// APPEAR and ACTIVATE last for one update, which makes the call and moves on to the matching
    /// WAIT state. APPEAR_WAIT ends in m_nextState, ACTIVATE_WAIT in STANDBY.
    /// </summary>
    public enum EState
    {
        NONE = -1,
        HIDE = 0,
        APPEAR = 1,
        APPEAR_WAIT = 2,
        STANDBY = 3,
        ACTIVATE = 4,
        ACTIVATE_WAIT = 5,
    }

    public const string ObjectTag = "Gimmick";
    private const string PlayerTag = "Player";
    public const string SpawnRootPath = "DungeonScene/Layout/Gimmick";
    /// <summary>
    /// Thresholds for the roll: a hidden gimmick fires below 7500, a visible one below 5000. A roll
    /// of 6000 with no ability bonus therefore fires a hidden trap but not one in plain view.
    /// </summary>
    public const int HideActivateRate = 7500;
    public const int ActivateRate = 5000;

    private static readonly string s_loadPath = "Gimmick/";

    /// <summary>
    /// Ordered by EGimmick value: GIM_003_Sleep has value 2 and takes the third key.
    /// </summary>
    public static readonly IReadOnlyList<string> GimmickNameKeys = new[]
    {
        "GIMMICK_N_001", "GIMMICK_N_002", "GIMMICK_N_003", "GIMMICK_N_004",
        "GIMMICK_N_005", "GIMMICK_N_006", "GIMMICK_N_007", "GIMMICK_N_008",
    };

    private static SceneObject? s_spawnRootObject;
    private static readonly Template?[] s_prefabs = new Template?[(int)EGimmick.MAX];

    protected List<MeshRenderer> m_rendererList = new();
    protected string m_gimmickNameKey = "";
    protected EState m_state = EState.NONE;
    /// <summary>
    /// Where APPEAR_WAIT leads: STANDBY when the gimmick merely shows itself, ACTIVATE when the
    /// roll made it fire.
    /// </summary>
    protected EState m_nextState = EState.NONE;
    protected EDirection m_direction = EDirection.NONE;
    protected int m_areaNo;
    protected bool m_isVisible;
    protected bool m_isActivate;
    protected int m_activateRate;
    /// <summary>
    /// The one character being judged. The first to enter holds the place until it leaves, and
    /// others are ignored meanwhile.
    /// </summary>
    protected CharacterBase? m_targetCharacter;
    protected SceneObject? m_miniMapPointerObject;
    protected EffectBase? m_susuEffectClass;
    /// <summary>
    /// True once this visit has used its roll, or when the character did not come by walking.
    /// </summary>
    protected bool m_isRideOn;

    public EGimmick GimmickID { get; set; } = EGimmick.INVALID;
    public EState State { get => m_state; set => m_state = value; }
    public int AreaNo => m_areaNo;
    public EDirection Direction => m_direction;
    public CharacterBase? TargetCharacter { get => m_targetCharacter; set => m_targetCharacter = value; }
    public Vector3 Pos => Transform.Position;
    public GridPos Grid => Field.Pos2Grid(Pos);
    public bool IsVisible => m_isVisible;
    public int ActivateRateValue => m_activateRate;

    /// <summary>
    /// Counts a hidden gimmick as standing by too, since both states can be triggered; the states
    /// in between cannot.
    /// </summary>
    public bool IsStandby() => m_state is EState.HIDE or EState.STANDBY;
    public bool IsAppear() => m_state != EState.HIDE;

    public static string GetPrefabPath(EGimmick id) => s_loadPath + id;

    public static void LoadPrefab()
    {
        FloorObjectTemplates.EnsureRegistered();
        for (int i = 0; i < s_prefabs.Length; i++) s_prefabs[i] = Templates.Get(GetPrefabPath((EGimmick)i));
    }

    public static Template? GetPrefab(EGimmick id)
    {
        int i = (int)id;
        if (i < 0 || i >= s_prefabs.Length) return null;
        // Loads the templates on first need. INVALID and MAX fall outside the array and give null
        // before this.
        if (s_prefabs[i] == null) LoadPrefab();
        return s_prefabs[i];
    }

    public static SceneObject? GetSpawnRootObject()
    {
        // The kept object can belong to a scene that is gone, so it is looked up again once it is
        // no longer alive.
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }

    /// <summary>
    /// Sets the common defaults first and calls CreateGimmick last, so a kind's own values stand.
    /// GimmickID is reset here, so one assigned earlier is lost.
    /// </summary>
    protected override void OnCreate()
    {
        GimmickID = EGimmick.INVALID;
        m_gimmickNameKey = "";
        // Gathered before OnStart attaches the map marker as a child, which keeps the marker out
        // of SetVisible.
        m_rendererList = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        m_direction = EDirection.NONE;
        m_state = EState.HIDE;
        m_nextState = EState.NONE;
        // Reads the cell under the object's present position, so it must already be in place; with
        // no field or cell the area is 0.
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        m_areaNo = chip?.AreaNo ?? 0;
        m_isVisible = false;
        m_isActivate = false;
        m_targetCharacter = null;
        m_miniMapPointerObject = null;
        m_susuEffectClass = null;
        m_isRideOn = false;
        m_activateRate = ActivateRate;
        CreateGimmick();
    }

    /// <summary>The kind's own set-up, after the common one.</summary>
    protected abstract void CreateGimmick();

    protected override void OnStart()
    {
        // GimmickID must be set by now, as it picks the name key and the marker; INVALID leaves
        // the key empty.
        int i = (int)GimmickID;
        m_gimmickNameKey = i >= 0 && i < GimmickNameKeys.Count ? GimmickNameKeys[i] : "";
        var res = FloorObjectTemplates.GetMiniMapResource();
        if (GimmickID == EGimmick.GIM_001_Steps_U)
        {
            // The stairs' marker has no parent, so it does not turn when SetDirectionSteps swings
            // the stairs.
            m_miniMapPointerObject = res?.m_gimStepsPointerPrefab?.Instantiate(null, Pos, Quaternion.Identity);
        }
        else
        {
            m_miniMapPointerObject = res?.m_gimPointerPrefab?.Instantiate(Transform);
        }
        foreach (var r in m_rendererList) r.Enabled = false;
        if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // the stairs' marker has no parent, so it goes with the stairs by hand
        if (m_miniMapPointerObject.IsAlive() && m_miniMapPointerObject!.Transform.Parent == null) Objects.Destroy(m_miniMapPointerObject);
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.HIDE:
                // Eye drops reveal hidden traps without firing them; the stairs are left out and
                // wait for another call to appear.
                if (GimmickID != EGimmick.GIM_001_Steps_U && IsEyeDrop()) SetToAppear(true);
                break;
            case EState.APPEAR:
                Appear();
                // Set after Appear returns, so a state an override assigns inside Appear is
                // overwritten. ACTIVATE below works the same way.
                m_state = EState.APPEAR_WAIT;
                break;
            case EState.APPEAR_WAIT:
                if (!UpdateAppear()) m_state = m_nextState;
                break;
            case EState.ACTIVATE:
                Activate();
                m_state = EState.ACTIVATE_WAIT;
                break;
            case EState.ACTIVATE_WAIT:
                // Back to STANDBY, not HIDE: a gimmick that has fired stays in view and can fire
                // on a later visit.
                if (!UpdateActivate()) m_state = EState.STANDBY;
                break;
        }
    }

    protected static UIMiniMap? MiniMap => GameManager.Instance?.MiniMapClass;

    protected static bool IsEyeDrop()
    {
        var map = MiniMap;
        return map.IsAlive() && map!.CheckMapStatus(UIMiniMap.EMapStatus.EyeDrop);
    }

    protected static UIIngameLog? Log => GameManager.Instance?.IngameLogClass;

    protected static void PlaySE(ESound id) => SoundManager.Instance?.PlaySE(id);

    protected void LogGimmick(UIIngameLog.ELogType type) => Log?.AddMessageLogGimmick(type, m_targetCharacter?.Params.NameKey, m_gimmickNameKey, 0);

    protected EffectBase? CreateEffect(EffectBase.EEffect id) => EffectManager.Create(id, Pos, Transform.Rotation);

    /// <summary>A wait on an effect: over at once for a monster, else when the effect is gone.</summary>
    protected bool IsWaitOver(EffectBase? effect) =>
        m_targetCharacter == null || m_targetCharacter.GetCharacterType() != ECharacterType.PLAYER || !effect.IsAlive();

    public void SetVisible(bool visible)
    {
        // HIDE wins over the request, so the state must leave HIDE before a call with true has any
        // effect.
        m_isVisible = visible && m_state != EState.HIDE;
        foreach (var r in m_rendererList)
        {
            if (r.IsAlive) r.Enabled = m_isVisible;
        }
    }

    public void SetMiniMapPointerVisible(bool visible)
    {
        if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(visible && m_state != EState.HIDE);
    }

    public void UpdateMiniMapPointerVisible()
    {
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        SetMiniMapPointerVisible(chip != null && chip.IsOpen);
    }

    public void SetDirection(EDirection dir)
    {
        m_direction = dir;
        Transform.Rotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));
    }

    public void SetDirectionSteps(EDirection dir)
    {
        m_direction = dir;
        var from = Transform.Rotation;
        var to = EngineMath.Yaw(Field.GetDirectionDeg(dir));
        // Drives t from 0 to 1 in half a second; the elastic ease overshoots 1, so the stairs
        // swing past the facing and settle. The IsAlive test covers stairs destroyed while the
        // tween is running.
        Tweens.To(() => 0f, t => { if (IsAlive) Transform.Rotation = Quaternion.Slerp(from, to, t); }, 1f, 0.5f).SetEase(EEase.OutElastic);
    }

    public void SetToAppear(bool isSusu)
    {
        // Works only from HIDE, so a gimmick already showing or firing is not restarted.
        if (m_state != EState.HIDE) return;
        m_state = EState.APPEAR;
        m_nextState = EState.STANDBY;
        if (isSusu) m_susuEffectClass = EffectManager.Create(EffectBase.EEffect.FX_IG_021_Susu, Pos, Transform.Rotation, Transform);
    }

    public void SetSusuToHide()
    {
        // Tests the reference, not whether the effect still lives, so only a gimmick revealed with
        // the effect, and not fired since, goes back into hiding.
        if (m_susuEffectClass == null) return;
        if (m_susuEffectClass.IsAlive()) Objects.Destroy(m_susuEffectClass.Owner);
        m_susuEffectClass = null;
        m_state = EState.HIDE;
        m_nextState = EState.HIDE;
        SetVisible(false);
    }

    // ---- contact ----

    public void OnTriggerEnter(Collider other)
    {
        if (m_targetCharacter != null) return;
        var o = other.Owner;
        if (o.Tag != PlayerTag && o.Tag != Monsters.MonsterBase.ObjectTag) return;
        var chara = o.GetComponent<CharacterBase>();
        if (chara == null) return;
        m_targetCharacter = chara;
        m_isActivate = false;
        // A character not in MOVE on contact, such as one put on the cell, counts as already
        // judged, so the gimmick does not fire under it.
        m_isRideOn = chara.State != CharacterBase.EState.MOVE;
    }

    public void OnTriggerExit(Collider other)
    {
        // Only the target's own exit frees the place; another character leaving changes nothing.
        if (m_targetCharacter == null || !ReferenceEquals(other.Owner, m_targetCharacter.Owner)) return;
        m_targetCharacter.CurrentGimmick = null;
        m_targetCharacter = null;
    }

    // ---- turn ----

    public virtual bool OnTurnCheckActivate()
    {
        var target = m_targetCharacter;
        if (target == null || m_isActivate || m_isRideOn) return false;
        // Spent before the state is looked at, so a visit during APPEAR or ACTIVATE also uses up
        // its one chance.
        m_isRideOn = true;
        // A matching avoidance ability lowers the threshold by AbilityAvoUPRate, which makes
        // firing less likely in both branches.
        int bonus = AbilityData.GimmickAvoUPAbilitys.TryGetValue(GimmickID, out var ability) && target.CheckAbility(ability) ? AbilityData.AbilityAvoUPRate : 0;
        if (m_state == EState.STANDBY)
        {
            int roll = ZorRandom.RandomRate();
            if (roll < m_activateRate - bonus)
            {
                m_state = EState.ACTIVATE;
                target.CurrentGimmick = this;
                return true;
            }
        }
        else if (m_state == EState.HIDE)
        {
            // A hidden gimmick appears whatever the roll; the roll decides only what follows the
            // appearance.
            m_state = EState.APPEAR;
            int roll = ZorRandom.RandomRate();
            if (roll < HideActivateRate - bonus)
            {
                m_nextState = EState.ACTIVATE;
                target.CurrentGimmick = this;
                return true;
            }
            m_nextState = EState.STANDBY;
        }
        else
        {
            return false;
        }
        // Reached only on a failed roll, hidden or visible: the walker's route is dropped and the
        // log tells of the step and the lack of effect.
        target.ResetRouteMove();
        PlaySE(ESound.SE_GIM_NoAction);
        LogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_RIDE);
        LogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_NOACTION);
        return false;
    }

    public virtual void OnTurnEnd()
    {
        // While the eye drop status lasts, revealed traps stay shown; the first turn end without
        // it hides them again.
        if (!IsEyeDrop()) SetSusuToHide();
    }

    public virtual bool CanExitGimmick() => true;

    protected virtual void Appear() => SetVisible(true);

    /// <summary>
    /// True means still appearing. The base has nothing to wait for, so the state moves on at the
    /// next update.
    /// </summary>
    protected virtual bool UpdateAppear() => false;

    protected virtual void Activate()
    {
        m_isActivate = true;
        if (m_susuEffectClass.IsAlive()) Objects.Destroy(m_susuEffectClass!.Owner);
        // Dropping the reference keeps SetSusuToHide from hiding a trap that has fired.
        m_susuEffectClass = null;
        if (m_targetCharacter != null) m_targetCharacter.TurnAction = CharacterBase.ETurnAction.TURN_END;
    }

    protected virtual bool UpdateActivate() => false;
}
