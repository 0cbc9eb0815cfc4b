/*
 * Pushes the surrounding characters away, with BlowAround doing the work for both the monster and
 * the card. It fills m_targetCharacters, which UpdateAttack and OnCardSkillEfficacyUpdate then
 * watch until nobody in it is busy.
 */
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Blows every character within two cells five cells outward; its card does the same around the user, sparing the user.</summary>
public sealed class Monster040HMG : MonsterBase
{
    public const int SkillBlowOffPower = 5;

    public override EMonster GetMonsterID() => EMonster.MO_040_HMG_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && GetNextTurnAroundGridPlayer(out _) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        AI_MoveWhimsical();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        // Handled before the shared skill steps, because this class uses the state for its own
        // wait until the blown characters have settled.
        if (m_attackState == EAttackState.SkillBullet)
        {
            if (IsAnyoneBusy(m_targetCharacters)) return true;
            m_attackState = EAttackState.SkillEnd;
            return true;
        }
        return UpdateOneShotSkill(ESound.SE_MO_040_HMG_Skill, EffectBase.EEffect.FX_MO_040_HMG_001, false, () =>
        {
            BlowAround(null);
            m_attackState = EAttackState.SkillBullet;
        }) ?? base.UpdateAttack();
    }

    /// <summary>Every character seen within two cells, each along the axis nearest its bearing; the card spares its user.</summary>
    private void BlowAround(CharacterBase? user)
    {
        m_targetGrids.Clear();
        m_targetCharacters.Clear();
        var dm = DungeonManager.Instance;
        if (dm != null)
        {
            m_targetGrids.AddRange(dm.GetGrids(Grid, GridRangeM, ZorSystem.FlootAttackBlockingRayLayerMasks));
            m_targetCharacters.AddRange(dm.GetCharacterClasses(m_targetGrids, this));
        }
        // Only the character is taken out; the user's cell, if in range, stays in the guide shown
        // at the end.
        if (user != null) m_targetCharacters.Remove(user);
        foreach (var target in m_targetCharacters)
        {
            // Asked anew for each target, so one may be blown away while the next is missed. The
            // test names the card's user or the monster itself, not the target.
            bool isHit = user != null ? DamageCalc.IsSkillHit(this, user, true) : DamageCalc.IsSkillHit(this, this, false);
            if (!isHit)
            {
                ShowSkillMiss(target);
                continue;
            }
            target.BlowOff(this, GetBearingDirection(Grid, target.NextTurnGrid), SkillBlowOffPower, user != null, user);
        }
        // Passes a copy, since m_targetGrids is cleared and refilled by the next call.
        EffectManager.CreateAttackGuide(new List<GridPos>(m_targetGrids));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_040_HMG_Skill, EffectBase.EEffect.FX_MO_040_HMG_001);
    }

    /// <summary>
    /// Without a user this acts like the monster's own skill: nobody is spared and the monster's
    /// hit test applies.
    /// </summary>
    public override void OnCardSkillEfficacy() => BlowAround(m_cardAbilityUseOwner);

    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(m_targetCharacters);
}
