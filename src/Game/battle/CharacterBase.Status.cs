/*
 * Gives a character one status at a time, which lasts until it is replaced, removed or runs out.
 * AddStatus passes a request through the object-state test, the resistance rolls and the range
 * test, then ends the old status before it adds the new one. OnTurnEndStatus tells the status that
 * a turn is over and drops it once it reports its end. Removing a status means both calling its
 * Delete and taking it out of m_statusList.
 */
using Game.App;
using Game.Data;
using Game.IngameUI;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

// The one status a character carries: adding, resisting, replacing, counting down and ending.
public abstract partial class CharacterBase
{
    protected readonly List<StatusBase> m_statusList = new();

    public List<StatusBase> StatusList => m_statusList;

    public void AddStatus(ECharacterStatus status, int turn, float power, int extParam) => AddStatus(status, turn, null, power, extParam);

    public void AddStatus(ECharacterStatus status, int turn, CharacterBase? attacker, float power, int extParam)
    {
        if (m_isObjectState) return;
        if (IsResisted(status)) return;
        // Slow2 raises a skip count of 0 to 1 at once and leaves a higher one alone.
        if (status == ECharacterStatus.ST_005_Slow2 && m_turnSkipNum == 0) m_turnSkipNum = 1;
        if (status <= ECharacterStatus.Invalid || status >= ECharacterStatus.Max) return;
        // The old status goes only now, after the refusals above, so a resisted or invalid request
        // leaves it in place.
        ResetStatus(false);
        var created = StatusBase.New(status, extParam);
        // Only poison gets its power passed on; for other statuses the given value is replaced by
        // 0.
        created.Create(this, attacker, turn, status == ECharacterStatus.ST_002_Poison ? power : 0f);
        m_statusList.Add(created);
    }

    private bool IsResisted(ECharacterStatus status)
    {
        ELogType log;
        switch (status)
        {
            case ECharacterStatus.ST_001_Sleep:
                // PROTECT_SLEEP resists outright and skips the roll; the chance from AVO_UP_SLEEP
                // is tried only without it.
                if (!CheckAbility(EAbility.PROTECT_SLEEP) && !RollAvoid(EAbility.AVO_UP_SLEEP)) return false;
                log = ELogType.INGAME_LOG_ABILLITY_NOT_SLEEP;
                break;
            case ECharacterStatus.ST_002_Poison:
                if (!RollAvoid(EAbility.AVO_UP_POISON)) return false;
                log = ELogType.INGAME_LOG_ABILLITY_NOT_POISON;
                break;
            case ECharacterStatus.ST_003_Confusion:
                if (!RollAvoid(EAbility.AVO_UP_CONFUSION)) return false;
                log = ELogType.INGAME_LOG_ABILLITY_NOT_CONFUSION;
                break;
            default:
                return false;
        }
        AddLog(log, 0);
        return true;
    }

    /// <summary>
    /// Draws a random number only for a holder of the ability, and holding it twice does not raise
    /// the chance.
    /// </summary>
    private bool RollAvoid(EAbility ability) => CheckAbility(ability) && ZorRandom.RandomRate() < AbilityData.AbilityAvoUPRate;

    public void ResetStatus(bool isEffect)
    {
        // Noted before the list is emptied, so that effect and sound play only when there was a
        // status to remove. The loop below walks a copy, so a Delete that changes the list cannot
        // break it.
        bool any = m_statusList.Count > 0;
        foreach (var status in m_statusList.ToArray()) status.Delete();
        m_statusList.Clear();
        if (!isEffect || !any) return;
        EffectManager.Create(EffectBase.EEffect.FX_IG_006_StatusRecovery, Pos, null, Transform);
        SoundManager.Instance?.PlaySE(ESound.SE_IG_StatusRecovery);
    }

    public void RemoveStatus(ECharacterStatus status)
    {
        for (int i = 0; i < m_statusList.Count; i++)
        {
            if (m_statusList[i].CharacterStatus != status) continue;
            var found = m_statusList[i];
            found.Delete();
            // Removed by reference, not by index, which stays right even if Delete has shifted the
            // list.
            m_statusList.Remove(found);
            return;
        }
    }

    public void RemoveStatus(StatusBase status)
    {
        if (!m_statusList.Contains(status)) return;
        status.Delete();
        m_statusList.Remove(status);
    }

    public bool CheckStatus(ECharacterStatus status)
    {
        for (int i = 0; i < m_statusList.Count; i++)
        {
            if (m_statusList[i].CharacterStatus == status) return true;
        }
        return false;
    }

    public ECharacterStatus GetStatus() => m_statusList.Count > 0 ? m_statusList[0].CharacterStatus : ECharacterStatus.Invalid;

    public StatusBase? GetStatusClass(ECharacterStatus status)
    {
        for (int i = 0; i < m_statusList.Count; i++)
        {
            if (m_statusList[i].CharacterStatus == status) return m_statusList[i];
        }
        return null;
    }

    /// <summary>False while the character cannot be seen or aimed at.</summary>
    public bool IsWatchStatus() =>
        !CheckStatus(ECharacterStatus.ST_010_Stone) && !CheckStatus(ECharacterStatus.ST_011_Stealth) && !CheckStatus(ECharacterStatus.ST_103_MonsterStealth);

    public void OnTurnEndStatus()
    {
        if (m_statusList.Count == 0) return;
        // A copy is walked because ended statuses are removed inside the loop, which would break a
        // foreach over the list itself.
        foreach (var status in m_statusList.ToArray())
        {
            status.OnTurnEnd();
            if (!status.IsStatusEnd) continue;
            status.Delete();
            m_statusList.Remove(status);
        }
    }

    /// <summary>Writes a log line naming this character.</summary>
    internal void AddStatusLog(ELogType type) => AddLog(type, 0);
}
