/*
 * Shows an expression by shifting the texture offset of the eye material, which is looked up among
 * the child renderers on creation. SetEyeType stores the expression and, where its type may blink,
 * starts the wait for the next blink. OnUpdate then counts down two timers, swapping between
 * closed eyes and the stored expression, and goes back through SetEyeType when a blink is over.
 * While no eye material has been found, setting an expression and updating do nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;

namespace Game.Battle;

/// <summary>Shows the eye picture that fits the current animation and makes open eyes blink now and then.</summary>
public sealed class EyeAnimation : Component
{
    public enum EEyeType { INVALID = -1, NORMAL = 0, CLOSE = 1, JOY = 2, SPINNING = 3, BATTEN = 4, POINT = 5, ANGER = 6, SAD = 7, STONE = 8, MAX = 9 }

    public enum EBlinkState { NONE = 0, OPEN = 1, CLOSE = 2 }

    public const float s_intervalMin = 2f;
    public const float s_intervalMax = 6f;
    /// <summary>
    /// Chance that a blink is followed at once by a second one.
    /// </summary>
    public const float s_randomDouble = 0.1f;
    /// <summary>
    /// Seconds the eyes stay shut, and also the gap between the two halves of a double blink.
    /// </summary>
    public const float s_blinkTime = 0.2f;

    public const string EyeMaterialMark = "_Eye";

    /// <summary>Eye type shown by each animation.</summary>
    public static readonly EEyeType[] EyeTypeSettings =
    {
        EEyeType.NORMAL, EEyeType.NORMAL, EEyeType.NORMAL, EEyeType.NORMAL, EEyeType.ANGER, EEyeType.ANGER, EEyeType.ANGER,
        EEyeType.BATTEN, EEyeType.BATTEN, EEyeType.SPINNING, EEyeType.SPINNING, EEyeType.NORMAL, EEyeType.SPINNING,
        EEyeType.NORMAL, EEyeType.NORMAL, EEyeType.NORMAL, EEyeType.CLOSE, EEyeType.CLOSE, EEyeType.NORMAL, EEyeType.NORMAL,
        EEyeType.NORMAL, EEyeType.ANGER, EEyeType.ANGER, EEyeType.NORMAL, EEyeType.NORMAL,
    };

    /// <summary>
    /// Indexed by EEyeType: only NORMAL, ANGER and SAD blink. A new type needs an entry here and in
    /// each offset table.
    /// </summary>
    public static readonly bool[] s_isBlinkTables = { true, false, false, false, false, false, true, true, false };

    /// <summary>
    /// Texture offsets indexed by EEyeType, on a grid of two columns and four rows.
    /// </summary>
    public static readonly Vector2[] PlayerEyeUVs =
    {
        new(0f, 0f), new(0f, 0.75f), new(0f, 0.5f), new(0f, 0.25f), new(0.5f, 0f), new(0.5f, 0.75f), new(0.5f, 0.5f), new(0.5f, 0.25f), new(0f, 0f),
    };

    /// <summary>
    /// Only CLOSE, SPINNING and BATTEN have offsets of their own; the other types fall back to the
    /// normal eyes at zero.
    /// </summary>
    public static readonly Vector2[] MonsterEyeUVs =
    {
        new(0f, 0f), new(0f, 0.5f), new(0f, 0f), new(0.5f, 0.5f), new(0.5f, 0f), new(0f, 0f), new(0f, 0f), new(0f, 0f), new(0f, 0f),
    };

    /// <summary>
    /// The same layout with three columns, the third holding the STONE eyes.
    /// </summary>
    public static readonly Vector2[] Monster025EyeUVs =
    {
        new(0f, 0f), new(0f, 0.5f), new(0f, 0f), new(0.33f, 0.5f), new(0.33f, 0f), new(0f, 0f), new(0f, 0f), new(0f, 0f), new(0.66f, 0f),
    };

    private Material? m_material;
    private EEyeType m_eyeType = EEyeType.INVALID;
    private EBlinkState m_blinkState = EBlinkState.NONE;
    private float m_nextBlinkTimer;
    private float m_blinkTimer;
    /// <summary>
    /// Set once the second blink is scheduled, so that a third cannot follow.
    /// </summary>
    private bool m_isBlinkDouble;

    public Material? EyeMaterial => m_material;
    public EEyeType EyeType => m_eyeType;
    public EBlinkState BlinkState => m_blinkState;
    public float NextBlinkTimer => m_nextBlinkTimer;

    public static EEyeType GetAnimationEyeType(CharaAnimation.EAnimation anim) =>
        anim <= CharaAnimation.EAnimation.INVALID || anim >= CharaAnimation.EAnimation.MAX ? EEyeType.INVALID : EyeTypeSettings[(int)anim];

    protected override void OnCreate()
    {
        m_material = null;
        UpdateEyeMaterials();
        m_blinkState = EBlinkState.NONE;
        m_nextBlinkTimer = 0f;
        m_blinkTimer = 0f;
    }

    public void UpdateEyeMaterials()
    {
        // The first renderer whose material name carries the mark wins. If none does, a material
        // found earlier stays in use.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Material.Name.Contains(EyeMaterialMark, StringComparison.Ordinal)) continue;
            m_material = r.Material;
            return;
        }
        if (m_material == null) Log.Info("_Eye is None. " + Name);
    }

    /// <summary>
    /// Changes the picture only and leaves m_eyeType alone, so a blink can show CLOSE and still
    /// know what to return to.
    /// </summary>
    public void SetMaterialUV(EEyeType type)
    {
        if (m_material == null || type <= EEyeType.INVALID || type >= EEyeType.MAX) return;
        var table = Owner.Tag switch
        {
            "Player" => PlayerEyeUVs,
            "Enemy" => Name.Contains("MO_025_KOM", StringComparison.Ordinal) ? Monster025EyeUVs : MonsterEyeUVs,
            _ => null,
        };
        // Objects with any other tag have no table and get offset zero.
        m_material.TextureOffset = table?[(int)type] ?? Vector2.Zero;
    }

    public void SetEyeType(EEyeType type)
    {
        if (m_material == null || type <= EEyeType.INVALID || type >= EEyeType.MAX) return;
        m_eyeType = type;
        m_blinkState = EBlinkState.NONE;
        m_isBlinkDouble = false;
        if (s_isBlinkTables[(int)type])
        {
            m_blinkState = EBlinkState.OPEN;
            // A wait already running is kept, so frequent changes of expression do not keep
            // putting off the blink.
            if (m_nextBlinkTimer == 0f) m_nextBlinkTimer = ZorRandom.SystemRandom(s_intervalMin, s_intervalMax);
        }
        SetMaterialUV(type);
    }

    protected override void OnUpdate()
    {
        if (m_material == null) return;
        float dt = Clock.DeltaTime;
        switch (m_blinkState)
        {
            case EBlinkState.OPEN:
                m_nextBlinkTimer -= dt;
                if (m_nextBlinkTimer > 0f) return;
                m_blinkState = EBlinkState.CLOSE;
                // Zero means no wait is pending, which lets SetEyeType draw a new one after the
                // blink.
                m_nextBlinkTimer = 0f;
                m_blinkTimer = s_blinkTime;
                SetMaterialUV(EEyeType.CLOSE);
                break;
            case EBlinkState.CLOSE:
                m_blinkTimer -= dt;
                if (m_blinkTimer > 0f) return;
                // One blink in ten reopens for 0.2 seconds and shuts again. At the end of that
                // second blink the flag fails this test, and SetEyeType clears it and draws a
                // fresh wait of 2 to 6 seconds.
                if (!m_isBlinkDouble && ZorRandom.SystemRandom(0f, 1f) < s_randomDouble)
                {
                    m_blinkState = EBlinkState.OPEN;
                    m_nextBlinkTimer = s_blinkTime;
                    // SetEyeType would clear the double-blink flag and draw nothing new here, so
                    // only the picture is put back.
                    SetMaterialUV(m_eyeType);
                    m_isBlinkDouble = true;
                }
                else
                {
                    SetEyeType(m_eyeType);
                }
                break;
        }
    }
}
