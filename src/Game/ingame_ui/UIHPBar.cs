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

    public UICanvasGroup? m_canvasGroup;
    public UIImage? m_hpGaugeImage;
    public UIImage? m_hpGaugeDamageImage;
    public CharacterBase.CharacterParams? m_params;
    public CharacterBase.CharacterParams? m_extParams;
    public float m_hpGaugeFillAmount = 1f;
    public float m_hpGaugeDamageFillAmount = 1f;
    public float m_amountTimer;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    /// <summary>A bar under the character's object at the given height, bound to its parameters.</summary>
    public static UIHPBar Create(CharacterBase chara, float height)
    {
        ArgumentNullException.ThrowIfNull(chara);
        RegisterTemplate();
        var bar = Templates.Get(PrefabPath)!.Instantiate(chara.Owner.Transform).GetComponent<UIHPBar>()!;
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        bar.SetParams(chara.Params, chara.ExtParams);
        return bar;
    }

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c =>
        {
            c.RenderMode = ECanvasRenderMode.WorldSpace;
            c.WorldSize = new Vector2(120f, 18f);
            c.WorldUnitsPerCanvasUnit = 0.006f;
        });
        var group = root.AddComponent<UICanvasGroup>(g => g.BlocksRaycasts = false);
        Objects.Create("Frame", root).AddComponent<UIImage>(i =>
        {
            i.Stretch();
            i.Color = new Color(0.1f, 0.08f, 0.08f, 0.85f);
            i.Roundness = 0.5f;
            i.RaycastTarget = false;
        });
        UIImage Gauge(string name, Color color) => Objects.Create(name, root).AddComponent<UIImage>(i =>
        {
            i.Stretch();
            i.SizeDelta = new Vector2(-6f, -6f);
            i.Color = color;
            i.Roundness = 0.5f;
            i.ImageType = EImageType.Filled;
            i.FillMethod = EFillMethod.Horizontal;
            i.RaycastTarget = false;
        });
        var damage = Gauge("Damage", new Color(0.95f, 0.3f, 0.2f));
        var gauge = Gauge("Gauge", new Color(0.35f, 0.9f, 0.35f));
        root.AddComponent<UIHPBar>(b =>
        {
            b.m_canvasGroup = group;
            b.m_hpGaugeImage = gauge;
            b.m_hpGaugeDamageImage = damage;
        });
    }

    public void SetParams(CharacterBase.CharacterParams parameters, CharacterBase.CharacterParams? extParams)
    {
        m_params = parameters;
        m_extParams = extParams;
    }

    public void SetVisible(bool isVisible)
    {
        if (m_canvasGroup != null) m_canvasGroup.Alpha = isVisible ? 1f : 0f;
    }

    public void UpdateHP(bool isEffect)
    {
        if (m_params == null) return;
        float ratio = m_params.m_hpMax > 0 ? (float)m_params.m_hp / m_params.m_hpMax : 0f;
        if (MathF.Abs(m_hpGaugeFillAmount - ratio) < 0.01f) return;
        m_hpGaugeFillAmount = ratio;
        if (isEffect)
        {
            m_amountTimer = DamageAmountWaitTime;
        }
        else
        {
            m_hpGaugeDamageFillAmount = ratio;
            m_amountTimer = 0f;
        }
        if (m_hpGaugeImage != null) m_hpGaugeImage.FillAmount = m_hpGaugeFillAmount;
        if (m_hpGaugeDamageImage != null) m_hpGaugeDamageImage.FillAmount = m_hpGaugeDamageFillAmount;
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
        if (m_hpGaugeDamageImage != null) m_hpGaugeDamageImage.FillAmount = m_hpGaugeDamageFillAmount;
    }
}
