using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Washes the statuses off whoever within three cells carries one (the player, other monsters or
/// itself) and otherwise keeps away. Its card cleanses everyone within three cells of the user, the
/// user too.
/// </summary>
public sealed class Monster010HNY : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_010_HNY_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && DungeonManager.Instance is { } dm)
        {
            m_targetCharacters.Clear();
            m_targetCharacters.AddRange(dm.GetCharacterClasses(Grid, GridRangeM, null));
            var first = m_targetCharacters.FirstOrDefault(HasStatus);
            if (first != null)
            {
                SetSkillAttack(GetBearingDirection(Grid, first.NextTurnGrid), first);
                return;
            }
        }
        AI_MoveEscape(false);
    }

    private static bool HasStatus(CharacterBase c) => c.GetStatus() != ECharacterStatus.Invalid;

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_010_HNY_Skill, EffectBase.EEffect.Invalid, false, () => Cleanse(m_targetCharacters, Grid, false))
        ?? base.UpdateAttack();

    /// <summary>Each of them still under a status loses all statuses when the roll lands; then the guide over the area.</summary>
    private void Cleanse(IEnumerable<CharacterBase> characters, GridPos centre, bool isCard)
    {
        foreach (var c in characters)
        {
            if (!c.IsAlive() || !HasStatus(c)) continue;
            if (DamageCalc.IsSkillHit(this, c, isCard)) c.ResetStatus(true);
            else ShowSkillMiss(c);
        }
        if (DungeonManager.Instance is { } dm) EffectManager.CreateAttackGuide(dm.GetGrids(centre, GridRangeM, null));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlaySE(ESound.SE_MO_010_HNY_Skill);
    }

    public override void OnCardSkillEfficacy()
    {
        var centre = m_cardAbilityUseOwner?.Grid ?? Grid;
        var around = DungeonManager.Instance?.GetCharacterClasses(centre, GridRangeM, null) ?? new List<CharacterBase>();
        Cleanse(around, centre, true);
    }
}
