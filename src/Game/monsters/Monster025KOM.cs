using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A statue mimic: it may stand posed as a statue, untouchable, until the player steps next to it.
/// Its skill turns it to stone for some turns; its card turns the user into this species' statue.
/// </summary>
public class Monster025KOM : MonsterBase
{
    public const int StartupObjectModeRate = 5000;

    public static readonly IReadOnlyDictionary<EMonster, ObjectDecoration.EType> StoneObjectTypes = new Dictionary<EMonster, ObjectDecoration.EType>
    {
        [EMonster.MO_025_KOM_001] = ObjectDecoration.EType.OBJ_DEC_001_KOM_001,
        [EMonster.MO_025_KOM_002] = ObjectDecoration.EType.OBJ_DEC_001_KOM_002,
        [EMonster.MO_025_KOM_003] = ObjectDecoration.EType.OBJ_DEC_001_KOM_003,
    };

    public override EMonster GetMonsterID() => EMonster.MO_025_KOM_001;

    private int StoneType => (int)StoneObjectTypes[GetMonsterID()];

    /// <summary>Posed as a statue: object state without the Stone status.</summary>
    public bool IsObjectMode => m_isObjectState && !CheckStatus(ECharacterStatus.ST_010_Stone);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isObjectState = false;
    }

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        ResetMonsterNap();
    }

    public override void Init()
    {
        base.Init();
        if (m_isIngame && ZorRandom.RandomRate() < StartupObjectModeRate) SetObjectMode(true);
    }

    public void SetObjectMode(bool isObjectMode)
    {
        m_isObjectState = isObjectMode;
        PlayAnimation(isObjectMode ? CharaAnimation.EAnimation.SKILL_002 : CharaAnimation.EAnimation.IDLE_001,
            isObjectMode ? EyeAnimation.EEyeType.STONE : EyeAnimation.EEyeType.INVALID);
        if (m_blobShadowObject.IsAlive()) m_blobShadowObject!.SetActive(!isObjectMode);
        m_hpBarClass?.SetVisible(!isObjectMode && m_isIngame && m_cardAbilityUseOwner == null);
    }

    public override void ActionAI()
    {
        if (IsObjectMode)
        {
            // posed, it answers only the player's approach, and then acts in the same choice
            if (GetNextTurnAroundGridPlayer(out _) == null) return;
            SetObjectMode(false);
        }
        if (CanSkillTrigger() && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        if (m_attackState == EAttackState.SkillEnd) return false;
        return UpdateOneShotSkill(ESound.SE_MO_025_KOM_Skill, EffectBase.EEffect.Invalid, false, TurnToStone) ?? base.UpdateAttack();
    }

    private void TurnToStone()
    {
        RollSelfStatus(ECharacterStatus.ST_010_Stone, null, StoneType);
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_025_KOM_Skill);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_010_Stone, true, null, StoneType);
}
