/*
 * Fits one monster into the shared burst attack of MonsterBurstFamily. ActionAI decides whether
 * the skill is used on a player beside it, and otherwise leaves the choice to the base class.
 * StartBlow carries out a single blow of the burst, in the direction stored in m_burstDirections
 * at the index it is given. The same method serves the monster's own turn and the card, told apart
 * by isCard.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>Six quick cuts at the cells around it, two at the player beside it.</summary>
public sealed class Monster021KAR : MonsterBurstFamily
{
    public const int SkillRandomAttackNum = BurstNum;
    public const int SkillRandomAttackHitNum = BurstHitNum;
    public const float SkillAnimationSpeed = BurstAnimationSpeed;
    public const float SkillAttackInterval = BurstInterval;

    public override EMonster GetMonsterID() => EMonster.MO_021_KAR_001;

    protected override ESound SkillSound => ESound.SE_MO_021_KAR_Skill;

    protected override EffectBase.EEffect BurstStartEffect => EffectBase.EEffect.FX_MO_021_KAR_RandomCut_SW;

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            var player = AdjacentPlayer(out var dir);
            if (player != null)
            {
                SetSkillAttack(dir, player);
                return;
            }
        }
        base.ActionAI();
    }

    protected override void StartBlow(int index, bool isCard)
    {
        PlayAnimation(EAnimation.ATTACK_001);
        var dir = m_burstDirections[index];
        if (!isCard) CreateEffect(EffectBase.EEffect.FX_MO_021_KAR_RandomCut_Flash, Pos, Engine.Core.EngineMath.Yaw(Field.GetDirectionDeg(dir)));
        // The cell is looked up at the moment of the blow, so an empty one gets the swing but no
        // damage. Comparing with CardUser keeps the card's cuts off the one who played it.
        var target = DungeonManager.Instance?.GetCharacterClass(Neighbour(Grid, dir));
        if (target == null || ReferenceEquals(target, CardUser)) return;
        int damage = DamageCalc.GetSkillDamage(EDamageType.SkillAttackDamage, this, target, isCard, isCard ? CardUser : null);
        target.TakeDamage(this, damage, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
    }
}
