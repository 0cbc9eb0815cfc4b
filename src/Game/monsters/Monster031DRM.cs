/*
 * Makes a monster's behaviour depend on whether its cell is in the player's view. The view is
 * tested in ActionAI for the choice and again in InitMove when the move starts. TakeTargetsAround
 * fills m_targetGrids and a list of characters, and Confuse uses both, so it must run after a
 * gathering. The monster's turn gathers in ActionAI and confuses later, from UpdateAttack; the
 * card does both in OnCardSkillEfficacy.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Frozen while the player looks at it: inside his view it never moves and confuses everyone within
/// two cells; out of his view it is a plain monster. Its card confuses the monsters around the user.
/// </summary>
public sealed class Monster031DRM : MonsterBase
{
    /// <summary>
    /// Decided in InitMove and kept for the whole move, so a change of view halfway does not stop a
    /// move already begun.
    /// </summary>
    public bool m_canMove;
    public readonly List<CharacterBase> m_cardSkillTargetCharacters = new();

    public override EMonster GetMonsterID() => EMonster.MO_031_DRM_001;

    /// <summary>
    /// Without a dungeon manager the monster counts as unseen.
    /// </summary>
    private bool IsInPlayerView() => DungeonManager.Instance?.GetPlayerViewGrids().Contains(Grid) ?? false;

    public override void ActionAI()
    {
        if (!IsInPlayerView())
        {
            base.ActionAI();
            return;
        }
        if (CanSkillTrigger())
        {
            TakeTargetsAround(this, m_targetCharacters);
            var player = PlayerClass;
            // The player has to be among the targets and not yet confused. Others in range do not
            // set the skill off, but they are caught in it when it comes.
            if (player != null && m_targetCharacters.Contains(player) && player.IsWatchStatus() && !player.CheckStatus(ECharacterStatus.ST_003_Confusion))
            {
                SetSkillAttack(m_direction, player);
                return;
            }
        }
        AI_MoveNot();
    }

    /// <summary>Every ground cell within two cells and the characters there, but for the one left out.</summary>
    private void TakeTargetsAround(CharacterBase excluded, List<CharacterBase> characters)
    {
        // Cleared before the manager is checked, so a gathering that fails leaves empty lists and
        // not old targets.
        m_targetGrids.Clear();
        characters.Clear();
        var dm = DungeonManager.Instance;
        if (dm == null) return;
        m_targetGrids.AddRange(dm.GetGrids(Grid, GridRangeM, null));
        characters.AddRange(dm.GetCharacterClasses(m_targetGrids, excluded));
    }

    public override void InitMove()
    {
        m_canMove = !IsInPlayerView();
        if (m_canMove)
        {
            base.InitMove();
            return;
        }
        // Keeps the next position where the monster stands; UpdateMove then returns false without
        // running the base move.
        m_nextTurnPos = Pos;
    }

    public override bool UpdateMove() => m_canMove && base.UpdateMove();

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_031_DRM_Skill, EffectBase.EEffect.FX_MO_031_DRM_Confusion, true, () => Confuse(m_targetCharacters, false))
        ?? base.UpdateAttack();

    private void Confuse(List<CharacterBase> characters, bool isCardSkill)
    {
        foreach (var c in characters)
        {
            // On the monster's turn the list dates from the choice, so a character in it may have
            // died before the effect lands.
            if (!c.IsAlive) continue;
            if (DamageCalc.IsSkillHit(this, c, isCardSkill)) c.AddStatus(ECharacterStatus.ST_003_Confusion, GetSkillTurn(), 0f, 0);
            else ShowSkillMiss(c);
        }
        // Handed a copy, because the next gathering clears and refills m_targetGrids.
        EffectManager.CreateAttackGuide(new List<GridPos>(m_targetGrids));
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_cardSkillTargetCharacters.Clear();
        PlayCardSkillLook(ESound.SE_MO_031_DRM_Skill, EffectBase.EEffect.FX_MO_031_DRM_Confusion);
    }

    public override void OnCardSkillEfficacy()
    {
        // The card spares its user, not the monster; the monster is left out only when there is no
        // user.
        TakeTargetsAround(m_cardAbilityUseOwner ?? this, m_cardSkillTargetCharacters);
        Confuse(m_cardSkillTargetCharacters, true);
    }
}
