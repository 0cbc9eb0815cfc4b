// Stand-in for the effect objects and in-game screens the characters use; delete each type when its real one lands.
using Engine.Particles;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>An effect object: gone by itself once every particle system is a one-shot that has stopped.</summary>
public sealed class EffectBase : Component
{
    public enum EEffect
    {
        Invalid = 0,
        FX_AT_001, FX_AT_002, FX_AT_003, FX_GIM_001_Steps, FX_GIM_002_Tiger, FX_GIM_003_Sleep, FX_GIM_004_Warp, FX_GIM_005_Bomb,
        FX_GIM_005_Bomb2, FX_GIM_006_Turntable, FX_GIM_007_Monster, FX_IG_001_AttackHit, FX_IG_001_AttackHit_Poison,
        FX_IG_002_CriticalHit, FX_IG_003_DamageNum, FX_IG_004_Heal, FX_IG_005_Absorption, FX_IG_006_StatusRecovery,
        FX_IG_007_ItemBreak, FX_IG_008_WarpUp, FX_IG_009_PlayerMove, FX_IG_010_PlayerContinue, FX_IG_011_PlayerSweat,
        FX_IG_012_MIS_001_Get, FX_IG_013_ARW_002_Release, FX_IG_014_ARW_003_Release, FX_IG_015_ARW_004_Release,
        FX_IG_016_ARW_004_Bomb, FX_IG_017_PP_Item, FX_IG_018_PP_Love, FX_IG_019_Cutin_Star, FX_IG_020_Cutin_Zoom_Line,
        FX_IG_021_Susu, FX_IG_022_MIS_001_Get_Trajectory, FX_IG_023_MNY_001_Get_Trajectory, FX_IG_024_TRS_Inside,
        FX_IG_025_ClearTape, FX_IG_031_ItemCrack, FX_MO_001_SSW_Susu, FX_MO_002_KAT_Lick, FX_MO_003_ONK_Thrust,
        FX_MO_005_SIK_Change, FX_MO_007_RKS_Earthquake, FX_MO_009_YOI_RandomArrow, FX_MO_012_KOD_Poison,
        FX_MO_014_OKM_Fireball, FX_MO_014_OKM_FireSpark, FX_MO_014_OKM_Shockwave, FX_MO_015_ASH_Revive,
        FX_MO_015_ASH_PowerUp, FX_MO_016_DOL_GoldSteal, FX_MO_018_GOE_ItemSteal, FX_MO_019_OBK_Fire,
        FX_MO_021_KAR_RandomCut_Flash, FX_MO_021_KAR_RandomCut_SW, FX_MO_026_HNB_Bomb, FX_MO_027_TNG_Blow,
        FX_MO_030_NNJ_Stealth, FX_MO_031_DRM_Confusion, FX_MO_033_TNK_Dead, FX_MO_033_TNK_Smoke, FX_MO_035_MGT_Beam,
        FX_MO_036_TDR_Flame, FX_MO_036_TDR_FlameAttack, FX_MO_037_MDR_Thunder, FX_MO_C001_Dead_Blue,
        FX_MO_C001_Dead_Green, FX_MO_C001_Dead_Red, FX_MO_C001_Dead_Rainbow, FX_MO_C002_SkillBullet,
        FX_MO_C003_SkillBulletHit, FX_MO_C004_Exclamation, FX_MO_C005_Question, FX_MO_C006_HaveGold,
        FX_MO_C007_HaveLove, FX_MO_C008_Appear, FX_MO_C009_SkillTriggerBlue, FX_MO_C009_SkillTriggerGreen,
        FX_MO_C009_SkillTriggerRed, FX_MO_C009_SkillTriggerBoss, FX_MO_038_KEN_Crack, FX_MO_039_DSW_Recover_HP,
        FX_MO_040_HMG_001, FX_MO_042_KMT_Thrust, FX_MO_044_WGK_Flash, FX_MO_044_WGK_Scratch, FX_MO_047_KLR_Skill_001,
        FX_MO_048_KNK_Skill_001, FX_MO_048_KNK_Skill_002, FX_MO_049_OHK_Skill_001, FX_MO_049_OHK_Skill_002,
        FX_MO_050_DNZ_Skill_001, FX_MO_051_TAK_Skill_001, FX_MO_051_TAK_Skill_002, FX_MO_056_FUJ_Skill, FX_MO_057_ING_Skill,
        FX_ST_001_Sleep, FX_ST_002_Poison, FX_ST_002_PoisonEfficacy, FX_ST_003_Confusion, FX_ST_004_Fast, FX_ST_005_Slow,
        FX_ST_006_AttackUp, FX_ST_007_AttackDown, FX_ST_008_DefenseUp, FX_ST_009_DefenseDown, FX_ST_010_Stone,
        FX_ST_011_Stealth, FX_ST_012_Counter, FX_ST_012_CounterAttack, FX_ST_013_Stan, FX_ST_013_StanEfficacy,
        FX_ST_014_MultiAttack, FX_ST_015_EyeDrops, FX_ST_016_Regene, FX_ST_017_CriticalUp, FX_ST_018_Dex100,
        FX_ST_019_Missing, FX_ST_020_Invincible, FX_ST_021_Anger, FX_ST_022_Charm, FX_ST_023_WaterRegene,
        FX_ST_101_MonsterNap, FX_UI_001_Touch, FX_UI_001_Touch_IG, FX_UI_002_StageUnlock, FX_UI_003_WorldUnlock,
        FX_UI_004_ShopItemUpdate, FX_UI_005_ItemIconBreak, FX_UI_006_ItemIconRefresh, FX_uGUI_CM_001_001,
        FX_uGUI_CM_002_001, FX_UGUI_PP_Item_GetTrajectory, FX_UGUI_LibraryItemIconMove,
        Max,
    }

    private Action? m_completedCallback;
    private bool m_isActive = true;

    public EEffect EffectID { get; set; }

    public void SetCompletedCallback(Action callback) => m_completedCallback = callback;

    public void SetActive(bool isActive)
    {
        m_isActive = isActive;
        Owner.SetActive(isActive);
    }

    public bool IsActive => m_isActive;

    private List<ParticleSystem>? m_systems;

    protected override void OnUpdate()
    {
        m_systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (m_systems.Count == 0) return;
        foreach (var ps in m_systems)
        {
            if (ps.Loop || ps.IsPlaying || !ps.HasPlayed) return;
        }
        m_completedCallback?.Invoke();
        Objects.Destroy(Owner);
    }
}

public sealed partial class UIIngameLog : Component
{
    public enum ELogType
    {
        INGAME_LOG_ATTACK, INGAME_LOG_DAMAGE, INGAME_LOG_DAMAGE_NO, INGAME_LOG_DAMAGE_MISS, INGAME_LOG_DAMAGE_ABSORPTION,
        INGAME_LOG_DEAD_MONSTER, INGAME_LOG_DEAD_PLAYER, INGAME_LOG_RECOVERY_HP, INGAME_LOG_REVIVE, INGAME_LOG_WARP,
        INGAME_LOG_CRITICAL_HIT, INGAME_LOG_STEAL_GOLD, INGAME_LOG_STEAL_ITEM, INGAME_LOG_STEAL_GOLD_FAILED,
        INGAME_LOG_RADIANT, INGAME_LOG_MONSTER_TURN_SPAWN, INGAME_LOG_MONSTER_TURN_THROUGH, INGAME_LOG_TOUHA,
        INGAME_LOG_MAP_HIDE_01, INGAME_LOG_MAP_HIDE_02, INGAME_LOG_MAP_EYE_DROP_01, INGAME_LOG_MAP_EYE_DROP_02,
        INGAME_LOG_ITEM_GET, INGAME_LOG_ITEM_GET_GOLD, INGAME_LOG_ITEM_EQUIP, INGAME_LOG_ITEM_UNEQUIP, INGAME_LOG_ITEM_UNEQUIP2,
        INGAME_LOG_ITEM_EAT, INGAME_LOG_ITEM_USE, INGAME_LOG_ITEM_CRACK, INGAME_LOG_ITEM_BREAK, INGAME_LOG_ITEM_EDR_DAMAGE,
        INGAME_LOG_ITEM_THROW, INGAME_LOG_ITEM_SHOOT, INGAME_LOG_ITEM_GET_LOVE, INGAME_LOG_ITEM_ARROW_BOMB,
        INGAME_LOG_ITEM_ARROW_OVER,
        INGAME_LOG_ST_001_SLEEP_01, INGAME_LOG_ST_001_SLEEP_02, INGAME_LOG_ST_001_SLEEP_03, INGAME_LOG_ST_002_POISON_01,
        INGAME_LOG_ST_002_POISON_02, INGAME_LOG_ST_002_POISON_03, INGAME_LOG_ST_003_CONFUSION_01,
        INGAME_LOG_ST_003_CONFUSION_02, INGAME_LOG_ST_003_CONFUSION_03, INGAME_LOG_ST_004_FAST2_01, INGAME_LOG_ST_004_FAST2_02,
        INGAME_LOG_ST_005_SLOW2_01, INGAME_LOG_ST_005_SLOW2_02, INGAME_LOG_ST_006_ATTACKUP_01, INGAME_LOG_ST_006_ATTACKUP_02,
        INGAME_LOG_ST_007_ATTACKDOWN_01, INGAME_LOG_ST_007_ATTACKDOWN_02, INGAME_LOG_ST_008_DEFENSEUP_01,
        INGAME_LOG_ST_008_DEFENSEUP_02, INGAME_LOG_ST_009_DEFENSEDOWN_01, INGAME_LOG_ST_009_DEFENSEDOWN_02,
        INGAME_LOG_ST_010_STONE_01, INGAME_LOG_ST_010_STONE_02, INGAME_LOG_ST_010_STONE_03, INGAME_LOG_ST_011_STEALTH_01,
        INGAME_LOG_ST_011_STEALTH_02, INGAME_LOG_ST_012_COUNTER_01, INGAME_LOG_ST_012_COUNTER_02, INGAME_LOG_ST_012_COUNTER_03,
        INGAME_LOG_ST_013_STAN_01, INGAME_LOG_ST_013_STAN_02, INGAME_LOG_ST_013_STAN_03, INGAME_LOG_ST_014_MULTIATTACK2_01,
        INGAME_LOG_ST_014_MULTIATTACK2_02, INGAME_LOG_ST_015_EYEDROPS_01, INGAME_LOG_ST_015_EYEDROPS_02,
        INGAME_LOG_ST_016_REGENE_01, INGAME_LOG_ST_016_REGENE_02, INGAME_LOG_ST_017_CRITICALUP_01,
        INGAME_LOG_ST_017_CRITICALUP_02, INGAME_LOG_ST_018_DEX100_01, INGAME_LOG_ST_018_DEX100_02,
        INGAME_LOG_ST_019_MISSING_01, INGAME_LOG_ST_019_MISSING_02, INGAME_LOG_ST_020_INVINCIBLE_01,
        INGAME_LOG_ST_020_INVINCIBLE_02, INGAME_LOG_ST_021_ANGER_01, INGAME_LOG_ST_021_ANGER_02, INGAME_LOG_ST_022_CHARM_01,
        INGAME_LOG_ST_022_CHARM_02, INGAME_LOG_ST_022_CHARM_03, INGAME_LOG_ST_023_WATERREGENE_01,
        INGAME_LOG_ST_023_WATERREGENE_02,
        INGAME_LOG_GIM_RIDE, INGAME_LOG_GIM_NOACTION, INGAME_LOG_GIM_001_01, INGAME_LOG_GIM_002_01, INGAME_LOG_GIM_002_02,
        INGAME_LOG_GIM_003_01, INGAME_LOG_GIM_003_02, INGAME_LOG_GIM_004_01, INGAME_LOG_GIM_005_01, INGAME_LOG_GIM_006_01,
        INGAME_LOG_GIM_006_02, INGAME_LOG_GIM_007_01, INGAME_LOG_GIM_007_02,
        INGAME_LOG_MONSTER_SKILL, INGAME_LOG_MONSTER_SKILL_MISS, INGAME_LOG_ABILLITY_NOT_POISON, INGAME_LOG_ABILLITY_NOT_SLEEP,
        INGAME_LOG_ABILLITY_NOT_CONFUSION, INGAME_LOG_BOOK_ADD_MONSTER,
        MAX,
    }

    /// <summary>What was raised, in order; the real log turns these into sentences.</summary>
    public readonly List<(ELogType Type, string? CharaKey, string? ItemKey, int Value)> m_raised = new();

    public void AddMessageLog(ELogType type, string? charaKey, int value) => m_raised.Add((type, charaKey, null, value));

    public void AddMessageLogItem(ELogType type, string? charaKey, string? itemKey, int value) => m_raised.Add((type, charaKey, itemKey, value));
}

public sealed partial class UIHPBar : Component
{
    public void UpdateHP(bool isEffect) => _ = isEffect;
}

public sealed class UIItemMenu : Component
{
    public enum EMode { Select = 0, Exchange = 1, ExchangeTreasure = 2, Charm = 3 }

    public EMode m_mode = EMode.Select;

    public void SetMode(EMode mode) => m_mode = mode;

    public void UpdateIconItemSlot() { }
}
