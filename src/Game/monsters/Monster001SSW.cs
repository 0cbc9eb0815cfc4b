/*
 * Puts the EyeDrop status on the mini-map for the skill's turns, either as a monster's attack or
 * as a card. As a monster, ActionAI chooses the skill, ApplySkill rolls the hit, and
 * UpdateSkillEnd holds the attack until m_skillTimer runs out. As a card, OnCardSkillStart plays
 * the effect and sound, and OnCardSkillEfficacy rolls against the card's user.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>Smears the player's mini-map with soot when he comes within two steps; its card does the same.</summary>
public sealed class Monster001SSW : MonsterFamilyBase
{
    public const float SkillEndWaitTime = 1.0f;

    public float m_skillTimer;

    public override EMonster GetMonsterID() => EMonster.MO_001_SSW_001;

    protected override ESound SkillSound => ESound.SE_MO_001_SSW_Skill;

    private static UIMiniMap? MiniMap => GameManager.Instance?.MiniMapClass;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillTimer = 0f;
    }

    public override void ActionAI()
    {
        // The skill is not chosen while the map already has the status. With no mini-map the check
        // counts as false and the skill stays possible.
        if (CanSkillTrigger() && !(MiniMap?.CheckMapStatus(UIMiniMap.EMapStatus.EyeDrop) ?? false))
        {
            var player = SearchNextTurnAroundGridPlayer(GridRangeM);
            if (player != null)
            {
                // Aims at the cell the player will hold next turn, matching the search above.
                SetSkillAttack(GetBearingDirection(Grid, PlayerClass!.GetTargetNextTurnGrid()), player);
                return;
            }
        }
        base.ActionAI();
    }

    protected override EAttackState ApplySkill()
    {
        var player = m_targetCharacter;
        // The else covers both a failed roll and a player who is no longer alive.
        if (player.IsAlive() && DamageCalc.IsSkillHit(this, player!, false)) MiniMap?.AddMapStatus(UIMiniMap.EMapStatus.EyeDrop, GetSkillTurn());
        else ShowSkillMiss(this);
        // Set on a miss too, so the turn holds for 1 s either way.
        m_skillTimer = SkillEndWaitTime;
        return EAttackState.SkillEnd;
    }

    protected override void UpdateSkillEnd()
    {
        m_skillTimer -= Clock.DeltaTime;
        if (m_skillTimer <= 0f) m_attackState = EAttackState.BaseUpdate;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        CreateEffect(EffectBase.EEffect.FX_MO_001_SSW_Susu, Pos, Transform.Rotation);
        PlaySE(SkillSound);
    }

    public override void OnCardSkillEfficacy()
    {
        var user = CardUser;
        if (!user.IsAlive()) return;
        if (DamageCalc.IsSkillHit(this, user!, true))
        {
            MiniMap?.AddMapStatus(UIMiniMap.EMapStatus.EyeDrop, GetSkillTurn());
            // Only a hit asks for the extra second; a miss shows its sign on the user and adds no
            // wait.
            SetCardEndWait(SkillEndWaitTime);
        }
        else
        {
            ShowSkillMiss(user!);
        }
    }
}
