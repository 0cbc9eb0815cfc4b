/*
 * Strikes everyone in the three front cells through Sweep, which the monster's skill and the card
 * share. ActionAI picks the skill, InitAttack starts the trigger and UpdateAttack runs Sweep as
 * the one-shot effect. The card calls it from OnCardSkillEfficacy, after which
 * OnCardSkillEfficacyUpdate watches the targets it left in m_targetCharacters.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Sweeps the three cells in front of it with a skill blow; its card sweeps the three cells in front of the user.</summary>
public sealed class Monster047KLR : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_047_KLR_001;

    public override void ActionAI()
    {
        if (!ChooseSkillAtAdjacentPlayer()) base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_047_LKR_Skill_001, EffectBase.EEffect.FX_MO_047_KLR_Skill_001, true, () => Sweep(null))
        ?? base.UpdateAttack();

    /// <summary>
    /// A null user means the monster's own attack; otherwise the user is taken out of the targets.
    /// Without floor data both lists stay empty and nobody is struck.
    /// </summary>
    private void Sweep(CharacterBase? user)
    {
        m_targetGrids.Clear();
        m_targetCharacters.Clear();
        var dm = DungeonManager.Instance;
        if (dm?.FieldData != null)
        {
            m_targetGrids.AddRange(AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_SIDE_3, Grid, m_direction, dm.FieldData));
            m_targetCharacters.AddRange(dm.GetCharacterClasses(m_targetGrids, this));
        }
        if (user != null) m_targetCharacters.Remove(user);
        foreach (var target in m_targetCharacters) StrikeSkill(target, user != null);
        // The guide gets a copy, since the next sweep clears and refills m_targetGrids.
        EffectManager.CreateAttackGuide(new List<GridPos>(m_targetGrids));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_047_LKR_Skill_001, EffectBase.EEffect.FX_MO_047_KLR_Skill_001);
    }

    public override void OnCardSkillEfficacy() => Sweep(m_cardAbilityUseOwner);

    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(m_targetCharacters);
}
