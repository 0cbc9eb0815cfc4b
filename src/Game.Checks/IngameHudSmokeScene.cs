/*
 * Builds check scenes for the dungeon HUD, in a normal and a wide-map variant, and one for the
 * card cut-in. The HUD scenes wait for the system bootstrap, then create the managers, a hand-made
 * field and the UI, and last of all a Director component. The Director's coroutine places the
 * player and three monsters, raises the log messages, applies a hit and plays three short turns
 * itself, because the GameManager is disabled. It finds what the build prepared through
 * GameManager.Instance, PlayerManager.Instance and the DungeonManager on its own object, so those
 * must exist before it starts.
 */
using System.Collections;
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
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// The stage's screens in the window: the HUD with a hurt player and counted gold, the log raising
/// every message type, monsters with their HP bars (one asleep, one walking, one struck with its
/// damage bar lagging), the floor's banner, the mini-map following the player and the option
/// button. The wide variant opens the whole floor's map by its debug command.
/// </summary>
public static class IngameHudSmokeScene
{
    public const string Name = "IngameHudSmoke";
    public const string WideName = "IngameHudWideSmoke";
    public const string CutinName = "CardCutinSmoke";

    public const int StageID = 12;
    private const int Width = 15;
    private const int Height = 18;

    /// <summary>
    /// The HUD and cut-in scenes are listed once per language, the wide one just once.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, scene => Boot(scene, false));
        SceneRegistry.Register(WideName, scene => Boot(scene, true));
        SceneRegistry.Register(CutinName, BootCutin);
        SmokeScenes.List(WideName);
        SmokeScenes.ListPerLanguage(Name);
        SmokeScenes.ListPerLanguage(CutinName);
    }

    private static void Boot(Scene scene, bool wide)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<DebugSceneKit.SystemBootstrap>(b => b.Build = _ => Build(scene, wide));
    }

    /// <summary>
    /// The cut-in needs only templates, monster data and a camera, so this scene sets up neither
    /// managers nor a field.
    /// </summary>
    private static void BootCutin(Scene scene)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<DebugSceneKit.SystemBootstrap>(b => b.Build = _ =>
        {
            IngameScreens.RegisterTemplates();
            MonsterData.InitIfEmpty();
            var cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.2f, 0.25f, 0.35f));
            UICutin.Create(null, EMonster.MO_014_OKM_001, UICutin.EMode.Look, true);
        });
    }

    private static void Build(Scene scene, bool wide)
    {
        IngameScreens.RegisterTemplates();
        MonsterData.InitIfEmpty();
        // The run data is filled before any UI is created, so the HUD finds the stage and the 1280
        // gold already in place.
        var run = DataManager.Instance!.IngamePlayData;
        run.m_stageID = StageID;
        run.SetPlayStage(StageID);
        run.m_love = 1;
        run.m_stageGetGold = 1280;

        var sys = scene.Create("System");
        var game = sys.AddComponent<GameManager>();
        game.m_state = GameManager.EState.TURN_PLAYER_ACTION_SELECT;
        // held on the player's choice: the check scene lays out its own field, so no turn loop runs
        game.Enabled = false;
        sys.AddComponent<PlayerManager>();
        sys.AddComponent<GameInputManager>();

        var dungeonObject = scene.Create("DungeonScene");
        var dungeon = dungeonObject.AddComponent<DungeonManager>();
        // A new array is all zeros, and the loops set only x 1 to 13 and y 1 to 16 to 1, which
        // leaves a one-cell border of 0. The next line puts x 9, y 4 to 10 back to 0, seven cells
        // inside the field. Anything spawned by the Director should stand on a cell holding 1.
        var layout = new int[Width, Height];
        for (int x = 1; x < Width - 1; x++) for (int y = 1; y < Height - 1; y++) layout[x, y] = 1;
        for (int y = 4; y < 11; y++) layout[9, y] = 0;
        var field = new Field();
        field.CreateFieldMapData(layout, null);
        var layoutObject = scene.Create("Layout", dungeonObject);
        scene.Create("Enemy", layoutObject);
        var ground = scene.Create("Ground", layoutObject);
        dungeon.UseField(field, ground.Transform);

        var ui = scene.Create("UI");
        // The screens are stored on the GameManager because the Director reaches the HUD through
        // it.
        game.m_uiIngameHudClass = UIIngameHUD.CreateFromTemplate(ui.Transform);
        game.m_uiMiniMapClass = UIMiniMap.Create(ui.Transform);
        game.m_uiIngameLogClass = UIIngameLog.Create(ui.Transform);
        UIIngameOptionButton.Create(ui.Transform);

        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        // Must sit on the same object as the DungeonManager, which the Director looks up with
        // GetComponent.
        dungeonObject.AddComponent<Director>(d => d.m_isWide = wide);
    }

    private sealed class Director : Component
    {
        public bool m_isWide;

        protected override void OnStart() => StartRoutine(Show());

        private IEnumerator Show()
        {
            // Seeded before anything spawns or chooses an action, so draws from this generator
            // repeat from run to run.
            ZorRandom.SetRandomSeed(22);
            var dungeon = GetComponent<DungeonManager>()!;
            var game = GameManager.Instance!;
            var start = new GridPos(6, 9);
            var player = CheckHero.Create();
            player.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
            // Starts at full health; the drop to 9 comes only after the HUD has been created, so
            // the HUD sees a change from 30.
            player.Params.HPMax = 30;
            player.Params.HP = 30;
            player.Params.Atk = 12;
            player.Params.Dex = 10000;
            player.ChangeState(CharacterBase.EState.INIT);
            player.SetPosition(Field.Grid2Pos(start));
            player.SetDirection(EDirection.UP);
            // Published before the monsters spawn and the HUD is created, so code that looks up
            // the current player can find it.
            PlayerManager.Instance!.m_playerClass = player;
            ResourceManager.Instance?.MiniMap.m_pcPointerPrefab?.Instantiate(player.Transform);
            // Reads the player's position once, so it has to follow SetPosition.
            FollowWith(player);
            dungeon.MappingGrid(start);

            // The three cells, (4, 7), (8, 12) and (7, 10), all hold 1 in the layout. Spawning may
            // give null, hence the null-conditional calls on the results.
            var sleeper = dungeon.SpawnEnemy(EMonster.MO_010_HNY_001, new GridPos(4, 7), EDirection.DOWN, false);
            sleeper?.SetMonsterNap();
            var walker = dungeon.SpawnEnemy(EMonster.MO_003_ONK_001, new GridPos(8, 12), EDirection.LEFT_UP, false);
            walker?.ResetMonsterNap();
            var struck = dungeon.SpawnEnemy(EMonster.MO_001_SSW_001, new GridPos(7, 10), EDirection.LEFT_UP, false);
            struck?.ResetMonsterNap();

            game.m_uiIngameHudClass?.Create();
            UIStageTitle.Create(null);
            // Lets a frame pass so the new screens can start before the map and log commands act
            // on them.
            yield return null;
            if (m_isWide) IngameDebugCommands.ShowWideMap();
            IngameDebugCommands.RaiseEveryLog();

            // a hit on the player and on the monster in front; the monsters' turn walks the awake one
            player.Params.HP = 9;
            if (struck.IsAlive())
            {
                player.PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
                // Leaves a third of the HP but never less than 1, so the monster survives: 30
                // becomes 10, and 2 becomes 1. The bar is told afterwards, as it has to show the
                // new value.
                struck!.Params.HP = Math.Max(1, struck.Params.HP / 3);
                struck.HPBarClass?.UpdateHP(true);
            }
            // Stands in for the turn loop: start the turn, let the monsters act, wait, end the
            // turn. The struck monster is passed over when actions are chosen, so it stays where
            // its HP bar can be seen.
            for (int turn = 1; turn <= 3; turn++)
            {
                player.OnTurnStart(turn);
                var monsters = dungeon.EnemyClassList;
                for (int i = 0; i < monsters.Count; i++)
                {
                    var m = monsters[i];
                    if (!m.IsAlive || m == struck) continue;
                    m.OnTurnStart(turn);
                    // The target is reset to the current cell before choosing, so a target left
                    // from the previous turn cannot carry over.
                    m.NextTurnPos = m.Pos;
                    m.SelectTurnAction();
                    // Only moves are carried out; if a monster picks any other action, it is
                    // chosen but not started.
                    if (m.TurnAction == CharacterBase.ETurnAction.MOVE) m.StartTurnAction();
                }
                // Gives the walk time to play before OnTurnEnd closes the turn.
                yield return Wait.Seconds(0.6f);
                for (int i = 0; i < monsters.Count; i++)
                {
                    if (monsters[i].IsAlive) monsters[i].OnTurnEnd();
                }
            }
        }

        /// <summary>A camera over the player, looking down at the angle of the game's.</summary>
        private void FollowWith(Player player)
        {
            var cam = Objects.Create("Main Camera");
            cam.Tag = "MainCamera";
            var centre = player.Transform.Position;
            // The camera is neither parented to the player nor updated later, so it keeps this
            // view. From 9 up and 6.5 back to a point 0.3 up and 0.6 ahead, it falls 8.7 over 7.1,
            // a downward angle of about 51 degrees.
            cam.Transform.Position = centre + new Vector3(0f, 9f, -6.5f);
            cam.Transform.LookAt(centre + new Vector3(0f, 0.3f, 0.6f));
            cam.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 50f;
                c.BackgroundColor = new Color(0.08f, 0.08f, 0.12f);
                // Leaves out the mini-map layers, so objects on them, such as map pointers, do not
                // show up in the main view.
                c.CullingMask = Layers.AllBut("Effect", "UI", "MiniMap", "MiniMapWide", "MiniMapPointer", "MiniMapPointerLove", "MiniMapPointerPlayer");
            });
        }
    }
}
