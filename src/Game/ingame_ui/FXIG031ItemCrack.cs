/*
 * Shows a short banner about an item together with a red screen flash, then destroys itself.
 * BuildTemplate creates the canvas, flash image and text group and links them to the component;
 * Create fills in the text, shifts the banner below those already showing and plays the sequence.
 * The static list s_createdThisObjects is the shared state: its count sets the shift, so each
 * banner joins it in Create and leaves it when its sequence ends or it is destroyed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Data;

namespace Game.IngameUI;

/// <summary>
/// The banner that announces a cracked or broken item, over a short red flash of the screen.
/// Banners on screen at the same time stack downwards.
/// </summary>
public sealed class FXIG031ItemCrack : Component
{
    public enum EType { Invalid = -1, Crack = 0, Break = 1, Max = 2 }

    /// <summary>
    /// Indexed by the value of EType, so the order has to match: Crack is 0 and Break is 1.
    /// </summary>
    public static readonly string[] BaseTexts = { "INGAME_LOG_ITEM_CRACK", "INGAME_LOG_ITEM_BREAK" };
    public static readonly Color FlashMinColor = new(1f, 0f, 0f, 0f);
    public static readonly Color FlashMaxColor = new(1f, 0f, 0f, 0.1f);
    public const float StackStep = 50f;

    /// <summary>The banners now on screen, shared by all.</summary>
    public static readonly List<FXIG031ItemCrack> s_createdThisObjects = new();

    public UIImage? m_flashImage;
    public UICanvasGroup? m_textGroup;
    public UIText? m_text;

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 450);
        var flash = Objects.Create("Flash", root).AddComponent<UIImage>(i => { i.Stretch(); i.Color = FlashMinColor; i.RaycastTarget = false; });
        var groupObj = Objects.Create("TextGroup", root);
        groupObj.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 110)));
        var group = groupObj.AddComponent<UICanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        Objects.Create("Back", groupObj).AddComponent<UIImage>(i =>
        {
            i.Stretch();
            i.Color = new Color(0.08f, 0.02f, 0.02f, 0.78f);
            i.Roundness = 0.4f;
            i.RaycastTarget = false;
        });
        var text = Objects.Create("Text", groupObj).AddComponent<UIText>(t =>
        {
            t.Stretch();
            t.FontSize = 48f;
            t.Color = Color.White;
            t.HorizontalOverflow = EHorizontalOverflow.Overflow;
        });
        root.AddComponent<FXIG031ItemCrack>(c => { c.m_flashImage = flash; c.m_textGroup = group; c.m_text = text; });
    }

    /// <summary>The banner's line: the base text with the item's name in green, line breaks as blanks.</summary>
    public static string BuildText(EType type, string itemTextKey)
    {
        // Invalid and Max lie outside BaseTexts; they give an empty line instead of an index
        // error.
        if (type is < EType.Crack or >= EType.Max) return "";
        string name = "<color=#00FF00>" + TextData.GetText(itemTextKey) + "</color>";
        // The pair "\r\n" is replaced before the single '\n', so a Windows line break becomes one
        // blank and leaves no stray '\r' behind.
        return TextData.GetText(BaseTexts[(int)type]).Replace("<ITEM>", name, StringComparison.Ordinal).Replace("\r\n", " ").Replace('\n', ' ');
    }

    public void Create(EType type, string itemTextKey)
    {
        if (m_text != null)
        {
            m_text.Text = BuildText(type, itemTextKey);
            m_text.FontKey = Game.App.ZorSystem.Instance?.GetFontData(Game.App.ZorSystem.GetLanguage()) ?? m_text.FontKey;
        }
        // Dead entries are dropped before the count is used, otherwise they would push the new
        // banner too far down.
        s_createdThisObjects.RemoveAll(b => !b.IsAlive);
        if (m_textGroup != null)
        {
            var rect = m_textGroup.Owner.GetComponent<UIRect>();
            // This banner is not in the list yet, so the count is the number of earlier ones: the
            // first stays in place, the second moves down 50 and the third 100.
            if (rect != null) rect.AnchoredPosition -= new Vector2(0f, StackStep * s_createdThisObjects.Count);
        }
        var seq = Tweens.Sequence();
        seq.SetTarget(Owner);
        if (m_flashImage != null && m_textGroup != null)
        {
            m_flashImage.Color = FlashMinColor;
            m_textGroup.Alpha = 0f;
            seq.Append(m_flashImage.ColorTo(FlashMaxColor, 0.1f).SetEase(EEase.Linear));
            seq.Join(m_textGroup.FadeTo(1f, 0.1f).SetEase(EEase.Linear));
            seq.Append(m_flashImage.ColorTo(FlashMinColor, 0.1f).SetEase(EEase.Linear));
            // The alpha is already 1, so this fade only holds the text for a second, while the
            // flash joined with it is over after 0.1 s. The fade-out follows the longer of the
            // two.
            seq.Join(m_textGroup.FadeTo(1f, 1f).SetEase(EEase.Linear));
            seq.Append(m_textGroup.FadeTo(0f, 0.25f).SetEase(EEase.Linear));
        }
        else
        {
            // Matches the length of the animated branch, 0.1 + 1 + 0.25 s, so a banner lacking its
            // parts keeps its place in the stack equally long.
            seq.AppendInterval(1.35f);
        }
        seq.AppendCallback(() =>
        {
            // Frees the place in the stack at once; the second Remove in OnDestroy then finds
            // nothing and does no harm.
            s_createdThisObjects.Remove(this);
            Objects.Destroy(Owner);
        });
        seq.Play();
        s_createdThisObjects.Add(this);
    }

    // a banner taken away with its scene must not hold a place in the stack
    protected override void OnDestroy() => s_createdThisObjects.Remove(this);
}
