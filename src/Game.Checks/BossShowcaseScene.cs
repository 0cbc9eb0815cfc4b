using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Checks;

/// <summary>
/// The bosses' window check: each boss in turn fires its skill at the player with a bystander in
/// its area, falls to one blow (the game slows and the music fades), and then its card is played
/// from the player at a monster in front.
/// </summary>
public static class BossShowcaseScene
{
    public const string Name = "BossShowcase";

    private static readonly EMonster[] Bosses =
    {
        EMonster.MO_035_MGT_001, EMonster.MO_036_TDR_001, EMonster.MO_037_MDR_001, EMonster.MO_050_DNZ_001,
    };

    private static readonly GridPos BossCell = new(5, 3);
    // two cells below the boss: in reach of every boss's trigger
    private static readonly GridPos PlayerCell = Field.GetDirectionGrid(Field.GetDirectionGrid(BossCell, EDirection.DOWN), EDirection.DOWN);

    public static void Register()
    {
        SceneRegistry.Register(Name, scene => MonsterSmokeScene.BuildFloor(scene).Owner.AddComponent<Director>());
        SmokeScenes.List(Name);
    }

    private sealed class Director : Component
    {
        protected override void OnStart() => StartRoutine(Show());

        private IEnumerator Show()
        {
            ZorRandom.SetRandomSeed(35);
            var dungeon = GetComponent<DungeonManager>()!;
            if (dungeon.FieldData == null) MonsterSmokeScene.LayFloor(dungeon, Objects.Find("DungeonScene/Layout/Ground")!.Transform);
            var player = CheckHero.Create();
            player.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
            player.Params.HPMax = 9999;
            player.Params.HP = 9999;
            player.Params.Atk = 30;
            player.ChangeState(CharacterBase.EState.INIT);
            player.SetPosition(Field.Grid2Pos(PlayerCell));
            PlayerManager.Instance!.m_playerClass = player;
            yield return null;

            int turn = 1;
            foreach (var id in Bosses)
            {
                // the table row itself: the lookup hands out copies
                MonsterData.s_monsterDataList.First(r => r.m_id == id).m_skillRate = 10000;
                var boss = dungeon.SpawnEnemy(id, BossCell, EDirection.DOWN, false);
                var bystander = dungeon.SpawnEnemy(EMonster.MO_001_SSW_001, Field.GetDirectionGrid(BossCell, EDirection.LEFT_DOWN), EDirection.DOWN, false);
                if (boss == null) continue;
                boss.ResetMonsterNap();
                bystander?.ResetMonsterNap();
                dungeon.GetPlayerViewGrids().Add(boss.Grid);
                yield return null;
                yield return StartRoutine(MonsterShowcaseScene.MonsterTurn(dungeon, turn++));
                yield return Wait.Seconds(0.5f);

                if (boss.IsAlive)
                {
                    player.SetDirection(EDirection.UP);
                    player.PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
                    boss.TakeDamage(player, boss.Params.HP, false, 0.2f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                    while (boss.IsAlive) yield return null;
                }
                if (bystander.IsAlive()) bystander!.Params.HP = bystander.Params.HPMax = 999;
                else bystander = dungeon.SpawnEnemy(EMonster.MO_001_SSW_001, BossCell, EDirection.DOWN, false);
                bystander?.ResetMonsterNap();
                yield return Wait.Seconds(0.3f);

                // the card from the player, facing the bystander's side
                player.SetDirection(EDirection.UP);
                yield return StartRoutine(MonsterShowcaseScene.Card(player, id));
                yield return Wait.Seconds(0.6f);
                foreach (var m in dungeon.EnemyClassList.ToArray())
                {
                    if (m.IsAlive) dungeon.RemoveEnemy(m);
                }
                player.SetPosition(Field.Grid2Pos(PlayerCell));
                yield return Wait.Seconds(0.3f);
            }
        }
    }
}

