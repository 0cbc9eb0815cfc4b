using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>Clubs the player beside it and stuns him when the blow lands; badly hurt it only flees. Its card clubs and stuns the monster in front of the user.</summary>
public sealed class Monster045TNY : MonsterStatusStrikeBase
{
    /// <summary>Seconds into the skill clip for the monster, its normalized time for the card.</summary>
    public const float SkillHitTime = 0.9666667f;

    public override EMonster GetMonsterID() => EMonster.MO_045_TNY_001;

    protected override float HitTime => SkillHitTime;

    protected override ESound StrikeSound => ESound.SE_MO_045_TNY_Skill;

    protected override ECharacterStatus StrikeStatus => ECharacterStatus.ST_013_Stan;

    public override void ActionAI()
    {
        if (IsHPRateBelow(AISissyTriggerHPRate))
        {
            AI_MoveEscape(false);
            return;
        }
        base.ActionAI();
    }
}
