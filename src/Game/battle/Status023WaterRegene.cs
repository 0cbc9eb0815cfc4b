/*
 * Lets the owner walk on water while it lasts and heals it on every third turn end if it stands
 * there. At the end the water right is taken away and an owner still on water is warped.
 */
using Game.Dungeon;

namespace Game.Battle;

/// <summary>Water regeneration: the character walks on water and heals there on the regeneration ticks.</summary>
public sealed class Status023WaterRegene : StatusBase
{
    public const int TurnRegeneInterval = 3;

    private int m_regeneTurn;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_023_WaterRegene);
        m_owner.Params.MoveGroundFlag |= EGroundFlag.WATERWALK;
        m_regeneTurn = TurnRegeneInterval - 1;
    }

    public override void Delete()
    {
        m_owner.Params.MoveGroundFlag &= ~EGroundFlag.WATERWALK;
        if (IsOnWater()) m_owner.Warp(CharacterBase.EState.NONE);
        base.Delete();
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        // The counter moves on dry land too, so a tick missed there is lost, not put off.
        if (++m_regeneTurn % TurnRegeneInterval != 0 || !IsOnWater()) return;
        m_owner.TakeHeal(DamageCalc.GetRegeneHealHP(m_owner));
    }

    private bool IsOnWater() => DungeonManager.Instance?.GetGroundType(m_owner.Grid) == EGroundType.WATER;
}
