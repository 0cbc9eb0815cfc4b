using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Particles;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Game.IngameUI;

/// <summary>
/// The component on the root of every effect object. It removes its object once all its particle
/// systems are one-shots that have stopped (an effect with a looping system lasts until removed),
/// calls its completion callback once before that, and can follow a path, be hidden and be scaled.
/// </summary>
public class EffectBase : Component
{
    /// <summary>The effect ids; each name is also the name of the effect's template.</summary>
    public enum EEffect
    {
        Invalid = 0,
        FX_AT_001, FX_AT_002, FX_AT_003,
        FX_GIM_001_Steps, FX_GIM_002_Tiger, FX_GIM_003_Sleep, FX_GIM_004_Warp, FX_GIM_005_Bomb, FX_GIM_005_Bomb2,
        FX_GIM_006_Turntable, FX_GIM_007_Monster,
        FX_IG_001_AttackHit, FX_IG_001_AttackHit_Poison, FX_IG_002_CriticalHit, FX_IG_003_DamageNum, FX_IG_004_Heal,
        FX_IG_005_Absorption, FX_IG_006_StatusRecovery, FX_IG_007_ItemBreak, FX_IG_008_WarpUp, FX_IG_009_PlayerMove,
        FX_IG_010_PlayerContinue, FX_IG_011_PlayerSweat, FX_IG_012_MIS_001_Get, FX_IG_013_ARW_002_Release,
        FX_IG_014_ARW_003_Release, FX_IG_015_ARW_004_Release, FX_IG_016_ARW_004_Bomb, FX_IG_017_PP_Item, FX_IG_018_PP_Love,
        FX_IG_019_Cutin_Star, FX_IG_020_Cutin_Zoom_Line, FX_IG_021_Susu, FX_IG_022_MIS_001_Get_Trajectory,
        FX_IG_023_MNY_001_Get_Trajectory, FX_IG_024_TRS_Inside, FX_IG_025_ClearTape, FX_IG_031_ItemCrack,
        FX_MO_001_SSW_Susu, FX_MO_002_KAT_Lick, FX_MO_003_ONK_Thrust, FX_MO_005_SIK_Change, FX_MO_007_RKS_Earthquake,
        FX_MO_009_YOI_RandomArrow, FX_MO_012_KOD_Poison, FX_MO_014_OKM_Fireball, FX_MO_014_OKM_FireSpark,
        FX_MO_014_OKM_Shockwave, FX_MO_015_ASH_Revive, FX_MO_015_ASH_PowerUp, FX_MO_016_DOL_GoldSteal,
        FX_MO_018_GOE_ItemSteal, FX_MO_019_OBK_Fire, FX_MO_021_KAR_RandomCut_Flash, FX_MO_021_KAR_RandomCut_SW,
        FX_MO_026_HNB_Bomb, FX_MO_027_TNG_Blow, FX_MO_030_NNJ_Stealth, FX_MO_031_DRM_Confusion, FX_MO_033_TNK_Dead,
        FX_MO_033_TNK_Smoke, FX_MO_035_MGT_Beam, FX_MO_036_TDR_Flame, FX_MO_036_TDR_FlameAttack, FX_MO_037_MDR_Thunder,
        FX_MO_C001_Dead_Blue, FX_MO_C001_Dead_Green, FX_MO_C001_Dead_Red, FX_MO_C001_Dead_Rainbow,
        FX_MO_C002_SkillBullet, FX_MO_C003_SkillBulletHit, FX_MO_C004_Exclamation, FX_MO_C005_Question,
        FX_MO_C006_HaveGold, FX_MO_C007_HaveLove, FX_MO_C008_Appear, FX_MO_C009_SkillTriggerBlue,
        FX_MO_C009_SkillTriggerGreen, FX_MO_C009_SkillTriggerRed, FX_MO_C009_SkillTriggerBoss,
        FX_MO_038_KEN_Crack, FX_MO_039_DSW_Recover_HP, FX_MO_040_HMG_001, FX_MO_042_KMT_Thrust, FX_MO_044_WGK_Flash,
        FX_MO_044_WGK_Scratch, FX_MO_047_KLR_Skill_001, FX_MO_048_KNK_Skill_001, FX_MO_048_KNK_Skill_002,
        FX_MO_049_OHK_Skill_001, FX_MO_049_OHK_Skill_002, FX_MO_050_DNZ_Skill_001, FX_MO_051_TAK_Skill_001,
        FX_MO_051_TAK_Skill_002, FX_MO_056_FUJ_Skill, FX_MO_057_ING_Skill,
        FX_ST_001_Sleep, FX_ST_002_Poison, FX_ST_002_PoisonEfficacy, FX_ST_003_Confusion, FX_ST_004_Fast, FX_ST_005_Slow,
        FX_ST_006_AttackUp, FX_ST_007_AttackDown, FX_ST_008_DefenseUp, FX_ST_009_DefenseDown, FX_ST_010_Stone,
        FX_ST_011_Stealth, FX_ST_012_Counter, FX_ST_012_CounterAttack, FX_ST_013_Stan, FX_ST_013_StanEfficacy,
        FX_ST_014_MultiAttack, FX_ST_015_EyeDrops, FX_ST_016_Regene, FX_ST_017_CriticalUp, FX_ST_018_Dex100,
        FX_ST_019_Missing, FX_ST_020_Invincible, FX_ST_021_Anger, FX_ST_022_Charm, FX_ST_023_WaterRegene,
        FX_ST_101_MonsterNap,
        FX_UI_001_Touch, FX_UI_001_Touch_IG, FX_UI_002_StageUnlock, FX_UI_003_WorldUnlock, FX_UI_004_ShopItemUpdate,
        FX_UI_005_ItemIconBreak, FX_UI_006_ItemIconRefresh,
        FX_uGUI_CM_001_001, FX_uGUI_CM_002_001,
        FX_UGUI_PP_Item_GetTrajectory, FX_UGUI_LibraryItemIconMove,
        Max,
    }

    public delegate void OnCompletedCallback();

    private static readonly List<EffectBase> s_live = new();

    public bool m_isAutoDelete = true;
    public ParticleSystem[]? m_particeArray;
    public EffectBase? m_effectClassRef;
    public OnCompletedCallback? m_onCompletedCallback;
    public bool m_isActive = true;

    private bool m_isCompleted;
    private bool m_isStarted;

    /// <summary>The id this effect was made for (Invalid for effects made by hand).</summary>
    public EEffect EffectID { get; set; }

    /// <summary>True once the effect has ended (its callback, if any, has run).</summary>
    public bool IsCompleted => m_isCompleted;

    /// <summary>Effect objects alive now, for the diagnostics counter.</summary>
    public static int LiveCount
    {
        get
        {
            s_live.RemoveAll(e => !e.IsAlive);
            return s_live.Count;
        }
    }

    protected sealed override void OnCreate()
    {
        s_live.Add(this);
        OnCreateEffect();
    }

    protected override void OnEnable()
    {
        // a hidden effect stays hidden when a parent above it is shown again
        if (!m_isActive) Owner.SetActive(false);
    }

    protected sealed override void OnStart()
    {
        m_isStarted = true;
        OnStartEffect();
    }

    protected sealed override void OnUpdate()
    {
        if (!m_isStarted) return;
        OnUpdateEffect();
    }

    protected override void OnDestroy() => s_live.Remove(this);

    /// <summary>Runs when the object first becomes active: collects the particle systems.</summary>
    protected virtual void OnCreateEffect()
    {
        m_particeArray = GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        m_isActive = true;
    }

    /// <summary>Runs before the first frame.</summary>
    protected virtual void OnStartEffect() { }

    /// <summary>Runs every frame while shown: the particle rule.</summary>
    protected virtual void OnUpdateEffect()
    {
        if (!m_isAutoDelete || m_particeArray == null) return;
        int finished = 0;
        foreach (var ps in m_particeArray)
        {
            if (ps.IsAlive && !ps.Loop && !ps.IsPlaying) finished++;
        }
        if (finished == m_particeArray.Length) Finish();
    }

    /// <summary>Ends the effect: callback once, then the object goes.</summary>
    protected void Finish()
    {
        m_effectClassRef = null;
        InvokeCompleted();
        Objects.Destroy(Owner);
    }

    /// <summary>Calls the completion callback if it has not run yet.</summary>
    protected void InvokeCompleted()
    {
        if (m_isCompleted) return;
        m_isCompleted = true;
        var cb = m_onCompletedCallback;
        m_onCompletedCallback = null;
        cb?.Invoke();
    }

    /// <summary>Marks an effect that ends before it starts (an id without a template).</summary>
    internal void MarkFinished()
    {
        m_isCompleted = true;
        m_isAutoDelete = false;
    }

    public virtual void Create(EffectBase effectClass, OnCompletedCallback? onCompletedCallback)
    {
        m_effectClassRef = effectClass;
        m_onCompletedCallback = onCompletedCallback;
    }

    public virtual void CreateIGScoreDisp(Vector3 targetPos, int score) { }

    /// <summary>Sets the callback; on an effect that has already ended it runs at once, so no waiter hangs.</summary>
    public virtual void SetCompletedCallback(OnCompletedCallback? onCompletedCallback)
    {
        if (m_isCompleted)
        {
            onCompletedCallback?.Invoke();
            return;
        }
        m_onCompletedCallback = onCompletedCallback;
    }

    public virtual void SetPathMove(Vector3[] paths, float time)
    {
        if (paths.Length == 0) return;
        var points = paths.Length > 1 && paths[0] == Transform.Position ? paths[1..] : paths;
        var tween = Transform.PathMove(points, time, 10);
        tween.SetEase(EEase.InOutQuart);
        tween.OnComplete(() =>
        {
            if (!IsAlive) return;
            InvokeCompleted();
            if (!m_isAutoDelete) return;
            m_effectClassRef = null;
            Objects.Destroy(Owner);
        });
    }

    public virtual void SetActive(bool isActive)
    {
        m_isActive = isActive;
        if (IsAlive) Owner.SetActive(isActive);
    }

    public virtual void SetScale(float scale)
    {
        if (m_particeArray == null) return;
        foreach (var ps in m_particeArray)
        {
            if (ps.IsAlive) ps.Transform.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>Three points: the start, the start pushed by tenths of the screen, the end.</summary>
    public static Vector3[] Generate2PointBluePath(Vector3 startPos, Vector3 endPos, float v, float h) =>
        new[] { startPos, startPos + new Vector3(Screen.Width / 10f * h, Screen.Height / 10f * v, 0f), endPos };
}
