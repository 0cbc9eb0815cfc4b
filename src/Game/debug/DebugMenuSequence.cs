/*
 * Draws one button per listed scene, starting a row below the first, and on a press closes the
 * menu and asks the sequencer for that scene.
 */
using Game.App;

namespace Game.Debug;

/// <summary>Changes to any scene of its list through the scene sequencer.</summary>
public sealed class DebugMenuSequence : DebugMenuBase
{
    public List<SequenceManager.ESceneType> m_sceneTypeList = new()
    {
        SequenceManager.ESceneType.TitleScene,
        SequenceManager.ESceneType.LoadingScene,
        SequenceManager.ESceneType.WorldMapScene,
        SequenceManager.ESceneType.NameInputScene,
    };

    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        Heading(gui, "DebugMenuSequence");
        for (int i = 0; i < m_sceneTypeList.Count; i++)
        {
            var scene = m_sceneTypeList[i];
            if (!gui.Button(Row(i + 1), scene.ToString())) continue;
            // Closing destroys this menu's object, so the method returns right after the change
            // instead of drawing further buttons.
            CloseMenu();
            SequenceManager.Instance?.ChangeScene(scene);
            return;
        }
    }
}
