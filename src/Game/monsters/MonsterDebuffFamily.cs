/*
 * Drives a skill that puts one status on a neighbouring target, configured by a table row per
 * monster ID. In play, ActionAI chooses the skill, the inherited sequence plays the trigger effect
 * and clip, and ApplySkill then tests the hit and adds the status. The card takes a separate path
 * through OnCardSkillStart and OnCardSkillEfficacy with the same row. Species adjust the result
 * through the small virtual hooks.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using static Game.Battle.CharaAnimation;
using EEffect = Game.IngameUI.EffectBase.EEffect;

namespace Game.Monsters;

/// <summary>
/// The species that put one status on the player standing next to them, and with their card on the
/// monster in front of the card user. What differs between them is a row of the table; the few
/// rules of their own live in the species classes.
/// </summary>
public abstract class MonsterDebuffFamily : MonsterFamilyBase
{
    public sealed record DebuffRow(ECharacterStatus Status, EEffect SkillEffect, EEffect CardStartEffect, ESound Sound);

    /// <summary>
    /// Invalid means no effect of that kind, and the two effect columns are independent:
    /// MO_053_WKM_001 shows nothing with its own skill but has a start effect for its card.
    /// </summary>
    public static readonly IReadOnlyDictionary<EMonster, DebuffRow> Table = new Dictionary<EMonster, DebuffRow>
    {
        [EMonster.MO_012_KOD_001] = new(ECharacterStatus.ST_002_Poison, EEffect.FX_MO_012_KOD_Poison, EEffect.FX_MO_012_KOD_Poison, ESound.SE_MO_012_KOD_Skill),
        [EMonster.MO_002_KAT_001] = new(ECharacterStatus.ST_005_Slow2, EEffect.FX_MO_002_KAT_Lick, EEffect.FX_MO_002_KAT_Lick, ESound.SE_MO_002_KAT_Skill),
        [EMonster.MO_004_HTD_001] = new(ECharacterStatus.ST_007_AttackDown, EEffect.Invalid, EEffect.Invalid, ESound.SE_MO_004_HTD_Skill),
        [EMonster.MO_017_ONM_001] = new(ECharacterStatus.ST_001_Sleep, EEffect.Invalid, EEffect.Invalid, ESound.SE_MO_017_ONM_Skill),
        [EMonster.MO_022_WAR_001] = new(ECharacterStatus.ST_009_DefenseDown, EEffect.Invalid, EEffect.Invalid, ESound.SE_MO_022_WAR_Skill),
        [EMonster.MO_053_WKM_001] = new(ECharacterStatus.ST_019_Missing, EEffect.Invalid, EEffect.FX_MO_012_KOD_Poison, ESound.SE_MO_053_WKM_Skill_001),
        [EMonster.MO_054_AMB_001] = new(ECharacterStatus.ST_022_Charm, EEffect.Invalid, EEffect.Invalid, ESound.SE_MO_054_AMB_Skill_001),
    };

    /// <summary>
    /// Looked up by ID on each access. A species deriving from this class needs a row, since the
    /// indexer throws for a missing key.
    /// </summary>
    protected DebuffRow Row => Table[GetMonsterID()];

    protected override EEffect SkillEffect => Row.SkillEffect;

    protected override ESound SkillSound => Row.Sound;

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            var player = AdjacentPlayer(out var dir);
            // A player who already has the status isn't targeted again; the turn goes to the
            // fallback move instead.
            if (player != null && !player.CheckStatus(Row.Status))
            {
                SetSkillAttack(dir, player);
                return;
            }
        }
        FallbackAI();
    }

    /// <summary>
    /// Calls the inherited ActionAI, not the override above, which would call straight back into
    /// this method.
    /// </summary>
    protected virtual void FallbackAI() => base.ActionAI();

    /// <summary>The status' power: none except for poison.</summary>
    protected virtual float StatusPower(bool isCard) => 0f;

    /// <summary>
    /// Read only in the monster's own use; a card hit turns its target regardless.
    /// </summary>
    protected virtual bool TurnsTarget => true;

    /// <summary>
    /// Called after a miss of the monster's own skill, not after a card's miss.
    /// </summary>
    protected virtual void OnSkillMissed() { }

    protected virtual void OnCardHit() { }

    protected override void UpdateSkillAnimation()
    {
        if (!IsSkillAnimationOver())
        {
            WatchAttackWait("its skill animation");
            return;
        }
        // ApplySkill's answer moves the state on, so the hit is tested once, on the first update
        // after the clip is over.
        m_attackState = ApplySkill();
    }

    protected override EAttackState ApplySkill()
    {
        var target = m_targetCharacter;
        // The target was chosen before the trigger effect and the clip, so it may be gone by now;
        // the skill then ends with neither a hit nor a miss shown.
        if (!target.IsAlive()) return EAttackState.SkillEnd;
        if (DamageCalc.IsSkillHit(this, target!, false))
        {
            AddSkillStatus(target!, Row.Status, StatusPower(false));
            if (TurnsTarget) TurnToFaceMe(target!);
        }
        else
        {
            ShowSkillMiss(target!);
            OnSkillMissed();
        }
        return EAttackState.SkillEnd;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        // The sound plays whether or not the row has a start effect.
        if (Row.CardStartEffect != EEffect.Invalid) CreateEffect(Row.CardStartEffect, Pos, Transform.Rotation);
        PlaySE(Row.Sound);
    }

    /// <summary>
    /// The target is looked up only now, when the card takes effect, rather than at its start. With
    /// no monster in front, no hit is tested and no miss is shown.
    /// </summary>
    public override void OnCardSkillEfficacy()
    {
        var target = GetMonsterInFront();
        if (target == null) return;
        if (DamageCalc.IsSkillHit(this, target, true))
        {
            AddSkillStatus(target, Row.Status, StatusPower(true));
            TurnToFaceMe(target);
            OnCardHit();
        }
        else
        {
            ShowSkillMiss(target);
        }
    }
}
