/*
 * Asks for the player's name and then starts the first stage. Closing the name window moves the
 * scene to StageStart, whose routine sends the request, waits for the answer and either goes on
 * through the loading scene or shows the error dialog and returns to NameInput.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>The last step of a first run: the player names the character and the first stage starts.</summary>
public sealed class NameInputScene : SceneBase
{
    public enum EState { None = 0, NameInput = 1, StageStart = 2, NextScene = 3 }

    public UINameInput? m_uiNameInputClass;
    private EState m_state = EState.None;

    public EState State => m_state;

    protected override void OnStart()
    {
        StartSceneBase();
        UIUserStatusManager.Instance?.SetVisible(false);
        CameraManager.Instance?.Init(CameraManager.ECameraType.Other);
        string name = DataManager.Instance?.UserData.m_name ?? "";
        m_uiNameInputClass?.Create(name, UINameInput.EDispMode.FirstNameInput, OnNameInputClose);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
        ChangeState(EState.NameInput);
    }

    private void OnNameInputClose() => ChangeState(EState.StageStart);

    public void ChangeState(EState state)
    {
        m_state = state;
        // StageStart is the one state with work of its own; the others are only recorded.
        if (state == EState.StageStart) StartRoutine(StageStart());
    }

    private IEnumerator StageStart()
    {
        OutgameRequest.ShowLoading(true);
        var net = NetManager.Instance;
        net?.StageStart(StageData.FirstPlayStageID);
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        // A missing network manager is handled like a failed request, so net can be used freely
        // below.
        if (!OutgameRequest.Succeeded || net == null)
        {
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
            ChangeState(EState.NameInput);
            yield break;
        }
        ChangeState(EState.NextScene);
        var data = DataManager.Instance;
        // The play data is set up with the stage code from the server's answer before the scene
        // change is asked for.
        data?.IngamePlayData.InitStageStart(StageData.FirstPlayStageID, net.UserData.stage_code);
        string sceneName = StageData.GetStageInfo(StageData.FirstPlayStageID)?.m_stageSceneName ?? "";
        // TryParse also accepts plain numbers, so IsDefined rejects values that name no scene. An
        // empty or unknown name changes no scene.
        if (Enum.TryParse<SequenceManager.ESceneType>(sceneName, out var next) && Enum.IsDefined(next))
        {
            // The target is set first, because LoadingScene reads it once its templates are
            // loaded.
            LoadingScene.s_nextScene = next;
            SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.LoadingScene);
        }
    }

    internal static void Build(Scene scene)
    {
        OutgameLayout.SceneCanvas<NameInputScene>(scene, OutgameLayout.Night, out var controller);
        var window = Templates.Get(OutgameScenes.NameSelectPath)?.Instantiate(controller.Owner.Transform);
        controller.m_uiNameInputClass = window?.GetComponent<UINameInput>();
    }
}
