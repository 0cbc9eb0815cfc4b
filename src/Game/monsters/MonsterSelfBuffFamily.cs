/*
 * Runs a buff skill that a monster casts on itself, or that its card casts on the card user.
 * ActionAI decides whether to start it, UpdateSkillAnimation waits for the animation, and
 * ApplySkill then rolls the hit and ends the skill. The card path does its own roll in
 * OnCardSkillEfficacy. Both paths read the status and sound from the species' row in Table.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>
/// The species that strengthen themselves when the player comes within two steps, and with their
/// card strengthen the card user. The table holds what differs between them.
/// </summary>
public abstract class MonsterSelfBuffFamily : MonsterFamilyBase
{
    public const float BuffCardEndWaitTime = 1.0f;

    /// <summary>IsStatusFirst: the status is tested before the draw, so no draw is made while it holds.</summary>
    public sealed record SelfBuffRow(ECharacterStatus Status, ESound Sound, bool WaitsForIdle, bool IsStatusFirst, bool CardSkipsMonsterAttacks);

    public static readonly IReadOnlyDictionary<EMonster, SelfBuffRow> Table = new Dictionary<EMonster, SelfBuffRow>
    {
        [EMonster.MO_006_KAS_001] = new(ECharacterStatus.ST_004_Fast2, ESound.SE_MO_006_KAS_Skill, true, true, true),
        [EMonster.MO_011_KTN_001] = new(ECharacterStatus.ST_008_DefenseUp, ESound.SE_MO_011_KTN_Skill, false, false, false),
        [EMonster.MO_059_GJM_001] = new(ECharacterStatus.ST_021_Anger, ESound.SE_MO_059_GJM_Skill_001, false, false, false),
    };

    /// <summary>
    /// Looked up by the reported id on each use; a subclass whose id has no entry in Table throws
    /// KeyNotFoundException.
    /// </summary>
    protected SelfBuffRow Row => Table[GetMonsterID()];

    protected override ESound SkillSound => Row.Sound;

    public override void ActionAI()
    {
        var row = Row;
        // The order of the two tests decides whether a draw is spent: KAS makes none while it
        // holds the status, while KTN and GJM draw first and may then discard the result.
        bool ready = row.IsStatusFirst ? !CheckStatus(row.Status) && CanSkillTrigger() : CanSkillTrigger() && !CheckStatus(row.Status);
        var player = ready ? SearchNextTurnAroundGridPlayer(GridRangeM) : null;
        if (player != null)
        {
            SetSkillAttack(GetBearingDirection(Grid, PlayerClass!.GetTargetNextTurnGrid()), null);
            return;
        }
        FallbackAI();
    }

    protected virtual void FallbackAI() => base.ActionAI();

    protected override void UpdateSkillAnimation()
    {
        // KAS must be back in IDLE_001 before the buff lands; for the others it is enough that
        // SKILL_001 is no longer playing.
        bool over = Row.WaitsForIdle ? IsPlayAnimation(EAnimation.IDLE_001) : !IsPlayAnimation(EAnimation.SKILL_001);
        if (!over)
        {
            WatchAttackWait("its skill animation");
            return;
        }
        m_attackState = ApplySkill();
    }

    protected override EAttackState ApplySkill()
    {
        if (DamageCalc.IsSkillHit(this, this, false)) AddSkillStatus(this, Row.Status);
        else ShowSkillMiss(this);
        // A miss ends the skill just as a hit does.
        return EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlaySE(Row.Sound);
    }

    public override void OnCardSkillEfficacy()
    {
        var user = CardUser;
        if (!user.IsAlive()) return;
        if (DamageCalc.IsSkillHit(this, user!, true))
        {
            AddSkillStatus(user!, Row.Status);
            // Only a hit sets the end wait and, for KAS, the turn skip.
            SetCardEndWait(BuffCardEndWaitTime);
            if (Row.CardSkipsMonsterAttacks) SetWarpTurnSkip();
        }
        else
        {
            ShowSkillMiss(user!);
        }
    }
}
