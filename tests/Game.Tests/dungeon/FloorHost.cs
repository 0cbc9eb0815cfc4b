using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Tests.Data;

namespace Game.Tests.Dungeon;

/// <summary>
/// A headless stage scene with the six layout roots, the floor manager, the turn flow's screens as
/// they stand today and the shipped master tables.
/// </summary>
internal sealed class FloorHost : IDisposable
{
    private readonly bool m_logWasEnabled;

    public FloorHost()
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        m_logWasEnabled = Log.Enabled;
        Log.Enabled = false;
        LoadTables();
        Host.Context.RethrowHookExceptions = true;
        Scene = Host.Start(null);
        var dungeon = Scene.Create("DungeonScene");
        var layout = Scene.Create("Layout", dungeon);
        foreach (var kind in new[] { "Ground", "Gimmick", "Item", "Object", "Flag", "Enemy" }) Scene.Create(kind, layout);
        var services = Scene.Create("Services");
        Scene.Create("EffectManager", services).AddComponent<EffectManager>();
        var gm = Scene.Create("GameManager", services).AddComponent<GameManager>();
        gm.m_uiIngameLogClass = Scene.Create("Log", services).AddComponent<UIIngameLog>();
        gm.m_uiMiniMapClass = Scene.Create("MiniMap", services).AddComponent<UIMiniMap>();
        Game = gm;
        Dungeon = Scene.Create("DungeonManager", services).AddComponent<DungeonManager>();
    }

    /// <summary>
    /// The shipped tables, read again each time (other checks fill them with their own), with the shipped item
    /// table standing in for the server's and no server configs, as a stage entered directly has them.
    /// </summary>
    public static void LoadTables()
    {
        ShippedTables.Load();
        ItemData.InitCSV();
    }

    public HeadlessHost Host { get; } = new();
    public Scene Scene { get; }
    public DungeonManager Dungeon { get; }
    public GameManager Game { get; }
    public UIIngameLog Log_ => Game.m_uiIngameLogClass!;
    public UIMiniMap MiniMap => Game.m_uiMiniMapClass!;

    /// <summary>Builds a stage row with a seed through both frames.</summary>
    public void Build(StageData.StageInfo stage, int seed)
    {
        ZorRandom.SetRandomSeed(seed);
        Dungeon.Create(stage);
        Host.Step();
        Assert.True(Dungeon.IsCreated);
    }

    /// <summary>A floor from map-file rows with nothing on it.</summary>
    public void BuildRows(params string[] rows) => BuildRows(null, null, rows);

    /// <summary>
    /// The same with the given cells turned to ponds and a player-start marker laid on start. Without
    /// a start the build reports that the player has no place and skips its second frame.
    /// </summary>
    public void BuildRows(IReadOnlyList<GridPos>? ponds, GridPos? start, params string[] rows)
    {
        var stage = StageData.GetStageInfo(2)!.Clone();
        stage.m_isGenGround = false;
        stage.m_isGenObject = false;
        stage.m_mapDataName = "";
        stage.m_width = rows[0].Split(',').Length;
        stage.m_height = rows.Length;
        var layout = MapData.ParseMapData(string.Join("\n", rows), "rows");
        var field = new Field();
        field.CreateFieldMapData(layout, ponds);
        LayOutTiles(field);
        if (start is { } at)
        {
            FlagBase.LoadPrefab();
            FlagBase.GetPrefab(EFlagType.FLG_001_PlayerSpawn)!.Instantiate(null, Field.Grid2Pos(at)).Tag = FlagBase.ObjectTag;
        }
        Build(stage, 1);
    }

    /// <summary>Scene tiles for every cell with ground, as a hand-laid scene carries them.</summary>
    public void LayOutTiles(Field field)
    {
        var cells = new List<Field.ChipInfo>();
        field.GetChipDataGroundAll(cells);
        var holder = Scene.Create("HandLaid");
        foreach (var c in cells)
        {
            var o = Scene.Create("Tile", holder);
            o.Tag = GroundBase.ObjectTag;
            o.Transform.Position = Field.Grid2Pos(c.Grid);
            GroundBase tile = c.GroundType switch
            {
                EGroundType.FLOOR => o.AddComponent<GroundFloor>(),
                EGroundType.PATHWAY => o.AddComponent<GroundPath>(),
                EGroundType.WATER => o.AddComponent<GroundPond>(),
                _ => o.AddComponent<GroundWall>(),
            };
            tile.AreaNo = c.AreaNo;
        }
    }

    public Player AddPlayer(GridPos grid)
    {
        var player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Engine.Rendering.Color(0.3f, 0.5f, 1f));
        player.Owner.AddComponent<Engine.Collision.CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 0.8f; c.Center = new Vector3(0, 0.4f, 0); });
        player.Params.HPMax = 500;
        player.Params.HP = 500;
        player.ChangeState(CharacterBase.EState.INIT);
        player.SetPosition(Field.Grid2Pos(grid));
        var pm = Scene.Create("PlayerManager").AddComponent<PlayerManager>();
        pm.m_playerClass = player;
        return player;
    }

    /// <summary>Hit points after the damage reactions have run.</summary>
    public int HPAfterReactions(CharacterBase c)
    {
        Host.Step(30);
        return c.Params.HP;
    }

    public void Dispose()
    {
        ZorRandom.SetSourceForTests(null);
        Host.Dispose();
        Log.Enabled = m_logWasEnabled;
    }
}
