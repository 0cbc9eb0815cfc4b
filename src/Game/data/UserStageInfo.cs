/*
 * Carries one stage entry from a user-state reply into UserData's list, where GetStageInfo finds
 * it by stage id.
 */
namespace Game.Data;

/// <summary>The player's result on one stage.</summary>
public sealed class UserStageInfo
{
    public int m_stageID;
    public int m_star;
    public bool m_isTouha;
    public int m_score;

    /// <summary>
    /// GetStageInfo returns this for an unrecorded stage, so m_stageID is then 0, not the id asked
    /// for.
    /// </summary>
    public UserStageInfo()
    {
    }

    public UserStageInfo(int stageID, int star, bool isTouha, int score)
    {
        m_stageID = stageID;
        m_star = star;
        m_isTouha = isTouha;
        m_score = score;
    }

    public int StageID => m_stageID;
    public int Star => m_star;
    public bool IsTouha => m_isTouha;
    public int Score => m_score;
}
