using Game.App;
using Game.IngameUI;

namespace Game.Data;

// Stand-in until the turn state machine lands: the run mode that the run record carries, the
// warp flag and the screens the characters write to. Delete this file when the real GameManager is on main.
public sealed partial class GameManager : SingletonComponent<GameManager>
{
    public enum EMode
    {
        STAGE_CLEAR = 0,
        ROGUE = 1,
    }

    public bool m_isWarpTurnSkip;
    public UIIngameLog? m_uiIngameLogClass;
    public UIItemMenu? m_uiItemMenuClass;
    public bool m_isActionAfterItemOperation;

    public bool IsWarpTurnSkip => m_isWarpTurnSkip;
    public UIIngameLog? IngameLogClass => m_uiIngameLogClass;
    public UIItemMenu? ItemMenuClass => m_uiItemMenuClass;
    public bool IsActionAfterItemOperation { get => m_isActionAfterItemOperation; set => m_isActionAfterItemOperation = value; }
}
