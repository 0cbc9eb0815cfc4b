using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>
/// Plays a character's animations by id, knows whether one is still playing and brings the
/// character back to idle. The player's animations come in one variant per equipment pattern.
/// </summary>
public sealed class CharaAnimation : Component
{
    public enum EAnimation
    {
        INVALID = -1,
        IDLE_001 = 0, IDLE_002 = 1, IDLE_003 = 2, RUN_001 = 3, ATTACK_001 = 4, ATTACK_002 = 5, ATTACK_003 = 6,
        DAMAGE_001 = 7, DAMAGE_002 = 8, DEAD_001 = 9, WARP_U_001 = 10, WARP_D_001 = 11, PIYORI_001 = 12,
        THROW_001 = 13, EAT_001 = 14, CARD_001 = 15, SLEEP_001 = 16, SLEEP_004 = 17, BOW_001 = 18, SETUP_001 = 19,
        REMOVE_001 = 20, SKILL_001 = 21, SKILL_002 = 22, STEP_UP_001 = 23, STEP_UP_005 = 24,
        MAX = 25,
    }

    public enum EPlayerAnimPattern { Invalid = -1, Swd_Sld = 0, None_None = 1, None_Sld = 2, Swd_None = 3, Max = 4 }

    public enum EAnimationEvent { Invalid = -1, ClearImageDisplay = 0 }

    public delegate void OnAnimationEventCallback(EAnimationEvent animationEvent);

    public const string IgnoreAnimationName = "TO_IDLE";
    public const float AnimCrossFadeTime = 0.1f;
    public const float MonitoringAnimStateWaitTime = 0.1f;
    public const float MonitoringAnimStateTimeOutTime = 5f;

    private const string LayerPrefix = "Base Layer.";

    /// <summary>State names by animation (row) and equipment pattern (column); the player has no second or third attack without a sword.</summary>
    public static readonly string[,] PlayerAnimationNamePatterns =
    {
        { "IDLE_001", "IDLE_004", "IDLE_007", "IDLE_010" },
        { "IDLE_002", "IDLE_005", "IDLE_008", "IDLE_011" },
        { "IDLE_003", "IDLE_006", "IDLE_009", "IDLE_012" },
        { "RUN_001", "RUN_002", "RUN_003", "RUN_004" },
        { "ATTACK_001", "ATTACK_002", "ATTACK_003", "ATTACK_004" },
        { "ATTACK_005", "", "", "ATTACK_006" },
        { "ATTACK_007", "", "", "ATTACK_008" },
        { "DAMAGE_001", "DAMAGE_002", "DAMAGE_003", "DAMAGE_004" },
        { "DAMAGE_005", "DAMAGE_006", "DAMAGE_007", "DAMAGE_008" },
        { "DEAD_001", "DEAD_002", "DEAD_003", "DEAD_004" },
        { "WARP_U_001", "WARP_U_002", "WARP_U_003", "WARP_U_004" },
        { "WARP_D_001", "WARP_D_002", "WARP_D_003", "WARP_D_004" },
        { "PIYORI_001", "PIYORI_002", "PIYORI_003", "PIYORI_004" },
        { "THROW_001", "THROW_001", "THROW_001", "THROW_001" },
        { "EAT_001", "EAT_001", "EAT_001", "EAT_001" },
        { "CARD_001", "CARD_001", "CARD_001", "CARD_001" },
        { "SLEEP_001", "SLEEP_002", "SLEEP_003", "SLEEP_004" },
        { "SLEEP_005", "SLEEP_006", "SLEEP_007", "SLEEP_008" },
        { "BOW_001", "BOW_001", "BOW_001", "BOW_001" },
        { "SETUP_001", "SETUP_001", "SETUP_001", "SETUP_001" },
        { "REMOVE_001", "REMOVE_001", "REMOVE_001", "REMOVE_001" },
        { "SKILL_001", "SKILL_001", "SKILL_001", "SKILL_001" },
        { "SKILL_002", "SKILL_002", "SKILL_002", "SKILL_002" },
        { "STEP_UP_001", "STEP_UP_002", "STEP_UP_003", "STEP_UP_004" },
        { "STEP_UP_005", "STEP_UP_005", "STEP_UP_005", "STEP_UP_005" },
    };

    private Animator? m_animator;
    private readonly int[,] m_playerAnimationHashTable = new int[(int)EAnimation.MAX, (int)EPlayerAnimPattern.Max];
    private int m_ignoreAnimationHash;
    private bool m_isPlayAnimationCheck;
    private int m_currentAnimationHash;
    private Routine? m_monitoringStateTransitionCoroutine;
    private CharaAnimationStateMachineTO_IDLE? m_stateMachineToIdle;
    private CharacterBase? m_charaClass;
    private EyeAnimation? m_eyeAnimationClass;
    public OnAnimationEventCallback? m_onAnimationEventCallback;

    public Animator? AnimatorClass => m_animator;
    public bool IsPlayAnimationCheck => m_isPlayAnimationCheck;
    public int CurrentAnimationHash => m_currentAnimationHash;

    protected override void OnCreate()
    {
        for (int a = 0; a < (int)EAnimation.MAX; a++)
        {
            for (int p = 0; p < (int)EPlayerAnimPattern.Max; p++) m_playerAnimationHashTable[a, p] = GetAnimationHash(PlayerAnimationNamePatterns[a, p]);
        }
        m_ignoreAnimationHash = GetAnimationHash(IgnoreAnimationName);
        m_animator = GetComponent<Animator>();
        if (m_animator != null)
        {
            m_animator.EventFired += AnimationEvent;
            m_stateMachineToIdle = GetComponent<CharaAnimationStateMachineTO_IDLE>();
            m_stateMachineToIdle?.SetStateEnterEvent(OnStateEnterToIdleCallback);
        }
        m_eyeAnimationClass = GetComponent<EyeAnimation>();
        m_onAnimationEventCallback = null;
    }

    // the character is added after its animation controller, so it is looked up when first needed
    private CharacterBase? CharaClass => m_charaClass ??= GetComponent<CharacterBase>();

    // ---- names and hashes ----

    /// <summary>Hash of "Base Layer." + name, computed without building the text.</summary>
    public static int GetAnimationHash(string animClipName)
    {
        // a few dozen multiplications: cheaper than looking the name up in a shared table under a lock
        uint hash = 2166136261;
        foreach (char c in LayerPrefix) hash = (hash ^ c) * 16777619;
        foreach (char c in animClipName) hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }

    public int GetAnimationHash(EAnimation animID, EPlayerAnimPattern pattern)
    {
        if (animID <= EAnimation.INVALID || animID >= EAnimation.MAX) return 0;
        return pattern < EPlayerAnimPattern.Swd_Sld || pattern >= EPlayerAnimPattern.Max
            ? GetAnimationHash(animID.ToString())
            : m_playerAnimationHashTable[(int)animID, (int)pattern];
    }

    /// <summary>The animator state name the animation uses for a pattern (the id's own name for monsters).</summary>
    public static string StateName(EAnimation animID, EPlayerAnimPattern pattern) =>
        pattern < EPlayerAnimPattern.Swd_Sld || pattern >= EPlayerAnimPattern.Max
            ? AnimationNames[(int)animID]
            : PlayerAnimationNamePatterns[(int)animID, (int)pattern];

    private static readonly string[] AnimationNames = Enumerable.Range(0, (int)EAnimation.MAX).Select(i => ((EAnimation)i).ToString()).ToArray();

    public EAnimation Hash2AnimID(int hash)
    {
        for (int a = 0; a < (int)EAnimation.MAX; a++)
        {
            for (int p = 0; p < (int)EPlayerAnimPattern.Max; p++)
            {
                if (m_playerAnimationHashTable[a, p] == hash) return (EAnimation)a;
            }
        }
        return EAnimation.INVALID;
    }

    public static EAnimation Name2EAnimation(string str)
    {
        for (int a = 0; a < (int)EAnimation.MAX; a++)
        {
            if (string.Equals(AnimationNames[a], str, StringComparison.OrdinalIgnoreCase)) return (EAnimation)a;
        }
        Log.Info("CharaAnimation アニメーションがありません。" + str);
        return EAnimation.INVALID;
    }

    private int CurrentStateHash => m_animator?.CurrentStateName is { } name ? GetAnimationHash(name) : 0;

    // ---- playing ----

    public void PlayAnimation(EAnimation anim, EyeAnimation.EEyeType forcedEyeType, EPlayerAnimPattern pattern)
    {
        if (m_animator == null || anim <= EAnimation.INVALID || anim >= EAnimation.MAX) return;
        int hash = GetAnimationHash(anim, pattern);
        if (anim == EAnimation.IDLE_001 && CurrentStateHash == hash) return;
        bool isRun = hash == GetAnimationHash(EAnimation.RUN_001, pattern);
        m_animator.CrossFade(StateName(anim, pattern), isRun ? 0f : AnimCrossFadeTime);
        m_currentAnimationHash = hash;
        m_isPlayAnimationCheck = false;
        StopRoutine(m_monitoringStateTransitionCoroutine);
        m_monitoringStateTransitionCoroutine = StartRoutine(MonitoringStateTransition());
        m_eyeAnimationClass?.SetEyeType(forcedEyeType == EyeAnimation.EEyeType.INVALID ? EyeAnimation.GetAnimationEyeType(anim) : forcedEyeType);
        SwordFollow(anim, pattern);
    }

    // set whenever the worn sword was sent to a state, so the return to idle knows whether it still has to follow
    private bool m_isSwordFollowed;

    /// <summary>The player's worn sword plays its own state of the animation; shields and arrows have none.</summary>
    private void SwordFollow(EAnimation anim, EPlayerAnimPattern pattern)
    {
        if (CharaClass is not Player player || pattern < EPlayerAnimPattern.Swd_Sld || pattern >= EPlayerAnimPattern.Max) return;
        var sword = player.EquipSwdObject.IsAlive() ? player.EquipSwdObject!.GetComponent<EquipItemBase>() : null;
        if (sword == null) return;
        sword.PlayAnimation(PlayerAnimationNamePatterns[(int)anim, (int)pattern]);
        m_isSwordFollowed = true;
    }

    /// <summary>
    /// Whether the animation is the current one and unfinished. For the first 0.1 s and a frame it
    /// always is, so a clip shorter than that still counts as started.
    /// </summary>
    public bool IsPlayAnimation(EAnimation anim, EPlayerAnimPattern pattern)
    {
        if (anim == EAnimation.INVALID || m_animator == null) return false;
        if (GetAnimationHash(anim, pattern) != CurrentStateHash) return false;
        if (!m_isPlayAnimationCheck) return true;
        var state = m_animator.CurrentState;
        return state == null || state.Loop || m_animator.NormalizedTime < 1f;
    }

    public EAnimation GetCurrentAnimation(EPlayerAnimPattern pattern)
    {
        if (m_animator == null) return EAnimation.INVALID;
        int col = pattern < EPlayerAnimPattern.Swd_Sld || pattern >= EPlayerAnimPattern.Max ? 0 : (int)pattern;
        int hash = CurrentStateHash;
        for (int a = 0; a < (int)EAnimation.MAX; a++)
        {
            if (m_playerAnimationHashTable[a, col] == hash) return (EAnimation)a;
        }
        return EAnimation.INVALID;
    }

    public float GetCurrentAnimationTime() => m_animator?.NormalizedTime ?? 0f;

    public void SetAnimationSpeed(float speed)
    {
        if (m_animator != null) m_animator.Speed = speed;
    }

    public void SetAnimationEventCallback(OnAnimationEventCallback? callback) => m_onAnimationEventCallback = callback;

    public void AnimationEvent(string eventName)
    {
        Log.Info("eventName: " + eventName);
        if (!Enum.TryParse<EAnimationEvent>(eventName, out var e) || e == EAnimationEvent.Invalid || !Enum.IsDefined(e)) return;
        m_onAnimationEventCallback?.Invoke(e);
    }

    /// <summary>After a one-shot hands over by itself, the recorded state and the eyes follow the animator.</summary>
    private IEnumerator MonitoringStateTransition()
    {
        yield return Wait.Seconds(MonitoringAnimStateWaitTime);
        yield return null;
        m_isPlayAnimationCheck = true;
        var state = m_animator?.CurrentState;
        if (state == null) yield break;
        if (state.Loop)
        {
            m_currentAnimationHash = CurrentStateHash;
            yield break;
        }
        float watched = 0f;
        while (watched < MonitoringAnimStateTimeOutTime)
        {
            int current = CurrentStateHash;
            if (m_currentAnimationHash != m_ignoreAnimationHash && current != m_currentAnimationHash)
            {
                m_currentAnimationHash = current;
                var id = Hash2AnimID(current);
                if (id != EAnimation.INVALID) m_eyeAnimationClass?.SetEyeType(EyeAnimation.GetAnimationEyeType(id));
                yield break;
            }
            watched += Clock.DeltaTime;
            yield return null;
        }
    }

    /// <summary>The animator entered a state that leads back to idle.</summary>
    public void OnStateEnterToIdleCallback()
    {
        var chara = CharaClass;
        var anim = chara != null && chara.CheckStatus(ECharacterStatus.ST_003_Confusion) ? EAnimation.PIYORI_001 : EAnimation.IDLE_001;
        m_isSwordFollowed = false;
        if (chara != null) chara.PlayAnimation(anim);
        else PlayAnimation(anim, EyeAnimation.EEyeType.INVALID, EPlayerAnimPattern.Invalid);
        // an idle that was already current is not restarted, but the sword still comes back to it
        if (!m_isSwordFollowed && chara is Player player) SwordFollow(anim, player.PlayerAnimPattern);
    }
}
