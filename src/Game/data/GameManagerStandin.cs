namespace Game.Data;

// Stand-in until the turn state machine lands: only the run mode that the run record carries.
// Delete this file when the real GameManager is on main.
public sealed partial class GameManager
{
    public enum EMode
    {
        STAGE_CLEAR = 0,
        ROGUE = 1,
    }
}
