/*
 * Draws a health bar from flat quads in the 3D scene and keeps two fill values for it, the current
 * ratio and one that trails behind. RegisterTemplate makes the prefab available, SetParams hands
 * over the stats object, and UpdateHP must then be called whenever the hit points change, as
 * nothing here polls them. OnUpdate turns the bar to the camera and lets Step move the trailing
 * fill. UpdateHP and Step share m_amountTimer, which tells the phase the trailing fill is in.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;

namespace Game.IngameUI;

/// <summary>
/// The small hit-point gauge floating above a monster. After a hit the gauge drops at once while a
/// second bar behind it waits half a second and then slides down to it.
/// </summary>
public sealed class UIHPBar : Component
{
    public const string PrefabPath = "UI/Ingame/HPBar/UI_HPBar";
    public const float DamageAmountWaitTime = 0.5f;
    public const float DamageEffectSpeed = 2f;

    /// <summary>Size of the bar in the bar object's own units (the monster scales the object to the world).</summary>
    public const float Width = 60f;
    public const float BarHeight = 10f;

    /// <summary>The bar's drawn parts; hidden all together.</summary>
    public readonly List<MeshRenderer> m_canvasGroup = new();
    /// <summary>The gauge and the lagging damage bar behind it, drawn as strips filled from the left.</summary>
    public Transform? m_hpGaugeImage;
    public Transform? m_hpGaugeDamageImage;
    public CharacterBase.CharacterParams? m_params;
    public CharacterBase.CharacterParams? m_extParams;
    public float m_hpGaugeFillAmount = 1f;
    public float m_hpGaugeDamageFillAmount = 1f;
    /// <summary>
    /// Phase of the damage bar: above 0 it waits, at exactly 0 it slides toward the gauge, and -1
    /// means it has arrived and rests.
    /// </summary>
    public float m_amountTimer;
    private bool m_isVisible = true;

    public bool IsVisible => m_isVisible;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    private static void BuildTemplate(SceneObject root)
    {
        var bar = root.AddComponent<UIHPBar>();
        bar.Strip("Frame", new Color(0.1f, 0.08f, 0.08f), 0f, Width + 4f, BarHeight + 4f);
        bar.m_hpGaugeDamageImage = bar.Strip("Damage", new Color(0.95f, 0.3f, 0.2f), -0.3f, Width, BarHeight);
        bar.m_hpGaugeImage = bar.Strip("Gauge", new Color(0.35f, 0.9f, 0.35f), -0.6f, Width, BarHeight);
    }

    private Transform Strip(string name, Color color, float z, float width, float height)
    {
        var o = Objects.Create(name, Owner);
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        o.Transform.LocalScale = new Vector3(width, height, 1f);
        m_canvasGroup.Add(o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(); r.Material = new Material(color) { Unlit = true }; }));
        return o.Transform;
    }

    private static void SetFill(Transform? strip, float fill)
    {
        if (strip == null) return;
        fill = Math.Clamp(fill, 0f, 1f);
        strip.LocalScale = new Vector3(Width * fill, BarHeight, 1f);
        // Scaling works from the centre, so the strip is shifted left by half the lost width to
        // hold its left edge still. At fill 0.5 it is 30 wide and centred at -15, which spans -30
        // to 0.
        strip.LocalPosition = new Vector3(-Width * (1f - fill) / 2f, 0f, strip.LocalPosition.Z);
    }

    public void SetParams(CharacterBase.CharacterParams parameters, CharacterBase.CharacterParams? extParams)
    {
        m_params = parameters;
        m_extParams = extParams;
    }

    public void SetVisible(bool isVisible)
    {
        m_isVisible = isVisible;
        // Only the renderers are switched, so the component keeps running and a hidden bar's
        // damage fill still moves on.
        foreach (var r in m_canvasGroup) r.Enabled = isVisible;
    }

    public void UpdateHP(bool isEffect)
    {
        if (m_params == null) return;
        // A maximum of 0 or less gives an empty bar instead of a division by zero.
        float ratio = m_params.m_hpMax > 0 ? (float)m_params.m_hp / m_params.m_hpMax : 0f;
        // Changes under one hundredth are skipped, but the stored fill then stays as it was, so
        // small losses add up: at a maximum of 1000, a loss of 6 is skipped and a second one, now
        // 12 away from the stored value, is drawn.
        if (MathF.Abs(m_hpGaugeFillAmount - ratio) < 0.01f) return;
        m_hpGaugeFillAmount = ratio;
        if (isEffect)
        {
            // Another hit during the wait starts it afresh, so the damage bar holds through a
            // quick series of hits.
            m_amountTimer = DamageAmountWaitTime;
        }
        else
        {
            m_hpGaugeDamageFillAmount = ratio;
            m_amountTimer = 0f;
        }
        SetFill(m_hpGaugeImage, m_hpGaugeFillAmount);
        SetFill(m_hpGaugeDamageImage, m_hpGaugeDamageFillAmount);
    }

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
        Step(Clock.DeltaTime);
    }

    /// <summary>One frame of the damage bar.</summary>
    public void Step(float dt)
    {
        if (m_amountTimer > 0f) m_amountTimer = Math.Max(0f, m_amountTimer - dt);
        // Math.Max ends the wait on exactly 0, which makes this equality test dependable.
        if (m_amountTimer == 0f)
        {
            if (MathF.Abs(m_hpGaugeDamageFillAmount - m_hpGaugeFillAmount) < 0.01f)
            {
                m_hpGaugeDamageFillAmount = m_hpGaugeFillAmount;
                m_amountTimer = -1f;
            }
            else
            {
                float step = DamageEffectSpeed * dt;
                m_hpGaugeDamageFillAmount += m_hpGaugeDamageFillAmount > m_hpGaugeFillAmount ? -step : step;
            }
        }
        SetFill(m_hpGaugeDamageImage, m_hpGaugeDamageFillAmount);
    }
}
