using System.Globalization;
using Engine.Device;
using Engine.SceneGraph;
using Game.Outgame;

namespace Game.Debug;

/// <summary>The login bonus window on its own, opened for any day by the day buttons.</summary>
public sealed class DebugLoginBonusCheckScene : DebugSceneBase
{
    public UILoginBonus? m_uiLoginBonusClass;

    protected override bool NeedsCharacterTemplates => false;

    protected override void OnSceneStart()
    {
        QuietStart(null);
        var template = Templates.Get(UILoginBonus.PrefabPath);
        if (template == null)
        {
            Diagnostics.Error(nameof(DebugLoginBonusCheckScene), $"The login bonus template '{UILoginBonus.PrefabPath}' is not registered.");
            return;
        }
        m_uiLoginBonusClass = template.Instantiate(Owner.Transform).GetComponent<UILoginBonus>();
        m_uiLoginBonusClass?.Create();
        m_uiLoginBonusClass?.Close();
        // closing shows the status bar again; this scene has none
        UIUserStatusManager.Instance?.SetVisible(false);
    }

    protected override void OnSceneUpdate()
    {
        if (m_uiLoginBonusClass is not { IsAlive: true } bonus || bonus.Owner.ActiveSelf) return;
        var gui = DebugManager.Ensure();
        for (int day = 1; day <= UILoginBonus.DayCount; day++)
        {
            var rect = new Rect(10f + (day - 1) % 3 * 235f, 1300f + (day - 1) / 3 * 60f, 225f, 50f);
            if (gui.Button(rect, "Day " + day.ToString(CultureInfo.InvariantCulture))) OnClickStartButton(day);
        }
    }

    /// <summary>Opens the window for the day unless it is showing.</summary>
    public void OnClickStartButton(int day)
    {
        if (m_uiLoginBonusClass is not { IsAlive: true } bonus || bonus.Owner.ActiveSelf) return;
        bonus.Open(day);
    }
}
