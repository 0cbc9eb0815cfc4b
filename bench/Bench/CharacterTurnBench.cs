/*
 * Measures a whole character turn with the real managers running on a headless host. Setup wires
 * up the managers, a flat 12 × 12 field, a player and the monsters, and puts the characters into
 * m_characters with the player at index 0. OneTurn drives that list through turn start, action,
 * stepped frames and turn end, in that order. The characters live on from call to call, so each
 * call has to leave them fit for another turn.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Bench;

/// <summary>
/// One turn of character updates on the fixed clock: 1 player and 30 monsters start the turn,
/// move, every third monster takes a hit and reacts, 30 frames run (one second), and the turn ends.
/// </summary>
[MemoryDiagnoser]
public class CharacterTurnBench
{
    private HeadlessHost m_host = null!;
    private readonly List<CharacterBase> m_characters = new();
    private int m_turn;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Device.Log.Enabled = false;
        Engine.Device.Diagnostics.EchoToStderr = false;
        m_host = new HeadlessHost();
        var scene = m_host.Start(null);
        var sys = scene.Create("System");
        sys.AddComponent<EffectManager>();
        var game = sys.AddComponent<GameManager>();
        game.m_uiIngameLogClass = sys.AddComponent<UIIngameLog>();
        var players = sys.AddComponent<PlayerManager>();
        var dungeonObject = scene.Create("DungeonScene");
        var dungeon = dungeonObject.AddComponent<DungeonManager>();
        var layout = new int[12, 12];
        // All 144 cells get the same value, so the field has no variation that could make one
        // monster's turn differ from another's.
        for (int x = 0; x < 12; x++) for (int y = 0; y < 12; y++) layout[x, y] = 1;
        var field = new Field();
        field.CreateFieldMapData(layout, null);
        dungeon.UseField(field, dungeonObject.Transform);

        var player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Color(0.3f, 0.5f, 1f));
        player.Params.HPMax = player.Params.HP = 999;
        player.ChangeState(CharacterBase.EState.INIT);
        player.SetPosition(Field.Grid2Pos(new GridPos(0, 0)));
        // The player is created directly here, so the manager has to be given it by hand.
        players.m_playerClass = player;
        m_characters.Add(player);
        for (int i = 0; i < 30; i++)
        {
            var m = PlaceholderCharacter.Create<MonsterPlain>(dungeonObject, "MO_001_SSW_001", false, new Color(0.4f, 0.8f, 0.4f));
            m.Create(true);
            m.ResetMonsterNap();
            m.Params.HPMax = m.Params.HP = 999;
            // Integer division makes three lines of ten: i = 0 stands at (1, 2), i = 9 at (10, 2),
            // i = 10 at (1, 5) and i = 29 at (10, 8). No two monsters share a cell, and none is on
            // the player's (0, 0).
            m.SetPosition(Field.Grid2Pos(new GridPos(1 + i % 10, 2 + i / 10 * 3)));
            dungeon.AddCreatedEnemy(m);
            m_characters.Add(m);
        }
        // These frames let the new components run their first updates before anything is measured.
        m_host.Step(40);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int OneTurn()
    {
        m_turn++;
        for (int i = 0; i < m_characters.Count; i++)
        {
            var c = m_characters[i];
            c.OnTurnStart(m_turn);
            c.SetTurnAction(CharacterBase.ETurnAction.MOVE);
            c.StartTurnAction();
            // Picks indices 1, 4, 7 up to 28, which is ten monsters; index 0, the player, is never
            // hit.
            if (i % 3 == 1)
            {
                // HP is put back before the hit of 1, so the damage does not add up over many
                // calls and kill a monster.
                c.Params.HP = 999;
                c.TakeDamage(null, 1, false, 0f, EDamageType.NormalDamage, false);
            }
        }
        m_host.Step(30);
        // Turn ends come in a second loop, after the frames, so that all the characters act during
        // the same 30 frames.
        for (int i = 0; i < m_characters.Count; i++) m_characters[i].OnTurnEnd();
        return m_turn;
    }
}
