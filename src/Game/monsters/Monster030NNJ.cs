/*
 * Switches a monster between seen and unseen. Hide sets m_isStealth together with a status that
 * lasts a number of turns; when the status is gone, OnTurnEnd clears the flag and shows the
 * monster appearing. Until then the flag selects the way it wanders and keeps its map pointer off.
 */
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Vanishes for some turns when the player comes within three cells and wanders unseen, off the
/// mini-map; it shows itself again at the first turn end after. Its card hides the user.
/// </summary>
public sealed class Monster030NNJ : MonsterBase
{
    public bool m_isStealth;

    public override EMonster GetMonsterID() => EMonster.MO_030_NNJ_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isStealth = false;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            m_targetCharacter = SearchNextTurnAroundGridPlayer(GridRangeL);
            // The status check stops it from using the skill again while it is still hidden.
            if (m_targetCharacter != null && !CheckStatus(ECharacterStatus.ST_103_MonsterStealth))
            {
                ChooseSkillInPlace(m_targetCharacter);
                return;
            }
        }
        if (m_isStealth) AI_MoveRandom();
        else AI_MoveWhimsical();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_030_NNJ_Skill, EffectBase.EEffect.FX_MO_030_NNJ_Stealth, false, Hide) ?? base.UpdateAttack();

    private void Hide()
    {
        // The monster is both user and target of this roll. On a miss neither the flag nor the
        // status is set, which keeps the two in step.
        if (!DamageCalc.IsSkillHit(this, this, false))
        {
            ShowSkillMiss(this);
            return;
        }
        m_isStealth = true;
        AddStatus(ECharacterStatus.ST_103_MonsterStealth, GetSkillTurn(), 0f, 0);
    }

    /// <summary>
    /// A request to show the pointer is turned into a hide while the flag is set; a request to hide
    /// it passes unchanged.
    /// </summary>
    public override void SetMiniMapPointerVisible(bool isVisible) => base.SetMiniMapPointerVisible(!m_isStealth && isVisible);

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        // Checked after the base turn end, so a status removed there is noticed in the same call.
        if (!m_isStealth || CheckStatus(ECharacterStatus.ST_103_MonsterStealth)) return;
        CreateEffect(EffectBase.EEffect.FX_MO_C008_Appear, Pos, Transform.Rotation, Transform);
        m_isStealth = false;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_030_NNJ_Skill, EffectBase.EEffect.FX_MO_030_NNJ_Stealth);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_011_Stealth, false);
}
