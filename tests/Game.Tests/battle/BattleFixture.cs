/*
 * Gives battle tests a small stage on a headless engine and control over the random draws.
 * BattleFixture starts the host, adds the managers, lays a field and then makes monsters and
 * players on request; DrawScript takes the place of one of the two random sources, and
 * StubCharacter is a character with empty actions. Random sources, time scale and the diagnostics
 * event are static, so scripts and fixtures have to be disposed of or they leak into later tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Tests.Battle;

/// <summary>Draws handed out in order for one test: integers and floats from their own queues, then the range's minimum.</summary>
internal sealed class DrawScript : ZorRandom.IRandomSource, IDisposable
{
    private readonly Queue<int> m_ints = new();
    private readonly Queue<float> m_floats = new();
    private readonly bool m_cosmetic;

    private DrawScript(bool cosmetic) => m_cosmetic = cosmetic;

    /// <summary>
    /// Counts calls that fell back to the minimum too, so a test can tell how many draws the code
    /// made.
    /// </summary>
    public int IntCalls { get; private set; }
    public int FloatCalls { get; private set; }

    /// <summary>
    /// Takes over the shared game sequence as soon as it returns; cosmetic draws keep their own
    /// source.
    /// </summary>
    public static DrawScript Rules(IEnumerable<float>? floats = null, IEnumerable<int>? ints = null)
    {
        var s = new DrawScript(false);
        foreach (var f in floats ?? Array.Empty<float>()) s.m_floats.Enqueue(f);
        foreach (var i in ints ?? Array.Empty<int>()) s.m_ints.Enqueue(i);
        ZorRandom.SetSourceForTests(s);
        return s;
    }

    /// <summary>
    /// Takes over only the draws made through SystemRandom, leaving the game sequence alone.
    /// </summary>
    public static DrawScript Cosmetic(IEnumerable<float>? floats = null, IEnumerable<int>? ints = null)
    {
        var s = new DrawScript(true);
        foreach (var f in floats ?? Array.Empty<float>()) s.m_floats.Enqueue(f);
        foreach (var i in ints ?? Array.Empty<int>()) s.m_ints.Enqueue(i);
        ZorRandom.SetSystemSourceForTests(s);
        return s;
    }

    /// <summary>
    /// Adds to the end of the queue of a script already in use, behind values not yet drawn.
    /// </summary>
    public DrawScript Floats(params float[] values)
    {
        foreach (var f in values) m_floats.Enqueue(f);
        return this;
    }

    public DrawScript Ints(params int[] values)
    {
        foreach (var i in values) m_ints.Enqueue(i);
        return this;
    }

    public int Range(int min, int maxExclusive)
    {
        IntCalls++;
        // A queued value is returned as it is, whatever the range asked for, so the script must
        // hold values the caller can take.
        return m_ints.Count > 0 ? m_ints.Dequeue() : min;
    }

    public float Range(float min, float max)
    {
        FloatCalls++;
        return m_floats.Count > 0 ? m_floats.Dequeue() : min;
    }

    public void Dispose()
    {
        // Resets only the source this script was installed as, so a rules script and a cosmetic
        // one can be used side by side.
        if (m_cosmetic) ZorRandom.SetSystemSourceForTests(null);
        else ZorRandom.SetSourceForTests(null);
    }
}

/// <summary>A stage's worth of services on a headless engine, with a small open floor and character makers.</summary>
internal sealed class BattleFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public DungeonManager Dungeon { get; }
    public GameManager Game { get; }
    public UIIngameLog Log { get; }
    public PlayerManager Players { get; }
    public EffectManager Effects { get; }
    public List<DiagnosticEntry> Reports { get; } = new();

    /// <summary>An 8 × 10 room walled all round.</summary>
    public static readonly string[] Room =
    {
        "0,0,0,0,0,0,0,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,0",
        "0,0,0,0,0,0,0,0",
    };

    public BattleFixture(string[]? rows = null, params GridPos[] water)
    {
        Diagnostics.EchoToStderr = false;
        // read anew: an earlier test may have left a table of its own or an edited row
        MonsterData.Init();
        Host.Context.RethrowHookExceptions = true;
        var scene = Host.Start(null);
        // Subscribed after the start, so Reports holds nothing that was raised while the host was
        // starting.
        Diagnostics.Reported += OnReport;
        var sys = scene.Create("System");
        Effects = sys.AddComponent<EffectManager>();
        Game = sys.AddComponent<GameManager>();
        Log = sys.AddComponent<UIIngameLog>();
        Game.m_uiIngameLogClass = Log;
        Game.m_uiItemMenuClass = sys.AddComponent<UIItemMenu>();
        Players = sys.AddComponent<PlayerManager>();
        var dungeonObject = scene.Create("DungeonScene");
        Dungeon = dungeonObject.AddComponent<DungeonManager>();
        var field = FieldFixture.FromRows(rows ?? Room);
        // Ground types are set before UseField, which lays the floor from them; a later change
        // needs another UseField call, as in Walls.
        foreach (var g in water) field.GetChipData(g)!.GroundType = EGroundType.WATER;
        m_tiles = scene.Create("Ground", dungeonObject);
        Dungeon.UseField(field, m_tiles.Transform);
    }

    /// <summary>
    /// Parent of the floor tiles, kept so that Walls can lay the floor again under the same object.
    /// </summary>
    private readonly SceneObject m_tiles;

    /// <summary>Turns cells to walls and lays the floor again: monsters and floor objects placed before are gone, the player stays.</summary>
    public void Walls(params GridPos[] cells)
    {
        var field = Dungeon.FieldData!;
        foreach (var g in cells) field.GetChipData(g)!.GroundType = EGroundType.WALL;
        Dungeon.UseField(field, m_tiles.Transform);
    }

    private void OnReport(DiagnosticEntry e) => Reports.Add(e);

    public MonsterBase Monster(GridPos at, int hp = 10)
    {
        var m = PlaceholderCharacter.Create<MonsterPlain>(Dungeon.Owner, "MO_001_SSW_001", false, new Color(0.4f, 0.8f, 0.4f));
        m.Create(true);
        m.ResetMonsterNap();
        // Set after Create so that the test's values are the ones that stand; maximum and current
        // HP are equal, so the monster starts unhurt.
        m.Params.HPMax = hp;
        m.Params.HP = hp;
        m.SetPosition(Field.Grid2Pos(at));
        // Makes the monster known to the dungeon; placing it alone would not enter it in the
        // dungeon's list.
        Dungeon.AddCreatedEnemy(m);
        return m;
    }

    public Player Player(GridPos at, int hp = 20)
    {
        // Gets no parent, whereas Monster passes the dungeon's object; this is why a new floor
        // leaves the player in place.
        var p = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Color(0.3f, 0.5f, 1f));
        p.Params.HPMax = hp;
        p.Params.HP = hp;
        p.ChangeState(CharacterBase.EState.INIT);
        p.SetPosition(Field.Grid2Pos(at));
        p.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
        // The manager holds one player, so a second call replaces the first there.
        Players.m_playerClass = p;
        return p;
    }

    /// <summary>A character with no model or animation controller at all.</summary>
    public T Bare<T>(string name) where T : CharacterBase, new()
    {
        // Sets no position or HP and registers the character with no manager; a test supplies what
        // it needs.
        var o = Objects.Create(name);
        var c = o.AddComponent<T>();
        c.ChangeState(CharacterBase.EState.INIT);
        return c;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Frames until the condition holds (0 when it already does); fails past the limit.</summary>
    public int FramesUntil(Func<bool> condition, int max = 2000)
    {
        // The condition is tested before each step, so a result of 4 means four steps were made,
        // and the inclusive bound allows one more test after step number max.
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return i;
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException($"condition still false after {max} frames");
    }

    public void Dispose()
    {
        // The event is static: without this it would hold on to the fixture and go on filling its
        // list during later tests.
        Diagnostics.Reported -= OnReport;
        ZorRandom.SetSourceForTests(null);
        ZorRandom.SetSystemSourceForTests(null);
        // A test may end while time is still slowed, and the scale is shared by later hosts.
        Clock.TimeScale = 1f;
        Host.Dispose();
    }
}

/// <summary>A character whose own operations all finish at once, so only the base's state walk shows.</summary>
internal sealed class StubCharacter : CharacterBase
{
    public override ECharacterType GetCharacterType() => ECharacterType.NPC;
    public override bool SelectTurnAction() => false;
    public override void InitAttack() { }
    /// <summary>
    /// False tells the base that nothing is left to do, so the state can move on.
    /// </summary>
    public override bool UpdateAttack() => false;
    public override void InitAction() { }
    public override bool UpdateAction() => false;
    public override void InitDead() { }
    public override bool UpdateDead() => false;
    public override void EfficacyItemUse(ItemData.ItemInfo useItem) { }
}
