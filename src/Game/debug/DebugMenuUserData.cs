using System.Globalization;
using Game.App;
using Game.Data;

namespace Game.Debug;

/// <summary>The local save's serial counter and language, and a reset of the save record in memory.</summary>
public sealed class DebugMenuUserData : DebugMenuBase
{
    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        var data = DataManager.Instance;
        Heading(gui, "UserData");
        gui.Label(Row(0), "SerialNo: " + (data?.LocalUserData.m_itemSerialNoCount ?? 0).ToString(CultureInfo.InvariantCulture));
        gui.Label(Row(1), "Lang: " + ZorSystem.GetLanguage());
        if (!gui.Button(Row(2), "Data Reset")) return;
        data?.LocalUserData.Reset();
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.TitleScene);
        CloseMenu();
    }
}
