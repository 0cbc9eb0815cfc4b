/*
 * Runs what is done to a character: hits, poison, eating, healing, warps, pushes, waves, splitting
 * and revival. Typically a public call stores its parameters and starts a sub-action; the matching
 * Init method resets a step counter, and the Update method advances it and returns true while it
 * is still busy. Poison, counters, pushes and waves all deal their damage through TakeDamage, and
 * the last two then wait for the Damage sub-action before they check the landing. Characters
 * caught by one wave share a TsunamiWave, so they take their damage together.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

// Damage, healing, pushes, warp, split and revival: what happens to a character while it is not acting.
public abstract partial class CharacterBase
{
    public const float DefaultBlowSpeed = 8f;
    public const float DefaultTsunamiSpeed = 1f;
    public const float EatSoundWaitTime = 0.6f;

    /// <summary>Cells closer than this to the slide's end snap onto it.</summary>
    private const float ArriveDistance = 0.1f;

    private const float HitPauseTimeScale = 0.2f;
    private const float HitPauseDuration = 0.2f;
    private const float ReviveEffectWaitTime = 0.5f;

    /// <summary>
    /// This and the fields below describe the latest hit. Several delayed hits can be on their way
    /// at once, and a newer one overwrites the record.
    /// </summary>
    protected CharacterBase? m_damageAttacker;
    /// <summary>
    /// 1 or more is a hit, 0 a hit without effect and -1 a miss; the reaction, log line and number
    /// are chosen by these values.
    /// </summary>
    protected int m_damage;
    protected bool m_isDamageCritical;
    protected EDamageType m_damageType = EDamageType.NormalDamage;
    protected bool m_needsDamageCounter;
    protected CharaAnimation.EAnimation m_damageAnimation = CharaAnimation.EAnimation.INVALID;
    /// <summary>
    /// 0 waits out the reaction, 10 to 12 run the counter-attack and 20 ends the sub-action.
    /// </summary>
    protected int m_damageStep;
    protected EffectBase? m_damageEffectClass;
    protected int m_reviveHP;
    protected int m_poisonDamageStep;
    protected int m_poisonDamage;
    protected int m_foodEatStep;
    protected ItemData.ItemInfo? m_eatFoodItem;
    protected int m_healHPStep;
    protected int m_healHP;
    protected EffectBase? m_healEffectClass;
    protected int m_warpStep;
    protected GridPos m_warpGrid;

    /// <summary>One push along a line: knock-back, pull or wave each keep their own.</summary>
    protected sealed class PushParam
    {
        public int m_step;
        public int m_power;
        public EDirection m_dir = EDirection.NONE;
        /// <summary>
        /// Result of WalkLine: the last free cell of the line. m_targetCharacter is whoever held
        /// the cell after it, or null.
        /// </summary>
        public GridPos m_endGrid;
        public CharacterBase? m_attackCharacter;
        public CharacterBase? m_targetCharacter;
        public bool m_isCardSkill;
        public CharacterBase? m_cardOwnerCharacter;
    }

    protected readonly PushParam m_blow = new();
    protected readonly PushParam m_suck = new();
    protected readonly PushParam m_tsunami = new();
    /// <summary>
    /// The wave this character joined last. It can be older than s_tsunamiWave, and the character's
    /// own steps report to this one.
    /// </summary>
    private TsunamiWave? m_tsunamiWave;

    protected int m_monsterDivStep;
    protected EMonster m_divMonsterID = EMonster.INVALID;
    protected GridPos m_divMonsterSpawnGrid;
    protected MonsterBase? m_divMonsterClass;
    protected float m_divMonsterMoveTimer;

    public CharacterBase? DamageAttacker => m_damageAttacker;
    public int Damage => m_damage;
    public EDamageType DamageType => m_damageType;

    /// <summary>
    /// The characters one wave pushes. Each wave counts its own sliders, and one that is destroyed
    /// or taken over by a later wave counts as arrived, so no wave waits for a slide that never ends.
    /// </summary>
    private sealed class TsunamiWave
    {
        /// <summary>
        /// Kept in step with m_arrived by index: Join is the only place that adds, and it adds to
        /// both.
        /// </summary>
        private readonly List<CharacterBase> m_sliders = new();
        private readonly List<bool> m_arrived = new();

        public void Join(CharacterBase c)
        {
            int i = m_sliders.IndexOf(c);
            // Joining again counts as a new slide, so the earlier arrival is taken back instead of
            // the character being listed twice.
            if (i >= 0) { m_arrived[i] = false; return; }
            m_sliders.Add(c);
            m_arrived.Add(false);
        }

        public void Arrive(CharacterBase c)
        {
            int i = m_sliders.IndexOf(c);
            if (i >= 0) m_arrived[i] = true;
        }

        public bool IsAllArrived()
        {
            for (int i = 0; i < m_sliders.Count; i++)
            {
                if (!m_arrived[i] && m_sliders[i].IsAlive()) return false;
            }
            return true;
        }

        public int SlidingCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < m_sliders.Count; i++)
                {
                    if (!m_arrived[i] && m_sliders[i].IsAlive()) n++;
                }
                return n;
            }
        }
    }

    /// <summary>
    /// Replaced, not emptied, when a new wave starts: characters still sliding in the old one keep
    /// their reference and go on waiting for their own group.
    /// </summary>
    private static TsunamiWave s_tsunamiWave = new();

    /// <summary>Starts a new wave; its user calls this before pushing its targets.</summary>
    public static void ResetTsunamingCount() => s_tsunamiWave = new TsunamiWave();

    /// <summary>Characters of the current wave still sliding.</summary>
    public static int TsunamingCount => s_tsunamiWave.SlidingCount;

    // ---- damage ----

    /// <summary>Records a hit and schedules it; true when it will remove hit points from a character that can be hurt.</summary>
    public bool TakeDamage(CharacterBase? attacker, int damage, bool isCritical, float delayTime, EDamageType damageType, bool needsCounter, EState returnState = EState.NONE)
    {
        m_damageAttacker = attacker;
        m_damageType = damageType;
        m_damage = damage;
        m_isDamageCritical = isCritical;
        m_needsDamageCounter = needsCounter;
        m_damageAnimation = CharaAnimation.EAnimation.INVALID;
        // Invincibility turns the hit, even a miss, into 0 damage before the routine gets its
        // copy, so hit points stay and the log reports no damage. It is judged when the hit is
        // dealt, not when it arrives.
        if (CheckStatus(ECharacterStatus.ST_020_Invincible)) m_damage = 0;
        // Max keeps the later arrival: hits with delays of 0.5 and 0.2 taken together leave
        // IsHitOnItsWay true for 0.5 seconds. A hit without delay does not count.
        if (delayTime > 0f) m_lastHitDueTime = Math.Max(m_lastHitDueTime, Clock.Time + delayTime);
        StartRoutine(TakeDamageParam(attacker, m_damage, isCritical, delayTime, damageType, needsCounter, returnState));
        return m_damage >= 1 && !m_isObjectState;
    }

    // when the latest hit taken with a delay arrives
    private double m_lastHitDueTime = double.NegativeInfinity;

    /// <summary>True while a hit taken with a delay has still to arrive.</summary>
    public bool IsHitOnItsWay => Clock.Time < m_lastHitDueTime;

    /// <summary>
    /// The hit after its delay. Only its own damage value counts: the shared record may already
    /// hold a later hit, and applying that one instead would turn a miss into a heal or drop a hit.
    /// </summary>
    protected IEnumerator TakeDamageParam(CharacterBase? attacker, int damage, bool isCritical, float delayTime, EDamageType damageType, bool needsCounter, EState returnState)
    {
        _ = isCritical; _ = damageType; _ = needsCounter; _ = returnState;
        if (delayTime > 0f) yield return Wait.Seconds(delayTime);
        // Started before the object-state test, so the sub-action begins for such a character too;
        // StartDamageReaction then sends it straight to its end step.
        SetSubAction(ESubAction.Damage);
        if (m_isObjectState) yield break;
        // The victim turns only towards an attacker that still exists and that IsWatchStatus lets
        // it see.
        if (attacker != null && attacker.IsAlive() && attacker.IsWatchStatus())
        {
            SetDirectionSlerp(Field.GetDirectionDegFirst(Field.GetTargetDirectionDeg(Grid, attacker.Grid)));
        }
        bool applied = false;
        // A miss of -1 must not reach the subtraction, where it would add a hit point. Zero passes
        // and counts as applied, so a critical hit of 0 still triggers the slow motion below.
        // Damage of 15 on 10 hit points stops at 0.
        if (damage >= 0)
        {
            m_params.HP = Math.Clamp(m_params.HP - damage, 0, m_params.HPMax);
            applied = true;
        }
        // Relies on the enum order: the types from SkillAttackDamage to BombDamage have to stay
        // together, and a new one placed between them gets the pause too.
        bool pauseType = (m_damageType >= EDamageType.SkillAttackDamage && m_damageType <= EDamageType.BombDamage) || m_damageType == EDamageType.Absorption;
        if ((m_isDamageCritical && applied) || (damage >= 1 && pauseType)) ZorSystem.Instance?.SetTimeSlow(HitPauseTimeScale, HitPauseDuration);
    }

    public virtual void InitDamage()
    {
        m_damageStep = 0;
        m_damageEffectClass = null;
    }

    /// <summary>
    /// The reaction both the player and the monsters show: called by their damage init after the
    /// base body, with the animation they react with.
    /// </summary>
    protected void StartDamageReaction(CharaAnimation.EAnimation reaction)
    {
        // An object-state character shows no reaction: the hit is rewritten as a miss, and step 20
        // makes the next UpdateDamage finish.
        if (m_isObjectState)
        {
            m_damage = -1;
            m_damageStep = 20;
            return;
        }
        // A sleeper reacts with a sleep animation. The choice is stored, because UpdateDamage
        // waits for that animation to end.
        m_damageAnimation = CheckStatus(ECharacterStatus.ST_001_Sleep) ? CharaAnimation.EAnimation.SLEEP_004 : reaction;
        // A miss or a hit of 0 starts neither animation nor hit effect, which gives UpdateDamage
        // nothing new to wait for; the log line and the number still appear.
        if (m_damage != 0 && m_damage != -1)
        {
            PlayAnimation(m_damageAnimation);
            // Poison is tested first, so a critical poison hit would still show the poison effect.
            var hit = m_damageType == EDamageType.PoisonDamage ? EffectBase.EEffect.FX_IG_001_AttackHit_Poison
                : m_isDamageCritical ? EffectBase.EEffect.FX_IG_002_CriticalHit
                : EffectBase.EEffect.FX_IG_001_AttackHit;
            EffectManager.Create(hit, Pos);
        }
        var log = m_damage == 0 ? ELogType.INGAME_LOG_DAMAGE_NO : m_damage == -1 ? ELogType.INGAME_LOG_DAMAGE_MISS : ELogType.INGAME_LOG_DAMAGE;
        AddLog(log, m_damage);
        EffectManager.CreateDamageNum(Owner, m_damage, m_isDamageCritical, m_damageType, 0f);
    }

    public virtual bool UpdateDamage()
    {
        switch (m_damageStep)
        {
            case 0:
                if (IsPlayAnimation(m_damageAnimation)) return true;
                // A counter needs a survivor with the counter status, a normal hit of at least 1,
                // and a known attacker whose hit allowed one; otherwise the reaction ends here.
                if (CheckStatus(ECharacterStatus.ST_012_Counter) && m_damage >= 1 && m_damageType == EDamageType.NormalDamage
                    && m_damageAttacker != null && m_needsDamageCounter && m_params.HP > 0)
                {
                    m_damageStep = 10;
                    return true;
                }
                return false;
            case 10:
                m_damageEffectClass = EffectManager.Create(EffectBase.EEffect.FX_ST_012_CounterAttack, Pos);
                SoundManager.Instance?.PlaySE(ESound.SE_ST_012_CounterAttack);
                AddLog(ELogType.INGAME_LOG_ST_012_COUNTER_03, 0);
                m_damageStep = 11;
                return true;
            case 11:
                if (m_damageEffectClass.IsAlive()) return true;
                if (m_damageAttacker.IsAlive())
                {
                    // The return hit is sent with needsCounter false; otherwise two characters
                    // with the counter status would strike back at each other in turn.
                    m_damageAttacker!.TakeDamage(this, DamageCalc.GetCounterDamage(m_damage), false, 0f, EDamageType.NormalDamage, false);
                }
                m_damageStep = 12;
                return true;
            case 12:
                // Holds until the attacker is back in standby, so its own reaction can play out;
                // an attacker that no longer exists is not waited for.
                if (m_damageAttacker.IsAlive() && !m_damageAttacker!.IsStandby()) return true;
                m_damageStep = 20;
                return true;
            case 20:
                return false;
            default:
                return true;
        }
    }

    public virtual void EndDamage()
    {
        // The reaction may have replaced the confusion animation, so a character still confused
        // goes back to it.
        if (CheckStatus(ECharacterStatus.ST_003_Confusion)) PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
        // The amount is not checked, so a miss ends these two statuses as well.
        RemoveStatus(ECharacterStatus.ST_101_MonsterNap);
        RemoveStatus(ECharacterStatus.ST_102_MonsterSleep);
    }

    // ---- poison ----

    public virtual void TakePoisonDamage(int damage)
    {
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        SetPoisonDamageParam(damage);
        SetSubAction(ESubAction.PoisonDamage);
    }

    public void SetPoisonDamageParam(int damage) => m_poisonDamage = damage;

    private void InitPoisonDamage() => m_poisonDamageStep = 0;

    private bool UpdatePoisonDamage()
    {
        switch (m_poisonDamageStep)
        {
            case 0:
                SoundManager.Instance?.PlaySE(ESound.SE_ST_002_Poison);
                AddLog(ELogType.INGAME_LOG_ST_002_POISON_03, 0);
                m_poisonDamageStep = 1;
                return true;
            case 1:
                if (m_damageEffectClass.IsAlive()) return true;
                m_poisonDamageStep = 2;
                return true;
            default:
                // The loss goes through TakeDamage, so invincibility, log and number work as for
                // other hits. With no attacker given, the victim neither turns nor strikes back.
                TakeDamage(null, m_poisonDamage, false, 0f, EDamageType.PoisonDamage, false);
                return false;
        }
    }

    private void EndPoisonDamage() { }

    // ---- food found on the floor ----

    public void SetFoodEatParam(ItemData.ItemInfo item) => m_eatFoodItem = item;

    /// <summary>Starts eating the food item the foot-item handling picked up.</summary>
    public void StartFoodEat(ItemData.ItemInfo item)
    {
        SetFoodEatParam(item);
        SetSubAction(ESubAction.FoodEat);
    }

    /// <summary>The player hides its sword and shield and holds the food while it eats.</summary>
    protected virtual void OnFoodEatStart() { }

    protected virtual void OnFoodEatEnd() { }

    private void InitFoodEat() => m_foodEatStep = 0;

    private bool UpdateFoodEat()
    {
        if (m_foodEatStep == 0)
        {
            OnFoodEatStart();
            PlayAnimation(CharaAnimation.EAnimation.EAT_001);
            GameManager.Instance?.IngameLogClass?.AddMessageLogItem(ELogType.INGAME_LOG_ITEM_EAT, m_params.NameKey, m_eatFoodItem?.NameKey, 0);
            if (m_eatFoodItem != null) SoundManager.Instance?.PlaySE(m_eatFoodItem.AttackSEID, EatSoundWaitTime);
            m_foodEatStep = 1;
            return true;
        }
        // The item takes effect only once the animation is over and OnFoodEatEnd has run, so an
        // interrupted meal gives nothing; without an item just the animation plays.
        if (IsPlayAnimation(CharaAnimation.EAnimation.EAT_001)) return true;
        OnFoodEatEnd();
        if (m_eatFoodItem != null) EfficacyItemUse(m_eatFoodItem);
        return false;
    }

    // ---- healing ----

    public void TakeHeal(int heal)
    {
        // An amount of 0 or less starts no sub-action, so no effect, sound or log line appears for
        // it.
        if (heal <= 0) return;
        SetHealHPParam(heal);
        SetSubAction(ESubAction.HealHP);
    }

    public void SetHealHPParam(int heal) => m_healHP = heal;

    private void InitHealHP()
    {
        m_healHPStep = 0;
        m_healEffectClass = null;
    }

    private bool UpdateHealHP()
    {
        if (m_healHPStep == 0)
        {
            // The gain stops at the maximum, but the number and the log show the full amount: 45
            // of 50 healed by 20 gives 50 and shows 20. The step guard lets this happen once;
            // later calls only wait for the effect.
            m_params.HP = Math.Clamp(m_params.HP + m_healHP, 0, m_params.HPMax);
            m_hpBarClass?.UpdateHP(true);
            m_healEffectClass = EffectManager.Create(EffectBase.EEffect.FX_IG_004_Heal, Pos, null, Transform);
            EffectManager.CreateDamageNum(Owner, m_healHP, false, EDamageType.Heal, 0f);
            SoundManager.Instance?.PlaySE(ESound.SE_IG_HealHP);
            AddLog(ELogType.INGAME_LOG_RECOVERY_HP, m_healHP);
            m_healHPStep = 1;
            return true;
        }
        return m_healEffectClass.IsAlive();
    }

    // ---- warp ----

    public virtual void Warp(EState returnState)
    {
        _ = returnState;
        if (m_isObjectState) return;
        SetSubAction(ESubAction.Warp);
    }

    private void InitWarp()
    {
        m_warpStep = 0;
        var ground = DungeonManager.Instance?.GetSpawnGroundMonster(1, -1);
        // The landing cell is fixed before the rise begins. When no ground is offered, the
        // character comes down on its own cell, so the sub-action still runs to its end.
        m_warpGrid = ground != null ? ground.Grid : Grid;
    }

    private bool UpdateWarp()
    {
        switch (m_warpStep)
        {
            case 0:
                PlayAnimation(CharaAnimation.EAnimation.WARP_U_001);
                EffectManager.Create(EffectBase.EEffect.FX_IG_008_WarpUp, Pos);
                SoundManager.Instance?.PlaySE(ESound.SE_IG_WarpUp);
                AddLog(ELogType.INGAME_LOG_WARP, 0);
                m_warpStep = 1;
                return true;
            case 1:
                if (IsPlayAnimation(CharaAnimation.EAnimation.WARP_U_001)) return true;
                // The move happens between the two animations. SetPosition starts the idle
                // animation if a route was held, so the landing animation has to be started after
                // it.
                SetPosition(Field.Grid2Pos(m_warpGrid));
                PlayAnimation(CharaAnimation.EAnimation.WARP_D_001);
                m_warpStep = 2;
                return true;
            default:
                if (IsPlayAnimation(CharaAnimation.EAnimation.WARP_D_001)) return true;
                if (m_characterType == ECharacterType.PLAYER) SetWarpTurnSkip();
                return false;
        }
    }

    private static void SetWarpTurnSkip()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.m_isWarpTurnSkip = true;
    }

    // ---- pushes along a line ----

    public void SetBlowParam(CharacterBase? attacker, EDirection blowDir, int power, bool isCardSkill, CharacterBase? cardOwner) =>
        SetPush(m_blow, attacker, blowDir, power, isCardSkill, cardOwner);

    public void BlowOff(CharacterBase? attacker, EDirection blowDir, int power, bool isCardSkill, CharacterBase? cardOwner)
    {
        if (m_isObjectState) return;
        SetBlowParam(attacker, blowDir, power, isCardSkill, cardOwner);
        SetSubAction(ESubAction.BlowOff);
    }

    /// <summary>
    /// The pull runs against the way the attacker faces, so a target in front of it comes closer.
    /// The attacker supplies both cell and facing and must not be null.
    /// </summary>
    public void SetBlowSuckParam(CharacterBase attacker, int power, bool isCardSkill, CharacterBase? cardOwner) =>
        SetPush(m_suck, attacker, Field.GetDirectionReverse(attacker.Grid, attacker.Direction), power, isCardSkill, cardOwner);

    public void BlowSuck(CharacterBase attacker, int power, bool isCardSkill, CharacterBase? cardOwner)
    {
        if (m_isObjectState) return;
        SetBlowSuckParam(attacker, power, isCardSkill, cardOwner);
        SetSubAction(ESubAction.BlowSuck);
    }

    /// <summary>
    /// Fills in the request only: the Init method resets the step, and WalkLine supplies the end
    /// cell and the blocker. The object is reused, so a second push of the same kind overwrites the
    /// first.
    /// </summary>
    private static void SetPush(PushParam p, CharacterBase? attacker, EDirection dir, int power, bool isCardSkill, CharacterBase? cardOwner)
    {
        p.m_attackCharacter = attacker;
        p.m_dir = dir;
        p.m_power = power;
        p.m_isCardSkill = isCardSkill;
        p.m_cardOwnerCharacter = cardOwner;
    }

    /// <summary>Walks up to n cells along a direction; stops before a cell it cannot enter or one a character holds.</summary>
    private GridPos WalkLine(GridPos start, EDirection dir, int cells, bool isWave, out CharacterBase? met)
    {
        met = null;
        var dm = DungeonManager.Instance;
        var player = PlayerManager.Instance?.PlayerClass;
        var at = start;
        // Without a dungeon no cell can be tested, so the character stays where it is.
        if (dm == null) return at;
        bool isMonster = m_characterType == ECharacterType.ENEMY;
        for (int i = 0; i < cells; i++)
        {
            var next = Field.GetDirectionGrid(at, dir);
            // Tested with the FLOAT flag rather than the character's own, so a push can end on
            // ground it cannot stand on; AfterPushLanding deals with that.
            if (!dm.IsWalkGrid(next, isMonster, EGroundFlag.FLOAT)) break;
            // A wave compares next-turn cells, because SetTsunamiParam has already planned the end
            // cells of targets handled earlier; a push compares the cells held now. With 3 cells
            // to go and a monster on the third, the result is the second cell and that monster is
            // met.
            var monster = isWave ? dm.GetEnemyClassNextTurn(next, this as MonsterBase) : dm.GetEnemyClass(next);
            if (monster != null && monster != this)
            {
                met = monster;
                break;
            }
            if (player != null && player != this && (isWave ? player.NextTurnGrid : player.Grid) == next)
            {
                met = player;
                break;
            }
            at = next;
        }
        return at;
    }

    private void InitBlowOff() => m_blow.m_step = 0;

    /// <summary>
    /// A knock-back passes the push on to whoever blocked the way; a pull does not.
    /// </summary>
    private bool UpdateBlowOff() => UpdatePush(m_blow, ESubAction.BlowOff, pushOn: true);

    private void InitBlowSuck() => m_suck.m_step = 0;

    private bool UpdateBlowSuck() => UpdatePush(m_suck, ESubAction.BlowSuck, pushOn: false);

    private bool UpdatePush(PushParam p, ESubAction slot, bool pushOn)
    {
        _ = slot;
        switch (p.m_step)
        {
            case 0:
                // The line is walked when the push starts running, not when it is requested, so it
                // sees where the others stand by then.
                p.m_endGrid = WalkLine(Grid, p.m_dir, p.m_power, false, out p.m_targetCharacter);
                PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
                p.m_step = 1;
                return true;
            case 1:
                if (SlideToward(p.m_endGrid, DefaultBlowSpeed)) p.m_step = 2;
                return true;
            case 2:
                // Damage falls even when the way was blocked at once and the character did not
                // move a cell.
                TakePushDamage(p);
                if (pushOn && p.m_targetCharacter != null && p.m_targetCharacter.IsAlive() && !p.m_targetCharacter.IsObjectState)
                {
                    // The blocker is pushed with the full power, not with the cells left over: a
                    // push of 3 stopped after one cell still passes on 3. The blocker can pass it
                    // on to the next in the same way.
                    p.m_targetCharacter.BlowOff(p.m_attackCharacter, p.m_dir, p.m_power, p.m_isCardSkill, p.m_cardOwnerCharacter);
                }
                p.m_step = 3;
                return true;
            default:
                // TakePushDamage started a Damage sub-action, and the landing waits until it is
                // over, because the warp there depends on the hit points left.
                if (GetSubActionState(ESubAction.Damage) != SubActionControl.EState.End) return true;
                AfterPushLanding();
                return false;
        }
    }

    /// <summary>Moves toward a cell's centre; true once there.</summary>
    private bool SlideToward(GridPos grid, float speed)
    {
        var target = Field.Grid2Pos(grid);
        var pos = Pos;
        var to = target - pos;
        float dist = to.Length();
        float step = speed * Clock.DeltaTime;
        // Taking the target itself when one step covers the rest avoids overshooting, and also a
        // division by 0 when the character is already there.
        var next = dist <= step ? target : pos + to / dist * step;
        // At speed 8 and a DeltaTime of 0.02 a step is 0.16; from 0.2 away that leaves 0.04, which
        // is under 0.1, so the character snaps to the centre.
        if (Vector3.Distance(next, target) < ArriveDistance)
        {
            SetPosition(target);
            return true;
        }
        SetPosition(next);
        return false;
    }

    private void TakePushDamage(PushParam p)
    {
        // A push without an attacker deals 0, which still runs the Damage sub-action the caller
        // waits for. The attacker only feeds the formula: TakeDamage gets null, so the pushed
        // character neither turns towards it nor counters.
        int damage = p.m_attackCharacter == null ? 0
            : DamageCalc.GetSkillDamage(EDamageType.SkillBlowOffDamage, p.m_attackCharacter, this, p.m_isCardSkill, p.m_cardOwnerCharacter);
        TakeDamage(null, damage, false, 0f, EDamageType.SkillBlowOffDamage, false);
    }

    /// <summary>A survivor pushed onto ground it cannot stand on is warped away; the player's push ends the monsters' phase.</summary>
    private void AfterPushLanding()
    {
        // A character left with no hit points stays where it landed.
        if (m_params.HP > 0 && !CanStandHere()) Warp(EState.NONE);
        if (m_characterType == ECharacterType.PLAYER) SetWarpTurnSkip();
    }

    protected bool CanStandHere()
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return true;
        // The flags of the ground and of the character must share a bit: with only WALK allowed,
        // ground that lacks the WALK bit gives 0 and so false.
        return (GroundBase.GetGroundFlag(dm.GetGroundType(Grid)) & m_params.m_moveGroundFlag) != 0;
    }

    // ---- wave ----

    public void Tsunami(CharacterBase? attacker, EDirection dir, float power, bool isCardSkill, CharacterBase? cardOwner)
    {
        if (m_isObjectState) return;
        SetTsunamiParam(attacker, dir, power, isCardSkill, cardOwner);
        SetSubAction(ESubAction.Tsunami);
    }

    public void SetTsunamiParam(CharacterBase? attacker, EDirection dir, float power, bool isCardSkill, CharacterBase? cardOwner)
    {
        // Fractions are cut off, 3.7 giving 3, and a negative power becomes 0.
        int maxCells = Math.Max(0, (int)power);
        SetPush(m_tsunami, attacker, dir, maxCells, isCardSkill, cardOwner);
        float dist = attacker == null ? 0f : Vector3.Distance(attacker.Pos, Pos);
        // Distance from the attacker shortens the slide: power 4 at distance 1.5 leaves 2.5, cut
        // to 2 cells, and at distance 5 it leaves none. Without an attacker the distance is 0 and
        // the full reach applies.
        int cells = Math.Clamp((int)(power - dist), 0, maxCells);
        m_tsunami.m_endGrid = WalkLine(Grid, dir, cells, true, out m_tsunami.m_targetCharacter);
        // Planned at once, so targets handled after this one find its end cell taken.
        m_nextTurnPos = Field.Grid2Pos(m_tsunami.m_endGrid);
        // a character a newer wave takes over is no longer waited for by the old one
        if (m_tsunamiWave != null && m_tsunamiWave != s_tsunamiWave) m_tsunamiWave.Arrive(this);
        // Joining here, not in the first step, makes the others wait for this character even if
        // its sub-action gets going later than theirs.
        m_tsunamiWave = s_tsunamiWave;
        m_tsunamiWave.Join(this);
    }

    private void InitTsunami() => m_tsunami.m_step = 0;

    private bool UpdateTsunami()
    {
        switch (m_tsunami.m_step)
        {
            case 0:
                PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
                m_tsunami.m_step = 1;
                return true;
            case 1:
                if (SlideToward(m_tsunami.m_endGrid, DefaultTsunamiSpeed))
                {
                    // Without this report IsAllArrived would stay false and hold up the whole
                    // wave.
                    m_tsunamiWave?.Arrive(this);
                    m_tsunami.m_step = 2;
                }
                return true;
            case 2:
                // Waits for the slowest slider, so that the damage of the wave falls on its
                // targets together.
                if (m_tsunamiWave != null && !m_tsunamiWave.IsAllArrived()) return true;
                m_tsunami.m_step = 3;
                return true;
            case 3:
                TakePushDamage(m_tsunami);
                m_tsunami.m_step = 4;
                return true;
            default:
                if (GetSubActionState(ESubAction.Damage) != SubActionControl.EState.End) return true;
                AfterPushLanding();
                return false;
        }
    }

    // ---- split ----

    public void SetMonsterDivParam(EMonster monsterID) => m_divMonsterID = monsterID;

    public void MonsterDiv(EMonster monsterID)
    {
        if (m_isObjectState) return;
        SetMonsterDivParam(monsterID);
        SetSubAction(ESubAction.MonsterDiv);
    }

    private void InitMonsterDiv()
    {
        m_monsterDivStep = 0;
        m_divMonsterClass = null;
        m_divMonsterMoveTimer = 0f;
        var dm = DungeonManager.Instance;
        if (dm == null)
        {
            m_monsterDivStep = 10;
            return;
        }
        var free = new List<GridPos>(6);
        // Collects the neighbouring cells that can take a monster. With none free, step 10 ends
        // the split before any hit points are halved.
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var g = Field.GetDirectionGrid(Grid, (EDirection)d);
            if (dm.CanSpawnEnemy(g, false, 1)) free.Add(g);
        }
        if (free.Count == 0)
        {
            m_monsterDivStep = 10;
            return;
        }
        m_divMonsterSpawnGrid = free[ZorRandom.Random(0, free.Count)];
        m_monsterDivStep = 1;
    }

    private bool UpdateMonsterDiv()
    {
        switch (m_monsterDivStep)
        {
            case 1:
            {
                // Whole-number halves: with 7 hit points parent and copy both get 3 and the odd
                // point is lost. At 1 both get 1, so halving never yields 0.
                int hp = m_params.HP <= 1 ? 1 : m_params.HP / 2;
                m_params.HP = hp;
                m_hpBarClass?.UpdateHP(false);
                var dm = DungeonManager.Instance;
                if (dm == null) { m_monsterDivStep = 10; return true; }
                // The copy appears on the parent's own cell, and step 2 carries it to the chosen
                // neighbour.
                m_divMonsterClass = dm.CreateEnemy(m_divMonsterID, Grid, m_direction);
                // an id that cannot spawn has been reported already; the split just does not happen
                if (m_divMonsterClass == null) { m_monsterDivStep = 10; return true; }
                m_divMonsterClass.ResetMonsterNap();
                m_divMonsterClass.Params.HP = hp;
                m_divMonsterClass.HPBarClass?.UpdateHP(false);
                SoundManager.Instance?.PlaySE(ESound.SE_MO_Div);
                m_divMonsterMoveTimer = 0f;
                m_monsterDivStep = 2;
                return true;
            }
            case 2:
            {
                var target = Field.Grid2Pos(m_divMonsterSpawnGrid);
                m_divMonsterMoveTimer += Clock.DeltaTime;
                // The copy can be destroyed on its way; then there is nothing left to move and the
                // split ends.
                if (!m_divMonsterClass.IsAlive())
                {
                    m_monsterDivStep = 10;
                    return true;
                }
                if (m_divMonsterMoveTimer < 1f)
                {
                    // Only the transform moves during this one-second flight, and an elastic ease
                    // can swing past the target. The SetPosition call below puts the copy exactly
                    // on its cell and settles its next-turn position and area number.
                    m_divMonsterClass!.Transform.Position = MathEx.EaseOutElastic(Pos, target, m_divMonsterMoveTimer);
                    return true;
                }
                m_divMonsterMoveTimer = 1f;
                m_divMonsterClass!.SetPosition(target);
                m_monsterDivStep = 10;
                return true;
            }
            case 10:
                return false;
            default:
                return true;
        }
    }

    // ---- revival ----

    public void Revive(int reviveHP)
    {
        // A character with hit points left is not revived. A value of -1 asks for the maximum;
        // others are clamped in ReviveRoutine, so 80 with a maximum of 50 gives 50.
        if (m_params.HP > 0) return;
        m_reviveHP = reviveHP == -1 ? m_params.HPMax : reviveHP;
        ChangeState(EState.REVIVE);
    }

    private IEnumerator ReviveRoutine()
    {
        var effect = EffectManager.Create(EffectBase.EEffect.FX_IG_010_PlayerContinue, Pos, null, Transform);
        SoundManager.Instance?.PlaySE(ESound.SE_IG_Continue);
        yield return Wait.Seconds(ReviveEffectWaitTime);
        // Hit points return only after the opening wait, so until then the character still has
        // none.
        m_params.HP = Math.Clamp(m_reviveHP, 0, m_params.HPMax);
        ResetStatus(false);
        PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        yield return WaitWatched(() => effect.IsAlive(), "the continue effect");
        // The warp is a sub-action of its own, so the wait below has to come before STANDBY;
        // otherwise the character would be standing by while still in mid-warp.
        if (!CanStandHere()) Warp(EState.NONE);
        yield return WaitWatched(IsRunningSubAction, "its sub-actions after revival");
        ChangeState(EState.STANDBY);
    }

    /// <summary>
    /// Without a game manager or a log the line is dropped silently, so callers need no test of
    /// their own.
    /// </summary>
    private void AddLog(ELogType type, int value) => GameManager.Instance?.IngameLogClass?.AddMessageLog(type, m_params.NameKey, value);
}
