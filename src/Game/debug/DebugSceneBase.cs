using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;

namespace Game.Debug;

/// <summary>
/// The controller base of the developer scenes. A debug scene is opened on its own, so on its
/// first start it brings the system up and, when it needs them, loads the character templates
/// itself (it has no place in the scene list for the loading scene to come back to). Only then do
/// the derived scene's first-start and per-frame hooks run.
/// </summary>
public abstract class DebugSceneBase : Component
{
    private bool m_isPrepared;

    /// <summary>Whether the first-start work has run; the per-frame hook waits for it.</summary>
    public bool IsPrepared => m_isPrepared;

    /// <summary>Scenes that show characters say so; the others skip the template load.</summary>
    protected virtual bool NeedsCharacterTemplates => true;

    protected sealed override void OnCreate() => OnSceneCreate();

    protected sealed override void OnStart() => StartRoutine(Prepare());

    protected sealed override void OnUpdate()
    {
        if (m_isPrepared) OnSceneUpdate();
    }

    /// <summary>The creation hook: runs when the controller is made, before the system is up.</summary>
    protected virtual void OnSceneCreate() { }

    /// <summary>The first-start hook: runs once the system (and the templates, when needed) are ready.</summary>
    protected virtual void OnSceneStart() { }

    /// <summary>The per-frame hook, from the frame after the first start on.</summary>
    protected virtual void OnSceneUpdate() { }

    private IEnumerator Prepare()
    {
        yield return ZorSystem.CreateSystemAndWait();
        if (NeedsCharacterTemplates) yield return LoadCharacterTemplates();
        m_isPrepared = true;
        OnSceneStart();
    }

    /// <summary>
    /// Loads the character templates unless they are in already. The asset service gives up on a
    /// template that never answers and puts a stand-in in its place, so this wait ends.
    /// </summary>
    public static IEnumerator LoadCharacterTemplates()
    {
        var resources = ResourceManager.Instance;
        if (resources == null)
        {
            Diagnostics.Warning(nameof(DebugSceneBase), "There is no asset service; the character templates are not loaded.");
            yield break;
        }
        if (resources.IsLoadCompletedCharacterPrefab()) yield break;
        resources.LoadCharacterPrefabAsync();
        while (resources.IsAlive && !resources.IsLoadCompletedCharacterPrefab()) yield return null;
    }

    /// <summary>What most test scenes do first: no status bar, no music, the camera rig for the scene and a fade in.</summary>
    protected static void QuietStart(Game.IngameUI.CameraManager.ECameraType? cameraType)
    {
        Game.Outgame.UIUserStatusManager.Instance?.SetVisible(false);
        SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        if (cameraType is { } type) Game.IngameUI.CameraManager.Instance?.Init(type);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
    }
}
