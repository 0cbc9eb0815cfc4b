using Engine.Core;
using Engine.SceneGraph;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// The species that fire their kind's bullet at the player standing in line within four cells, a set
/// time into the skill clip, and wait for it to land. Their card fires it from the user's cell.
/// </summary>
public abstract class MonsterLineShooterBase : MonsterBase
{
    public float m_skillShotTimer;
    public BulletBase? m_skillBulletClass;

    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    protected abstract float ShotTime { get; }

    protected abstract ESound SkillSound { get; }

    /// <summary>Shown at the shooter as the skill clip starts, and at the card monster; Invalid for none.</summary>
    protected virtual EffectBase.EEffect SkillEffect => EffectBase.EEffect.Invalid;

    protected abstract BulletBase CreateBullet(System.Numerics.Vector3 position);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillShotTimer = 0f;
        m_skillBulletClass = null;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            var dir = IsGridLinePlayer(GridRangeL, EGroundFlag.FLOAT);
            if (dir != EDirection.NONE)
            {
                SetSkillAttack(dir, PlayerClass);
                return;
            }
        }
        FallbackAI();
    }

    /// <summary>The move when no shot is chosen.</summary>
    protected virtual void FallbackAI() => base.ActionAI();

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
                BeginSkillAnimation(SkillSound, SkillEffect);
                m_skillShotTimer = ShotTime;
                return true;
            case EAttackState.SkillAnimation:
                m_skillShotTimer -= Clock.DeltaTime;
                if (m_skillShotTimer > 0f) return true;
                m_skillBulletClass = CreateBullet(Pos);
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
        PlayCardSkillLook(SkillSound, SkillEffect);
        m_cardSkillHitTime = ShotTime;
    }

    public override void OnCardSkillHit()
    {
        var user = m_cardAbilityUseOwner;
        m_skillBulletClass = CreateBullet(user?.Pos ?? Pos);
        m_skillBulletClass.Shot(this, m_direction, true, user);
    }

    public override bool OnCardSkillEfficacyUpdate() => base.OnCardSkillEfficacyUpdate() || m_skillBulletClass.IsAlive();
}
