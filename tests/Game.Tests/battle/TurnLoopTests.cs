using Game.Battle;
using Game.Data;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>One turn of a real stage, its monsters swapped for a probe, read as the order in which things happen.</summary>
[Collection("Stage play")]
public sealed class TurnLoopTests
{
    [Flags]
    public enum ETwist
    {
        None = 0,
        ReductionMoveHP = 1,
        Fast2 = 2,
        /// <summary>The player is warped away during its own attack.</summary>
        Warp = 4,
        /// <summary>The love target is met when the player chooses.</summary>
        LoveReached = 8,
        /// <summary>The player has 1 hit point when it chooses.</summary>
        OneHP = 16,
    }

    /// <summary>
    /// Events of the observed turn, in order: P the player chooses, S the monsters choose, F the foot-item check,
    /// A a monster acts, C the exit steps appear, E the turn ends, G the game over starts.
    /// </summary>
    [Theory]
    [InlineData(10, ETwist.None, ProbeMonster.EPlan.Idle, 1, "P S F E")]
    [InlineData(11, ETwist.None, ProbeMonster.EPlan.Idle, 0, "P S F E")]
    [InlineData(20, ETwist.None, ProbeMonster.EPlan.Idle, 1, "P S F E")]
    [InlineData(10, ETwist.ReductionMoveHP, ProbeMonster.EPlan.Idle, 0, "P S F E")]
    [InlineData(11, ETwist.ReductionMoveHP, ProbeMonster.EPlan.Idle, 1, "P S F E")]
    [InlineData(22, ETwist.ReductionMoveHP, ProbeMonster.EPlan.Idle, 1, "P S F E")]
    // two actions: the short turn start keeps the turn number and runs no turn-end work between the halves
    [InlineData(10, ETwist.Fast2, ProbeMonster.EPlan.Idle, 2, "P S F P S F E")]
    [InlineData(11, ETwist.Fast2, ProbeMonster.EPlan.Idle, 0, "P S F P S F E")]
    [InlineData(22, ETwist.Fast2 | ETwist.ReductionMoveHP, ProbeMonster.EPlan.Idle, 2, "P S F P S F E")]
    [InlineData(5, ETwist.None, ProbeMonster.EPlan.Attack, 0, "P S F A E")]
    // carried away: the monster chose its attack but does not carry it out
    [InlineData(5, ETwist.Warp, ProbeMonster.EPlan.Attack, 0, "P S F E")]
    // a bomb during the monsters' actions: the foot items are looked at once more
    [InlineData(5, ETwist.None, ProbeMonster.EPlan.Bomb, 0, "P S F A F E")]
    // the exit steps come after the monsters' actions of the turn the target was met
    [InlineData(5, ETwist.LoveReached, ProbeMonster.EPlan.Attack, 0, "P S F A C E")]
    // dropping to 0 by the turn's cost: the choice still plays, the game over comes before any monster acts
    [InlineData(10, ETwist.OneHP, ProbeMonster.EPlan.Attack, 1, "P S F G")]
    public void A_turn_runs_its_phases_in_order(int turn, ETwist twist, ProbeMonster.EPlan plan, int hpLoss, string expected)
    {
        using var run = new StageRun(1, 5).ToFirstChoice();
        var dm = run.Dungeon;
        var player = run.Player!;
        foreach (var m in dm.EnemyClassList.ToList()) dm.RemoveEnemy(m);
        var events = new List<string>();
        ProbeMonster.Place(dm, player, 3f, plan, events);
        player.Params.HPMax = player.Params.HP = 30;
        if (twist.HasFlag(ETwist.ReductionMoveHP)) player.AddAbility(EAbility.REDUCTION_MOVE_HP);
        if (twist.HasFlag(ETwist.Fast2)) player.AddStatus(ECharacterStatus.ST_004_Fast2, 5, 0f, 0);
        run.Play.Turn = turn - 1;

        // the turn before the observed one
        run.Input.OnClickAttackButton();
        Assert.True(run.StepUntil(() => run.IsChoosing && run.Play.Turn == turn, 2000), $"turn {turn} never started; state {run.Game?.State}");

        events.Clear();
        if (twist.HasFlag(ETwist.OneHP)) player.Params.HP = 1;
        if (twist.HasFlag(ETwist.LoveReached)) run.Play.AddLoveCount(run.Play.StageInfo!.LoveNum - run.Play.Love);
        int hpBefore = player.Params.HP;
        var choices = new List<(int turn, int turnEnds)>();
        bool warped = false;
        EState? seen = run.Game!.State;
        void Observe()
        {
            var now = run.Game!.State;
            if (now == seen) return;
            seen = now;
            if (now == EState.TURN_PLAYER_ACTION_SELECT) { events.Add("P"); choices.Add((run.Play.Turn, dm.Turn)); }
            if (now == EState.TURN_MISSION_CLEAR) events.Add("C");
            if (now == EState.GAMEOVER) events.Add("G");
            if (now == EState.TURN_PLAYER_ACTION && twist.HasFlag(ETwist.Warp) && !warped)
            {
                warped = true;
                player.Warp(CharacterBase.EState.STANDBY);
            }
        }
        events.Add("P");
        choices.Add((run.Play.Turn, dm.Turn));
        run.Input.OnClickAttackButton();
        Assert.True(run.StepUntil(() =>
        {
            Observe();
            return run.Game.State == EState.GAMEOVER || run.IsChoosing && run.Play.Turn > turn;
        }, 3000, r => { if (r.Play.Turn == turn) r.Input.OnClickAttackButton(); }), $"the turn never ended; state {run.Game.State}, events {string.Join(" ", events)}");

        // the next turn's choice closes the observation
        if (events[^1] == "P") events.RemoveAt(events.Count - 1);
        Assert.Equal(expected, string.Join(" ", events));
        Assert.Equal(hpLoss, hpBefore - player.Params.HP);
        Assert.All(choices.Where(c => c.turn == turn), c => Assert.Equal(choices[0].turnEnds, c.turnEnds));
    }
}
