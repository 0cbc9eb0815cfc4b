using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// The end of a stage in the window: the clear cut-scene mid-way, the clear screen with its rows
/// counted (the cut-scene and the count skipped), and the game-over screen on its continue choice
/// and on the give-up result with the death line.
/// </summary>
public static class ResultScreenSmokeScenes
{
    public const string CutSceneName = "ClearCutSceneSmoke";
    public const string ClearName = "GameClearSmoke";
    public const string GameOverName = "GameOverSmoke";
    public const string GameOverResultName = "GameOverResultSmoke";

    public const int ClearStageID = 1;
    public const int GameOverStageID = 12;

    public static void Register()
    {
        SceneRegistry.Register(CutSceneName, scene => Boot(scene, s => BuildClear(s, false)));
        SceneRegistry.Register(ClearName, scene => Boot(scene, s => BuildClear(s, true)));
        SceneRegistry.Register(GameOverName, scene => Boot(scene, s => BuildGameOver(s, false)));
        SceneRegistry.Register(GameOverResultName, scene => Boot(scene, s => BuildGameOver(s, true)));
        SmokeScenes.List(CutSceneName);
        SmokeScenes.List(GameOverName);
        SmokeScenes.ListPerLanguage(ClearName);
        SmokeScenes.ListPerLanguage(GameOverResultName);
    }

    private static void Boot(Scene scene, Action<Scene> build)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<DebugSceneKit.SystemBootstrap>(b => b.Build = _ => build(scene));
    }

    /// <summary>A run as the stage leaves it: gold picked up, monsters struck down, the floor explored; no server code, so nothing is settled.</summary>
    private static IngamePlayData PrepareRun(int stageID)
    {
        string? json = Resources.LoadText("MasterData/ServerConfig");
        if (json != null) ConfigData.ServerConfigs ??= Protocol.ProtocolJson.Deserialize<Protocol.ResponseConfigsData>(json);
        MonsterData.InitIfEmpty();
        var data = DataManager.Instance!;
        data.UserData.Name = "Mia";
        var run = data.IngamePlayData;
        run.Reset();
        run.InitStageStart(stageID, IngamePlayData.DebugStageCode);
        run.m_stageGetGold = 1280;
        for (int i = 0; i < 12; i++) run.AddKillMonster(i % 3 == 0 ? EMonster.MO_005_SIK_001 : EMonster.MO_002_KAT_001);
        run.m_isTouha = true;
        return run;
    }

    private static void BuildClear(Scene scene, bool skipped)
    {
        var run = PrepareRun(ClearStageID);
        run.m_isClear = true;
        EventClearScene.Build(scene);
        if (skipped) scene.Create("Director").AddComponent<ClearDirector>();
    }

    /// <summary>Taps through the cut-scene and the count as a player in a hurry would.</summary>
    private sealed class ClearDirector : Component
    {
        protected override void OnStart() => StartRoutine(Run());

        private static IEnumerator Run()
        {
            EventClearScene? cut = null;
            while ((cut = SceneBase.Instance as EventClearScene) is not { State: EventClearScene.EState.ShowEvent }) yield return null;
            while (cut.State == EventClearScene.EState.ShowEvent)
            {
                cut.OnClickSkipButton();
                yield return null;
            }
            var screen = cut.m_gameClearClass;
            while (screen is { State: UIGameClear.EState.ShowProduction })
            {
                screen.OnClickSkipButton();
                yield return null;
            }
        }
    }

    private static void BuildGameOver(Scene scene, bool result)
    {
        var run = PrepareRun(GameOverStageID);
        run.m_isTouha = false;
        run.m_deadType = IngamePlayData.EDeadType.Monster;
        run.m_killedMonster = EMonster.MO_014_OKM_001;
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.18f, 0.2f, 0.26f));
        CameraManager.Instance?.Init(CameraManager.ECameraType.NoUse);
        StageScreenTemplates.EnsureRegistered();
        var screen = Templates.Get(UIGameOver.PrefabPath)!.Instantiate(null).GetComponent<UIGameOver>()!;
        screen.Close();
        // a seed whose first draw offers the ad continue
        int seed = 0;
        do ZorRandom.SetRandomSeed(++seed);
        while (ZorRandom.RandomRate() >= ConfigData.GameOverVideoAdsButtonRandomRate);
        ZorRandom.SetRandomSeed(seed);
        screen.Open();
        if (result) screen.ChangeState(UIGameOver.EState.ShowResult);
    }
}
