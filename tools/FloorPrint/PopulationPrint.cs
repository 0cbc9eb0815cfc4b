/*
 * Loads the monster and item tables, starts a host without a window, puts a DungeonManager beside
 * a bare layout tree and has it build the floor, then writes the log and totals to the console.
 * The stage table must be loaded beforehand, since Run takes a row of it. A failed build still
 * prints its log before the error and the exit code 1.
 */
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Dungeon;

/// <summary>Builds a stage row's floor headless through both build frames and prints its population log.</summary>
internal static class PopulationPrint
{
    public static int Run(StageData.StageInfo stage, int seed)
    {
        MonsterData.Init();
        ItemDropData.Init();
        // without the server's item master the shipped table stands in, as for a stage entered directly
        ItemData.InitCSV();
        using var host = new HeadlessHost();
        var scene = host.Start(null);
        var layout = scene.Create("Layout", scene.Create("DungeonScene"));
        foreach (var kind in DungeonSceneLayout.RootKinds) scene.Create(kind, layout);
        var dungeon = scene.Create("DungeonManager").AddComponent<DungeonManager>();
        // Seeded directly before Create, so the scene setup above cannot use up numbers of the
        // sequence.
        ZorRandom.SetRandomSeed(seed);
        dungeon.Create(stage);
        // Runs the second build frame, which the results read below depend on.
        host.Step();

        string ground = stage.IsGenGround ? "generated" : string.IsNullOrEmpty(stage.MapDataName) ? "scene" : "map " + stage.MapDataName;
        Console.WriteLine($"stage {stage.ID}, seed {seed}: {ground} ground {stage.Width} x {stage.Height}, {dungeon.FieldData?.GetFieldAreaMax() ?? 0} rooms");
        foreach (string line in dungeon.PopulationLog) Console.WriteLine(line);
        Console.WriteLine($"{dungeon.EnemyClassList.Count} monsters, {dungeon.ItemClassList.Count} floor items, " +
                          $"{dungeon.ObjectClassList.Count} chests and decorations, {dungeon.GimmickClassList.Count} gimmicks; spawn pool " +
                          string.Join(" ", dungeon.SpawnMonsterList));
        if (!dungeon.IsBuildFailed) return 0;
        Console.Error.WriteLine("build failed: " + dungeon.BuildError);
        return 1;
    }
}
