using Game.IngameUI;

namespace Game.Debug;

/// <summary>The sound board scene: every music track, jingle and game sound as a button, with the music stopped first.</summary>
public sealed class DebugSoundScene : DebugSceneBase
{
    /// <summary>The check run's own presses, so a run without anyone at the keys still plays something.</summary>
    public bool m_playDemo;

    protected override bool NeedsCharacterTemplates => false;

    protected override void OnSceneStart()
    {
        QuietStart(CameraManager.ECameraType.Other);
        SoundBoardView.Build(Owner, m_playDemo);
    }
}
