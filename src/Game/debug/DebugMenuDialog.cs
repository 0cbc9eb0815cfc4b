using Game.App;
using Game.Data;

namespace Game.Debug;

/// <summary>Opens the book reward dialog, or the shared dialog with any message type.</summary>
public sealed class DebugMenuDialog : DebugMenuBase
{
    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        var dialogs = DialogManager.Instance;
        if (gui.Button(Row(0), "MessageDialogDiamond"))
        {
            // a monster's own name, so the notice reads as a real one does
            string nameKey = MonsterData.GetMonsterInfo(EMonster.MO_001_SSW_001)?.NameKey ?? "";
            dialogs?.CreateMessageDialogDiamond()?.Open(UIMessageDialogDiamond.EType.Monster, nameKey, 10, 1);
            CloseMenu();
            return;
        }
        int row = 2;
        for (var type = UIMessageDialog.EMessageType.Invalid + 1; type < UIMessageDialog.EMessageType.Max; type++)
        {
            if (!Enum.IsDefined(type)) continue;
            var rect = Row(row % 22, row < 22 ? 0f : 360f);
            row++;
            if (!gui.Button(rect, type.ToString())) continue;
            dialogs?.UIMessageDialogClass?.Open(new UIMessageDialog.Param { m_messageType = type });
            CloseMenu();
            return;
        }
    }
}
