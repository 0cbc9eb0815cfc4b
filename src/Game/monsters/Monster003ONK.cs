using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Thrusts its spear through the two cells in front of it when the player stands on them; hurt
/// badly, it runs. Its card thrusts through the two cells in front of the user.
/// </summary>
public sealed class Monster003ONK : MonsterBase
{
    /// <summary>Seconds from the start of the thrust until it lands.</summary>
    public const float SkillAttackHitFrame = 1.0f;

    public override EMonster GetMonsterID() => EMonster.MO_003_ONK_001;

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate))
        {
            AI_MoveEscape(false);
            return;
        }
        if (CanSkillTrigger())
        {
            var dir = FindPlayerOnFrontLine();
            if (dir != EDirection.NONE)
            {
                SetSkillAttack(dir, PlayerClass);
                return;
            }
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    // the spear is on its way as the clip starts; the skill ends once it stands idle again
    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_003_ONK_Skill, EffectBase.EEffect.FX_MO_003_ONK_Thrust, true, () => { },
            onBegin: () => Thrust(m_targetGrids, false), waitingFor: "its thrust") ?? base.UpdateAttack();

    /// <summary>Everyone on the cells is struck when the spear arrives; the card spares the user.</summary>
    private void Thrust(List<GridPos> grids, bool isCard)
    {
        m_targetCharacters.Clear();
        var cells = new List<GridPos>(grids);
        if (isCard) m_targetCharacters.AddRange(MonstersOn(cells, m_cardAbilityUseOwner));
        else if (DungeonManager.Instance is { } dm) m_targetCharacters.AddRange(dm.GetCharacterClasses(cells, null));
        foreach (var target in m_targetCharacters)
        {
            StrikeSkillAs(target, EDamageType.SkillAttackDamage, EDamageType.SkillAttackDamage, isCard, isCard ? 0f : SkillAttackHitFrame);
        }
        EffectManager.CreateAttackGuide(cells, SkillAttackHitFrame);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_003_ONK_Skill, EffectBase.EEffect.FX_MO_003_ONK_Thrust);
    }

    public override void OnCardSkillEfficacy() => Thrust(CardFrontLine(), true);

    public override bool OnCardSkillEfficacyUpdate() => IsAnyoneBusy(m_targetCharacters);
}
