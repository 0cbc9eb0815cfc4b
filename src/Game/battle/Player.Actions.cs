/*
 * Carries out the player's turn: swinging, walking, flinching, dying and dealing with what lies
 * underfoot. An Init method starts a state and applies its results at once, while the matching
 * Update method returns true as long as the state goes on, mostly by watching an animation or a
 * timer. A move needs StandbyMove first, since it fixes the start and end points that UpdateMove
 * slides between. Underfoot items pass from PrecheckFootItem to CheckFootItem through
 * m_enterFootItemClass, and the outcome is left in m_state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

/// <summary>The player's attack, moves, reactions to damage and death, and the items at its feet.</summary>
public sealed partial class Player
{
    /// <summary>
    /// Swings still owed after the current one: InitAttack sets it to 1 under the multi-attack
    /// status, and UpdateAttack uses it up.
    /// </summary>
    private int m_attackRepeatNum;

    private static void LogLine(ELogType type, string? chara, string? item, int value) =>
        GameManager.Instance?.IngameLogClass?.AddMessageLogItem(type, chara, item, value);

    // ---- attack ----

    public override void InitAttack()
    {
        SetDirectionSlerp(m_nextTurnDirection);
        var sword = m_equipSwdItem;
        // Bare hands, an empty name and a name that resolves to INVALID all end up with this
        // default. The choice is kept in a field because UpdateAttack waits on the same animation.
        m_attackAnim = CharaAnimation.EAnimation.ATTACK_001;
        if (sword != null && !string.IsNullOrEmpty(sword.AttackAnimation))
        {
            var named = CharaAnimation.Name2EAnimation(sword.AttackAnimation);
            if (named != CharaAnimation.EAnimation.INVALID) m_attackAnim = named;
            if (sword.AttackEffectID != EffectBase.EEffect.Invalid)
            {
                EffectManager.Create(sword.AttackEffectID, Pos,
                    EngineMath.Yaw(Field.GetDirectionDeg(m_nextTurnDirection)));
            }
        }
        PlayAnimation(m_attackAnim);
        var se = sword == null || sword.AttackSEID == ESound.Invalid ? ESound.SE_PP_SWD_Attack_001 : sword.AttackSEID;
        // one of three takes of the same swing, with equal chances
        if (se == ESound.SE_PP_SWD_017)
        {
            se = ZorRandom.Random(0, 3) switch { 0 => ESound.SE_PP_SWD_017, 1 => ESound.SE_PP_SWD_017_002, _ => ESound.SE_PP_SWD_017_003 };
        }
        SoundManager.Instance?.PlaySE(se);

        // Stays -1 when no living target is struck; otherwise it ends as the damage worked out for
        // the last one.
        m_attackDamage = -1;
        bool anyDamaged = false;
        foreach (var target in m_attackTargetEnemyList)
        {
            if (!Alive.IsAlive(target)) continue;
            // A sword on its last point of endurance starts the blow as critical. GetAttackDamage
            // receives the flag by ref and can change it; the multi-attack branch leaves it as set
            // here.
            bool critical = sword != null && sword.Endurance == 1;
            int damage;
            var multi = GetStatusClass(ECharacterStatus.ST_014_MultiAttack2);
            if (multi != null)
            {
                // Under this status the damage is worked out from the attacker stored in the
                // status, not from the player, and is 0 when none is stored.
                damage = multi.Attacker == null ? 0 : DamageCalc.GetSkillDamage(EDamageType.NormalDamage, multi.Attacker, target, true, this);
            }
            else damage = DamageCalc.GetAttackDamage(this, target, ref critical, true);
            // Scales the blow by the power of the target's cell and drops the fraction: 25 at a
            // factor of 0.5 gives 12. Cells without an entry, and damage of 0 or less, pass
            // unchanged.
            if (damage > 0 && m_attackGridPowers.TryGetValue(target.Grid, out var factor)) damage = (int)(factor * damage);
            m_attackDamage = damage;
            if (target.TakeDamage(this, damage, critical, AttackHitTime, EDamageType.NormalDamage, true, EState.STANDBY))
            {
                anyDamaged = true;
                LogLine(ELogType.INGAME_LOG_ATTACK, m_params.NameKey, null, damage);
                if (critical)
                {
                    SoundManager.Instance?.PlaySE(ESound.SE_IG_CriticalHit);
                    LogLine(ELogType.INGAME_LOG_CRITICAL_HIT, m_params.NameKey, null, damage);
                }
            }
        }
        // Stands outside the loop so that a swing costs endurance once, however many targets it
        // hurt, and nothing when TakeDamage returned false for all of them.
        if (anyDamaged) TakeEnduranceEquipItem(AttackHitTime, true, false, true);
        foreach (var obj in m_attackTargetObjectList)
        {
            if (Alive.IsAlive(obj) && obj is ObjectTreasure chest && chest.GetObjectType() == EObjectType.Treasure) chest.Open();
        }
        m_turnAttackNum--;
        m_attackRepeatNum = CheckStatus(ECharacterStatus.ST_014_MultiAttack2) ? 1 : 0;
    }

    public override bool UpdateAttack()
    {
        if (IsPlayAnimation(m_attackAnim)) return true;
        if (m_attackRepeatNum > 0)
        {
            // InitAttack sets the count back to 1 while the multi-attack status holds, so the
            // lowered value waits in a local and is written after the state change. The second
            // swing then finds 0 and the attack can end.
            int left = m_attackRepeatNum - 1;
            ChangeState(EState.ATTACK);
            m_attackRepeatNum = left;
            return true;
        }
        // The swing replaced the dizzy loop, so a confused player is put back into it.
        if (CheckStatus(ECharacterStatus.ST_003_Confusion)) PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
        // Reached only once no swing is left. The steps and GIM_008_AshBone are kept out of this.
        foreach (var g in m_attackTargetGimmickList)
        {
            if (Alive.IsAlive(g) && g.GimmickID != EGimmick.GIM_001_Steps_U && g.GimmickID != EGimmick.GIM_008_AshBone) g.SetToAppear(false);
        }
        return false;
    }

    public override void InitAction() { }

    public override bool UpdateAction() => true;

    // ---- moves ----

    public override void StandbyMove()
    {
        base.StandbyMove();
        // Start, end and timer are fixed before the walk because UpdateMove changes the position
        // every frame and must not measure from a moving start.
        m_movePosScr = Pos;
        m_movePosTrg = m_nextTurnPos;
        m_movePosTimer = 0f;
    }

    public override void InitMove()
    {
        base.InitMove();
        SetDirectionSlerp(m_nextTurnDirection);
        // A run already playing is left alone, so walking several cells in a row does not restart
        // the stride at each one.
        if (!IsPlayAnimation(CharaAnimation.EAnimation.RUN_001)) PlayAnimation(CharaAnimation.EAnimation.RUN_001);
        var dm = DungeonManager.Instance;
        var steps = dm?.GetStepsGimmickClass();
        // Walking onto steps that have appeared turns them to suit the direction of approach, and
        // the climb replaces the run started just above.
        if (steps != null && steps.IsAppear() && steps.Grid == NextTurnGrid)
        {
            steps.SetDirectionSteps(Field.GetDirectionReverse(NextTurnGrid, m_nextTurnDirection));
            PlayAnimation(CharaAnimation.EAnimation.STEP_UP_005);
            SoundManager.Instance?.PlaySE(ESound.SE_IG_PlayerStepsUp);
        }
        EffectManager.Create(EffectBase.EEffect.FX_IG_009_PlayerMove, Pos, EngineMath.Yaw(Field.GetDirectionDeg(m_nextTurnDirection)));
        var bag = GameManager.Instance?.ItemMenuClass;
        if (bag != null && bag.IsOpenTreasureSlot()) bag.DeleteTreasureSlot();
        bool water = dm?.GetGroundType(NextTurnGrid) == EGroundType.WATER;
        SoundManager.Instance?.PlaySE(water ? ESound.SE_IG_PlayerFootStepWater : ESound.SE_IG_PlayerFootStep);
    }

    public override bool UpdateMove()
    {
        base.UpdateMove();
        // The speed is in seconds per cell, so the timer runs from 0 to 1 over one cell: at 0.3, a
        // frame of 0.03 seconds adds 0.1. Without a game manager the first entry of the speed
        // table is used.
        float speed = GameManager.Instance?.GetCharacterMoveSpeed() ?? GameManager.CharacterMoveSpeeds[0];
        m_movePosTimer += Clock.DeltaTime / speed;
        // Being caught ends the walk early but still puts the player on the target cell, so it is
        // not left between two cells. The exact assignment also removes any overshoot of the
        // timer.
        if (m_movePosTimer >= 1f || m_isMoveCaught)
        {
            Transform.Position = m_movePosTrg;
            return false;
        }
        Transform.Position = Vector3.Lerp(m_movePosScr, m_movePosTrg, m_movePosTimer);
        return true;
    }

    public override void ExitMove()
    {
        base.ExitMove();
        m_nextTurnPos = Pos;
        // Only the run is replaced; a climb started by InitMove plays on.
        if (IsPlayAnimation(CharaAnimation.EAnimation.RUN_001))
        {
            PlayAnimation(CheckStatus(ECharacterStatus.ST_003_Confusion) ? CharaAnimation.EAnimation.PIYORI_001 : CharaAnimation.EAnimation.IDLE_001);
        }
    }

    // ---- damage and death ----

    public override void InitDamage()
    {
        base.InitDamage();
        // In the object state the hit is cancelled with -1 and the method leaves before the route,
        // the flinch, equipment wear and the cause of death are touched.
        if (m_isObjectState)
        {
            m_damage = -1;
            m_damageStep = 20;
            return;
        }
        // A hit drops the rest of the planned route.
        m_routeList.Clear();
        // a hit on a waking player shows one of the two flinches, with equal chances
        var anim = m_damage > 0 && !CheckStatus(ECharacterStatus.ST_001_Sleep) && ZorRandom.Random(0, 2) == 1
            ? CharaAnimation.EAnimation.DAMAGE_002 : CharaAnimation.EAnimation.DAMAGE_001;
        if (m_damage > 0) CameraManager.Instance?.ShakePlayerCamera(CameraManager.EShakeType.Small);
        // the shared reaction logs the hit, shows its effect and the number once (the sleeper's flinch included)
        StartDamageReaction(anim);
        // A hit of 0 wears equipment too; negative damage and invincibility do not.
        if (m_damage >= 0 && !CheckStatus(ECharacterStatus.ST_020_Invincible)) TakeEnduranceEquipItem(0f, false, true, true);
        var play = DataManager.Instance?.IngamePlayData;
        if (play == null) return;
        // The cause is noted at every hit, not just a fatal one, so on death the latest hit is
        // already on record. KilledMonster is written only for monsters, so read it together with
        // DeadType.
        if (m_damageAttacker is MonsterBase monster)
        {
            play.DeadType = IngamePlayData.EDeadType.Monster;
            play.KilledMonster = monster.GetMonsterID();
        }
        else play.DeadType = IngamePlayData.EDeadType.General;
    }

    public override void InitDead()
    {
        ResetRouteMove();
        PlayAnimation(CharaAnimation.EAnimation.DEAD_001);
        LogLine(ELogType.INGAME_LOG_DEAD_PLAYER, m_params.NameKey, null, 0);
    }

    public override bool UpdateDead() => IsPlayAnimation(CharaAnimation.EAnimation.DEAD_001);

    public override void EfficacyItemUse(ItemData.ItemInfo useItem)
    {
        // Set for every category, before the check, so an item without an effect here still enters
        // the wait.
        m_itemUseState = EItemUseState.EFFICACY_WAIT;
        if (useItem.Category != EItemCategory.FOOD) return;
        m_params.HP += useItem.Power;
        EffectManager.Create(EffectBase.EEffect.FX_IG_004_Heal, Pos, null, Transform);
        EffectManager.CreateDamageNum(Owner, useItem.Power, false, EDamageType.Heal, 0f);
        SoundManager.Instance?.PlaySE(ESound.SE_IG_HealHP);
        LogLine(ELogType.INGAME_LOG_RECOVERY_HP, m_params.NameKey, null, useItem.Power);
    }

    protected override void OnFoodEatStart()
    {
        // The hands are emptied for the meal; OnFoodEatEnd removes the food object and shows the
        // equipment again, so the two must stay paired.
        SetHandEquipmentVisible(false);
        if (m_eatFoodItem != null) CreateUseItemObject(m_eatFoodItem, m_rootFodTransform, new Vector3(0f, -0.25f, 0f), new Vector3(0f, 90f, 0f));
    }

    protected override void OnFoodEatEnd()
    {
        DeleteUseItemObject();
        SetHandEquipmentVisible(true);
    }

    // ---- the item at the feet ----

    public override bool PrecheckFootItem()
    {
        // the trigger is heard after the frame's updates; the floor's own record of the cell fills that gap
        if (m_enterFootItemClass == null && DungeonManager.Instance?.GetItemClass(Grid, null) is { State: PropItemBase.EState.IDLE } under)
        {
            // Only an idle item is taken up. Storing it here lets CheckFootItem treat it just like
            // one reported by the trigger.
            m_enterFootItemClass = under;
        }
        return m_enterFootItemClass != null;
    }

    public override void CheckFootItem()
    {
        base.CheckFootItem();
        var entered = m_enterFootItemClass;
        var item = entered?.ItemInfo;
        // An item already dealt with and left lying ends the check here, so standing on it does
        // not repeat the pick-up attempt. The serial number is compared as well, so the same floor
        // object holding a different item is handled afresh.
        if (entered == null || !Alive.IsAlive(entered) || item == null
            || (m_currentFootItemClass == entered && m_currentFootItemClass.ItemInfo?.SerialNo == item.SerialNo))
        {
            m_state = EState.ITEM_END;
            return;
        }
        var dm = DungeonManager.Instance;
        var play = DataManager.Instance?.IngamePlayData;
        var bag = GameManager.Instance?.ItemMenuClass;
        // Food, mission items and money are used up on the spot and do not enter the bag. Each
        // case removes the floor object, forgets it and goes to ITEM_UPDATE; items that stay on
        // the floor lead to ITEM_END instead.
        switch (item.Category)
        {
            case EItemCategory.FOOD:
                var food = ItemData.GetItemInfoNew(item.ID) ?? item;
                StartFoodEat(food);
                dm?.RemoveItem(entered);
                m_enterFootItemClass = null;
                m_state = EState.ITEM_UPDATE;
                return;
            case EItemCategory.MISSION_ITEM:
                // Counted first, because the burst effect below is handed the love total.
                play?.AddLoveCount(1);
                var burst = EffectManager.Create(EffectBase.EEffect.FX_IG_012_MIS_001_Get, Pos, Transform.Rotation);
                if (burst is EffectIG012Mis001Get love) love.Create(play?.Love ?? 0, love, null);
                FlyToCounter(EffectBase.EEffect.FX_IG_022_MIS_001_Get_Trajectory, GameManager.Instance?.IngameHudClass?.LoveRootObject);
                SoundManager.Instance?.PlaySE(ESound.SE_PP_MIS_001_Get);
                LogLine(ELogType.INGAME_LOG_ITEM_GET_LOVE, m_params.NameKey, item.NameKey, 0);
                dm?.RemoveItem(entered);
                m_enterFootItemClass = null;
                m_state = EState.ITEM_UPDATE;
                return;
            case EItemCategory.MONEY:
                if (play != null) play.StageGetGold += item.Power;
                EffectManager.CreateGoldNum(Owner, item.Power);
                FlyToCounter(EffectBase.EEffect.FX_IG_023_MNY_001_Get_Trajectory, GameManager.Instance?.IngameHudClass?.GoldRootObject);
                SoundManager.Instance?.PlaySE(ESound.SE_PP_MNY_001_Get);
                LogLine(ELogType.INGAME_LOG_ITEM_GET_GOLD, m_params.NameKey, null, item.Power);
                dm?.RemoveItem(entered);
                m_enterFootItemClass = null;
                m_state = EState.ITEM_UPDATE;
                return;
        }
        // A one-time request: the item is shown in the foot slot, stays on the floor and is
        // remembered as current, and the flag is cleared so the next item goes to the bag as
        // usual.
        if (m_isPriorityFootSlot)
        {
            bag?.AddItemSlotFoot(item, false);
            m_isPriorityFootSlot = false;
            m_currentFootItemClass = entered;
            m_state = EState.ITEM_END;
            return;
        }
        // Above 0 the bag took the item and the floor object goes. At 0 it stays and is remembered
        // as current. Below 0, which also covers having no bag, only arrows are remembered, so
        // their error sound and log line are not repeated while the player stands there.
        int r = bag?.AddItemSlotWithGetEffect(item, true, true, true) ?? -1;
        if (r > 0)
        {
            SoundManager.Instance?.PlaySE(ESound.SE_PP_Get);
            LogLine(ELogType.INGAME_LOG_ITEM_GET, m_params.NameKey, item.NameKey, 0);
            dm?.RemoveItem(entered);
            m_enterFootItemClass = null;
            m_state = EState.ITEM_UPDATE;
            return;
        }
        if (r == 0)
        {
            m_isPriorityFootSlot = false;
            m_currentFootItemClass = entered;
        }
        else if (item.Category == EItemCategory.ARROW)
        {
            m_currentFootItemClass = entered;
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
            LogLine(ELogType.INGAME_LOG_ITEM_ARROW_OVER, m_params.NameKey, item.NameKey, 0);
        }
        m_state = EState.ITEM_END;
    }

    public const float PickUpFlightTime = 1f;

    /// <summary>A pick-up flies on the screen from the player to its HUD counter, which counts when it arrives.</summary>
    private void FlyToCounter(EffectBase.EEffect trajectory, SceneObject? counter)
    {
        var from = Camera.Main?.WorldToScreenPoint(Pos) ?? Vector3.Zero;
        from.Z = 0f;
        // Without a counter the path ends where it begins, but the effect is still created and its
        // callback still refreshes the HUD.
        var to = CounterScreenPoint(counter) ?? from;
        var fx = EffectManager.CreateOnCanvasPath(trajectory, new[] { from, to }, PickUpFlightTime, null, 0f);
        // The love or gold was already added in CheckFootItem; only the displayed count waits for
        // the flight to end.
        fx.SetCompletedCallback(() => GameManager.Instance?.IngameHudClass?.UpdateCount());
    }

    /// <summary>The centre of a HUD counter in screen pixels, or none without one.</summary>
    public static Vector3? CounterScreenPoint(SceneObject? counter)
    {
        // A missing or destroyed counter, or one without a UIRect, gives null, which FlyToCounter
        // replaces with its start point.
        var rect = counter.IsAlive() ? counter!.GetComponent<UIRect>() : null;
        if (rect == null) return null;
        var r = rect.ScreenRect;
        return new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
    }

    public override bool UpdateItemAction() => IsRunningSubAction();
}
