/*
 * Plays out chests, thrown items, traps, the ash pile and the alarm on small floors and checks the
 * state each one ends in. A test lays its floor with BuildRows or Open, adds a player where one is
 * needed, spawns the rest through the DungeonManager, starts the action and steps frames with
 * RunUntil until a state or a frame limit is reached. For traps, WalkOnto first stages the
 * walker's arrival, then OnTurnCheckActivate decides whether the trap fires, with ScriptedRandom
 * fixing the roll. Damage lands over later frames, so HPAfterReactions steps the host before hit
 * points are compared.
 */
using Game.App;
using Game.IngameUI;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Dungeon;

public sealed class FloorObjectTests : IDisposable
{
    private readonly FloorHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private DungeonManager Dm => m_host.Dungeon;

    /// <summary>
    /// Lays h rows of w cells, each of code 1, with no rim of 0 around them, so usable cells run
    /// from (0,0) to (w-1,h-1).
    /// </summary>
    private void Open(int w, int h) => m_host.BuildRows(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", w)), h).ToArray());

    [Fact]
    public void A_chest_whose_item_nothing_takes_opens_and_closes_again_holding_it()
    {
        Open(5, 5);
        var item = ItemData.GetItemInfoNew(2)!;
        var chest = (ObjectTreasure)Dm.SpawnTreasure(item, new GridPos(2, 2), EDirection.UP)!;
        chest.Open();
        // A second Open on a chest that is already opening must change nothing; the state stays
        // OPEN_WAIT.
        chest.Open();
        Assert.Equal(ObjectTreasure.ETreasureState.OPEN_WAIT, chest.TreasureState);
        // Nobody takes the item, so the chest has to pass through ITEM_RETURN_WAIT. Waiting for
        // that state first shows that the item went back in before the lid closed.
        Assert.True(m_host.Host.RunUntil(() => chest.TreasureState == ObjectTreasure.ETreasureState.ITEM_RETURN_WAIT, 200));
        // The chest's own state and its base object state are separate, so both are awaited before
        // the chest is opened again below.
        Assert.True(m_host.Host.RunUntil(() => chest.TreasureState == ObjectTreasure.ETreasureState.CLOSED && chest.State == ObjectBase.EState.Standby, 200));
        Assert.False(Engine.SceneGraph.Alive.IsAlive(chest.InsideEffect));
        Assert.Same(item, chest.ItemInfo);
        // The item's link back to its chest must survive the round trip too, not just the chest's
        // hold on the item.
        Assert.Same(chest, item.UserItemData.m_parentTreasureClass);
        chest.Open();
        Assert.Equal(ObjectTreasure.ETreasureState.OPEN_WAIT, chest.TreasureState);
    }

    [Fact]
    public void A_thrown_item_stops_before_a_wall_and_lands_on_the_last_cell_it_passed()
    {
        // A room three cells wide and five deep inside a rim of 0. UP leads to smaller y, so a
        // throw from (2,5) passes (2,4), (2,3) and (2,2), and (2,1) is the last cell before the
        // wall at (2,0).
        m_host.BuildRows("0,0,0,0,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,0,0,0,0");
        var player = m_host.AddPlayer(new GridPos(2, 5));
        player.SetDirection(EDirection.UP);
        var prop = Dm.SpawnPropItem(ItemData.GetItemInfoNew(2)!, player.Grid, EDirection.UP, false)!;
        prop.Throw(player, false, false, null);
        Clock_LongFrames();
        // Waits for either ending, so an item wrongly destroyed fails on the next line at once
        // instead of using up all 300 frames.
        Assert.True(m_host.Host.RunUntil(() => prop.State is PropItemBase.EState.IDLE or PropItemBase.EState.DESTROY, 300));
        Assert.Equal(PropItemBase.EState.IDLE, prop.State);
        Assert.Equal(new GridPos(2, 1), prop.Grid);
    }

    /// <summary>
    /// Puts a character on a trap as if it had walked there. It is disabled during the single step,
    /// so its own update does not act on the MOVE state, while the trap still finds a moving
    /// character at its position and takes it as its TargetCharacter.
    /// </summary>
    private void WalkOnto(CharacterBase chara, GimmickBase trap)
    {
        chara.Enabled = false;
        chara.State = CharacterBase.EState.MOVE;
        chara.Transform.Position = trap.Pos;
        m_host.Host.Step();
        // the move was only staged to enter the trap walking; the character must not run it
        chara.State = CharacterBase.EState.STANDBY;
        chara.Enabled = true;
    }

    /// <summary>
    /// At four frames a second each step covers more time, so a thrown item moves further per step.
    /// Walls and monsters must still be met in order and not jumped over.
    /// </summary>
    private void Clock_LongFrames() => Engine.Core.Clock.TargetFrameRate = 4;

    [Fact]
    public void A_thrown_item_hits_the_first_monster_on_its_way_and_is_used_up()
    {
        Open(3, 8);
        var player = m_host.AddPlayer(new GridPos(1, 7));
        player.SetDirection(EDirection.UP);
        // Both monsters stand in the line of the throw, three and five cells from the player, so
        // the nearer one must take the hit and shield the other.
        var near = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(1, 4), EDirection.DOWN, false)!;
        var far = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(1, 2), EDirection.DOWN, false)!;
        var prop = Dm.SpawnPropItem(ItemData.GetItemInfoNew(2)!, player.Grid, EDirection.UP, false)!;
        // With 500 hit points the target outlives the hit, and any damage shows as a value below
        // 500.
        near.Params.HPMax = 500;
        near.Params.HP = 500;
        far.Params.HPMax = 500;
        far.Params.HP = 500;
        // Replaces the random source until the test ends, so the hit does not hang on the seed.
        using var hits = ScriptedRandom.Install();
        prop.Throw(player, false, false, null);
        Clock_LongFrames();
        Assert.True(m_host.Host.RunUntil(() => prop.State == PropItemBase.EState.DESTROY, 300));
        Assert.True(m_host.HPAfterReactions(near) < 500);
        Assert.Equal(500, far.Params.HP);
    }

    [Fact]
    public void The_landing_search_takes_the_nearest_free_cell_and_never_water_for_love()
    {
        m_host.BuildRows("0,0,0,0,0", "0,1,1,1,0", "0,1,1,1,0", "0,1,1,1,0", "0,0,0,0,0");
        var prop = Dm.SpawnPropItem(ItemData.GetItemInfoNew(2)!, new GridPos(2, 2), EDirection.UP, false)!;
        Dm.SpawnGimmick(EGimmick.GIM_003_Sleep, new GridPos(2, 1), EDirection.UP);
        // The item lies on (2,2) itself and must not count as an obstacle to its own landing, so
        // it gets that cell back.
        var land = prop.GetThrowFallGrid(new GridPos(2, 2), false);
        Assert.Equal(new GridPos(2, 2), land);
        var other = Dm.SpawnPropItem(ItemData.GetItemInfoNew(3)!, new GridPos(1, 1), EDirection.UP, false)!;
        // For the second item (2,2) is taken by the first and (2,1) by the trap, so the search has
        // to settle on another neighbour, one step away.
        land = other.GetThrowFallGrid(new GridPos(2, 2), false);
        Assert.Equal(1, FieldFixture.HexDistance(new GridPos(2, 2), land));
        Assert.NotEqual(new GridPos(2, 1), land);
    }

    [Fact]
    public void A_visible_trap_that_does_not_fire_ends_the_route_and_logs_two_lines()
    {
        Open(5, 5);
        var player = m_host.AddPlayer(new GridPos(2, 4));
        var trap = Dm.SpawnGimmick(EGimmick.GIM_003_Sleep, new GridPos(2, 2), EDirection.UP)!;
        m_host.Host.Step();
        // Set by hand to the state a trap returns to after firing, so the trap is already a
        // visible one when the player steps on it.
        trap.State = GimmickBase.EState.STANDBY;
        WalkOnto(player, trap);
        Assert.Same(player, trap.TargetCharacter);
        // A draw of 9999 leaves the trap idle, while the draw of 0 used in the tests below makes
        // it fire.
        using (ScriptedRandom.Install(9999))
        {
            Assert.False(trap.OnTurnCheckActivate());
        }
        // Compares the whole sequence, so a missing, extra or swapped line fails.
        Assert.Equal(new[] { UIIngameLog.ELogType.INGAME_LOG_GIM_RIDE, UIIngameLog.ELogType.INGAME_LOG_GIM_NOACTION }, m_host.Log_.m_raised.Select(l => l.Type));
        // judged once per visit
        Assert.False(trap.OnTurnCheckActivate());
        // Leaving is noticed on the following step, which clears the target.
        player.Transform.Position = Field.Grid2Pos(new GridPos(2, 4));
        m_host.Host.Step();
        Assert.Null(trap.TargetCharacter);
    }

    [Fact]
    public void A_sleep_trap_that_fires_puts_its_walker_to_sleep_after_the_effect()
    {
        Open(5, 5);
        var player = m_host.AddPlayer(new GridPos(2, 4));
        var trap = Dm.SpawnGimmick(EGimmick.GIM_003_Sleep, new GridPos(2, 2), EDirection.UP)!;
        m_host.Host.Step();
        WalkOnto(player, trap);
        // Only the activation roll is scripted; the script is gone before the effect plays over
        // the next frames.
        using (ScriptedRandom.Install(0))
        {
            Assert.True(trap.OnTurnCheckActivate());
        }
        // OnTurnCheckActivate returns before the effect is over. The return to STANDBY marks its
        // end, so the sleep status is checked after that.
        Assert.True(m_host.Host.RunUntil(() => trap.State == GimmickBase.EState.STANDBY, 300));
        Assert.True(player.CheckStatus(ECharacterStatus.ST_001_Sleep));
        Assert.True(trap.IsVisible);
    }

    [Fact]
    public void The_ash_pile_waits_its_turns_then_raises_the_ash_monster_and_removes_itself()
    {
        Open(5, 5);
        var pile = (GimmickAshBone)Dm.CreateGimmick(EGimmick.GIM_008_AshBone, new GridPos(2, 2), EDirection.UP)!;
        // The first value is the wait in turns and the second the hit points of the monster to
        // come: two calls return false, the third returns true, and the ash monster starts with
        // 17.
        pile.SetParamater(2, 17);
        Assert.False(pile.OnTurnCheckActivate());
        Assert.False(pile.OnTurnCheckActivate());
        Assert.True(pile.OnTurnCheckActivate());
        Assert.True(m_host.Host.RunUntil(() => !Dm.GimmickClassList.Contains(pile), 300));
        var ash = Assert.IsType<Monster015ASH>(Assert.Single(Dm.EnemyClassList));
        Assert.True(ash.m_isCreateRevive);
        Assert.Equal(17, ash.Params.HP);
    }

    [Fact]
    public void An_alarm_calls_monsters_onto_half_of_its_free_neighbours_once()
    {
        Open(7, 7);
        var alarm = (GimmickMonster)Dm.SpawnGimmick(EGimmick.GIM_007_Monster, new GridPos(3, 3), EDirection.UP)!;
        // The start marker is taken away so that it cannot bar any of the alarm's neighbours from
        // a spawn.
        Dm.RemoveFlag(Dm.GetFlagClass(EFlagType.FLG_001_PlayerSpawn)!);
        // All six neighbours are free here, and half of six is 3.
        Assert.Equal(3, alarm.SpawnAround().Count);
    }

    [Fact]
    public void A_wait_on_an_effect_destroyed_early_ends()
    {
        Open(5, 5);
        var player = m_host.AddPlayer(new GridPos(2, 4));
        var trap = Dm.SpawnGimmick(EGimmick.GIM_005_Bomb, new GridPos(2, 2), EDirection.UP)!;
        m_host.Host.Step();
        WalkOnto(player, trap);
        using (ScriptedRandom.Install(0)) Assert.True(trap.OnTurnCheckActivate());
        // The effect appears some frames after the activation, so it must exist before it can be
        // destroyed.
        Assert.True(m_host.Host.RunUntil(() => Engine.SceneGraph.Objects.FindAll<EffectBase>().Count > 0, 20));
        foreach (var fx in Engine.SceneGraph.Objects.FindAll<EffectBase>()) Engine.SceneGraph.Objects.Destroy(fx.Owner);
        // The limit of 20 frames is far below the 400 that the full bomb test allows: the trap has
        // to notice that its effect is gone, and the damage must still follow.
        Assert.True(m_host.Host.RunUntil(() => trap.State == GimmickBase.EState.STANDBY, 20));
        Assert.True(m_host.HPAfterReactions(player) < 500);
    }

    [Fact]
    public void A_bomb_trap_hurts_its_walker_and_the_monsters_around_it_but_not_further()
    {
        Open(7, 7);
        var player = m_host.AddPlayer(new GridPos(3, 5));
        var trap = Dm.SpawnGimmick(EGimmick.GIM_005_Bomb, new GridPos(3, 3), EDirection.UP)!;
        // (4,3) touches the trap's cell, while (3,6) is three rows away and outside the blast. The
        // player starts at (3,5) but is moved onto the trap by WalkOnto.
        var near = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(4, 3), EDirection.UP, false)!;
        var far = Dm.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(3, 6), EDirection.UP, false)!;
        m_host.Host.Step();
        foreach (var m in new[] { near, far })
        {
            m.Params.HPMax = 500;
            m.Params.HP = 500;
        }
        WalkOnto(player, trap);
        using (ScriptedRandom.Install(0)) Assert.True(trap.OnTurnCheckActivate());
        Assert.True(m_host.Host.RunUntil(() => trap.State == GimmickBase.EState.STANDBY, 400));
        Assert.True(m_host.HPAfterReactions(player) < 500);
        Assert.True(near.Params.HP < 500);
        Assert.Equal(500, far.Params.HP);
        Assert.True(m_host.Game.IsActionAfterItemOperation);
        Assert.Contains(m_host.Log_.m_raised, l => l.Type == UIIngameLog.ELogType.INGAME_LOG_GIM_005_01);
    }
}
