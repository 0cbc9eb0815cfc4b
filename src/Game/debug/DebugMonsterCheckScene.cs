/*
 * Runs a real dungeon stage and puts its monsters to sleep once. Build lays out the root with the
 * dungeon scene, this component and a light; OnSceneStart begins the run and adds the stage
 * managers; OnLateUpdate then polls until the floor is ready. The static s_isInit marks the sleep
 * pass as done.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Debug;

/// <summary>
/// A stage whose monsters all fall asleep for good once the floor is up and the player may act,
/// so that they can be walked round and looked at.
/// </summary>
public sealed class DebugMonsterCheckScene : DebugSceneBase
{
    public const int DefaultStageID = 1;
    public const int DefaultSeed = 7;

    public static bool s_isInit;

    /// <summary>
    /// Being static, the flag outlives the scene object, so it is cleared here or a second visit
    /// would skip the sleep pass.
    /// </summary>
    protected override void OnSceneCreate() => s_isInit = false;

    protected override void OnSceneStart()
    {
        var data = DataManager.Instance;
        if (data == null) return;
        int stageID = StartOptions.DirectStageID > 0 ? StartOptions.DirectStageID : DefaultStageID;
        StageScene.BeginDirectRun(data, stageID);
        ZorRandom.SetRandomSeed(StartOptions.DirectStageSeed ?? DefaultSeed);
        StageScene.AddManagers(Owner);
    }

    protected override void OnLateUpdate()
    {
        if (s_isInit || !IsPrepared) return;
        // A missing manager fails the pattern just as a wrong state does, so the check is simply
        // retried next frame.
        if (GameManager.Instance is not { State: GameManager.EState.TURN_PLAYER_ACTION_SELECT }) return;
        if (DungeonManager.Instance is not { IsCreated: true }) return;
        foreach (var o in Objects.FindAllWithTag(MonsterBase.ObjectTag))
        {
            var monster = o.GetComponent<CharacterBase>();
            if (monster == null) continue;
            // Statuses are reset before sleep is added, since the opposite order would put the new
            // sleep through the reset.
            monster.ResetStatus(false);
            monster.AddStatus(ECharacterStatus.ST_102_MonsterSleep, -1, 0f, 0);
        }
        s_isInit = true;
    }

    internal static void Build(Scene scene)
    {
        StageScreenTemplates.EnsureRegistered();
        var root = scene.Create(nameof(SequenceManager.ESceneType.DungeonScene));
        root.AddComponent<DungeonScene>();
        root.AddComponent<DebugMonsterCheckScene>();
        var light = scene.Create("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
    }
}
