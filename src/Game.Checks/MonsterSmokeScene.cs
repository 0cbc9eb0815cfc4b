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
/// The monsters' window check: a row of species beside the player with their HP bars, one awake
/// monster that chases, one struck down until it dies and drops what it carried, a card monster
/// running its card skill and a bullet that stops at the wall. A list of ids may be given to spawn.
/// </summary>
public static class MonsterSmokeScene
{
    public const string Name = "MonsterSmoke";

    /// <summary>The ids the row shows; any id may be put here.</summary>
    public static EMonster[] s_spawnIDs = { EMonster.MO_001_SSW_001, EMonster.MO_014_OKM_001, EMonster.MO_025_KOM_002, EMonster.MO_036_TDR_001 };

    private const int Width = 11;
    private const int Height = 10;

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SmokeScenes.List(Name);
    }

    private static void Build(Scene scene) => BuildFloor(scene).Owner.AddComponent<Director>();

    /// <summary>The walled room with its services, camera and light, shared by the monster check scenes.</summary>
    internal static DungeonManager BuildFloor(Scene scene)
    {
        MonsterData.InitIfEmpty();
        IngameScreens.RegisterTemplates();
        // the item master comes from the server; the love pick-up is all the drops here need
        if (ItemData.GetMasterItemData(ItemData.MissionLoveItemID) == null)
        {
            ItemData.s_masterItemDataList.Add(new ItemData.MasterItemData(ItemData.MissionLoveItemID, "PP_MIS_001", EItemCategory.MISSION_ITEM, 0, 0f, 0f, 0, -1, 0, 0,
                EAbility.INVALID, "", 0, ESound.Invalid, "IT_N_MIS_001", ""));
        }
        var sys = scene.Create("System");
        sys.AddComponent<EffectManager>();
        var game = sys.AddComponent<GameManager>();
        game.m_uiIngameLogClass = sys.AddComponent<UIIngameLog>();
        sys.AddComponent<PlayerManager>();

        var dungeonObject = scene.Create("DungeonScene");
        var dungeon = dungeonObject.AddComponent<DungeonManager>();
        var layoutObject = scene.Create("Layout", dungeonObject);
        scene.Create("Enemy", layoutObject);
        var ground = scene.Create("Ground", layoutObject);
        LayFloor(dungeon, ground.Transform);

        var centre = Field.Grid2Pos(new GridPos(5, 5));
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = centre + new Vector3(0f, 11f, -7.5f);
        cam.Transform.LookAt(centre + new Vector3(0f, 0.3f, 0f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.BackgroundColor = new Color(0.08f, 0.08f, 0.12f); });
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        return dungeon;
    }

    /// <summary>
    /// Lays the walled room on the manager. A manager made while its scene is built is reset when
    /// the scene starts, so a check scene that asks the floor about its cells lays it again then.
    /// </summary>
    internal static void LayFloor(DungeonManager dungeon, Transform root)
    {
        foreach (var child in root.Children.ToArray()) Objects.Destroy(child.Owner);
        var layout = new int[Width, Height];
        for (int x = 1; x < Width - 1; x++) for (int y = 1; y < Height - 1; y++) layout[x, y] = 1;
        var field = new Field();
        field.CreateFieldMapData(layout, null);
        dungeon.UseField(field, root);
    }

    private sealed class Director : Component
    {
        protected override void OnStart() => StartRoutine(Show());

        private IEnumerator Show()
        {
            ZorRandom.SetRandomSeed(19);
            var dungeon = GetComponent<DungeonManager>()!;
            var player = CheckHero.Create();
            player.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
            player.Params.HPMax = player.Params.HP = 99;
            player.Params.Atk = 30;
            player.Params.Dex = 10000;
            player.ChangeState(CharacterBase.EState.INIT);
            player.SetPosition(Field.Grid2Pos(new GridPos(5, 6)));
            player.SetDirection(EDirection.UP);
            PlayerManager.Instance!.m_playerClass = player;

            for (int i = 0; i < s_spawnIDs.Length; i++)
            {
                dungeon.SpawnEnemy(s_spawnIDs[i], new GridPos(3 + i * 2, 2), EDirection.DOWN, false)?.SetMonsterNap();
            }
            var chaser = dungeon.SpawnEnemy(EMonster.MO_003_ONK_001, new GridPos(9, 8), EDirection.LEFT_UP, false);
            chaser?.ResetMonsterNap();
            var victim = dungeon.SpawnEnemy(EMonster.MO_002_KAT_001, new GridPos(5, 5), EDirection.DOWN, false);
            if (victim != null)
            {
                victim.ResetMonsterNap();
                victim.m_haveLove = 2;
            }
            yield return null;

            for (int turn = 1; turn <= 6; turn++)
            {
                player.OnTurnStart(turn);
                player.TurnActionNum = 0;
                var monsters = dungeon.EnemyClassList;
                // an index walk: a monster that dies or appears during the turn is neither skipped nor repeated
                for (int i = 0; i < monsters.Count; i++)
                {
                    var m = monsters[i];
                    if (!m.IsAlive) continue;
                    m.OnTurnStart(turn);
                    m.NextTurnPos = m.Pos;
                    m.SelectTurnAction();
                    if (m.TurnAction == CharacterBase.ETurnAction.MOVE) m.StartTurnAction();
                }
                yield return Wait.Seconds(0.35f);
                if (victim.IsAlive())
                {
                    player.PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
                    victim!.TakeDamage(player, 4, false, 0.2f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                }
                if (turn == 2 && chaser.IsAlive()) ShootAtWall(chaser!);
                if (turn == 3) yield return StartRoutine(Card(player));
                yield return Wait.Seconds(0.35f);
                for (int i = 0; i < monsters.Count; i++)
                {
                    if (monsters[i].IsAlive) monsters[i].OnTurnEnd();
                }
            }
        }

        private static void ShootAtWall(MonsterBase shooter)
        {
            var bullet = BulletMO049OHK.Create(shooter.Pos);
            bullet.Shot(shooter, EDirection.RIGHT_UP, false, null);
        }

        private IEnumerator Card(Player player)
        {
            var template = MonsterBase.GetPrefab(EMonster.MO_005_SIK_001);
            if (template == null) yield break;
            var card = template.Instantiate(player.Transform, player.Pos).GetComponent<MonsterBase>()!;
            card.CreateCardMonster(player);
            card.InitCardSkill();
            player.SetVisible(false);
            while (card.IsAlive && card.UpdateCardSkill()) yield return null;
            EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, player.Pos);
            yield return Wait.Seconds(0.15f);
            player.SetVisible(true);
            if (card.IsAlive) Objects.Destroy(card.Owner);
        }
    }
}
