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
/// The stage scene's controller: it hides the status bar, turns on the in-game tap ripple and
/// holds the turn flow's managers. Entered directly (a check start), it first brings the system
/// up and gives the run record the asked-for stage.
/// </summary>
public sealed class DungeonScene : SceneBase
{
    protected override void OnStart()
    {
        StartSceneBase();
        var effects = EffectManager.Instance;
        if (effects != null) effects.m_isUITouchEffectIG = true;
        Game.Outgame.UIUserStatusManager.Instance?.SetVisible(false);
    }
}

public static class StageScene
{
    /// <summary>Builds the scene: controller, managers and light; the system's camera rig views it and the turn flow sets the rest up.</summary>
    public static void Build(Scene scene)
    {
        StageScreenTemplates.EnsureRegistered();
        var root = scene.Create(nameof(SequenceManager.ESceneType.DungeonScene));
        root.AddComponent<DungeonScene>();
        root.AddComponent<DirectEntry>();
        var light = scene.Create("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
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
            if (data != null && StartOptions.DirectStageID > 0 && data.IngamePlayData.StageInfo == null)
            {
                BeginDirectRun(data, StartOptions.DirectStageID);
                ZorRandom.SetRandomSeed(StartOptions.DirectStageSeed ?? Environment.TickCount);
            }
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
