using Game.Data;

namespace Game.Monsters;

/// <summary>Puts the player beside it to sleep; a miss does not use up a try.</summary>
public sealed class Monster017ONM : MonsterDebuffFamily
{
    public override EMonster GetMonsterID() => EMonster.MO_017_ONM_001;

    protected override void OnSkillMissed() => m_skillCount--;
}
