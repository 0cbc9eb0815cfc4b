// Stand-ins: the least of the player and the turn state machine that the monsters call, until the
// real ones land; delete each member here when its real one is on main.
using Game.Dungeon;

namespace Game.Battle
{
    public partial class Player
    {
        /// <summary>The player's cell for next turn.</summary>
        public GridPos GetTargetNextTurnGrid() => NextTurnGrid;

        /// <summary>True when the player can be seen and will stand on the cell next turn.</summary>
        public bool IsTargetNextTurnGridPlayer(GridPos grid) => IsWatchStatus() && NextTurnGrid == grid;
    }
}

namespace Game.Data
{
    public sealed partial class GameManager
    {
        public float m_characterMoveSpeed = 0.3f;
        public Game.IngameUI.UIMiniMap? m_uiMiniMapClass;

        public Game.IngameUI.UIMiniMap? MiniMapClass => m_uiMiniMapClass;

        /// <summary>Seconds per cell of every character move this turn.</summary>
        public float GetCharacterMoveSpeed() => m_characterMoveSpeed;
    }
}
