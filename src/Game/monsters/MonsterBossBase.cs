using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// What the four bosses share: the floor's love carried from the start, chase and escape phases,
/// a skill that hits everyone in its area, other monsters included, a slowed game and a fading
/// tune at the killing blow, and a ground shadow of their size.
/// </summary>
public abstract class MonsterBossBase : MonsterBase
{
    public const float DeadTimeScale = 0.2f;

    public bool m_isAIPatternC;
    public int m_aiChangeTurn;
    public bool m_isCardSkillUpdate;
    public readonly List<CharacterBase> m_cardSkillTargetCharacters = new();
    public EffectBase? m_chargeEffectClass;

    private GameTimeScale.Hold? m_deadSlowHold;

    /// <summary>The effect the skill animation starts with, a child of the boss.</summary>
    protected abstract EffectBase.EEffect SkillEffect { get; }

    protected abstract ESound SkillSound { get; }

    protected abstract ESound DeadSound { get; }

    /// <summary>The boss's own test after a successful skill draw: chooses the skill and answers true, or leaves the turn alone.</summary>
    protected abstract bool ChooseBossSkill();

    /// <summary>The skill animation's wait and hit; sets SkillEnd when done.</summary>
    protected abstract void UpdateSkillAnimation();

    // ---- creation ----

    protected override void OnCreate()
    {
        base.OnCreate();
        ResetBossFields();
    }

    protected virtual void ResetBossFields()
    {
        m_isAIPatternC = false;
        m_aiChangeTurn = 0;
        m_isCardSkillUpdate = false;
        m_cardSkillTargetCharacters.Clear();
        m_chargeEffectClass = null;
    }

    protected override void OnStart()
    {
        base.OnStart();
        var boss = EffectManager.Instance?.BlobShadowBossPrefab;
        if (boss == null || !m_blobShadowObject.IsAlive()) return;
        Objects.Destroy(m_blobShadowObject!);
        m_blobShadowObject = boss.Instantiate(Transform);
    }

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        // the book shows the boss without a floor; only a boss in play takes the floor's love
        if (isIngame) TakeFloorLove(DungeonManager.Instance);
    }

    /// <summary>A floor item holding a love.</summary>
    public static bool IsLoveItem(PropItemBase? item) =>
        item.IsAlive() && (item!.AssignItemID == ItemData.MissionLoveItemID || item.ItemInfo?.ID == ItemData.MissionLoveItemID);

    /// <summary>Carries the first love of the floor's item list and takes it off the floor; none when there is none.</summary>
    public void TakeFloorLove(DungeonManager? dm)
    {
        if (dm == null) return;
        var love = dm.ItemClassList.FirstOrDefault(IsLoveItem);
        if (love == null) return;
        m_haveLove++;
        dm.RemoveItem(love);
    }

    protected override void OnDestroy()
    {
        // a boss taken away during its death reaction must not leave the game slowed
        ReleaseDeadSlow();
        base.OnDestroy();
    }

    // ---- the choice ----

    public override void ActionAI()
    {
        if (CanSkillTrigger() && ChooseBossSkill()) return;
        m_aiChangeTurn++;
        if (m_aiChangeTurn > BossAIPatternChangeTurn)
        {
            m_isAIPatternC = !m_isAIPatternC;
            m_aiChangeTurn = 0;
        }
        if (m_isAIPatternC) AI_MoveEscape(false);
        else base.ActionAI();
    }

    /// <summary>The trigger of the beam and flame bosses: the player within three cells along a line a floater could cross.</summary>
    protected bool ChooseLineSkill()
    {
        var dir = IsGridLinePlayer(GridRangeM, EGroundFlag.FLOAT);
        if (dir == EDirection.NONE) return false;
        SetSkillAttack(dir, PlayerClass);
        return true;
    }

    /// <summary>The trigger of the thunder and wave bosses: the player's next cell within two cells, faced by its bearing.</summary>
    protected bool ChooseRadiusSkill()
    {
        var player = SearchNextTurnAroundGridPlayer(GridRangeM);
        if (player == null) return false;
        ChooseSkillTowardPlayer(Grid, player);
        return true;
    }

    // ---- the skill ----

    public override void InitAttack()
    {
        base.InitAttack();
        if (m_attackState != EAttackState.Skill) return;
        var category = m_monsterInfo?.m_cardCategory ?? ECardCategory.Boss;
        m_skillEffectClass = CreateBodyEffect(SkillTriggerEffects[CategoryIndex(category)]);
        PlaySE(ESound.SE_MO_SkillTrigger);
        OnSkillInit();
        m_attackState = EAttackState.SkillTriggerEffect;
    }

    /// <summary>After the trigger effect is made: the boss may fix its target cells here.</summary>
    protected virtual void OnSkillInit() { }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive())
                {
                    WatchAttackWait("its skill trigger effect");
                    return true;
                }
                PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
                m_skillEffectClass = CreateSkillEffectOnSelf();
                OnSkillAnimationStart();
                PlaySE(SkillSound);
                AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
                m_attackState = EAttackState.SkillAnimation;
                return true;
            case EAttackState.SkillAnimation:
                UpdateSkillAnimation();
                return true;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
            case EAttackState.Attack:
            case EAttackState.BaseUpdate:
                return base.UpdateAttack();
            default:
                return true;
        }
    }

    /// <summary>The skill effect as a child of the boss (or the card monster) at its place and turn.</summary>
    protected EffectBase? CreateSkillEffectOnSelf() => CreateEffect(SkillEffect, Pos, Transform.Rotation, Transform);

    /// <summary>Right after the skill effect is made, before its sound.</summary>
    protected virtual void OnSkillAnimationStart() { }

    /// <summary>
    /// The area hit: everyone on the cells but the one spared takes the skill damage of the kind,
    /// on the card's terms in a card use; the guide shows the cells. Answers who was hit.
    /// </summary>
    protected List<CharacterBase> StrikeArea(List<GridPos> cells, EDamageType kind, bool isCardSkill, CharacterBase? spared)
    {
        var dm = DungeonManager.Instance;
        var targets = dm == null ? new List<CharacterBase>() : dm.GetCharacterClasses(cells, spared);
        var owner = isCardSkill ? m_cardAbilityUseOwner : null;
        foreach (var t in targets)
        {
            int damage = DamageCalc.GetSkillDamage(kind, this, t, isCardSkill, owner);
            t.TakeDamage(this, damage, false, 0f, kind, false, EState.STANDBY);
        }
        EffectManager.CreateAttackGuide(cells);
        return targets;
    }

    /// <summary>Who a hit of this monster's turn spares: the boss itself, or the user of its card.</summary>
    protected CharacterBase Spared => m_cardAbilityUseOwner ?? this;

    // ---- the card ----

    public override bool OnCardSkillEfficacyUpdate() => m_isCardSkillUpdate;

    /// <summary>The tail of a card routine: a frame per check while a target is still busy, then the use may end.</summary>
    protected IEnumerator WaitCardTargetsSettle()
    {
        bool busy;
        do
        {
            busy = IsAnyoneBusy(m_cardSkillTargetCharacters);
            yield return null;
        } while (busy);
        m_isCardSkillUpdate = false;
    }

    // ---- death ----

    public override void InitDamage()
    {
        base.InitDamage();
        if (m_params.HP > 0 || m_deadSlowHold != null) return;
        m_deadSlowHold = GameTimeScale.Slow(DeadTimeScale);
        PlaySE(DeadSound);
        SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Fast);
    }

    public override bool UpdateDamage()
    {
        if (base.UpdateDamage()) return true;
        ReleaseDeadSlow();
        return false;
    }

    private void ReleaseDeadSlow()
    {
        GameTimeScale.Release(m_deadSlowHold);
        m_deadSlowHold = null;
    }

    /// <summary>Whether this boss's death still slows the game.</summary>
    public bool IsDeadSlowing => m_deadSlowHold is { IsHeld: true };
}
