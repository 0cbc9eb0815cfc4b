using Game.Data;

namespace Game.Monsters;

/// <summary>Poisons the player beside it; the poison's strength is its skill attack, or the card user's attack with the card.</summary>
public sealed class Monster012KOD : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_012_KOD_001;

    protected override float StatusPower(bool isCard)
    {
        float skillAtk = m_params.SkillAtk;
        var user = CardUser;
        if (!isCard || user == null) return skillAtk;
        float userAtk = user.TotalAtkDisp;
        float power = userAtk * m_params.CardAttackRate;
        // the skill attack is the floor even when it lies above the user's own attack
        return power < skillAtk ? skillAtk : Math.Min(power, userAtk);
    }
}
