/*
 * Holds a character's stat sets and abilities and keeps its position, facing, looks and idle
 * animation in step. SetUpCharacter returns the fields to their starting values, collects child
 * renderers and particle systems, then faces the character down and starts the idle animation;
 * SetUpBeforeFirstFrame adds the ground shadow and copies the real position. Moves go through
 * SetPosition, which also updates the next-turn position, the route and the area number. Facing is
 * split in two: a logical direction that changes at once, and a rotation that UpdateRotation can
 * bring round over time. PlayAnimation is the way to the animation class and does nothing while
 * there is none.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Battle;

// Stats, abilities, place on the grid, facing, looks and the animation helpers.
public abstract partial class CharacterBase
{
    /// <summary>One set of stats; rates are parts of 10000.</summary>
    public sealed class CharacterParams
    {
        public string m_nameKey = "";
        public int m_level;
        /// <summary>
        /// Written through HP, this stays between 0 and m_hpMax; the constructor and direct field
        /// writes bypass that clamp.
        /// </summary>
        public int m_hp;
        public int m_hpMax;
        public float m_atk;
        public float m_def;
        public int m_dex;
        public int m_avo;
        public int m_criticalHitRate;
        public float m_skillAtk;
        public int m_skillDex;
        public float m_cardAtkRate;
        public int m_cardSkillDex;
        public int m_attackHitFrame;
        public ESound m_attackSEID = ESound.Invalid;
        public float m_attackPower = 1f;
        public float m_defensePower = 1f;
        public EGroundFlag m_moveGroundFlag = EGroundFlag.WALK;

        public CharacterParams() { }

        /// <summary>
        /// Copies the values straight into the fields, so hp is not checked against hpMax. The two
        /// powers and the ground flag are not parameters and keep their defaults of 1, 1 and WALK.
        /// </summary>
        public CharacterParams(string nameKey, int level, int hp, int hpMax, float atk, float def, int dex, int avo, int criticalHitRate,
            float skillAtk, int skillDex, float cardAtkRate, int cardSkillDex, int attackHitFrame, ESound attackSEID)
        {
            m_nameKey = nameKey;
            m_level = level;
            m_hpMax = hpMax;
            m_hp = hp;
            m_atk = atk;
            m_def = def;
            m_dex = dex;
            m_avo = avo;
            m_criticalHitRate = criticalHitRate;
            m_skillAtk = skillAtk;
            m_skillDex = skillDex;
            m_cardAtkRate = cardAtkRate;
            m_cardSkillDex = cardSkillDex;
            m_attackHitFrame = attackHitFrame;
            m_attackSEID = attackSEID;
        }

        /// <summary>
        /// Works in place, so a reference taken through the owner's properties stays valid.
        /// UpdateAbilityParams needs this clean start before it adds anything up.
        /// </summary>
        public void Reset()
        {
            m_nameKey = "";
            m_level = m_hp = m_hpMax = m_dex = m_avo = m_criticalHitRate = m_skillDex = m_cardSkillDex = m_attackHitFrame = 0;
            m_atk = m_def = m_skillAtk = m_cardAtkRate = 0f;
            m_attackSEID = ESound.Invalid;
            // The two powers go back to 1, their field default, not to 0 like the stats above.
            m_attackPower = 1f;
            m_defensePower = 1f;
            m_moveGroundFlag = EGroundFlag.WALK;
        }

        public string NameKey => m_nameKey;
        public int Level => m_level;
        /// <summary>
        /// With a maximum of 50, setting 70 stores 50 and setting -5 stores 0. The inner Max keeps
        /// the upper bound from falling below 0, where Math.Clamp would throw.
        /// </summary>
        public int HP { get => m_hp; set => m_hp = Math.Clamp(value, 0, Math.Max(0, m_hpMax)); }
        /// <summary>
        /// Lowering the maximum pulls HP down with it, 40 of 50 becoming 30 of 30. Raising it
        /// leaves HP alone, so a caller that wants the gain filled in must set HP afterwards.
        /// </summary>
        public int HPMax
        {
            get => m_hpMax;
            set
            {
                m_hpMax = value;
                if (m_hp > m_hpMax) m_hp = m_hpMax;
            }
        }
        public float Atk { get => m_atk; set => m_atk = value; }
        public float Def { get => m_def; set => m_def = value; }
        public int Dex { get => m_dex; set => m_dex = value; }
        public int Avo { get => m_avo; set => m_avo = value; }
        public int CriticalHitRate { get => m_criticalHitRate; set => m_criticalHitRate = value; }
        public float SkillAtk { get => m_skillAtk; set => m_skillAtk = value; }
        public int SkillDex { get => m_skillDex; set => m_skillDex = value; }
        public float CardAttackRate { get => m_cardAtkRate; set => m_cardAtkRate = value; }
        public int CardSkillDex { get => m_cardSkillDex; set => m_cardSkillDex = value; }
        public int AttackHitFrame => m_attackHitFrame;
        public ESound AttackSEID => m_attackSEID;
        public float AttackPower { get => m_attackPower; set => m_attackPower = value; }
        public float DefensePower { get => m_defensePower; set => m_defensePower = value; }
        public EGroundFlag MoveGroundFlag { get => m_moveGroundFlag; set => m_moveGroundFlag = value; }
    }

    /// <summary>
    /// Seconds a smooth turn takes, whatever its angle: UpdateRotation divides dt by it, so a dt of
    /// 0.016 advances the turn by a tenth.
    /// </summary>
    public const float DefaultRotateSpeed = 0.16f;
    public const string HPBarPath = "UI/Ingame/HPBar/UI_HPBar";
    /// <summary>
    /// Upper bound of the draw into RandomIdleAnimIntervals; it has to match that table's length.
    /// </summary>
    public const int RandomIdleAnimIntervalNum = 5;
    public const float ShotReleaseTime = 0.53333336f;
    /// <summary>
    /// Waits in seconds until the next idle check; drawing 0.0 makes the very next update check
    /// again.
    /// </summary>
    public static readonly float[] RandomIdleAnimIntervals = { 0.0f, 0.966f, 1.933f, 2.898f, 3.866f };

    /// <summary>
    /// Indexed by the numeric value of the character type, so the rows follow the order of that
    /// enum, and a type below MAX needs a row with at least one entry.
    /// </summary>
    public static readonly CharaAnimation.EAnimation[][] RandomIdleAnimList =
    {
        new[] { CharaAnimation.EAnimation.IDLE_002, CharaAnimation.EAnimation.IDLE_003 },
        new[] { CharaAnimation.EAnimation.IDLE_002 },
        new[] { CharaAnimation.EAnimation.IDLE_002 },
    };

    /// <summary>
    /// Base stats. TotalAtk and TotalDef add m_extParams on top, while m_abilityParams is a sum
    /// rebuilt from m_abilitys, so a value written into it by hand is lost at the next rebuild.
    /// </summary>
    protected CharacterParams m_params = new();
    protected CharacterParams m_extParams = new();
    protected CharacterParams m_abilityParams = new();
    /// <summary>
    /// The same ability can be held more than once, and its copies stack in UpdateAbilityParams.
    /// </summary>
    protected readonly List<EAbility> m_abilitys = new();
    protected int m_area;
    protected EDirection m_direction = EDirection.NONE;
    /// <summary>
    /// SetPosition makes this the current position; SetTsunamiParam sets it ahead to the end of the
    /// slide, so that other targets of the wave see the cell as taken.
    /// </summary>
    protected Vector3 m_nextTurnPos;
    protected EDirection m_nextTurnDirection = EDirection.NONE;
    /// <summary>
    /// ResetRouteMove empties this and zeroes m_routeMoveCount in the same call; the two belong
    /// together.
    /// </summary>
    protected readonly List<GridPos> m_routeList = new();
    protected int m_routeMoveCount;
    protected readonly List<MonsterBase> m_caughtMonsters = new();
    protected GimmickBase? m_currentGimmick;
    protected Vector3 m_movePosScr;
    protected Vector3 m_movePosTrg;
    protected float m_movePosTimer = 1f;
    protected bool m_isMoveCaught;
    protected Quaternion m_slerpRotationSrc = Quaternion.Identity;
    protected Quaternion m_slerpRotationTrg = Quaternion.Identity;
    /// <summary>
    /// Progress of a smooth turn from 0 to 1; 1 means that no turn is running.
    /// </summary>
    protected float m_slerpRotationTimer = 1f;
    protected float m_slerpRotateSpeed = DefaultRotateSpeed;
    /// <summary>
    /// Filled from the children in SetUpCharacter. Entries can be destroyed later, hence the
    /// IsAlive tests, and the first one stands for the whole character in IsVisible.
    /// </summary>
    protected readonly List<MeshRenderer> m_skinnedMeshRenderer = new();
    protected ParticleSystem[] m_particleSystems = Array.Empty<ParticleSystem>();
    protected SceneObject? m_blobShadowObject;
    protected SceneObject? m_miniMapPointerObject;
    protected UIHPBar? m_hpBarClass;
    protected Transform? m_rootSwdTransform;
    protected Transform? m_rootSldTransform;
    protected Transform? m_rootFodTransform;
    protected CharaAnimation? m_charaAnimationClass;
    protected CharaAnimation.EPlayerAnimPattern m_playerAnimPattern = CharaAnimation.EPlayerAnimPattern.Invalid;
    protected float m_idleAnimRandomTimer = 1f;

    public CharacterParams Params => m_params;
    public CharacterParams ExtParams => m_extParams;
    public CharacterParams AbilityParams => m_abilityParams;
    /// <summary>
    /// Hands out the live list: adding or removing on it directly leaves AbilityParams out of date
    /// until UpdateAbilityParams runs.
    /// </summary>
    public List<EAbility> Abilitys => m_abilitys;
    public int AreaNo { get => m_area; set => m_area = value; }
    public EDirection Direction => m_direction;
    public Vector3 NextTurnPos { get => m_nextTurnPos; set => m_nextTurnPos = value; }
    public EDirection NextTurnDirection { get => m_nextTurnDirection; set => m_nextTurnDirection = value; }
    public int RouteMoveCount => m_routeMoveCount;
    public GimmickBase? CurrentGimmick { get => m_currentGimmick; set => m_currentGimmick = value; }
    public UIHPBar? HPBarClass => m_hpBarClass;

    /// <summary>
    /// How high over its feet, in world units, the character's head ends: the status marks that hang
    /// over a head are drawn for the hero's and moved to this. A monster's head ends under its HP bar.
    /// </summary>
    public virtual float HeadTopHeight => StatusBase.HeroHeadTopHeight;
    public Transform? RootSwdTransform { get => m_rootSwdTransform; set => m_rootSwdTransform = value; }
    public Transform? RootSldTransform { get => m_rootSldTransform; set => m_rootSldTransform = value; }
    public Transform? RootFodTransform { get => m_rootFodTransform; set => m_rootFodTransform = value; }
    public CharaAnimation.EPlayerAnimPattern PlayerAnimPattern { get => m_playerAnimPattern; set => m_playerAnimPattern = value; }
    public bool IsMoveCaught => m_isMoveCaught;

    // ---- stats and abilities ----

    public float TotalAtk => m_params.m_atk + m_extParams.m_atk;
    /// <summary>
    /// Base plus extra with no bounds, like TotalAtk; the ability set is not part of either sum.
    /// </summary>
    public float TotalDef => m_params.m_def + m_extParams.m_def;
    /// <summary>
    /// For display: a total of 1200 shows as 999 and a negative one as 0, while TotalAtk itself
    /// keeps the real value.
    /// </summary>
    public float TotalAtkDisp => Math.Clamp(TotalAtk, 0f, 999f);
    public float TotalDefDisp => Math.Clamp(TotalDef, 0f, 999f);
    /// <summary>
    /// Converts frames to seconds at 30 frames a second, so a hit frame of 15 gives 0.5.
    /// </summary>
    public float AttackHitTime => m_params.m_attackHitFrame * 0.033333335f;

    public void AddAbility(EAbility ability)
    {
        m_abilitys.Add(ability);
        UpdateAbilityParams();
    }

    /// <summary>
    /// Takes out one copy at most, so an ability added twice is still held afterwards; one that is
    /// not held changes nothing.
    /// </summary>
    public void DeleteAbility(EAbility ability)
    {
        m_abilitys.Remove(ability);
        UpdateAbilityParams();
    }

    /// <summary>
    /// INVALID is refused before the search, so it counts as not held even if it got into the list.
    /// </summary>
    public bool CheckAbility(EAbility ability) => ability != EAbility.INVALID && m_abilitys.Contains(ability);

    /// <summary>
    /// Recounts from zero instead of adding and subtracting, so the sums cannot drift from the
    /// list. Two AVO_UP_ATTACK entries give twice AbilityAvoUPRate. Other abilities, such as
    /// AVO_UP_SLEEP, leave no mark here and are looked up with CheckAbility.
    /// </summary>
    public void UpdateAbilityParams()
    {
        m_abilityParams.Reset();
        foreach (var ability in m_abilitys)
        {
            if (ability == EAbility.AVO_UP_ATTACK) m_abilityParams.m_avo += AbilityData.AbilityAvoUPRate;
            else if (ability == EAbility.PARAM_UP_CRITICAL) m_abilityParams.m_criticalHitRate += AbilityData.AbilityParamUPCreticalRate;
        }
    }

    // ---- position ----

    public Vector3 Pos => Transform.Position;
    public GridPos Grid => Field.Pos2Grid(Pos);
    public GridPos NextTurnGrid => Field.Pos2Grid(m_nextTurnPos);

    /// <summary>
    /// Places the character at once and brings the dependent state along. The transform has to move
    /// first, because RefreshAreaNo reads the cell from it. A route still held is dropped, as its
    /// steps led on from the old place.
    /// </summary>
    public void SetPosition(Vector3 pos)
    {
        Transform.Position = pos;
        m_nextTurnPos = pos;
        ResetRouteMove();
        RefreshAreaNo();
    }

    /// <summary>
    /// Without a dungeon, field data or a chip at this cell, the last known area number stays.
    /// </summary>
    protected void RefreshAreaNo()
    {
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        if (chip != null) m_area = chip.AreaNo;
    }

    public virtual void ResetRouteMove()
    {
        // Only a character that held a route goes back to idle. Without this test each SetPosition
        // would cut off the animation playing, such as the one shown during a slide.
        if (m_routeList.Count > 0) PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        m_routeList.Clear();
        m_routeMoveCount = 0;
    }

    public void AddCaughtMonster(MonsterBase monster) => m_caughtMonsters.Add(monster);

    public void RemoveCaughtMonster(MonsterBase monster) => m_caughtMonsters.Remove(monster);

    // ---- facing ----

    public void SetDirection(EDirection dir)
    {
        m_direction = dir;
        Transform.LocalRotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));
        // Ends a smooth turn still running; otherwise UpdateRotation would go on and overwrite the
        // rotation just set.
        m_slerpRotationTimer = 1f;
    }

    public void SetDirectionSlerp(EDirection dir)
    {
        // The logical direction decides, so asking again for a turn already in progress does not
        // restart it.
        if (dir == m_direction) return;
        m_direction = dir;
        // The turn starts one degree off the present yaw. A half turn from a settled facing then
        // no longer has two equally long ways round, and the slerp gets a definite side.
        m_slerpRotationSrc = Transform.LocalRotation * EngineMath.Yaw(1f);
        m_slerpRotationTrg = EngineMath.Yaw(Field.GetDirectionDeg(dir));
        m_slerpRotationTimer = 0f;
    }

    public bool IsRotating => m_slerpRotationTimer < 1f;

    private void UpdateRotation(float dt)
    {
        if (m_slerpRotationTimer >= 1f) return;
        // Capped at 1, so the last step lands on the target instead of turning past it.
        m_slerpRotationTimer = Math.Min(1f, m_slerpRotationTimer + dt / m_slerpRotateSpeed);
        Transform.LocalRotation = Quaternion.Slerp(m_slerpRotationSrc, m_slerpRotationTrg, m_slerpRotationTimer);
    }

    // ---- appearance ----

    public virtual void SetVisible(bool isVisible)
    {
        // Renderers, particles, shadow and status marks switch together, while the mini-map
        // pointer is left to SetMiniMapPointerVisible. Each object held here is tested first,
        // because it may have been destroyed since it was collected.
        foreach (var r in m_skinnedMeshRenderer)
        {
            if (r.IsAlive()) r.Enabled = isVisible;
        }
        foreach (var ps in m_particleSystems)
        {
            if (ps.IsAlive()) ps.Owner.SetActive(isVisible);
        }
        if (m_blobShadowObject.IsAlive()) m_blobShadowObject!.SetActive(isVisible);
        foreach (var status in m_statusList) status.SetVisible(isVisible);
    }

    /// <summary>
    /// Judged by the first renderer alone, which is enough while SetVisible switches them together;
    /// a character without renderers counts as invisible.
    /// </summary>
    public bool IsVisible => m_skinnedMeshRenderer.Count > 0 && m_skinnedMeshRenderer[0].Enabled;

    public bool GetAreaSpotVisible() => IsVisible;

    public virtual void SetAlpha(float alpha)
    {
        foreach (var r in m_skinnedMeshRenderer)
        {
            if (!r.IsAlive()) continue;
            r.Material.Color = r.Material.Color.WithAlpha(alpha);
            // Transparent rendering is on only while alpha is below 1: 0.5 turns it on, and 1
            // turns it off again.
            r.Material.Transparent = alpha < 1f;
        }
    }

    public virtual void SetMiniMapPointerVisible(bool isVisible)
    {
        if (m_miniMapPointerObject.IsAlive()) m_miniMapPointerObject!.SetActive(isVisible);
    }

    /// <summary>
    /// The pointer follows the IsOpen flag of the chip under the character, not the argument; with
    /// no chip it stays as it was.
    /// </summary>
    public void UpdateAreaSpotVisible(bool isVisible)
    {
        _ = isVisible;
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        if (chip != null) SetMiniMapPointerVisible(chip.IsOpen);
    }

    // ---- animation helpers ----

    public void PlayAnimation(CharaAnimation.EAnimation anim, EyeAnimation.EEyeType forcedEyeType = EyeAnimation.EEyeType.INVALID)
    {
        if (m_charaAnimationClass == null) return;
        // A confused character runs with spinning eyes, and this wins over an eye type forced by
        // the caller; other animations keep the caller's choice.
        var eye = anim == CharaAnimation.EAnimation.RUN_001 && CheckStatus(ECharacterStatus.ST_003_Confusion)
            ? EyeAnimation.EEyeType.SPINNING
            : forcedEyeType;
        m_charaAnimationClass.PlayAnimation(anim, eye, m_playerAnimPattern);
    }

    public bool IsPlayAnimation(CharaAnimation.EAnimation anim) =>
        m_charaAnimationClass != null && m_charaAnimationClass.IsPlayAnimation(anim, m_playerAnimPattern);

    /// <summary>
    /// INVALID stands for a character without an animation class, so callers can compare the result
    /// without a null test.
    /// </summary>
    public CharaAnimation.EAnimation GetCurrentAnimation() =>
        m_charaAnimationClass?.GetCurrentAnimation(m_playerAnimPattern) ?? CharaAnimation.EAnimation.INVALID;

    public float GetCurrentAnimationTime() => m_charaAnimationClass?.GetCurrentAnimationTime() ?? 0f;

    public void SetAnimationSpeed(float speed) => m_charaAnimationClass?.SetAnimationSpeed(speed);

    public CharaAnimation? CharaAnimationClass => m_charaAnimationClass;

    /// <summary>Now and then an idle character plays one of its idle variations; the draws are cosmetic.</summary>
    private void UpdateIdleVariation(float dt)
    {
        m_idleAnimRandomTimer -= dt;
        if (m_idleAnimRandomTimer > 0f) return;
        // Only the plain idle is replaced, so a character doing something else, or already playing
        // a variation, is left alone. The range test keeps the cast below inside the table.
        if (GetCurrentAnimation() == CharaAnimation.EAnimation.IDLE_001 && m_characterType >= ECharacterType.PLAYER && m_characterType < ECharacterType.MAX)
        {
            var list = RandomIdleAnimList[(int)m_characterType];
            PlayAnimation(list[ZorRandom.SystemRandom(0, list.Length)]);
        }
        // A new wait is drawn whether or not a variation played; otherwise the timer would stay at
        // or below 0 and the check would run on each update.
        m_idleAnimRandomTimer = RandomIdleAnimIntervals[ZorRandom.SystemRandom(0, RandomIdleAnimIntervalNum)];
    }

    // ---- set-up ----

    private void SetUpCharacter()
    {
        m_skinnedMeshRenderer.Clear();
        // Inactive children are included, so parts hidden at set-up still follow later SetVisible
        // and SetAlpha calls.
        m_skinnedMeshRenderer.AddRange(GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        m_particleSystems = GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        m_rootSwdTransform = m_rootSldTransform = m_rootFodTransform = null;
        m_hpBarClass = null;
        m_miniMapPointerObject = null;

        m_defaultTurnActionMax = 1;
        m_defaultTurnAttackMax = 1;
        m_defaultTurnSkipMax = 0;
        m_state = EState.NONE;
        m_turnAction = ETurnAction.NONE;
        m_characterType = GetCharacterType();
        m_area = 0;
        // Zero only until the real position is known; SetPosition or SetUpBeforeFirstFrame
        // overwrites it.
        m_nextTurnPos = Vector3.Zero;
        m_isObjectState = false;
        m_reviveHP = 0;
        m_damageStep = 0;
        m_damageType = EDamageType.NormalDamage;
        m_damageAttacker = null;
        m_damage = 0;
        m_nextTurnDirection = EDirection.NONE;
        m_playerAnimPattern = CharaAnimation.EPlayerAnimPattern.Invalid;

        // Has to be fetched before the closing PlayAnimation call, which would do nothing without
        // it.
        m_charaAnimationClass = GetComponent<CharaAnimation>();
        m_turn = m_oldTurn = m_turnActionNum = m_turnAttackNum = m_turnSkipNum = m_continuousAttackNum = 0;
        m_idleAnimRandomTimer = 1f;
        m_equipAnimationID = CharaAnimation.EAnimation.INVALID;
        m_routeList.Clear();
        m_caughtMonsters.Clear();
        m_currentGimmick = null;
        m_movePosTimer = 1f;
        m_movePosScr = m_movePosTrg = Vector3.Zero;
        m_slerpRotationSrc = m_slerpRotationTrg = Quaternion.Identity;
        // Marks the turn as finished, so UpdateRotation does not apply the identity rotations set
        // above.
        m_slerpRotationTimer = 1f;

        m_abilitys.Clear();
        m_statusList.Clear();
        m_isPriorityFootSlot = false;
        // built with the object rather than before its first frame, so a hit in the creating frame has its slot
        BuildSubActionSlots();

        SetDirection(EDirection.DOWN);
        RefreshAreaNo();
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
    }

    private void SetUpBeforeFirstFrame()
    {
        // The shadow hangs under the character's transform and so moves with it. Without an effect
        // manager or a prefab there is no shadow, which SetVisible allows for.
        var shadow = EffectManager.Instance?.m_blobShadowProjectorPrefab;
        if (shadow != null) m_blobShadowObject = shadow.Instantiate(Transform);
        m_nextTurnPos = Pos;
        m_nextTurnDirection = EDirection.NONE;
        m_currentGimmick = null;
    }
}
