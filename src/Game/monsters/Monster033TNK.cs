/*
 * Runs a monster with two transformations, both covered by the same smoke effect and 0.3 second
 * delay. CreateTransTreasure hides the body behind a chest object and sets m_isTrans; while that
 * is set, ActionAI only ends the turn, and InitDamage with UpdateDamage takes the chest away. Once
 * unmasked, the skill runs from ActionAI through InitAttack and UpdateAttack to
 * ReplaceRandomMonster, which swaps this monster for a new one in the dungeon. The card runs as a
 * routine that creates a card monster and drives it to its end. Skill and card both draw their
 * species with GetTransMonsterID.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A chest mimic: placed, it may lie disguised as a chest, doing nothing and taking no harm until an
/// attack reaches it. Unmasked it guards chests; its skill turns it into another species of the
/// floor that keeps its hit points, love, items and identity. Its card becomes another species'
/// card monster, which then plays its own card for the user.
/// </summary>
public sealed class Monster033TNK : MonsterBase
{
    /// <summary>
    /// Compared with ZorRandom.RandomRate(): a roll below 5000 disguises the monster, and 5000 or
    /// more leaves it as it is.
    /// </summary>
    public const int TransTreasureRate = 5000;
    /// <summary>
    /// Seconds between the start of the smoke and the change of model, shared by the unmasking, the
    /// skill and the card.
    /// </summary>
    public const float SkillEffectModelReplaceTime = 0.3f;

    /// <summary>Draws before the turn gives up on a floor whose only candidate is the mimic itself.</summary>
    public const int TransMonsterDrawMax = 100;

    /// <summary>
    /// Also the answer when there is no dungeon manager or the drawn id is out of range.
    /// </summary>
    public const EMonster TransMonsterFallbackID = EMonster.MO_001_SSW_001;

    /// <summary>
    /// InitDamage enters at TransCancelEffect and UpdateDamage steps through the values in order
    /// back to Base, where damage is left to the base class.
    /// </summary>
    public enum EMO033DamageState { Base = 0, TransCancelEffect = 1, TransCancelEffectModelReplace = 2, TransCancelEffectWait = 3 }

    /// <summary>
    /// Stays true until the unmasking smoke has gone, so for a moment the body is already visible
    /// while this is still set.
    /// </summary>
    public bool m_isTrans;
    /// <summary>
    /// Holds the smoke of the unmasking or of the card; both wait until it is no longer alive.
    /// </summary>
    public EffectBase? m_effectClass;
    public float m_modelReplaceTimer;
    public SceneObject? m_treasureObject;
    public SceneObject? m_treasureMiniMapPointerObject;
    public EMO033DamageState m_mo033DamageState = EMO033DamageState.Base;
    public float m_skillEffectTimer;
    public MonsterBase? m_skillTransMonsterClass;
    /// <summary>
    /// True while the card routine is running; OnCardSkillEfficacyUpdate reports it, so each exit
    /// of the routine has to clear it.
    /// </summary>
    public bool m_isEndSkillEfficacyUpdate;

    public override EMonster GetMonsterID() => EMonster.MO_033_TNK_001;

    /// <summary>
    /// Has to run before CreateTransTreasure: run later, it would drop the disguise flag and the
    /// references through which the chest and its marker are destroyed.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        m_isTrans = false;
        m_effectClass = null;
        m_modelReplaceTimer = 0f;
        m_treasureObject = null;
        m_treasureMiniMapPointerObject = null;
        m_mo033DamageState = EMO033DamageState.Base;
    }

    // ---- the disguise ----

    public void CreateTransTreasure(bool isRandom)
    {
        // With isRandom false no number is drawn and the disguise is certain.
        if (isRandom && ZorRandom.RandomRate() >= TransTreasureRate) return;
        m_isTrans = true;
        SetVisible(false);
        // The chest's marker does not exist yet, so this hides only the monster's own; after its
        // creation the same call would switch the chest's marker off too.
        SetMiniMapPointerVisible(false);
        ResetMonsterNap();
        m_isObjectState = true;
        var chest = ObjectTreasure.GetTreasurePrefab(EItemCategory.INVALID);
        m_treasureObject = chest?.Instantiate(Transform, Pos, EngineMath.Yaw(Field.GetDirectionDeg(m_direction)));
        var pointer = ResourceManager.Instance?.m_miniMapResource.m_ppPointerPrefab;
        // Without a pointer prefab the disguise still stands, only with no marker for the chest.
        if (pointer == null) return;
        m_treasureMiniMapPointerObject = pointer.Instantiate(Transform);
        var scale = m_treasureMiniMapPointerObject.Transform.LocalScale;
        // For example, a marker scale of 1 under a world scale of 2 becomes 0.5, which shows as 1
        // again. An axis with a world scale of zero is not divided.
        var world = Transform.LossyScale;
        // the chest's marker keeps its size whatever the mimic's size
        m_treasureMiniMapPointerObject.Transform.LocalScale = new Vector3(
            world.X == 0f ? scale.X : scale.X / world.X, world.Y == 0f ? scale.Y : scale.Y / world.Y, world.Z == 0f ? scale.Z : scale.Z / world.Z);
    }

    public override void Init()
    {
        base.Init();
        // Repeated after the base initialisation so that a disguise made earlier holds whatever
        // visibility the base leaves.
        if (m_isTrans) SetVisible(false);
    }

    public override void SetMiniMapPointerVisible(bool isVisible)
    {
        // While disguised, the monster's own marker stays hidden whatever is asked, and the
        // request reaches the chest's marker instead.
        base.SetMiniMapPointerVisible(!m_isTrans && isVisible);
        if (m_treasureMiniMapPointerObject.IsAlive()) m_treasureMiniMapPointerObject!.SetActive(isVisible);
    }

    // ---- the choice ----

    public override void ActionAI()
    {
        if (m_isTrans)
        {
            SetTurnAction(ETurnAction.TURN_END);
            return;
        }
        // The skill comes first, then moving around chests, and the base behaviour only when
        // neither applies.
        if (CanSkillTrigger() && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            SetSkillAttack(GetBearingDirection(Grid, player.Grid), player);
            return;
        }
        if (!AI_MoveAroundTreasure()) base.ActionAI();
    }

    // ---- unmasking ----

    public override void InitDamage()
    {
        // The base damage setup is skipped here, so the hit that reaches the disguise starts the
        // unmasking instead of ordinary damage.
        if (m_isTrans)
        {
            m_mo033DamageState = EMO033DamageState.TransCancelEffect;
            return;
        }
        base.InitDamage();
        m_mo033DamageState = EMO033DamageState.Base;
    }

    /// <summary>
    /// Returns true while the unmasking goes on and false once when it is done; in the Base state
    /// the answer is the base class's.
    /// </summary>
    public override bool UpdateDamage()
    {
        switch (m_mo033DamageState)
        {
            case EMO033DamageState.TransCancelEffect:
                m_effectClass = CreateEffect(EffectBase.EEffect.FX_MO_033_TNK_Smoke, Pos);
                SoundManager.Instance?.PlaySE(ESound.SE_MO_033_TNK_Smoke);
                m_modelReplaceTimer = SkillEffectModelReplaceTime;
                m_mo033DamageState = EMO033DamageState.TransCancelEffectModelReplace;
                return true;
            case EMO033DamageState.TransCancelEffectModelReplace:
                // With a DeltaTime of 0.125 the timer runs 0.175, 0.05, -0.075, so the chest gives
                // way to the body on the third call.
                m_modelReplaceTimer -= Clock.DeltaTime;
                if (m_modelReplaceTimer > 0f) return true;
                if (m_treasureObject.IsAlive()) Objects.Destroy(m_treasureObject!);
                if (m_treasureMiniMapPointerObject.IsAlive()) Objects.Destroy(m_treasureMiniMapPointerObject!);
                m_treasureObject = m_treasureMiniMapPointerObject = null;
                SetVisible(true);
                m_mo033DamageState = EMO033DamageState.TransCancelEffectWait;
                return true;
            case EMO033DamageState.TransCancelEffectWait:
                if (m_effectClass.IsAlive()) return true;
                m_isTrans = false;
                m_isObjectState = false;
                // Needs m_isTrans to be false already, because the override would otherwise keep
                // the monster's own marker hidden.
                SetMiniMapPointerVisible(true);
                m_mo033DamageState = EMO033DamageState.Base;
                return false;
            default:
                return base.UpdateDamage();
        }
    }

    // ---- the skill: turning into another species ----

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(ESound.SE_MO_033_TNK_Skill);
                return true;
            case EAttackState.SkillAnimation:
                if (!IsSkillAnimationOver()) return true;
                m_skillEffectClass = CreateEffect(EffectBase.EEffect.FX_MO_033_TNK_Smoke, Pos, Transform.Rotation);
                m_skillEffectTimer = SkillEffectModelReplaceTime;
                SoundManager.Instance?.PlaySE(ESound.SE_MO_033_TNK_Smoke);
                // No projectile is involved: this state is used to count down the smoke before the
                // swap.
                m_attackState = EAttackState.SkillBullet;
                return true;
            case EAttackState.SkillBullet:
                m_skillEffectTimer -= Clock.DeltaTime;
                if (m_skillEffectTimer > 0f) return true;
                ReplaceRandomMonster(GetTransMonsterID());
                // Ends the attack whether or not the swap worked; if it failed, the monster simply
                // keeps its form.
                return false;
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
        }
        return base.UpdateAttack();
    }

    /// <summary>A non-boss species of the stage other than this one; the fallback when there is none or the draws run out.</summary>
    public EMonster GetTransMonsterID()
    {
        var dm = DungeonManager.Instance;
        // Without a dungeon manager the loop body never runs. A draw of this species is thrown
        // away and drawn again, up to 100 times.
        for (int i = 0; dm != null && i < TransMonsterDrawMax; i++)
        {
            var id = dm.LotteryRandomMonsterID();
            if (id == EMonster.MO_033_TNK_001) continue;
            // An id outside the real species is not drawn again but replaced by the fallback at
            // once.
            return id <= EMonster.MO_RANDOM || id >= EMonster.MAX ? TransMonsterFallbackID : id;
        }
        return TransMonsterFallbackID;
    }

    /// <summary>Puts a monster of the id in its place with its own stats, love, items and identity; the mimic leaves without a death.</summary>
    public void ReplaceRandomMonster(EMonster id)
    {
        var dm = DungeonManager.Instance;
        var template = GetPrefab(id);
        // Checked before anything is created, so a failure here leaves the monster in the dungeon
        // untouched.
        if (dm == null || template == null)
        {
            Diagnostics.Warning("Monster033TNK", $"'{SafeName}' cannot turn into {id}; it keeps its form.");
            return;
        }
        var pos = Pos;
        var dir = m_direction;
        var monster = template.Instantiate(GetSpawnRootObject()?.Transform, pos).GetComponent<MonsterBase>();
        if (monster == null) return;
        // Hands over this species' id along with the stats, love and items, so the new monster can
        // carry on as the old one.
        monster.CreateTransTNK(GetMonsterID(), m_params, m_haveLove, m_haveItems);
        monster.SetPosition(pos);
        monster.SetDirection(dir);
        dm.AddCreatedEnemy(monster);
        // Comes last, once the successor has taken over the state, place and facing and is
        // registered.
        dm.RemoveEnemy(this);
    }

    // ---- the card ----

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        SoundManager.Instance?.PlaySE(ESound.SE_MO_033_TNK_Skill);
    }

    public override void OnCardSkillEfficacy()
    {
        // Set before the routine starts, since a false value would tell the caller that the card
        // has already finished.
        m_isEndSkillEfficacyUpdate = true;
        m_effectClass = CreateEffect(EffectBase.EEffect.FX_MO_033_TNK_Smoke, Pos, Transform.Rotation);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_033_TNK_Smoke);
        StartRoutine(UpdateCardSkillEfficacy());
    }

    /// <summary>After the smoke's first moments, the drawn species' card monster plays its whole card for the user.</summary>
    public IEnumerator UpdateCardSkillEfficacy()
    {
        yield return Wait.Seconds(SkillEffectModelReplaceTime);
        SetVisible(false);
        var user = m_cardAbilityUseOwner;
        var template = GetPrefab(GetTransMonsterID());
        // The new monster is created under this one's transform, and stays null without a user, a
        // prefab or a MonsterBase component.
        m_skillTransMonsterClass = user == null ? null : template?.Instantiate(Transform, Pos).GetComponent<MonsterBase>();
        if (m_skillTransMonsterClass == null)
        {
            // Nothing can be played, so the flag is cleared and the card ends without a further
            // effect.
            m_isEndSkillEfficacyUpdate = false;
            yield break;
        }
        // Prepared for the user while the smoke still hangs; its skill starts only after the smoke
        // has gone.
        m_skillTransMonsterClass.CreateCardMonster(user!);
        while (m_effectClass.IsAlive()) yield return null;
        m_skillTransMonsterClass.InitCardSkill();
        while (m_skillTransMonsterClass.IsAlive() && m_skillTransMonsterClass.UpdateCardSkill()) yield return null;
        m_isEndSkillEfficacyUpdate = false;
    }

    public override bool OnCardSkillEfficacyUpdate() => m_isEndSkillEfficacyUpdate;
}
