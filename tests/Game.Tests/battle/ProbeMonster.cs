using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Battle;

/// <summary>
/// A stand-in monster that notes where the turn loop calls it: "S" when the monsters choose, "F" at the
/// foot-item check, "A" when it acts and "E" at the turn end. It chooses an attack or nothing, as told.
/// </summary>
public sealed class ProbeMonster : MonsterBase
{
    public enum EPlan
    {
        Idle,
        Attack,
        /// <summary>The attack sets a bomb off on its own cell.</summary>
        Bomb,
    }

    public EPlan Plan { get; set; }
    public EMonster ID { get; set; } = EMonster.MO_001_SSW_001;
    public List<string> Events { get; set; } = new();

    public override EMonster GetMonsterID() => ID;

    public override bool SelectTurnAction()
    {
        Events.Add("S");
        if (TurnAction == ETurnAction.TURN_END) return false;
        SetTurnAction(Plan == EPlan.Idle ? ETurnAction.TURN_END : ETurnAction.ATTACK);
        return false;
    }

    public override void InitAttack()
    {
        Events.Add("A");
        if (Plan == EPlan.Bomb) DungeonManager.Instance?.BombGrids(Grid, null, this);
    }

    public override bool UpdateAttack() => false;

    public override bool PrecheckFootItem()
    {
        Events.Add("F");
        return false;
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        Events.Add("E");
    }

    /// <summary>Puts a probe on the floor on the first free cell at least the given distance from the player.</summary>
    public static ProbeMonster Place(DungeonManager dm, Player player, float minDistance, EPlan plan, List<string> events,
        EMonster id = EMonster.MO_001_SSW_001)
    {
        var cell = dm.GroundClassList
            .Select(g => g.Grid)
            .First(g => dm.CanSpawnEnemy(g, true) && System.Numerics.Vector3.Distance(Field.Grid2Pos(g), player.Pos) >= minDistance);
        var m = PlaceholderCharacter.Create<ProbeMonster>(dm.Owner, "Probe", false, new Color(0.8f, 0.4f, 0.8f));
        m.Plan = plan;
        m.ID = id;
        m.Events = events;
        m.Create(true);
        m.ResetMonsterNap();
        m.SetPosition(Field.Grid2Pos(cell));
        dm.AddCreatedEnemy(m);
        return m;
    }
}
