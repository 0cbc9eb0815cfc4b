/*
 * Implements the fixtures and traps that a dungeon cell can hold, as overrides of the GimmickBase
 * hooks. A turn check may move m_state to ACTIVATE, Activate prepares one run, and UpdateActivate
 * then advances it frame by frame, returning true while it is still busy and false once it is
 * done. Sleep, warp, bomb, turntable and alarm share the step machine of GimmickStepBase and
 * supply only their effect, sound, logs and TakeHold. The stairs, the tiger and the ash bone keep
 * their own timers or counters instead. Effects on a character go through m_targetCharacter, which
 * may be null.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>The exit stairs: raised hidden when the love target is met, fired by whoever stands on them.</summary>
public sealed class GimmickStepsU : GimmickBase
{
    public const float AppearTime = 1f;

    private float m_appearTimer;

    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_001_Steps_U;

    /// <summary>
    /// Fires only from STANDBY, so stairs that are still appearing or already active are left
    /// alone, and only with a target present. The target's CurrentGimmick is pointed here in the
    /// same call that changes the state.
    /// </summary>
    public override bool OnTurnCheckActivate()
    {
        if (m_state != EState.STANDBY || m_targetCharacter == null) return false;
        m_state = EState.ACTIVATE;
        m_targetCharacter.CurrentGimmick = this;
        return true;
    }

    protected override void Appear()
    {
        base.Appear();
        m_targetCharacter?.ResetRouteMove();
        Log?.AddMessageLogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_001_01, null, m_gimmickNameKey, 0);
        CreateEffect(EffectBase.EEffect.FX_GIM_001_Steps);
        PlaySE(ESound.SE_GIM_001_Steps);
        m_appearTimer = AppearTime;
    }

    /// <summary>
    /// Counts down from the AppearTime set in Appear and returns true while time remains, so the
    /// appearance lasts about one second whatever the frame rate.
    /// </summary>
    protected override bool UpdateAppear()
    {
        m_appearTimer -= Clock.DeltaTime;
        return m_appearTimer > 0f;
    }
}

/// <summary>Holds the character for a number of attempts to leave.</summary>
public sealed class GimmickTiger : GimmickBase
{
    public static int s_stunTurn = 5;

    /// <summary>
    /// Attempts left before release; above zero means a character is being held.
    /// </summary>
    private int m_stunCount;

    public int StunCount => m_stunCount;

    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_002_Tiger;

    protected override void Activate()
    {
        base.Activate();
        // A repeated activation during a hold must not refill the counter, or the character would
        // never work its way out. The count is back at zero or below after a release, so the next
        // activation arms it again.
        if (m_stunCount > 0) return;
        m_stunCount = s_stunTurn;
        m_targetCharacter?.ResetRouteMove();
        CreateEffect(EffectBase.EEffect.FX_GIM_002_Tiger);
        LogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_002_01);
        PlaySE(ESound.SE_GIM_002_Tiger);
    }

    /// <summary>
    /// Each call uses up one attempt, so call it once per try to leave and not as a plain query.
    /// With s_stunTurn at 5, the first four calls bring the count to 4, 3, 2 and 1 and return
    /// false; the fifth reaches 0, clears the character's CurrentGimmick and returns true.
    /// </summary>
    public override bool CanExitGimmick()
    {
        m_stunCount--;
        var chara = m_targetCharacter;
        if (m_stunCount <= 0)
        {
            if (chara != null) chara.CurrentGimmick = null;
            return true;
        }
        if (chara != null)
        {
            chara.ResetRouteMove();
            EffectManager.Create(EffectBase.EEffect.FX_ST_013_StanEfficacy, Pos, null, chara.Transform);
            Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_ST_013_STAN_03, chara.Params.NameKey, 0);
        }
        PlaySE(ESound.SE_GIM_002_Tiger);
        return false;
    }
}

/// <summary>Base of the kinds that fire in steps: raise the effect, wait it out, then take hold.</summary>
public abstract class GimmickStepBase : GimmickBase
{
    /// <summary>
    /// Progress of the current run: 0 raises the effect, 1 waits for it, 2 takes hold on the next
    /// update.
    /// </summary>
    protected int m_step;
    protected EffectBase? m_effectClass;

    protected abstract EffectBase.EEffect ActivateEffect { get; }
    protected abstract ESound ActivateSound { get; }

    /// <summary>Logged as soon as the kind fires, before its effect.</summary>
    protected virtual UIIngameLog.ELogType? ActivateLog => null;

    /// <summary>Logged with the effect, before its sound.</summary>
    protected virtual UIIngameLog.ELogType? EffectLog => null;

    /// <summary>The warp takes hold on the frame its wait ends; the others a frame later.</summary>
    protected virtual bool TakesHoldWithWait => false;

    /// <summary>One frame of the wait; true once it is over.</summary>
    protected virtual bool UpdateWait() => IsWaitOver(m_effectClass);

    protected abstract void TakeHold();

    /// <summary>
    /// Resets the step and drops the old effect, because a finished run leaves m_step at 1 or 2 and
    /// a second firing would otherwise skip its effect.
    /// </summary>
    protected override void Activate()
    {
        base.Activate();
        m_targetCharacter?.ResetRouteMove();
        m_step = 0;
        m_effectClass = null;
        if (ActivateLog is { } log) LogGimmick(log);
    }

    /// <summary>
    /// Steps 0 and 1 return true to be called again. Step 2 has no case of its own: it falls out of
    /// the switch to TakeHold, and the false that follows ends the run, so TakeHold happens once
    /// per activation.
    /// </summary>
    protected override bool UpdateActivate()
    {
        switch (m_step)
        {
            case 0:
                m_effectClass = CreateEffect(ActivateEffect);
                if (EffectLog is { } log) LogGimmick(log);
                PlaySE(ActivateSound);
                m_step = 1;
                return true;
            case 1:
                if (!UpdateWait()) return true;
                // Leaving the switch here reaches TakeHold in this same update. If the wait ends
                // on frame 40, the warp moves its target on frame 40 and the other kinds act on
                // frame 41.
                if (TakesHoldWithWait) break;
                m_step = 2;
                return true;
        }
        TakeHold();
        return false;
    }
}

public sealed class GimmickSleep : GimmickStepBase
{
    /// <summary>
    /// Read when TakeHold runs, so a changed value applies from the next character put to sleep.
    /// </summary>
    public static int s_sleepTurn = 5;

    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_003_Sleep;
    protected override EffectBase.EEffect ActivateEffect => EffectBase.EEffect.FX_GIM_003_Sleep;
    protected override ESound ActivateSound => ESound.SE_GIM_003_Sleep;
    protected override UIIngameLog.ELogType? EffectLog => UIIngameLog.ELogType.INGAME_LOG_GIM_003_01;

    protected override void TakeHold() => m_targetCharacter?.AddStatus(ECharacterStatus.ST_001_Sleep, s_sleepTurn, 0f, 0);
}

public sealed class GimmickWarp : GimmickStepBase
{
    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_004_Warp;
    protected override EffectBase.EEffect ActivateEffect => EffectBase.EEffect.FX_GIM_004_Warp;
    protected override ESound ActivateSound => ESound.SE_GIM_004_Warp;
    protected override bool TakesHoldWithWait => true;

    /// <summary>
    /// Runs on the frame the wait ends, and logs only after the warp call has been made.
    /// </summary>
    protected override void TakeHold()
    {
        m_targetCharacter?.Warp(CharacterBase.EState.NONE);
        LogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_004_01);
    }
}

public sealed class GimmickBomb : GimmickStepBase
{
    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_005_Bomb;
    protected override EffectBase.EEffect ActivateEffect => EffectBase.EEffect.FX_GIM_005_Bomb;
    protected override ESound ActivateSound => ESound.SE_GIM_005_Bomb2;
    protected override UIIngameLog.ELogType? ActivateLog => UIIngameLog.ELogType.INGAME_LOG_GIM_005_01;

    /// <summary>
    /// Centred on the trap's own cell and not on the target, so the blast needs no character to be
    /// present.
    /// </summary>
    protected override void TakeHold() => DungeonManager.Instance?.BombGrids(Grid, null, null);
}

public sealed class GimmickTurntable : GimmickStepBase
{
    public const int ConfusionTurn = 5;
    public const float SpinStep = 10f;

    /// <summary>
    /// Yaw in degrees, carried over from one activation to the next since Activate does not reset
    /// it.
    /// </summary>
    private float m_spinAngle;

    public float SpinAngle => m_spinAngle;

    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_006_Turntable;
    protected override EffectBase.EEffect ActivateEffect => EffectBase.EEffect.FX_GIM_006_Turntable;
    protected override ESound ActivateSound => ESound.SE_GIM_006_Turntable;
    protected override UIIngameLog.ELogType? ActivateLog => UIIngameLog.ELogType.INGAME_LOG_GIM_006_01;

    /// <summary>
    /// Turns the target by SpinStep per call, not per second: 36 calls make a full circle. The
    /// angle advances even without a target.
    /// </summary>
    protected override bool UpdateWait()
    {
        var target = m_targetCharacter;
        m_spinAngle += SpinStep;
        if (target != null) target.Transform.Rotation = EngineMath.Yaw(m_spinAngle);
        if (!IsWaitOver(m_effectClass)) return false;
        // The spin wrote only the transform's rotation, so the character's own Direction is
        // applied again to end the turn facing a proper way.
        target?.SetDirection(target.Direction);
        return true;
    }

    protected override void TakeHold() => m_targetCharacter?.AddStatus(ECharacterStatus.ST_003_Confusion, ConfusionTurn, 0f, 0);
}

/// <summary>The alarm: calls monsters onto about half of the free cells around it, once.</summary>
public sealed class GimmickMonster : GimmickStepBase
{
    protected override void CreateGimmick() => GimmickID = EGimmick.GIM_007_Monster;
    protected override EffectBase.EEffect ActivateEffect => EffectBase.EEffect.FX_GIM_007_Monster;
    protected override ESound ActivateSound => ESound.SE_GIM_007_Alarm;
    protected override UIIngameLog.ELogType? ActivateLog => UIIngameLog.ELogType.INGAME_LOG_GIM_007_01;

    // the alarm rings out in full whoever set it off
    protected override bool UpdateWait() => !m_effectClass.IsAlive();

    protected override void TakeHold()
    {
        SpawnAround();
        LogGimmick(UIIngameLog.ELogType.INGAME_LOG_GIM_007_02);
        PlaySE(ESound.SE_GIM_007_Monster);
        // Set here and not in SpawnAround, so a direct call to that public method leaves the rate
        // as it was.
        m_activateRate = 0;
    }

    /// <summary>The monsters it calls; public for the floor's own checks.</summary>
    public List<MonsterBase> SpawnAround()
    {
        var made = new List<MonsterBase>();
        var dm = DungeonManager.Instance;
        if (dm == null) return made;
        var cells = new List<GridPos>();
        Field.GetAroundGrids(Grid, cells);
        cells.RemoveAll(g => !dm.CanSpawnEnemy(g, false, 1));
        // Drops half of the cells, rounded down, so 6 leave 3, 5 leave 3, and a single free cell
        // is kept. The upper bound is read again on each pass because the list shrinks.
        if (cells.Count > 1)
        {
            int remove = cells.Count / 2;
            for (int i = 0; i < remove; i++) cells.RemoveAt(ZorRandom.Random(0, cells.Count));
        }
        foreach (var g in cells)
        {
            var id = dm.LotteryRandomMonsterID();
            if (id == EMonster.INVALID) id = EMonster.MO_001_SSW_001;
            var monster = dm.CreateEnemy(id, g, EDirection.NONE);
            // A cell whose monster could not be made gets no effect and no entry, so the result
            // can be shorter than the list of cells.
            if (monster == null) continue;
            made.Add(monster);
            EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, monster.Pos);
        }
        return made;
    }
}

/// <summary>What an ash monster leaves: after its delay it rises again as the monster.</summary>
public sealed class GimmickAshBone : GimmickBase
{
    public const float ReviveWaitTime = 0.3f;

    private int m_reviveTurn;
    private int m_reviveHP;
    /// <summary>
    /// Turn checks seen so far; it goes on rising while the revival is blocked.
    /// </summary>
    private int m_turnCount;
    private int m_step;
    private EffectBase? m_effectClass;
    private float m_timer;
    private Monster015ASH? m_reviveMonster;

    public int ReviveHP => m_reviveHP;
    public Monster015ASH? ReviveMonster => m_reviveMonster;

    protected override void CreateGimmick()
    {
        GimmickID = EGimmick.GIM_008_AshBone;
        SetToAppear(false);
    }

    public void SetParamater(int turn, int hp)
    {
        m_reviveTurn = turn;
        m_reviveHP = hp;
    }

    /// <summary>
    /// Fires on the first check past the delay: with m_reviveTurn at 3, checks 1 to 3 return false
    /// and the fourth may fire. If the monster does not fit on the cell, the state stays unchanged
    /// and each later check tries again. No target character is needed.
    /// </summary>
    public override bool OnTurnCheckActivate()
    {
        m_turnCount++;
        if (m_turnCount <= m_reviveTurn) return false;
        var dm = DungeonManager.Instance;
        int size = MonsterData.GetMonsterInfo(EMonster.MO_015_ASH_001)?.PlaceSize ?? 1;
        if (dm == null || !dm.CanSpawnEnemy(Grid, false, size)) return false;
        m_state = EState.ACTIVATE;
        return true;
    }

    protected override void Activate()
    {
        base.Activate();
        m_step = 0;
    }

    /// <summary>
    /// Plays the trigger effect to its end, starts the revive effect with a short pause, swaps the
    /// bones for the monster, then waits for both the monster and the effect to finish.
    /// m_effectClass is reused, so from step 2 on it means the revive effect.
    /// </summary>
    protected override bool UpdateActivate()
    {
        switch (m_step)
        {
            case 0:
                m_effectClass = CreateEffect(EffectBase.EEffect.FX_MO_C009_SkillTriggerGreen);
                PlaySE(ESound.SE_MO_SkillTrigger);
                m_step = 1;
                return true;
            case 1:
                if (m_effectClass.IsAlive()) return true;
                m_effectClass = EffectManager.Create(EffectBase.EEffect.FX_MO_015_ASH_Revive, Pos);
                m_timer = ReviveWaitTime;
                PlaySE(ESound.SE_MO_015_ASH_Revive);
                m_step = 2;
                return true;
            case 2:
                m_timer -= Clock.DeltaTime;
                if (m_timer > 0f) return true;
                // The bones are hidden before the monster is created because both occupy the same
                // cell.
                SetVisible(false);
                m_reviveMonster = DungeonManager.Instance?.CreateEnemy(EMonster.MO_015_ASH_001, Grid, EDirection.NONE) as Monster015ASH;
                m_reviveMonster?.CreateRevive(m_reviveHP);
                m_step = 3;
                return true;
            default:
                // This update drives the monster's UpdateRevive, so the bones must stay on the
                // floor, though hidden, until it returns false and the effect has ended. Without a
                // monster only the effect is waited for. Removal comes last.
                if ((m_reviveMonster.IsAlive() && m_reviveMonster!.UpdateRevive()) || m_effectClass.IsAlive()) return true;
                DungeonManager.Instance?.RemoveGimmick(this);
                return false;
        }
    }
}
