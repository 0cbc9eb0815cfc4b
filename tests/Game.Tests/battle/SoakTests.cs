using Engine.Device;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

/// <summary>Random play across the worlds' floors, turn after turn, looking for faults the scripted runs never reach.</summary>
[Collection("Stage play")]
public sealed class SoakTests(ITestOutputHelper output)
{
    // ZOR_SOAK_TURNS=10000 runs the long soak; ZOR_SOAK_SEED picks another random player.
    private static int Turns => int.TryParse(Environment.GetEnvironmentVariable("ZOR_SOAK_TURNS"), out int n) && n > 0 ? n : 1000;
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("ZOR_SOAK_SEED"), out int n) ? n : 1;

    [Fact]
    public void Random_play_on_every_world_runs_its_turns_without_a_fault_or_a_stall()
    {
        var player = new RandomPlayer(Seed);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.Play(Turns);
        output.WriteLine($"soak seed {Seed}: {player.Turns} turns, {player.Stages} stages ({player.Clears} cleared, {player.GameOvers} game overs, {player.Continues} continues) in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var fault in player.Faults) output.WriteLine(fault);
        // the choices of the stage that went wrong, to replay it
        if (player.Faults.Count > 0) foreach (var line in player.StageTrace) output.WriteLine(line);
        Assert.Empty(player.Faults);
        Assert.True(player.Turns >= Turns, $"only {player.Turns} turns");
    }

    /// <summary>
    /// Found by the soak: a monster that a neighbour's skill confuses while it attacks rests in its
    /// dizzy loop, and its attack once waited for an idle that never came, so the turn never ended.
    /// </summary>
    [Fact]
    public void A_monster_confused_during_its_attack_still_ends_the_turn()
    {
        using var run = new StageRun(232, 1652590422).ToFirstChoice();
        var bag = run.Game!.ItemMenuClass!;
        Assert.True(bag.AddItemSlot(ItemData.GetItemInfoNew(2)!, true, false) > 0);
        run.Input.SetInputTouchObject(run.Dungeon.GetGroundClass(new GridPos(23, 30))!.Owner);
        bool put = false, confused = false;
        bool next = run.StepUntil(() => run.IsChoosing && run.Play.Turn > 3, 3000, r =>
        {
            if (put || r.Play.Turn != 3 || r.Player!.RouteMoveState == Player.ERouteMoveState.ROUTE_RUN) return;
            // putting the sword down is the choice that lets the monsters step up and the dreamer confuse its neighbours
            put = true;
            r.Player.SetTurnAction(CharacterBase.ETurnAction.ITEM_PUT);
            r.Player.SetCurrentItemIcon(bag.ItemSlotItemIcons.First(i => i.ItemInfo is { ID: 2, SlotNo: > 0 }));
        });
        confused = run.Dungeon.EnemyClassList.Any(m => m.CheckStatus(ECharacterStatus.ST_003_Confusion));
        Assert.True(put);
        Assert.True(confused, "the floor no longer confuses a monster on this turn");
        Assert.True(next, $"turn {run.Play.Turn} did not end; state {run.Game.State}");
        Assert.DoesNotContain(Diagnostics.Snapshot(), d => d.Message.Contains("has waited"));
    }
}
