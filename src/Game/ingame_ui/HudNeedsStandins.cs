// Stand-ins: the least of the turn flow, the touch input and the player that the HUD, the option
// window, the mini-map, the item bag and the action buttons call; delete each one here when its real type lands.
using Game.App;
using Game.Battle;

namespace Game.Battle
{
    public sealed class GameInputManager : SingletonComponent<GameInputManager>
    {
        public bool m_isInputDisableOneShot;
        public int m_attackRequestCount;
        public int m_arrowRequestCount;
        public Game.IngameUI.UIItemIcon? m_arrowRequestIcon;

        public void SetInputDisableOneShot() => m_isInputDisableOneShot = true;

        public void OnClickAttackButton() => m_attackRequestCount++;

        public void OnClickArrowButton(Game.IngameUI.UIItemIcon? icon)
        {
            m_arrowRequestCount++;
            m_arrowRequestIcon = icon;
        }
    }

    public static class PlayerHudStandin
    {
        /// <summary>Hit points at most a third of the maximum, the division truncated.</summary>
        public static bool IsLowHP(this Player player) => player.Params.m_hp <= player.Params.m_hpMax / 3;
    }
}

namespace Game.Data
{
    public sealed partial class GameManager
    {
        public enum EState
        {
            NONE = -1,
            TURN_START = 4,
            TURN_PLAYER_ACTION_SELECT = 5,
            TURN_END = 24,
        }

        public EState m_state = EState.NONE;
        public Game.IngameUI.UIIngameHUD? m_uiIngameHudClass;

        public EState State => m_state;
        public Game.IngameUI.UIIngameHUD? IngameHudClass => m_uiIngameHudClass;
    }
}

namespace Game.Dungeon
{
    public static class DungeonManagerHudStandin
    {
        extension(DungeonManager dungeon)
        {
            public bool IsCreated => dungeon.m_fieldData != null;

            /// <summary>The floor's extent in world units (width, height).</summary>
            public Engine.Device.Rect FieldSize
            {
                get
                {
                    if (dungeon.m_fieldData == null) return new Engine.Device.Rect(0, 0, 0, 0);
                    var far = Field.Grid2Pos(dungeon.m_fieldData.FieldSize - new GridPos(1, 1));
                    return new Engine.Device.Rect(0, 0, far.X, -far.Z);
                }
            }

            public void MappingGridItem() { }
        }
    }
}
