/*
 * Plays a fixed script of special monster behaviour on the room that MonsterSmokeScene.BuildFloor
 * lays. Register puts a Director on the dungeon manager's object, and its Show routine places the
 * hero and the monsters, runs five turns and ends with two cards. In each turn the hero's scripted
 * part comes first, then MonsterTurn lets the monsters act, then the living ones get OnTurnEnd.
 * MonsterTurn and Card are static routines that take what they need as arguments, so they must be
 * run through StartRoutine and yielded on to keep the steps in sequence.
 */
using System.Collections;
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
/// The window check of the species from 024 on whose turns leave the common run: a sleeping trio
/// that wakes together once one is struck, a statue that unmasks when the player steps next to it,
/// a fake chest that unmasks when struck and turns into another species, a hurt bomb that waits and
/// blows, then a flurry card and a chest card.
/// </summary>
public static class MonsterShowcaseScene
{
    public const string Name = "MonsterShowcase";

    public static void Register()
    {
        // The Director must share the manager's object, because Show finds the DungeonManager with
        // GetComponent.
        SceneRegistry.Register(Name, scene => MonsterSmokeScene.BuildFloor(scene).Owner.AddComponent<Director>());
        SmokeScenes.List(Name);
    }

    private sealed class Director : Component
    {
        protected override void OnStart() => StartRoutine(Show());

        /// <summary>
        /// Gives null when nothing was spawned or when the monster is not a T. In the second case
        /// the monster still stands on the floor, with its nap left as it was.
        /// </summary>
        private static T? Spawn<T>(DungeonManager dungeon, EMonster id, GridPos at, EDirection dir) where T : MonsterBase
        {
            var m = dungeon.SpawnEnemy(id, new GridPos(at.x, at.y), dir, false) as T;
            m?.ResetMonsterNap();
            return m;
        }

        private IEnumerator Show()
        {
            // A fixed seed makes the rolls drawn from ZorRandom start from the same state on each
            // run.
            ZorRandom.SetRandomSeed(28);
            var dungeon = GetComponent<DungeonManager>()!;
            // Done before the spawns. An id without table data would end the routine here with a
            // null reference.
            foreach (var id in new[] { EMonster.MO_025_KOM_001, EMonster.MO_033_TNK_001, EMonster.MO_024_KDM_001 }) MonsterData.GetMonsterInfo(id)!.m_skillRate = 10000;
            var player = CheckHero.Create();
            player.PlayerAnimPattern = CharaAnimation.EPlayerAnimPattern.Swd_Sld;
            player.Params.HPMax = 99;
            player.Params.HP = 99;
            player.Params.Atk = 8;
            player.ChangeState(CharacterBase.EState.INIT);
            player.SetPosition(Field.Grid2Pos(new GridPos(5, 6)));
            player.SetDirection(EDirection.UP);
            PlayerManager.Instance!.m_playerClass = player;

            var leader = Spawn<Monster024KDM>(dungeon, EMonster.MO_024_KDM_001, new GridPos(2, 2), EDirection.DOWN);
            var statue = Spawn<Monster025KOM>(dungeon, EMonster.MO_025_KOM_002, new GridPos(8, 3), EDirection.DOWN);
            var chest = Spawn<Monster033TNK>(dungeon, EMonster.MO_033_TNK_001, new GridPos(5, 5), EDirection.DOWN);
            chest?.CreateTransTreasure(false);
            var bomb = Spawn<Monster026HNB>(dungeon, EMonster.MO_026_HNB_001, new GridPos(8, 7), EDirection.LEFT_UP);
            // Lets one frame pass after spawning before the statue's mode and the bomb's HP are
            // changed.
            yield return null;
            statue?.SetObjectMode(true);
            // A fifth of full HP but never below 1, so the bomb is hurt yet not at zero: 30 gives
            // 6, and 4 gives 1.
            if (bomb != null) bomb.Params.HP = Math.Max(1, bomb.Params.HPMax / 5);

            for (int turn = 1; turn <= 5; turn++)
            {
                player.OnTurnStart(turn);
                player.TurnActionNum = 0;
                if (turn == 1 && chest.IsAlive())
                {
                    player.PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
                    chest!.TakeDamage(player, 3, false, 0.2f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                }
                // Index 1 needs a group of at least two. The blow lands before MonsterTurn, so the
                // group chooses its actions this same turn with the strike already dealt.
                if (turn == 2 && leader != null && leader.m_groupList.Count > 1)
                {
                    var member = leader.m_groupList[1];
                    if (member.IsAlive) member.TakeDamage(player, 1, false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                }
                // the player walks up beside the statue, then beside the bomb
                if (turn == 3) player.SetPosition(Field.Grid2Pos(new GridPos(8, 5)));
                if (turn == 4) player.SetPosition(Field.Grid2Pos(new GridPos(7, 7)));
                yield return Wait.Seconds(0.4f);
                // Yielding on the routine holds the script until the last attack is over, so
                // OnTurnEnd does not cut into it.
                yield return StartRoutine(MonsterTurn(dungeon, turn));
                var monsters = dungeon.EnemyClassList;
                for (int i = 0; i < monsters.Count; i++)
                {
                    if (monsters[i].IsAlive) monsters[i].OnTurnEnd();
                }
            }
            // Cards appear at the player's position, so the hero returns to the middle of the room
            // first.
            player.SetPosition(Field.Grid2Pos(new GridPos(5, 6)));
            yield return StartRoutine(Card(player, EMonster.MO_051_TAK_001));
            yield return StartRoutine(Card(player, EMonster.MO_033_TNK_001));
        }
    }

    /// <summary>Every monster chooses; the moves run together, then the attacks one by one.</summary>
    internal static IEnumerator MonsterTurn(DungeonManager dungeon, int turn)
    {
        var monsters = dungeon.EnemyClassList;
        var attackers = new List<MonsterBase>();
        for (int i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            if (!m.IsAlive) continue;
            m.OnTurnStart(turn);
            // Cleared to the current cell before choosing, so a target left from the last turn
            // does not linger.
            m.NextTurnPos = m.Pos;
            m.SelectTurnAction();
            // Moves start at once while later monsters are still choosing; attacks are put aside
            // until the moves have had their 0.35 seconds. Any other action starts nothing here.
            if (m.TurnAction == CharacterBase.ETurnAction.MOVE) m.StartTurnAction();
            else if (m.TurnAction == CharacterBase.ETurnAction.ATTACK) attackers.Add(m);
        }
        yield return Wait.Seconds(0.35f);
        foreach (var m in attackers)
        {
            // An earlier attack in this loop may have removed this monster.
            if (!m.IsAlive) continue;
            m.StartTurnAction();
            float waited = 0f;
            // Waits for the attacker to return to STANDBY or die. The limit of 6 seconds per
            // attacker keeps an attack that does not finish from hanging the whole scene.
            while (m.IsAlive && m.State != CharacterBase.EState.STANDBY && waited < 6f)
            {
                waited += Clock.DeltaTime;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Runs one card monster from start to end: created at the player, set up, then stepped by
    /// UpdateCardSkill once a frame until that returns false. Without a prefab it ends at once and
    /// the player stays visible.
    /// </summary>
    internal static IEnumerator Card(Player player, EMonster id)
    {
        var template = MonsterBase.GetPrefab(id);
        if (template == null) yield break;
        var card = template.Instantiate(player.Transform, player.Pos).GetComponent<MonsterBase>()!;
        card.CreateCardMonster(player);
        card.InitCardSkill();
        // The card monster takes the player's place on screen while its skill runs.
        player.SetVisible(false);
        while (card.IsAlive && card.UpdateCardSkill()) yield return null;
        player.SetVisible(true);
        // The loop also ends when the card is already gone, so it is destroyed only if still
        // alive.
        if (card.IsAlive) Objects.Destroy(card.Owner);
    }
}
