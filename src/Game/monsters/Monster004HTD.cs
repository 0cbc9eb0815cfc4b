using Game.Battle;
using Game.Data;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>Lowers the attack of the player beside it, and may split in two when it is hurt.</summary>
public sealed class Monster004HTD : MonsterDebuffFamily
{
    public enum EDivState { None = 0, Div = 1, DivWait = 2 }

    public EDivState m_divState = EDivState.None;

    public override EMonster GetMonsterID() => EMonster.MO_004_HTD_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_divState = EDivState.None;
    }

    protected override bool IsSkillAnimationOver() => IsPlayAnimation(EAnimation.IDLE_001);

    protected override bool TurnsTarget => false;

    public override void InitDamage()
    {
        base.InitDamage();
        // the split rolls like the skill but is not counted as a use
        if (m_params.HP > 0 && m_damage != -1 && CanSkillTrigger()) m_divState = EDivState.Div;
    }

    public override bool UpdateDamage()
    {
        if (base.UpdateDamage()) return true;
        switch (m_divState)
        {
            case EDivState.Div:
                MonsterDiv(GetMonsterID());
                m_divState = EDivState.DivWait;
                return true;
            case EDivState.DivWait:
                var s = GetSubActionState(ESubAction.MonsterDiv);
                return s != SubActionControl.EState.None && s != SubActionControl.EState.End;
            default:
                return false;
        }
    }
}
