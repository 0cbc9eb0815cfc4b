/*
 * Puts the MapHide status on the mini-map, either as a monster skill or as a card. ActionAI picks
 * the skill, UpdateAttack lets UpdateOneShotSkill play it and call HideMap, and the card does its
 * own hit test against its user.
 */
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Hides the mini-map for a while when the player comes within two cells; its card hides the user's mini-map too.</summary>
public sealed class Monster038KEN : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_038_KEN_001;

    private static UIMiniMap? MiniMap => GameManager.Instance?.MiniMapClass;

    public override void ActionAI()
    {
        // A missing mini-map counts as not hidden, so the skill can still be chosen. One already
        // hidden is left alone and the turn goes to the base behaviour.
        bool isHidden = MiniMap?.CheckMapStatus(UIMiniMap.EMapStatus.MapHide) ?? false;
        if (!isHidden && CanSkillTrigger() && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_038_KEN_Skill, EffectBase.EEffect.Invalid, false, HideMap) ?? base.UpdateAttack();

    private void HideMap()
    {
        // The map is no character, so the monster stands as its own target in the hit test and a
        // miss is shown on it.
        if (DamageCalc.IsSkillHit(this, this, false)) MiniMap?.AddMapStatus(UIMiniMap.EMapStatus.MapHide, GetSkillTurn());
        else ShowSkillMiss(this);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_038_KEN_Skill);
    }

    public override void OnCardSkillEfficacy()
    {
        var user = m_cardAbilityUseOwner;
        if (user == null) return;
        if (DamageCalc.IsSkillHit(this, user, true))
        {
            MiniMap?.AddMapStatus(UIMiniMap.EMapStatus.MapHide, GetSkillTurn());
            // Set only on a hit; a miss leaves the wait time as it was.
            m_cardSkillEndWaitTime = 1f;
        }
        else
        {
            ShowSkillMiss(user);
        }
    }
}
