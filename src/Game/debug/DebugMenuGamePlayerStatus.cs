using Game.Battle;

namespace Game.Debug;

/// <summary>Puts any of the player's statuses on the player for ten turns, inside a stage.</summary>
public sealed class DebugMenuGamePlayerStatus : DebugMenuBase
{
    public const int StatusTurns = 10;

    /// <summary>The statuses a player can carry: every one up to the monsters' own.</summary>
    public static readonly IReadOnlyList<ECharacterStatus> PlayerStatuses =
        Enum.GetValues<ECharacterStatus>().Where(s => s >= ECharacterStatus.ST_001_Sleep && s <= ECharacterStatus.ST_023_WaterRegene).ToArray();

    private bool m_closeNextFrame;

    protected override void InitMenu() { }

    protected override void UpdateMenu()
    {
        if (!m_closeNextFrame) return;
        CloseMenu();
    }

    protected override void DrawMenu(DebugManager gui)
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (GameManager.Instance == null || player == null || m_closeNextFrame) return;
        Heading(gui, "DebugMenuGamePlayerStatus");
        for (int i = 0; i < PlayerStatuses.Count; i++)
        {
            var status = PlayerStatuses[i];
            if (!gui.Button(Row(i % 20, i < 20 ? 0f : 360f), status.ToString())) continue;
            player.AddStatus(status, StatusTurns, 0f, 0);
            m_closeNextFrame = true;
        }
    }
}
