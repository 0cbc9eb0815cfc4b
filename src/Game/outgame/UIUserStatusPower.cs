/*
 * Shows one player stat as text and refreshes it on each update. Build creates the plate, label
 * and per-language texts and attaches the subclass given as T; OnCreate then caches the text
 * templates. OnUpdate gets the value, preview and multiplier through the subclass's overrides, and
 * Compose picks the template and fills it in.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The player's attack or defence on the bar: the value, its buff or debuff multiplier, or a
/// before/after preview of an item.
/// </summary>
public abstract class UIUserStatusPower : Component
{
    public UIText? m_labelText;
    /// <summary>
    /// One slot per language; OnUpdate writes the one for the device language.
    /// </summary>
    public UIText?[] m_powerTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    private string m_afterPowerText = "";
    private string m_plusAfterPowerText = "";
    private string m_minusAfterPowerText = "";
    private string m_powerBuffText = "";
    private string m_powerDebuffText = "";

    protected abstract string LabelKey { get; }
    /// <summary>
    /// Value and After read the manager's shared PlayerParamInfo, Multiplier the player. After
    /// returns a negative number when there is no preview.
    /// </summary>
    protected abstract int Value(UIUserStatusManager.PlayerParamInfo info);
    protected abstract int After(UIUserStatusManager.PlayerParamInfo info);
    protected abstract float Multiplier(Player player);

    /// <summary>
    /// Looks the templates up once, so OnUpdate needs no text lookup. The label must be assigned
    /// before this runs, or it gets no text.
    /// </summary>
    protected override void OnCreate()
    {
        OutgameLayout.ShowDeviceLanguage(m_powerTexts);
        m_afterPowerText = TextData.GetText("UI_PLAYER_PARAM_POWER_AFTER");
        m_plusAfterPowerText = TextData.GetText("UI_PLAYER_PARAM_POWER_AFTER_PLUS");
        m_minusAfterPowerText = TextData.GetText("UI_PLAYER_PARAM_POWER_AFTER_MINUS");
        m_powerBuffText = TextData.GetText("UI_PLAYER_PARAM_POWER_BUFF");
        m_powerDebuffText = TextData.GetText("UI_PLAYER_PARAM_POWER_DEBUFF");
        if (m_labelText != null) m_labelText.Text = TextData.GetText(LabelKey);
    }

    protected override void OnUpdate()
    {
        var info = UIUserStatusManager.Instance?.PlayerParams;
        var text = OutgameLayout.DeviceLanguageText(m_powerTexts);
        if (info == null || text == null) return;
        var player = PlayerManager.Instance?.PlayerClass is { } p && p.IsAlive() ? p : null;
        // With no living player the multiplier is 1, which adds no buff or debuff text.
        text.Text = Compose(Value(info), After(info), player == null ? 1f : Multiplier(player));
    }

    /// <summary>The shown text of a value, a preview (-1 for none) and the multiplier of the player's statuses.</summary>
    public string Compose(int value, int after, float multiplier)
    {
        string n = value.ToString(CultureInfo.InvariantCulture);
        // A preview wins over the multiplier, and 0 is a valid preview. For a value of 10, an
        // after of 12 takes the plus template, 8 the minus one and 10 the neutral one.
        if (after >= 0)
        {
            string format = value < after ? m_plusAfterPowerText : after < value ? m_minusAfterPowerText : m_afterPowerText;
            return Fill(format, n, after.ToString(CultureInfo.InvariantCulture));
        }
        // The cast drops the fraction, so 2.5 is shown as 2.
        if (multiplier > 1f) return Fill(m_powerBuffText, n, ((int)multiplier).ToString(CultureInfo.InvariantCulture));
        // A debuff is shown as its divisor: 0.5 becomes 1 / 0.5 = 2. The test above 0 keeps zero
        // out of the division, and such a multiplier shows the plain value.
        if (multiplier < 1f && multiplier > 0f) return Fill(m_powerDebuffText, n, ((int)(1f / multiplier)).ToString(CultureInfo.InvariantCulture));
        return n;
    }

    /// <summary>
    /// The order of the two replacements is harmless, since the closing bracket keeps "&lt;N&gt;"
    /// from matching inside "&lt;N2&gt;". A template "&lt;N&gt;/&lt;N2&gt;" with 10 and 12 gives
    /// "10/12".
    /// </summary>
    private static string Fill(string format, string n, string n2) =>
        format.Replace("<N>", n, StringComparison.Ordinal).Replace("<N2>", n2, StringComparison.Ordinal);

    internal static T Build<T>(SceneObject parent, string name, Vector2 position) where T : UIUserStatusPower, new()
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<UIImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = new Vector2(0.5f, 1f);
            i.AnchoredPosition = position;
            i.SizeDelta = new Vector2(360f, 90f);
            i.Color = new Color(0.07f, 0.06f, 0.12f, 0.82f);
            i.Roundness = 0.5f;
            i.RaycastTarget = false;
        });
        var label = UIBuild.Text(o, "Label", new Vector2(-110f, 0f), new Vector2(130f, 80f), 42f, OutgameLayout.Gold);
        label.RaycastTarget = false;
        var texts = OutgameLayout.LanguageTexts(o, "Power", new Vector2(60f, 0f), new Vector2(220f, 80f), 46f, Color.White, TextAnchor.MiddleLeft);
        return o.AddComponent<T>(c =>
        {
            c.m_labelText = label;
            c.m_powerTexts = texts;
        });
    }
}
