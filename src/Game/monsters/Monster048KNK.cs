using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Spits a poison shot at the player in line within four cells, and flees once badly hurt. Its card spits the shot from the user's cell.</summary>
public sealed class Monster048KNK : MonsterBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillBulletShotTime = 0.6666667f;

    public float m_skillShotTimer;
    public BulletBase? m_skillBulletClass;

    public override EMonster GetMonsterID() => EMonster.MO_048_KNK_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillShotTimer = 0f;
        m_skillBulletClass = null;
    }

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate))
        {
            AI_MoveEscape(false);
            return;
        }
        if (CanSkillTrigger())
        {
            var dir = IsGridLinePlayer(GridRangeL, EGroundFlag.FLOAT);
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

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(ESound.SE_MO_048_KNK_Skill_001);
                m_skillShotTimer = SkillBulletShotTime;
                return true;
            case EAttackState.SkillAnimation:
                m_skillShotTimer -= Clock.DeltaTime;
                if (m_skillShotTimer > 0f) return true;
                m_skillBulletClass = BulletMO048KNK.Create(Pos);
                m_skillBulletClass.Shot(this, m_direction, false, null);
                m_attackState = EAttackState.SkillBullet;
                return true;
            case EAttackState.SkillBullet:
                if (!BulletBase.IsFinished(m_skillBulletClass)) return true;
                m_attackState = EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
        }
        return base.UpdateAttack();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_048_KNK_Skill_001);
        m_cardSkillHitTime = SkillBulletShotTime;
    }

    public override void OnCardSkillHit()
    {
        var user = m_cardAbilityUseOwner;
        m_skillBulletClass = BulletMO048KNK.Create(user?.Pos ?? Pos);
        m_skillBulletClass.Shot(this, m_direction, true, user);
    }

    public override bool OnCardSkillEfficacyUpdate() => base.OnCardSkillEfficacyUpdate() || m_skillBulletClass.IsAlive();
}
