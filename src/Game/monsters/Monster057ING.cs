/*
 * Summons through ManualSpawnMonster into a chosen area. ActionAI picks the skill when the player
 * is near, ApplySkill rolls it and moves to SkillEnd, and UpdateSkillEnd holds that state until
 * m_skillTimer runs out. The card rolls against its user instead and sets its pause with
 * SetCardEndWait.
 */
using Engine.Core;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using EEffect = Game.IngameUI.EffectBase.EEffect;

namespace Game.Monsters;

/// <summary>
/// Calls another monster of the floor into its own area when the player comes within two steps; a
/// failed call gives the use back. Its card calls one into the user's area.
/// </summary>
public sealed class Monster057ING : MonsterFamilyBase
{
    public const float SkillEndWaitTime = 1.0f;

    public float m_skillTimer;

    public override EMonster GetMonsterID() => EMonster.MO_057_ING_001;

    protected override EEffect SkillEffect => EEffect.FX_MO_057_ING_Skill;

    protected override ESound SkillSound => ESound.SE_MO_057_ING_Skill_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillTimer = 0f;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        base.ActionAI();
    }

    protected override EAttackState ApplySkill()
    {
        // Falls back on the current player when no target is set; with neither, the call counts as
        // failed.
        var player = m_targetCharacter ?? PlayerClass;
        if (player != null && DamageCalc.IsSkillHit(this, player, false))
        {
            DungeonManager.Instance?.ManualSpawnMonster(AreaNo);
        }
        else
        {
            ShowSkillMiss(this);
            m_skillCount--;
        }
        // Set for success and failure alike, since UpdateSkillEnd would otherwise find a spent
        // timer and leave in its first frame.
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
        PlayCardSkillLook(SkillSound, SkillEffect);
    }

    public override void OnCardSkillEfficacy()
    {
        var user = CardUser;
        if (user == null) return;
        if (DamageCalc.IsSkillHit(this, user, true))
        {
            var dm = DungeonManager.Instance;
            // The area comes from the ground under the user's cell, and from the user's own AreaNo
            // when no ground is found there.
            dm?.ManualSpawnMonster(dm.GetGroundClass(user.Grid)?.AreaNo ?? user.AreaNo);
            SetCardEndWait(SkillEndWaitTime);
        }
        else
        {
            ShowSkillMiss(user);
        }
    }
}
