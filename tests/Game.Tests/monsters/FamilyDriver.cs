using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using static Game.Battle.CharacterBase;

namespace Game.Tests.Monsters;

/// <summary>Runs a species' choice, its attack and its card on the monster fixture's floor.</summary>
internal static class FamilyDriver
{
    /// <summary>The row fires its skill on every roll, with uses to spare and statuses of three turns.</summary>
    public static MonsterData.MonsterInfo SkillAlways(EMonster id)
    {
        var row = SkillRunner.AlwaysSkill(id);
        row.m_skillTurnMin = 3;
        row.m_skillTurnMax = 4;
        return row;
    }

    /// <summary>The choice, then the chosen attack or skill to its end; everyone it touched settles too.</summary>
    public static void ChooseAndAct(MonsterFixture m, MonsterBase monster, int maxFrames = 3000)
    {
        monster.TurnAction = ETurnAction.NONE;
        monster.SelectTurnAction();
        Act(m, monster, maxFrames);
    }

    public static void Act(MonsterFixture m, MonsterBase monster, int maxFrames = 3000)
    {
        if (monster.TurnAction != ETurnAction.ATTACK) return;
        SkillRunner.RunAttack(m.F, monster, maxFrames);
        Settle(m);
    }

    /// <summary>Frames until every character on the floor stands by and no split or pull is left.</summary>
    public static void Settle(MonsterFixture m, int maxFrames = 3000)
    {
        m.F.FramesUntil(() =>
        {
            var p = PlayerManager.Instance?.PlayerClass;
            if (p != null && p.IsAlive && !p.IsStandby()) return false;
            return m.F.Dungeon.EnemyClassList.All(e => !e.IsAlive || e.IsStandby() || e.State == EState.DEAD || e.State == EState.DEAD_END);
        }, maxFrames);
    }

    /// <summary>The whole card skill, frame by frame, until it ends.</summary>
    public static MonsterBase UseCard(MonsterFixture m, CharacterBase user, EMonster id, int maxFrames = 3000)
    {
        var card = SkillRunner.CardMonster(user, id);
        SkillRunner.RunCard(m.F, card, maxFrames);
        Settle(m);
        return card;
    }

    public static readonly GridPos Here = new(3, 4);
    public static readonly GridPos Below = new(3, 5);
}
