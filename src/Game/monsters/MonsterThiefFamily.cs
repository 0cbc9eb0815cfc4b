using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>
/// What the two thieves share: the plain blow that comes with a landed steal, and warping away
/// once they have robbed, right after the steal or on a later turn beside the player.
/// </summary>
public abstract class MonsterThiefFamily : MonsterFamilyBase
{
    /// <summary>Waits for the skill animation; the steal itself is the species'.</summary>
    protected override void UpdateSkillAnimation()
    {
        if (IsPlayAnimation(EAnimation.SKILL_001))
        {
            WatchAttackWait("its skill animation");
            return;
        }
        m_attackState = ApplySkill();
    }

    /// <summary>A plain blow without critical hits; the steal lands whatever it does.</summary>
    protected void StealBlow(CharacterBase target)
    {
        bool isCritical = false;
        int damage = DamageCalc.GetAttackDamage(this, target, ref isCritical, false);
        target.TakeDamage(this, damage, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
    }

    /// <summary>Once the steal effect is gone, a coin flip sends it away.</summary>
    protected override void UpdateSkillBullet()
    {
        if (m_skillEffectClass.IsAlive())
        {
            WatchAttackWait("its steal effect");
            return;
        }
        if (ZorRandom.RandomRate() < StealWarpRate) Warp(EState.NONE);
        m_attackState = EAttackState.SkillEnd;
    }

    protected override void UpdateSkillEnd()
    {
        if (GetSubActionState(ESubAction.Warp) != SubActionControl.EState.None)
        {
            WatchAttackWait("its warp");
            return;
        }
        m_attackState = EAttackState.BaseUpdate;
    }

    /// <summary>After the robbery: beside the player it warps away on about half of its turns.</summary>
    protected bool TryWarpAway()
    {
        if (ZorRandom.RandomRate() >= StealWarpRate || AdjacentPlayer(out _) == null) return false;
        Warp(EState.NONE);
        SetTurnAction(ETurnAction.TURN_END);
        return true;
    }

    protected static void RefreshHud() => GameManager.Instance?.IngameHudClass?.UpdateCount();

    protected static IngamePlayData? Run => DataManager.Instance?.IngamePlayData;
}
