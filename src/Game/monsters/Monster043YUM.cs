/*
 * Switches between guarding a chest and chasing, with m_isAIPatternA true during the chase.
 * OnTurnStart and InitDamage enter the chase through StartChase; OnTurnStart also counts it down
 * and goes back to guarding. In either mode ActionAI tries the skill first, which rolls
 * ST_018_Dex100 on the monster itself, while the card rolls it on its user.
 */
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A chest guard that never naps or sleeps: it circles a chest and sharpens its aim when the player
/// comes near. Stuck on one cell for three turn ends, or hurt, it leaves the chest and chases.
/// </summary>
public sealed class Monster043YUM : MonsterBase
{
    public const int AIPatternExitTurn = 5;

    public bool m_isAIPatternA;
    public int m_aiPatternATurn;

    public override EMonster GetMonsterID() => EMonster.MO_043_YUM_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isAIPatternA = false;
        m_aiPatternATurn = 0;
    }

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        ResetMonsterNap();
        AddAbility(EAbility.PROTECT_SLEEP);
    }

    public override void OnTurnStart(int turn)
    {
        base.OnTurnStart(turn);
        if (!m_isAIPatternA)
        {
            var h = m_aiMoveGridHistory;
            // The history has to be full before its cells are compared, so a short history cannot
            // pass for being stuck. The return below keeps this turn out of the countdown: a chase
            // of 5 ends at the fifth turn start after this one.
            if (h.Count == MoveGridHistoryMax && h.TrueForAll(g => g == h[0])) StartChase(AIPatternExitTurn);
            return;
        }
        m_aiPatternATurn--;
        if (m_aiPatternATurn > 0) return;
        m_isAIPatternA = false;
        InitActionAI();
    }

    public override void InitDamage()
    {
        base.InitDamage();
        // A count of 1 runs out at the next turn start, and it replaces whatever was left of a
        // longer chase.
        if (m_damage > 0) StartChase(1);
    }

    private void StartChase(int turns)
    {
        m_isAIPatternA = true;
        m_aiPatternATurn = turns;
        // Drops the goal, the remembered chest and the move history, so the stuck test must gather
        // a full history again.
        InitActionAI();
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && !CheckStatus(ECharacterStatus.ST_018_Dex100) && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        if (m_isAIPatternA || !AI_MoveAroundTreasure()) base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_043_YUM_Skill, EffectBase.EEffect.Invalid, true, () => RollSelfStatus(ECharacterStatus.ST_018_Dex100))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_043_YUM_Skill);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_018_Dex100);
}
