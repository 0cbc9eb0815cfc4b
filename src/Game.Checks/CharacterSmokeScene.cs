/*
 * Builds a small walled room with managers, camera and light, then runs a show of character
 * animations and monster moves on it. Build creates the monster table, the managers and the field
 * before it adds Director, because Director finds the dungeon on its own object and CheckHero
 * needs a player manager to exist. Director's routine then makes the hero and three coloured
 * dummies, starts the push, split and warp once, and goes on cycling the hero's animations without
 * end.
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

namespace Game.Checks;

/// <summary>
/// The characters' window check: the placeholder player cycling its animations with blinking
/// eyes and an aura, and dummies being knocked back, warped and split on a small walled room.
/// </summary>
public static class CharacterSmokeScene
{
    public const string Name = "CharacterSmoke";

    /// <summary>
    /// Nine columns by eight rows, with the 1 cells forming a block of columns 1 to 7 and rows 1 to
    /// 6. The grid positions used by the cast below must stay inside that block.
    /// </summary>
    private static readonly string[] s_room =
    {
        "0,0,0,0,0,0,0,0,0",
        "0,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,0",
        "0,0,0,0,0,0,0,0,0",
    };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SmokeScenes.List(Name);
    }

    private static void Build(Scene scene)
    {
        // the dummies are plain monsters, which take their stats from the monster table
        MonsterData.InitIfEmpty();
        var sys = scene.Create("System");
        sys.AddComponent<EffectManager>();
        var game = sys.AddComponent<GameManager>();
        game.m_uiIngameLogClass = sys.AddComponent<UIIngameLog>();
        sys.AddComponent<PlayerManager>();

        var dungeonObject = scene.Create("DungeonScene");
        var dungeon = dungeonObject.AddComponent<DungeonManager>();
        var field = new Field();
        field.CreateFieldMapData(MapData.ParseMapData(string.Join("\n", s_room), Name), null);
        var layout = scene.Create("Layout", dungeonObject);
        var ground = scene.Create("Ground", layout);
        dungeon.UseField(field, ground.Transform);
        // Column 4 is the middle of the nine; with eight rows there is no exact middle, so row 3
        // is taken. The camera stands 10.5 up and 6.5 back and aims 0.3 above the floor, which
        // gives a downward view of about 57 degrees.
        var centre = Field.Grid2Pos(new GridPos(4, 3));
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = centre + new Vector3(0f, 10.5f, -6.5f);
        cam.Transform.LookAt(centre + new Vector3(0f, 0.3f, 0f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.BackgroundColor = new Color(0.08f, 0.08f, 0.12f); });
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();

        dungeonObject.AddComponent<Director>();
    }

    /// <summary>Sets the cast up on its first frame and runs the show.</summary>
    private sealed class Director : Component
    {
        // ordered so the window check's last frame catches the sword swing
        private static readonly CharaAnimation.EAnimation[] s_cycle =
        {
            CharaAnimation.EAnimation.RUN_001, CharaAnimation.EAnimation.PIYORI_001, CharaAnimation.EAnimation.SLEEP_001,
            CharaAnimation.EAnimation.WARP_D_001, CharaAnimation.EAnimation.EAT_001, CharaAnimation.EAnimation.ATTACK_001,
            CharaAnimation.EAnimation.DAMAGE_001, CharaAnimation.EAnimation.SKILL_001, CharaAnimation.EAnimation.DEAD_001,
        };

        protected override void OnStart() => StartRoutine(Show());

        private IEnumerator Show()
        {
            // The seed is set before any character is made, so draws from ZorRandom repeat from
            // run to run.
            ZorRandom.SetRandomSeed(17);
            var dungeon = GetComponent<DungeonManager>()!;
            var player = CheckHero.Create();
            player.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
            player.Params.HPMax = player.Params.HP = 30;
            player.Params.SkillAtk = 6;
            player.ChangeState(CharacterBase.EState.INIT);
            player.SetPosition(Field.Grid2Pos(new GridPos(3, 3)));
            player.SetDirection(EDirection.RIGHT_DOWN);
            PlayerManager.Instance!.m_playerClass = player;

            var pushed = Dummy(dungeon, new GridPos(6, 1), new Color(0.9f, 0.45f, 0.3f));
            var warped = Dummy(dungeon, new GridPos(2, 5), new Color(0.7f, 0.4f, 0.9f));
            var splitter = Dummy(dungeon, new GridPos(4, 5), new Color(0.35f, 0.8f, 0.4f));
            // A frame passes between creating the cast and acting on it; the warp comes 0.6
            // seconds later, apart from the push and the split.
            yield return null;
            player.AddStatus(ECharacterStatus.ST_006_AttackUp, -1, 0f, 0);
            pushed.BlowOff(player, EDirection.DOWN, 3, false, null);
            splitter.MonsterDiv(EMonster.MO_001_SSW_001);
            yield return Wait.Seconds(0.6f);
            warped.Warp(CharacterBase.EState.NONE);
            // Nine animations at 0.45 seconds make a round of 4.05 seconds. The attack has index
            // 5, so it first starts about 2.85 seconds after the push; changing the order, the
            // step or the wait above moves that moment.
            for (int i = 0; ; i = (i + 1) % s_cycle.Length)
            {
                player.PlayAnimation(s_cycle[i]);
                yield return Wait.Seconds(0.45f);
            }
        }

        /// <summary>
        /// Every dummy has the same monster id, so only colour and cell tell them apart. It is
        /// handed to the dungeon last, when it already has its cell and facing.
        /// </summary>
        private static MonsterBase Dummy(DungeonManager dungeon, GridPos at, Color color)
        {
            var m = PlaceholderCharacter.Create<MonsterPlain>(dungeon.Owner, "MO_001_SSW_001", false, color);
            m.Create(true);
            m.ResetMonsterNap();
            m.SetPosition(Field.Grid2Pos(at));
            m.SetDirection(EDirection.LEFT_DOWN);
            dungeon.AddCreatedEnemy(m);
            return m;
        }
    }
}
