using Game.App;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>The nap a monster starts in: it may wake when the player comes near or into its area, or after a long while.</summary>
public sealed class Status101MonsterNap : StatusBase
{
    public const float WakeupRate = 0.5f;
    public const int WakeupTurn = 50;

    private int m_checkedAreaNo = -1;
    private int m_napTurn;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_101_MonsterNap);
        m_owner.PlayAnimation(CharaAnimation.EAnimation.SLEEP_001);
        m_checkedAreaNo = -1;
        m_napTurn = 0;
    }

    public override void Delete()
    {
        m_owner.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        base.Delete();
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        if (MonsterWakeRules.CheckNear(m_owner, ref m_checkedAreaNo)) SetStatusEnd();
        if (++m_napTurn > WakeupTurn)
        {
            if (ZorRandom.Random(0f, 1f) > WakeupRate) SetStatusEnd();
            m_napTurn = 0;
        }
    }
}

/// <summary>The wake-up draws both sleeping states share.</summary>
internal static class MonsterWakeRules
{
    /// <summary>True when a draw wakes the sleeper: the player beside it, or the player just entered its area. Records the player's area.</summary>
    public static bool CheckNear(CharacterBase sleeper, ref int checkedAreaNo)
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) return false;
        bool wake = false;
        var around = new List<GridPos>(6);
        Field.GetAroundGrids(sleeper.Grid, around);
        if (ZorRandom.Random(0f, 1f) > Status101MonsterNap.WakeupRate && around.Contains(player.Grid)) wake = true;
        if (player.AreaNo != checkedAreaNo && player.AreaNo == sleeper.AreaNo && ZorRandom.Random(0f, 1f) > Status101MonsterNap.WakeupRate) wake = true;
        checkedAreaNo = player.AreaNo;
        return wake;
    }
}
