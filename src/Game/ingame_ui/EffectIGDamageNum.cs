/*
 * Shows one number over a target and then removes its own object. BuildTemplate makes one disabled
 * text per style, and PlayEffect or PlayEffectGold starts the Play routine, which picks the text
 * by the style's index, sizes, fills and places it. BuildSequence then animates it, and the end of
 * its move tween destroys the object, so the base class's particle rule plays no part here.
 */
using System.Collections;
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

/// <summary>A floating number over a character: damage, heal, absorb or gold, or the miss text.</summary>
public sealed class EffectIGDamageNum : EffectBase
{
    public enum EDamageNumType { Damage = 0, Heal = 1, Absorption = 2, GoldGet = 3, Max = 4 }

    public enum EState { Standby, Draw, Disappear, End }

    public const string MissTextKey = "INGAME_DAMAGE_MISS";
    public const float ScaleTime = 0.5f;
    public const float FadeOutTime = 0.2f;
    public static readonly Vector3 DrawOffset = new(0f, 1.5f, 0f);
    public static readonly Vector3 DrawGoldOffset = new(0.15f, 1.5f, 0f);
    /// <summary>
    /// Indexed by the number of EDamageNumType, like DamageNumSEs below, so a new style needs an
    /// entry in both and a text at the same position in BuildTemplate.
    /// </summary>
    public static readonly Vector3[] DrawOffsets = { DrawOffset, DrawOffset, DrawOffset, DrawGoldOffset };
    public static readonly ESound[] DamageNumSEs = { ESound.SE_IG_Damage, ESound.Invalid, ESound.SE_IG_DamageAbsorption, ESound.Invalid };

    // the critical hit's own look: larger and hotter than the plain damage style
    private static readonly Color CriticalColor = new(1f, 0.25f, 0.15f);
    private const float CriticalSizeRate = 1.3f;

    public UIText[] m_damageNumTexts = Array.Empty<UIText>();
    public UIText? m_currentText;
    public string m_missText = "";

    /// <summary>The style of a kind of hit.</summary>
    public static EDamageNumType DamageNumTypes(EDamageType type) => type switch
    {
        EDamageType.Heal => EDamageNumType.Heal,
        EDamageType.Absorption => EDamageNumType.Absorption,
        _ => EDamageNumType.Damage,
    };

    /// <summary>The text shown for a value in a style: plain digits, a smaller G after gold, the miss text below 0.</summary>
    public static string FormatValue(int value, EDamageNumType style, float fontSize, string missText)
    {
        if (value < 0) return missText;
        string digits = value.ToString(CultureInfo.InvariantCulture);
        if (style != EDamageNumType.GoldGet) return digits;
        // The G takes three quarters of the given size, cut to a whole number: 66 gives 49.5,
        // written as 49.
        return digits + "<size=" + ((int)(0.75f * fontSize)).ToString("#,0", CultureInfo.InvariantCulture) + ">G</size>";
    }

    /// <summary>The size of the scale punch of a damage number.</summary>
    public static float PunchSize(int value, bool isCritical) => isCritical ? 0.5f : value == -1 ? 0.05f : 0.25f;

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 400);
        // The order must follow EDamageNumType, since Play uses the style's number as the index
        // into the texts made from this list.
        var styles = new (string Name, Color Color, float Size)[]
        {
            ("Damage", new Color(1f, 0.92f, 0.75f), 78f),
            ("Heal", new Color(0.45f, 1f, 0.5f), 72f),
            ("Absorption", new Color(0.75f, 0.55f, 1f), 72f),
            ("GoldGet", new Color(1f, 0.85f, 0.2f), 66f),
        };
        var texts = new List<UIText>();
        foreach (var s in styles)
        {
            var o = Objects.Create(s.Name, root);
            var t = o.AddComponent<UIText>(t =>
            {
                // With both anchors at zero, Place can write a screen point divided by the canvas
                // scale straight into AnchoredPosition.
                t.AnchorMin = Vector2.Zero;
                t.AnchorMax = Vector2.Zero;
                t.SizeDelta = new Vector2(400, 120);
                t.FontSize = s.Size;
                t.Color = s.Color;
                t.HorizontalOverflow = EHorizontalOverflow.Overflow;
                t.Enabled = false;
            });
            texts.Add(t);
        }
        root.AddComponent<EffectIGDamageNum>(e => { e.m_damageNumTexts = texts.ToArray(); e.EffectID = EEffect.FX_IG_003_DamageNum; });
    }

    protected override void OnCreateEffect()
    {
        m_particeArray = null;
        m_isAutoDelete = false;
        m_isActive = false;
        m_missText = TextData.GetText(MissTextKey);
        // An empty table entry would leave a miss invisible, so a fixed word stands in.
        if (string.IsNullOrEmpty(m_missText)) m_missText = "MISS";
        foreach (var t in m_damageNumTexts) t.Enabled = false;
    }

    protected override void OnUpdateEffect() { }

    public void PlayEffect(EDamageType damageType, SceneObject? target, int value, bool isCritical) =>
        StartRoutine(Play(DamageNumTypes(damageType), target, value, isCritical));

    public void PlayEffectGold(SceneObject? target, int value) => StartRoutine(Play(EDamageNumType.GoldGet, target, value, false));

    private IEnumerator Play(EDamageNumType style, SceneObject? target, int value, bool isCritical)
    {
        // The target may be destroyed during this one-frame wait, so it is checked after the wait
        // and not in PlayEffect.
        yield return null;
        if (!target.IsAlive() || m_damageNumTexts.Length <= (int)style)
        {
            // nothing to float over: the number goes without a sound or a trace
            Objects.Destroy(Owner);
            yield break;
        }
        var text = m_damageNumTexts[(int)style];
        m_currentText = text;
        text.Enabled = true;
        var lang = ZorSystem.GetLanguage();
        text.FontKey = ZorSystem.Instance?.GetFontData(lang) ?? lang.ToString();
        // The size factors multiply in turn, each result cut to a whole number: Vietnamese
        // critical damage goes from 78 to 109 and then to 141. They must all come before
        // FormatValue, which derives the size of the gold G from the final font size.
        if (lang == ZorSystem.ELanguage.VN) text.FontSize = (int)(1.4f * text.FontSize);
        if (isCritical && style == EDamageNumType.Damage)
        {
            text.Color = CriticalColor;
            text.FontSize = (int)(CriticalSizeRate * text.FontSize);
        }
        if (value < 0) text.FontSize = (int)(0.75f * text.FontSize);
        text.Text = FormatValue(value, style, text.FontSize, m_missText);

        // Zero plays the miss sound but still shows the digit 0, because FormatValue swaps in the
        // miss text only below zero.
        var sound = value <= 0 ? ESound.SE_IG_AttackMiss : DamageNumSEs[(int)style];
        if (sound != ESound.Invalid) SoundManager.Instance?.PlaySE(sound);

        // Placing comes before BuildSequence, which reads the anchored height to work out where
        // the move ends.
        Place(text, target!.Transform.Position + DrawOffsets[(int)style]);
        BuildSequence(text, style, value, isCritical).Play();
    }

    private static void Place(UIText text, Vector3 world)
    {
        var cam = Camera.Main;
        var canvas = text.Canvas;
        // Without a camera or canvas the text stays where it is, but Play still runs the sequence,
        // so the object is removed all the same.
        if (cam == null || canvas == null) return;
        var screen = cam.WorldToScreenPoint(world);
        // Dividing turns screen pixels into canvas units: at a scale factor of 2, pixel 600
        // becomes 300.
        text.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
    }

    private Sequence BuildSequence(UIText text, EDamageNumType style, int value, bool isCritical)
    {
        var seq = Tweens.Sequence();
        seq.SetTarget(text);
        float endY = text.AnchoredPosition.Y + 20f;
        var t = text.Transform;
        switch (style)
        {
            case EDamageNumType.Damage:
                // A critical punches by 0.5 whatever its value, a value of exactly -1 by 0.05, and
                // the rest by 0.25.
                float a = PunchSize(value, isCritical);
                seq.Append(t.PunchScale(new Vector3(a), ScaleTime, 10, 1f));
                break;
            case EDamageNumType.Absorption:
                // Absorption shrinks from 1.5 to normal size and later sinks 20 units, whereas the
                // other styles rise by 20.
                t.LocalScale = new Vector3(1.5f);
                seq.Append(t.ScaleTo(1f, ScaleTime).SetEase(EEase.OutBack));
                endY = text.AnchoredPosition.Y - 20f;
                break;
            default:
                t.LocalScale = Vector3.Zero;
                seq.Append(t.ScaleTo(1f, ScaleTime).SetEase(EEase.OutBack));
                break;
        }
        seq.Append(text.FadeTo(0f, FadeOutTime));
        var move = Tweens.To(() => text.AnchoredPosition.Y, y => text.AnchoredPosition = text.AnchoredPosition with { Y = y }, endY, FadeOutTime);
        move.SetTarget(text);
        move.OnComplete(() => Objects.Destroy(Owner));
        // Join runs the move alongside the fade appended just before it, so the number holds its
        // place for the 0.5 seconds of scaling, then drifts and fades together for 0.2, and the
        // object goes at about 0.7 seconds.
        seq.Join(move);
        return seq;
    }
}
