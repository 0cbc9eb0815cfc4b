// Stand-in: the turn state the item taps read, until the turn state machine is on main; delete it then.
namespace Game.Data;

public sealed partial class GameManager
{
    public enum EState
    {
        INIT = 0,
        TURN_PLAYER_ACTION_SELECT = 5,
    }

    public EState m_state = EState.INIT;

    public EState State { get => m_state; set => m_state = value; }
}
