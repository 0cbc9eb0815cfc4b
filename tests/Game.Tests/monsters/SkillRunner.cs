using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;

namespace Game.Tests.Monsters;

/// <summary>Runs a chosen attack or a card skill to its end the way the turn flow does, frame by frame.</summary>
internal static class SkillRunner
{
    /// <summary>Lets the row fire its skill on every choice and as often as asked.</summary>
    public static MonsterData.MonsterInfo AlwaysSkill(EMonster id, int uses = 9)
    {
        var row = MonsterFixture.Row(id);
        row.m_skillRate = 10000;
        row.m_skillCount = uses;
        return row;
    }

    /// <summary>The species' choice for this turn, as the turn flow asks it.</summary>
    public static void Choose(MonsterBase m, int turn = 1)
    {
        m.OnTurnStart(turn);
        m.NextTurnPos = m.Pos;
        m.SelectTurnAction();
    }

    /// <summary>Carries out the chosen attack until the monster stands by with its turn over.</summary>
    public static void RunAttack(BattleFixture f, MonsterBase m, int maxFrames = 900)
    {
        Assert.Equal(ETurnAction.ATTACK, m.TurnAction);
        m.StartTurnAction();
        f.FramesUntil(() => !m.IsAlive || (m.TurnAction == ETurnAction.TURN_END && m.IsStandby()), maxFrames);
    }

    /// <summary>A card monster of the id made on the user, as the card use makes it.</summary>
    public static MonsterBase CardMonster(CharacterBase user, EMonster id)
    {
        var card = MonsterBase.GetPrefab(id)!.Instantiate(user.Transform, user.Pos).GetComponent<MonsterBase>()!;
        card.CreateCardMonster(user);
        card.InitCardSkill();
        return card;
    }

    /// <summary>Runs the card skill to its end; the seconds its efficacy step asked to wait.</summary>
    public static float RunCard(BattleFixture f, MonsterBase card, int maxFrames = 1500)
    {
        float endWait = 0f;
        bool seenEfficacy = false;
        int frames = 0;
        while (card.UpdateCardSkill())
        {
            if (!seenEfficacy && card.CareSkillState == MonsterBase.ECardSkillState.SkillEfficacy)
            {
                seenEfficacy = true;
                endWait = card.m_cardSkillEndWaitTime;
            }
            f.Step();
            Assert.True(++frames < maxFrames, "the card skill never ended");
        }
        return endWait;
    }

    public static GridPos Cell(int x, int y) => new(x, y);
}
