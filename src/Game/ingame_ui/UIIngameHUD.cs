/*
 * Builds the header display of a stage and keeps it in step with the player and the run.
 * CreateFromTemplate makes the object and OnCreate leaves the texts of one language visible;
 * Create must follow once the run's stage data is there. After that, hit points are polled each
 * late frame in Step, while the love count and the gold goal reach the display only when
 * UpdateCount is called. The gold tween moves m_goldNum and Step prints it, so that field links
 * the two.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.IngameUI;

/// <summary>
/// The stage's head-up display: world and floor, the player's hit points as a number and as the
/// love gauge (a lagging damage bar, a pulse when low), the stage's maximum, the love pick-ups
/// against the target and the run's gold, counting up.
/// </summary>
public sealed class UIIngameHUD : Component
{
    public const string PrefabPath = "UI/Ingame/HUD/UI_IngameHUD";
    public static float DamageAmountWaitTime = 0.5f;
    public static float CountUpTime = 0.5f;

    // our gauge has no picture, so the template's colour stands for it
    private static readonly Color GaugeColor = new(1f, 0.41f, 0.7f);
    private const int Languages = (int)ZorSystem.ELanguage.Max;

    public UIRect? m_rootObject;
    public SceneObject? m_loveRootObject;
    public SceneObject? m_goldRootObject;
    /// <summary>
    /// One text per language, all at the same place. OnCreate leaves only the current language's
    /// object active, and Current picks the slot to write by the same index, so the language has to
    /// stay the same for the written text to be the visible one.
    /// </summary>
    public UIText?[] m_loveTexts = new UIText?[Languages];
    public UIText?[] m_loveMaxTexts = new UIText?[Languages];
    public UIImage? m_loveGaugeImage;
    public UIImage? m_loveGaugeDamageImage;
    public UIImage? m_loveGaugeLowImage;
    public UIText?[] m_goldTexts = new UIText?[Languages];
    public UIText? m_floorText;
    public UIText?[] m_missionLoveTexts = new UIText?[Languages];
    public UIRawImage? m_hpLowEffectLawImage;
    public float m_loveGaugeFillAmount = 1f;
    public float m_loveGaugeDamageFillAmount = 1f;
    /// <summary>
    /// Seconds the damage bar still has to wait. It rests at 0, and both the shrinking and the
    /// refilling run only then.
    /// </summary>
    public float m_amountTimer;
    /// <summary>
    /// Phase of the low pulse in radians. It grows only while hit points are low and is not reset,
    /// so a later pulse goes on from where the last one stopped.
    /// </summary>
    public float m_rateTimer;
    public int m_goldNum;
    public int m_missionLoveNum;
    private Tween? m_goldTween;
    private Sequence? m_lowPulse;

    public SceneObject? LoveRootObject => m_loveRootObject;
    public SceneObject? GoldRootObject => m_goldRootObject;

    /// <summary>
    /// The clamp keeps an out-of-range language value from indexing past the text arrays.
    /// </summary>
    private static int Lang => Math.Clamp((int)ZorSystem.GetLanguage(), 0, Languages - 1);
    private static IngamePlayData? Run => DataManager.Instance?.IngamePlayData;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    public static UIIngameHUD CreateFromTemplate(Transform? parent)
    {
        // Registering first is what lets the next line treat the template as present.
        RegisterTemplate();
        return Templates.Get(PrefabPath)!.Instantiate(parent).GetComponent<UIIngameHUD>()!;
    }

    protected override void OnCreate()
    {
        if (m_rootObject != null) ZorSystem.SetSafeAreaHeaderUI(m_rootObject, false);
        foreach (var texts in new[] { m_loveTexts, m_loveMaxTexts, m_goldTexts, m_missionLoveTexts })
        {
            for (int i = 0; i < texts.Length; i++) texts[i]?.Owner.SetActive(i == Lang);
        }
    }

    protected override void OnDestroy()
    {
        m_goldTween?.Kill();
        m_lowPulse?.Kill();
    }

    private UIText? Current(UIText?[] texts) => texts[Lang];

    /// <summary>Fills the HUD for the run's stage; called once the floor is built.</summary>
    public void Create()
    {
        var info = Run?.m_stageInfo;
        int stageID = Run?.m_stageID ?? 0;
        if (m_floorText != null) m_floorText.Text = UIStageTitle.FloorText(stageID, 32, 40);
        // Set before UpdateCount, which prints it as the second number, as in 3/10.
        m_missionLoveNum = info?.m_loveNum ?? 0;
        UpdateCount();
        if (Current(m_loveMaxTexts) is { } max) max.Text = (info?.m_hp ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_hpLowEffectLawImage != null)
        {
            var overlay = m_hpLowEffectLawImage;
            overlay.Color = overlay.Color with { A = 0f };
            // Ends the pulse of an earlier Create call, so that two sequences do not drive the
            // same opacity.
            m_lowPulse?.Kill();
            m_lowPulse = Tweens.Sequence();
            // Half a second up to an opacity of 0.025 and half a second back. The sequence sets
            // only the opacity; whether the overlay is shown at all is decided in Step, which
            // switches its object.
            m_lowPulse.Append(overlay.FadeTo(0.025f, 0.5f).SetEase(EEase.InOutSine))
                .Append(overlay.FadeTo(0f, 0.5f).SetEase(EEase.InOutSine));
            m_lowPulse.SetLoops(-1);
            m_lowPulse.Play();
        }
    }

    /// <summary>The love count at once, the gold counting from the value shown.</summary>
    public void UpdateCount()
    {
        var run = Run;
        if (Current(m_missionLoveTexts) is { } love)
        {
            love.Text = (run?.m_love ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + m_missionLoveNum.ToString(CultureInfo.InvariantCulture);
        }
        // The old tween is stopped first, since two would both write m_goldNum. The new one starts
        // from the number on show: at 60 on the way to 100, a goal of 150 makes it count from 60
        // to 150 in half a second.
        m_goldTween?.Kill();
        m_goldTween = Tweens.To(() => m_goldNum, v => m_goldNum = v, run?.m_stageGetGold ?? 0, CountUpTime);
    }

    protected override void OnLateUpdate() => Step(Clock.DeltaTime);

    /// <summary>One frame of the gauge, the low pulse and the gold text.</summary>
    public void Step(float dt)
    {
        var player = PlayerManager.Instance?.PlayerClass;
        // Without a living player the gauge, the number and the overlay keep their last state;
        // only the gold text at the end goes on.
        if (player.IsAlive())
        {
            var p = player!.Params;
            if (Current(m_loveTexts) is { } hp) hp.Text = p.m_hp.ToString(CultureInfo.InvariantCulture);
            float r = p.m_hpMax > 0 ? (float)p.m_hp / p.m_hpMax : 0f;
            // A loss shows on the gauge in the same frame and restarts the wait. The damage bar is
            // not touched here, so it goes on showing the lost part.
            if (m_loveGaugeFillAmount > r)
            {
                m_loveGaugeFillAmount = r;
                SetGauge();
                m_amountTimer = DamageAmountWaitTime;
            }
            if (m_amountTimer > 0f) m_amountTimer = Math.Max(0f, m_amountTimer - dt);
            if (m_amountTimer == 0f)
            {
                if (r < m_loveGaugeDamageFillAmount)
                {
                    // Shrinks at one full bar per second, so a loss of 0.3 takes about 0.3 s after
                    // the wait. The next line sets the exact ratio once the gap is under 0.01.
                    m_loveGaugeDamageFillAmount -= dt;
                    if (MathF.Abs(m_loveGaugeDamageFillAmount - r) < 0.01f) m_loveGaugeDamageFillAmount = r;
                    if (m_loveGaugeDamageImage != null) m_loveGaugeDamageImage.FillAmount = m_loveGaugeDamageFillAmount;
                }
                // A gain climbs at two bars per second and Math.Min stops it at the ratio, so
                // going from 0.3 to 0.8 takes about 0.25 s. As this sits inside the timer check, a
                // gain right after a hit starts only when the wait is over.
                if (r > m_loveGaugeFillAmount)
                {
                    m_loveGaugeFillAmount = Math.Min(r, m_loveGaugeFillAmount + dt * 2f);
                    // The damage bar is pulled level with the gauge, so what was left of an
                    // earlier loss vanishes when refilling begins.
                    m_loveGaugeDamageFillAmount = m_loveGaugeFillAmount;
                    SetGauge();
                    if (m_loveGaugeDamageImage != null) m_loveGaugeDamageImage.FillAmount = m_loveGaugeDamageFillAmount;
                }
            }
            float alpha = 1f;
            bool low = player.IsLowHP();
            if (low)
            {
                m_rateTimer += dt * 10f;
                // Maps the sine's range of -1 to 1 onto an opacity of 0 to 1; at 10 radians a
                // second one pulse lasts about 0.63 s.
                alpha = (MathF.Sin(m_rateTimer) + 1f) / 2f;
            }
            // the gauge keeps the picture's own colour; only its opacity pulses
            if (m_loveGaugeImage != null) m_loveGaugeImage.Color = GaugeColor with { A = alpha };
            m_hpLowEffectLawImage?.Owner.SetActive(low);
        }
        // Groups thousands with commas whatever the system's culture, and still prints a zero:
        // 12345 becomes 12,345.
        if (Current(m_goldTexts) is { } gold) gold.Text = m_goldNum.ToString("#,0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The low layer takes the same fill as the gauge, so the two cover the same stretch while the
    /// gauge's opacity pulses. The damage bar is left out because it moves at its own pace.
    /// </summary>
    private void SetGauge()
    {
        if (m_loveGaugeImage != null) m_loveGaugeImage.FillAmount = m_loveGaugeFillAmount;
        if (m_loveGaugeLowImage != null) m_loveGaugeLowImage.FillAmount = m_loveGaugeFillAmount;
    }

    // ---- template ----

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 20);
        root.AddComponent<UIRect>(r => r.Stretch());
        var overlay = Objects.Create("HPLowEffect", root).AddComponent<UIRawImage>(i =>
        {
            i.Stretch();
            i.Color = new Color(1f, 0f, 0.1f, 0f);
            i.RaycastTarget = false;
        });
        overlay.Owner.SetActive(false);
        var top = Objects.Create("Root", root);
        var topRect = top.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1125f, 400f)));
        var panel = UIBuild.Box(top, "Panel", new Vector2(0f, -10f), new Vector2(1085f, 290f), new Color(0.1f, 0.06f, 0.1f, 0.6f), 0.2f);
        panel.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1085f, 290f));
        var floor = UIBuild.Text(top, "Floor", Vector2.Zero, Vector2.Zero, 40f, Color.White, TextAnchor.MiddleLeft);
        floor.SetAnchor(new Vector2(0f, 1f), new Vector2(150f, -30f), new Vector2(700f, 70f));

        // the love gauge: a heart-pink bar with the damage bar behind and the low layer over it
        var gaugeRoot = Objects.Create("LoveGauge", top);
        gaugeRoot.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0f, 1f), new Vector2(150f, -115f), new Vector2(620f, 56f)));
        UIBuild.Box(gaugeRoot, "Back", Vector2.Zero, Vector2.Zero, new Color(0.15f, 0.05f, 0.08f), 0.5f).Stretch();
        UIImage Fill(string name, Color color) => Objects.Create(name, gaugeRoot).AddComponent<UIImage>(i =>
        {
            i.Stretch();
            // With stretched anchors a size delta of -8 leaves 4 units free on each side, where
            // the back shows as a rim.
            i.SizeDelta = new Vector2(-8f, -8f);
            i.Color = color;
            i.Roundness = 0.5f;
            i.ImageType = EImageType.Filled;
            i.RaycastTarget = false;
        });
        var damage = Fill("Damage", new Color(1f, 0.85f, 0.3f));
        var low = Fill("Low", new Color(0.6f, 0.05f, 0.2f));
        var gauge = Fill("Gauge", GaugeColor);
        UIBuild.Circle(top, "Heart", Vector2.Zero, 110f, new Color(1f, 0.35f, 0.6f)).SetAnchor(new Vector2(0f, 1f), new Vector2(30f, -95f), new Vector2(100f, 100f));

        // Makes one text for each language at the same spot, with the language's name as its font
        // key. They are not hidden here; OnCreate later switches off all but one.
        UIText[] PerLanguage(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, TextAnchor align)
        {
            var texts = new UIText[Languages];
            for (int i = 0; i < Languages; i++)
            {
                var t = Objects.Create(name + "_" + (ZorSystem.ELanguage)i, parent).AddComponent<UIText>(x =>
                {
                    x.SetAnchor(anchor, pos, size);
                    x.FontSize = fontSize;
                    x.FontKey = ((ZorSystem.ELanguage)i).ToString();
                    x.Color = color;
                    x.Alignment = align;
                    x.RaycastTarget = false;
                });
                texts[i] = t;
            }
            return texts;
        }
        var hp = PerLanguage("HP", top, new Vector2(0f, 1f), new Vector2(790f, -118f), new Vector2(130f, 76f), 60f, Color.White, TextAnchor.MiddleRight);
        var slash = UIBuild.Text(top, "Slash", Vector2.Zero, Vector2.Zero, 44f, new Color(1f, 1f, 1f, 0.8f));
        slash.SetAnchor(new Vector2(0f, 1f), new Vector2(920f, -125f), new Vector2(30f, 60f));
        slash.Text = "/";
        var hpMax = PerLanguage("HPMax", top, new Vector2(0f, 1f), new Vector2(950f, -125f), new Vector2(110f, 60f), 44f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft);

        var loveRoot = Objects.Create("Love", top);
        loveRoot.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0f, 1f), new Vector2(150f, -195f), new Vector2(380f, 80f)));
        UIBuild.Circle(loveRoot, "Icon", Vector2.Zero, 60f, new Color(1f, 0.41f, 0.7f)).SetAnchor(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(60f, 60f));
        var mission = PerLanguage("MissionLove", loveRoot, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(300f, 70f), 50f, new Color(1f, 0.75f, 0.88f), TextAnchor.MiddleLeft);

        var goldRoot = Objects.Create("Gold", top);
        goldRoot.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0f, 1f), new Vector2(560f, -195f), new Vector2(480f, 80f)));
        UIBuild.Circle(goldRoot, "Icon", Vector2.Zero, 60f, new Color(1f, 0.8f, 0.2f)).SetAnchor(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(60f, 60f));
        var gold = PerLanguage("Gold", goldRoot, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(400f, 70f), 50f, new Color(1f, 0.88f, 0.45f), TextAnchor.MiddleLeft);

        // The component looks up nothing by name, so each part it drives has to be handed over
        // here. The text arrays must have Languages entries, because Lang indexes them all.
        root.AddComponent<UIIngameHUD>(h =>
        {
            h.m_rootObject = topRect;
            h.m_loveRootObject = loveRoot;
            h.m_goldRootObject = goldRoot;
            h.m_loveTexts = hp;
            h.m_loveMaxTexts = hpMax;
            h.m_loveGaugeImage = gauge;
            h.m_loveGaugeDamageImage = damage;
            h.m_loveGaugeLowImage = low;
            h.m_goldTexts = gold;
            h.m_floorText = floor;
            h.m_missionLoveTexts = mission;
            h.m_hpLowEffectLawImage = overlay;
        });
    }
}
