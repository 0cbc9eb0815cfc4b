using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>
/// The stage scene's controller: it hides the status bar, runs at 60 frames a second, takes the
/// world map's banner down, turns on the in-game tap ripple and, started without a run in
/// progress, gives the run record the scene's own stage.
/// </summary>
public sealed class DungeonScene : SceneBase
{
    /// <summary>The stage the scene plays when started without a run in progress; -1 for none.</summary>
    public int m_stageID = -1;

    protected override void OnStart()
    {
        StartSceneBase();
        ApplyStageStart();
    }

    /// <summary>
    /// The stage scene's own start steps. A scene entered on its own has no system yet when it
    /// starts, so its direct entry runs these again once the system is up.
    /// </summary>
    internal void ApplyStageStart()
    {
        Game.Outgame.UIUserStatusManager.Instance?.SetVisible(false);
        ZorSystem.Instance?.SetFrameRate(ZorSystem.EFrameRate.FPS_60);
        AdMobManager.Instance?.DestroyBanner();
        var effects = EffectManager.Instance;
        if (effects != null) effects.m_isUITouchEffectIG = true;
        var data = DataManager.Instance;
        if (data != null && data.IngamePlayData.StageInfo == null && m_stageID != -1)
        {
            StageScene.BeginDirectRun(data, m_stageID);
        }
    }
}

public static class StageScene
{
    /// <summary>Builds the scene: controller, managers and light; the system's camera rig views it and the turn flow sets the rest up.</summary>
    public static void Build(Scene scene) => BuildStage(scene);

    /// <summary>As <see cref="Build"/>, giving the scene's controller back to a caller that sets it further.</summary>
    public static DungeonScene BuildStage(Scene scene)
    {
        StageScreenTemplates.EnsureRegistered();
        var root = scene.Create(nameof(SequenceManager.ESceneType.DungeonScene));
        // a check start names its stage on the command line; a run in progress overrides it
        var controller = root.AddComponent<DungeonScene>(c => { if (StartOptions.DirectStageID > 0) c.m_stageID = StartOptions.DirectStageID; });
        root.AddComponent<DirectEntry>();
        DungeonSceneLayout.EnsureLayoutRoots(scene, root);
        var light = scene.Create("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        return controller;
    }

    /// <summary>Brings the system up when the scene was started on its own, then adds the stage's managers.</summary>
    private sealed class DirectEntry : Component
    {
        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            if (ZorSystem.Instance == null) ZorSystem.CreateSystem();
            while (ZorSystem.Instance is not { IsPrepared: true }) yield return null;
            var data = DataManager.Instance;
            var scene = Owner.GetComponent<DungeonScene>();
            bool begins = data != null && scene != null && scene.m_stageID != -1 && data.IngamePlayData.StageInfo == null;
            // the system came up after the scene's start hook ran without it
            scene?.ApplyStageStart();
            if (begins) ZorRandom.SetRandomSeed(StartOptions.DirectStageSeed ?? Environment.TickCount);
            AddManagers(Owner);
        }
    }

    /// <summary>A fresh run record of the stage, and a bag with room, for a stage entered without the world map.</summary>
    public static void BeginDirectRun(DataManager data, int stageID)
    {
        // without the title's log-in the server's item master never came; the shipped table stands in
        if (ItemData.s_masterItemDataList.Count == 0) ItemData.InitCSV();
        var play = data.IngamePlayData;
        play.Reset();
        play.InitStageStart(stageID, IngamePlayData.DebugStageCode);
        play.SetPlayStage(stageID);
        if (data.UserData.ItemBoxNum <= 0) data.UserData.ItemBoxNum = DirectEntryBagSlots;
    }

    public const int DirectEntryBagSlots = 10;

    /// <summary>The stage's singletons, children of the scene root; the turn flow starts on their first frame.</summary>
    public static GameManager AddManagers(SceneObject root)
    {
        var dungeon = Objects.Create("DungeonScene", root);
        dungeon.AddComponent<DungeonManager>();
        var managers = Objects.Create("Managers", root);
        managers.AddComponent<PlayerManager>();
        managers.AddComponent<GameInputManager>();
        return managers.AddComponent<GameManager>();
    }
}
