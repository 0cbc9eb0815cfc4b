using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>Makes itself invincible for a while when the player comes within two cells; its card makes the user so.</summary>
public sealed class Monster052SZU : MonsterSelfStatusBase
{
    public override EMonster GetMonsterID() => EMonster.MO_052_SZU_001;

    protected override ECharacterStatus SelfStatus => ECharacterStatus.ST_020_Invincible;

    protected override ESound SkillSound => ESound.SE_MO_052_SZU_Skill_001;
}
