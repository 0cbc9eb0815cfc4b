using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;

namespace Game.Outgame;

/// <summary>Makes sure the character templates are loaded, behind the loading overlay, then goes on to the scene it was told.</summary>
public sealed class LoadingScene : SceneBase
{
    public enum EState { None = 0, LoadAssets = 1, NextScene = 2 }

    /// <summary>The scene after loading; Invalid when unset. Not cleared after use.</summary>
    public static SequenceManager.ESceneType s_nextScene = SequenceManager.ESceneType.Invalid;

    /// <summary>
    /// How long (unscaled seconds) the scene waits for the templates. A template that never
    /// arrives ends the wait with the network error dialog and the way back to the title.
    /// </summary>
    public static float CharacterLoadTimeoutSeconds { get; set; } = 60f;

    private EState m_state = EState.None;

    public EState State => m_state;

    public static void SetNextScene(SequenceManager.ESceneType nextScene) => s_nextScene = nextScene;

    protected override void OnStart()
    {
        StartSceneBase();
        UIUserStatusManager.Instance?.SetVisible(false);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
        ChangeState(EState.LoadAssets);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.LoadAssets:
                StartRoutine(LoadAssets());
                break;
            case EState.NextScene:
                if (s_nextScene == SequenceManager.ESceneType.Invalid)
                {
                    Log.Error("Error. NextScene Invalid");
                    Diagnostics.Warning(nameof(LoadingScene), "No scene to go on to was set; the loading scene stays.");
                    break;
                }
                SequenceManager.Instance?.ChangeScene(s_nextScene);
                break;
        }
    }

    private IEnumerator LoadAssets()
    {
        var resources = ResourceManager.Instance;
        OutgameRequest.ShowLoading(true);
        resources?.LoadCharacterPrefabAsync();
        double deadline = Clock.UnscaledTime + CharacterLoadTimeoutSeconds;
        while (resources != null && !resources.IsLoadCompletedCharacterPrefab())
        {
            if (Clock.UnscaledTime >= deadline)
            {
                OutgameRequest.ShowLoading(false);
                Diagnostics.Warning(nameof(LoadingScene), $"The character templates did not load within {CharacterLoadTimeoutSeconds:0} s.");
                OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, (int)Protocol.EGameErrorCode.None);
                yield break;
            }
            yield return null;
        }
        OutgameRequest.ShowLoading(false);
        ChangeState(EState.NextScene);
    }

    internal static void Build(Scene scene) => OutgameLayout.SceneCanvas<LoadingScene>(scene, OutgameLayout.Night, out _);
}
