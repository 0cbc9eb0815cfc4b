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
/// Pieces the species' skills are built from: the tests that choose a skill, the start of the skill
/// animation, status rolls on the monster or the card user, and the common tail of the skill steps.
/// </summary>
public abstract partial class MonsterBase
{
    /// <summary>The direction whose yaw lies nearest the bearing from one cell to another.</summary>
    public static EDirection GetBearingDirection(GridPos from, GridPos to) =>
        Field.GetDirectionDegFirst(Field.GetTargetDirectionDeg(from, to));

    /// <summary>Hit points over their maximum, in floating point, below the rate.</summary>
    public bool IsHPRateBelow(float rate) => m_params.HPMax > 0 && (float)m_params.HP / m_params.HPMax < rate;

    /// <summary>The cell monsters aim at for the player, or none when there is no player.</summary>
    protected static GridPos? PlayerTargetGrid => PlayerClass?.GetTargetNextTurnGrid();

    /// <summary>Chooses the skill toward the bearing of the player's next-turn cell from the given cell.</summary>
    protected void ChooseSkillTowardPlayer(GridPos from, CharacterBase? target)
    {
        var to = PlayerTargetGrid;
        SetSkillAttack(to.HasValue ? GetBearingDirection(from, to.Value) : m_direction, target);
    }

    /// <summary>Chooses the skill at the player beside it when the skill may fire and, with a test, the test passes for him; true when chosen.</summary>
    protected bool ChooseSkillAtAdjacentPlayer(Func<CharacterBase, bool>? isWorth = null)
    {
        if (!CanSkillTrigger() || GetNextTurnAroundGridPlayer(out var dir) is not { } player) return false;
        if (isWorth != null && !isWorth(player)) return false;
        SetSkillAttack(dir, player);
        return true;
    }

    /// <summary>Chooses the skill without turning: the attack keeps the direction it had.</summary>
    protected void ChooseSkillInPlace(CharacterBase? target) => SetSkillAttack(m_moveDirection, target);

    /// <summary>The trigger effect and sound of a chosen skill, after the base attack start.</summary>
    protected void StartSkillTriggerIfChosen()
    {
        if (m_attackState == EAttackState.Skill) StartSkillTrigger();
    }

    /// <summary>The skill animation with its own effect and sound and the announcement line; answers the effect, if any.</summary>
    protected EffectBase? BeginSkillAnimation(ESound se, EffectBase.EEffect effect = EffectBase.EEffect.Invalid)
    {
        PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
        var shown = effect != EffectBase.EEffect.Invalid ? CreateEffect(effect, Pos, Transform.Rotation) : null;
        PlaySE(se);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
        m_attackState = EAttackState.SkillAnimation;
        return shown;
    }

    protected static void PlaySE(ESound se)
    {
        if (se != ESound.Invalid) SoundManager.Instance?.PlaySE(se);
    }

    /// <summary>The skill clip no longer plays (at once for a monster without animations).</summary>
    protected virtual bool IsSkillAnimationOver() => !IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001);

    /// <summary>The idle clip plays again, or the loop of a status that took hold meanwhile (at once for a monster without animations).</summary>
    protected bool IsIdleAgain() => m_charaAnimationClass == null || IsPlayAnimation(CharaAnimation.EAnimation.IDLE_001) || IsHeldInStatusLoop();

    /// <summary>The monster's own skill roll; the status for the drawn turns, or the miss over itself.</summary>
    protected bool RollSelfStatus(ECharacterStatus status, CharacterBase? attacker = null, int extParam = 0)
    {
        if (DamageCalc.IsSkillHit(this, this, false))
        {
            AddStatus(status, GetSkillTurn(), attacker, 0f, extParam);
            return true;
        }
        ShowSkillMiss(this);
        return false;
    }

    /// <summary>The card roll against the user; the status on the user (and a second's wait), or the miss over the user.</summary>
    protected bool RollCardUserStatus(ECharacterStatus status, bool isEndWait = true, CharacterBase? attacker = null, int extParam = 0)
    {
        var user = m_cardAbilityUseOwner;
        if (user == null || !user.IsAlive) return false;
        if (DamageCalc.IsSkillHit(this, user, true))
        {
            user.AddStatus(status, GetSkillTurn(), attacker, 0f, extParam);
            if (isEndWait) m_cardSkillEndWaitTime = 1f;
            return true;
        }
        ShowSkillMiss(user);
        return false;
    }

    /// <summary>The card's start look: the announcement line (the base start), the effect at the card monster and the sound.</summary>
    protected void PlayCardSkillLook(ESound se, EffectBase.EEffect effect = EffectBase.EEffect.Invalid)
    {
        if (effect != EffectBase.EEffect.Invalid) CreateEffect(effect, Pos, Transform.Rotation);
        PlaySE(se);
    }

    /// <summary>The monster on the cell the card monster faces (down when it faces nowhere), or none.</summary>
    protected MonsterBase? GetMonsterInFront() => DungeonManager.Instance?.GetEnemyClass(Neighbour(Grid, FacingOrDown));

    protected EDirection FacingOrDown => m_direction == EDirection.NONE ? EDirection.DOWN : m_direction;

    /// <summary>
    /// The steps of a skill that acts once when its clip is over: trigger, animation, the act, a
    /// frame's end. Null in the steps the base attack end owns. A skill may also act as its clip
    /// starts (<paramref name="onBegin"/>) and on every frame of the clip (<paramref name="whilePlaying"/>);
    /// an act that sets a step of its own leaves the steps after it to the species.
    /// </summary>
    protected bool? UpdateOneShotSkill(ESound se, EffectBase.EEffect effect, bool isWaitIdle, Action act,
        Action? onBegin = null, Action? whilePlaying = null, string waitingFor = "its skill animation")
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(se, effect);
                onBegin?.Invoke();
                return true;
            case EAttackState.SkillAnimation:
                whilePlaying?.Invoke();
                if (isWaitIdle ? !IsIdleAgain() : !IsSkillAnimationOver())
                {
                    WatchAttackWait(waitingFor);
                    return true;
                }
                act();
                if (m_attackState == EAttackState.SkillAnimation) m_attackState = EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
            default:
                return null;
        }
    }

    /// <summary>True while some character of the list that still exists is not standing by.</summary>
    protected static bool IsAnyoneBusy(IEnumerable<CharacterBase?> characters)
    {
        foreach (var c in characters)
        {
            if (c.IsAlive() && !c!.IsStandby()) return true;
        }
        return false;
    }

    /// <summary>One skill strike: skill damage with its own hit roll (a miss is −1); true when it took hit points.</summary>
    protected bool StrikeSkill(CharacterBase? target, bool isCardSkill, EDamageType shownAs = EDamageType.SkillAttackDamage)
    {
        if (!target.IsAlive()) return false;
        var owner = isCardSkill ? m_cardAbilityUseOwner : null;
        int damage = DamageCalc.GetSkillDamage(EDamageType.SkillAttackDamage, this, target!, isCardSkill, owner);
        return target!.TakeDamage(this, damage, false, 0f, shownAs, false, EState.STANDBY);
    }

    /// <summary>
    /// The steps of a skill that strikes once at a time into its clip, counted in seconds from the
    /// clip's start; afterStrike gets whether this use landed, once the clip is over.
    /// </summary>
    protected bool? UpdateTimedStrikeSkill(ESound se, EffectBase.EEffect effect, float hitTime, ref float timer, ref bool isHit, Action<bool> afterStrike)
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(se, effect);
                timer = hitTime;
                isHit = false;
                return true;
            case EAttackState.SkillAnimation:
                if (timer > 0f)
                {
                    timer -= Clock.DeltaTime;
                    if (timer <= 0f)
                    {
                        timer = -1f;
                        isHit = StrikeSkill(m_targetCharacter, false);
                    }
                }
                if (!IsSkillAnimationOver()) return true;
                afterStrike(isHit);
                m_attackState = EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
            default:
                return null;
        }
    }

    /// <summary>
    /// The first facing, in direction order, whose two cells straight ahead (short of a wall) hold
    /// the player's next-turn cell: those cells become the targets and the answer is his direction.
    /// Sight does not count.
    /// </summary>
    protected EDirection FindPlayerOnFrontLine()
    {
        var field = DungeonManager.Instance?.FieldData;
        var to = PlayerTargetGrid;
        if (field == null || to == null) return EDirection.NONE;
        for (var d = EDirection.UP; d < EDirection.MAX; d++)
        {
            var cells = AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_2, Grid, d, field);
            if (!cells.Contains(to.Value)) continue;
            m_targetGrids.Clear();
            m_targetGrids.AddRange(cells);
            return Field.GetTargetDirection(Grid, to.Value);
        }
        return EDirection.NONE;
    }

    /// <summary>The two cells straight ahead of the card user in its facing.</summary>
    protected List<GridPos> CardFrontLine()
    {
        var field = DungeonManager.Instance?.FieldData;
        var user = m_cardAbilityUseOwner;
        if (field == null) return new List<GridPos>();
        return AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_2, user?.Grid ?? Grid, user?.Direction ?? FacingOrDown, field);
    }

    /// <summary>The monsters on the cells, never the card user.</summary>
    protected static List<CharacterBase> MonstersOn(List<GridPos> grids, CharacterBase? user) =>
        DungeonManager.Instance?.GetCharacterClasses(grids, user).Where(c => c is MonsterBase).ToList() ?? new List<CharacterBase>();

    /// <summary>Skill damage of a kind, with its own hit roll, shown as another kind; no delay, no counter.</summary>
    protected void StrikeSkillAs(CharacterBase target, EDamageType kind, EDamageType shownAs, bool isCardSkill, float delay = 0f)
    {
        int damage = DamageCalc.GetSkillDamage(kind, this, target, isCardSkill, isCardSkill ? m_cardAbilityUseOwner : null);
        target.TakeDamage(this, damage, false, delay, shownAs, false, EState.STANDBY);
    }

    /// <summary>The card's timed strike start: no target yet, the hit moment, the look.</summary>
    protected void StartCardTimedStrike(float hitTime, ESound se, EffectBase.EEffect effect)
    {
        m_targetCharacter = null;
        m_cardSkillHitTime = hitTime;
        PlayCardSkillLook(se, effect);
    }

    /// <summary>The card's strike on the monster in front, which becomes the target; false when there is none or it did not land.</summary>
    protected bool StrikeCardFront()
    {
        m_targetCharacter = GetMonsterInFront();
        return m_targetCharacter != null && StrikeSkill(m_targetCharacter, true);
    }
}
