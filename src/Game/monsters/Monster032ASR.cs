using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>Raises its own attack when the player comes within two cells; its card raises the user's.</summary>
public sealed class Monster032ASR : MonsterSelfStatusBase
{
    public override EMonster GetMonsterID() => EMonster.MO_032_ASR_001;

    protected override ECharacterStatus SelfStatus => ECharacterStatus.ST_006_AttackUp;

    protected override ESound SkillSound => ESound.SE_MO_032_ASR_Skill;
}
